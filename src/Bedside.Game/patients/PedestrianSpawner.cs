using TessorAssets;

namespace Bedside.Patients;

/// <summary>
/// Sends pedestrians across the street between two regions at random intervals: each starts at a
/// random point of one region and walks to the nearest point of the other.
/// </summary>
public class PedestrianSpawner : Behaviour
{
    public Bounds? leftBounds;

    public Bounds? rightBounds;

    public Pedestrian? pedestrianTemplate;

    /// <summary>Minimum (x) and maximum (y) seconds between two pedestrians.</summary>
    public Vector2 intervalRange = new(2f, 6f);

    /// <summary>Seconds until the next pedestrian; the first walks on the first frame.</summary>
    public float timer;

    /// <summary>A uniform random interval between the two ends of <see cref="intervalRange"/>.</summary>
    public float GetRandomInterval() => Rng.Range(intervalRange.X, intervalRange.Y);

    protected override void Update()
    {
        // Paused game time starts nobody, even with intervals of zero.
        var delta = Time.DeltaTime;
        if (delta <= 0f)
            return;
        timer -= delta;
        if (timer > 0f)
            return;
        timer = GetRandomInterval();
        SpawnPedestrian();
    }

    /// <summary>One pedestrian from a random side to the other.</summary>
    public Pedestrian? SpawnPedestrian()
    {
        if (leftBounds is null || rightBounds is null || pedestrianTemplate is null)
            return null;
        Vector3 start, finish;
        if (Rng.Value < 0.5f)
        {
            start = leftBounds.GetRandomPos();
            finish = rightBounds.Clamp(start);
        }
        else
        {
            start = rightBounds.GetRandomPos();
            finish = leftBounds.Clamp(start);
        }
        return pedestrianTemplate.Create(start, finish);
    }
}
