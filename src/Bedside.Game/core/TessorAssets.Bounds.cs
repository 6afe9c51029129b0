namespace TessorAssets;

/// <summary>
/// An axis-aligned box between two corner transforms, with random points inside it that keep
/// clear of obstacles, and the nearest point of the box to any point.
/// </summary>
public sealed class Bounds : Behaviour
{
    /// <summary>How many points <see cref="GetRandomPos"/> draws at most before it takes a blocked one.</summary>
    public const int MaxDraws = 50;

    /// <summary>Radius of the clearance a random point needs from obstacles.</summary>
    public const float Clearance = 1f;

    public Transform? minPos;

    public Transform? maxPos;

    /// <summary>The physics layers counted as obstacles.</summary>
    public LayerMask obstacleLayerMask;

    public Vector3 MinPos => minPos?.Position ?? Transform.Position;

    public Vector3 MaxPos => maxPos?.Position ?? Transform.Position;

    /// <summary>
    /// A uniform random point of the box whose surroundings (a sphere of <see cref="Clearance"/>)
    /// touch no obstacle; after <see cref="MaxDraws"/> blocked draws the last one is taken anyway.
    /// </summary>
    public Vector3 GetRandomPos()
    {
        var a = MinPos;
        var b = MaxPos;
        var p = a;
        for (var i = 0; i < MaxDraws; i++)
        {
            p = new Vector3(Rng.Range(a.X, b.X), Rng.Range(a.Y, b.Y), Rng.Range(a.Z, b.Z));
            if (!Physics.CheckSphere(p, Clearance, obstacleLayerMask))
                break;
        }
        return p;
    }

    /// <summary>The nearest point of the box: each coordinate clamped between the corners (in whichever order they lie).</summary>
    public Vector3 Clamp(Vector3 position)
    {
        var a = MinPos;
        var b = MaxPos;
        return Vector3.Clamp(position, Vector3.Min(a, b), Vector3.Max(a, b));
    }
}
