using Bedside.Core;

namespace Bedside.Feedback;

/// <summary>
/// A simpler pooled particle effect that goes back to its pool only through <see cref="Finish"/>,
/// not by being switched off: a finished instance waits in the queue still switched on, with its
/// particles stopped. <see cref="Play"/> is called on the template.
/// </summary>
public class ParticlePool : PooledBehaviour
{
    public ParticleSystem? Particle;

    /// <summary>Seconds of game time from the countdown's start to <see cref="Finish"/>.</summary>
    public float ParticleDuration = 1f;

    [NonCopied]
    private Pool? pool;

    // True while the instance waits in its pool's queue, so that a second finish cannot queue it twice.
    [NonCopied]
    private bool released;

    [NonCopied]
    private Routine? countdown;

    public ParticlePool()
    {
        initialPoolSize = 1;
        disableOnParentDisable = true;
    }

    /// <summary>A new instance enters its pool's queue at once, since switching it off does not return it.</summary>
    public override void ObjectInitiated()
    {
        // A pool grown while its scene is still being built queues the copy itself.
        if (GameObject.Scene is not { IsAwake: true })
        {
            released = true;
            return;
        }
        Release();
    }

    /// <summary>
    /// Takes an instance, switched on, scaled to <paramref name="size"/> and at local position
    /// <paramref name="pos"/>, and plays it; with <paramref name="Auto"/> it finishes by itself
    /// after <see cref="ParticleDuration"/>.
    /// </summary>
    public ParticlePool Play(Vector3 pos, float size, bool Auto)
    {
        if (!pool.IsLive())
            pool = Pool.GetPool(this);
        var instance = pool.Get<ParticlePool>()
            ?? throw new InvalidOperationException($"The pool of {Name} gave no {nameof(ParticlePool)}.");
        instance.released = false;
        instance.GameObject.SetActive(true);
        instance.Transform.LocalScale = new Vector3(size);
        instance.Transform.LocalPosition = pos;
        if (instance.Particle.IsLive())
            instance.Particle.Play();
        if (Auto)
            instance.CountDown();
        return instance;
    }

    /// <summary>Calls <see cref="Finish"/> after <see cref="ParticleDuration"/> seconds of game time.</summary>
    public void CountDown()
    {
        StopRoutine(countdown);
        countdown = Invoke(Finish, ParticleDuration);
    }

    /// <summary>Stops the particles and returns the instance to its pool (once, however often it is called).</summary>
    public void Finish()
    {
        StopRoutine(countdown);
        countdown = null;
        if (Particle.IsLive())
            Particle.Stop();
        Release();
    }

    /// <summary>Starts the countdown, then plays.</summary>
    public void PlayOneTimeUse()
    {
        CountDown();
        if (Particle.IsLive())
            Particle.Play();
    }

    /// <summary>Parents the effect to <paramref name="target"/> with zero local position, identity rotation and unit scale.</summary>
    public void Attach(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Transform.SetParent(target, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Points the effect's forward axis along <paramref name="Direction"/>.</summary>
    public void SetForward(Vector3 Direction) => Transform.Forward = Direction;

    /// <summary>Does nothing: switching an instance off does not return it to its pool.</summary>
    protected override void OnDisable()
    {
    }

    private void Release()
    {
        if (released)
            return;
        released = true;
        OnDestroyEvent?.Invoke();
    }
}
