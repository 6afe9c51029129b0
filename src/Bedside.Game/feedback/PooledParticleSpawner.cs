namespace Bedside.Feedback;

/// <summary>Plays a pooled particle effect at a position or at itself, for scene bindings.</summary>
public class PooledParticleSpawner : Behaviour
{
    public PooledParticleSystem? particleTemplate;

    public void SpawnAtPosition(Vector3 worldPosition)
    {
        if (particleTemplate.IsLive())
            particleTemplate.Create(worldPosition);
    }

    public void SpawnAtSelf() => SpawnAtPosition(Transform.Position);
}
