using Bedside.Core;

namespace Bedside.Feedback;

/// <summary>
/// A pooled particle effect. It is expected to start by itself when switched on and to switch
/// itself off when its particles end (both template settings), which returns it to its pool; it
/// also goes back when its parent is switched off.
/// </summary>
public class PooledParticleSystem : PooledBehaviour
{
    public PooledParticleSystem()
    {
        initialPoolSize = 1;
        disableOnParentDisable = true;
    }

    /// <summary>The particle system on the same object, found at creation.</summary>
    public ParticleSystem? MyParticleSystem { get; private set; }

    /// <summary>Takes an instance from this template's pool, switched on, with no particles left from an earlier use (children included).</summary>
    public PooledParticleSystem Create()
    {
        var instance = Get<PooledParticleSystem>(true)
            ?? throw new InvalidOperationException($"The pool of {Name} gave no {nameof(PooledParticleSystem)}.");
        if (instance.MyParticleSystem.IsLive())
            instance.MyParticleSystem.Clear(true);
        return instance;
    }

    /// <summary>As <see cref="Create()"/>, placed at <paramref name="position"/>.</summary>
    public PooledParticleSystem Create(Vector3 position)
    {
        var instance = Create();
        instance.Transform.Position = position;
        return instance;
    }

    /// <summary>As <see cref="Create()"/>, placed at the position of <paramref name="position"/>.</summary>
    public PooledParticleSystem Create(Transform position)
    {
        ArgumentNullException.ThrowIfNull(position);
        return Create(position.Position);
    }

    /// <summary>As <see cref="Create(Transform)"/> without a result, for scene bindings.</summary>
    public void Create_Void(Transform position) => Create(position);

    protected override void Awake() => MyParticleSystem = GetComponent<ParticleSystem>();
}
