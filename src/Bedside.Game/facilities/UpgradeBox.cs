using Bedside.Core;
using Bedside.Feedback;

namespace Bedside.Facilities;

/// <summary>
/// The crate that delivers a bought bed or nurse: it flies in from near the screen edge, lands on
/// its target, bounces, shakes the camera, bursts and disappears. It knows nothing of what it
/// delivers; the buyer reacts to <see cref="Opened"/>. Nothing is saved: a box in flight when the
/// game closes is lost, and its owner's recount restores the thing at the next start.
/// </summary>
public class UpgradeBox : PooledBehaviour
{
    /// <summary>Where every box starts, in viewport coordinates: near the right edge, a little below the middle.</summary>
    public static readonly Vector2 DefaultStartViewportPoint = new(0.9f, 0.35f);

    /// <summary>How far in front of the camera the start point lies.</summary>
    public const float StartDepth = 10f;

    /// <summary>Seconds from landing to the burst.</summary>
    public const float LandedWait = 0.5f;

    /// <summary>Seconds from the burst to the opening.</summary>
    public const float BurstWait = 0.1f;

    private static readonly WaitForSeconds landedWait = new(LandedWait);
    private static readonly WaitForSeconds burstWait = new(BurstWait);

    /// <summary>The visible model: shown during the flight, hidden when the box opens.</summary>
    public GameObject? graphics;

    /// <summary>The burst, played at the opening; its stop ends the box.</summary>
    public ParticleSystem? particle;

    /// <summary>Seconds of flight; more than 0.</summary>
    public float moveDuration = 1f;

    /// <summary>Share of the way travelled over the normalised flight time (clamped to 0 … 1 when used).</summary>
    public AnimationCurve moveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Uniform scale of <see cref="graphics"/> over the normalised flight time.</summary>
    public AnimationCurve scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Turn of <see cref="graphics"/> about the vertical axis, in degrees, over the normalised flight time.</summary>
    public AnimationCurve graphicsRotationCurve = AnimationCurve.Constant(0f, 1f, 0f);

    /// <summary>The shake played at the burst.</summary>
    public CameraShakeProperties? cameraShake;

    /// <summary>Plays the landing bounce.</summary>
    public AnimationPlayer? animationPlayer;

    [NonCopied]
    private Camera? mainCamera;

    [NonCopied]
    private ParticleSystem? watchedParticle;

    // Between the opening and the particle's stop: the only time a stop notice finishes the box.
    [NonCopied]
    private bool opened;

    /// <summary>The flight is over and the box stands at its target.</summary>
    public event Action<UpgradeBox>? Landed;

    /// <summary>The box has burst; the delivered thing should appear now.</summary>
    public event Action<UpgradeBox>? Opened;

    /// <summary>The burst has ended and the box goes back to its pool.</summary>
    public event Action<UpgradeBox>? Finished;

    /// <summary>
    /// Called on the template: takes a box from its pool, switched on, turns it to
    /// <paramref name="targetRotation"/> and starts its flight, returning it before the flight's
    /// first frame so the caller can subscribe to its events.
    /// </summary>
    public UpgradeBox Create(Vector2 startViewportPoint, Vector3 targetWorldPosition, Quaternion targetRotation)
    {
        var box = Get<UpgradeBox>(true)
            ?? throw new InvalidOperationException($"The pool of {Name} gave no {nameof(UpgradeBox)}.");
        box.mainCamera = Camera.Main;
        box.Transform.Rotation = targetRotation;
        box.Run(startViewportPoint, targetWorldPosition);
        return box;
    }

    /// <summary>Starts the flight routine on this box.</summary>
    public void Run(Vector2 startViewportPoint, Vector3 targetWorldPosition)
    {
        opened = false;
        RunRoutine(Fly(startViewportPoint, targetWorldPosition));
    }

    /// <summary>The burst particles have stopped: raise <see cref="Finished"/> and go back to the pool.</summary>
    public void ParticleSystemStoppedEventHandler()
    {
        // A stop before the opening (a burst that plays when switched on) is not the end of the box.
        if (!opened)
            return;
        opened = false;
        Finished?.Invoke(this);
        GameObject.SetActive(false);
    }

    protected override void Awake()
    {
        // The stop notice is heard here directly, so the particles may sit on any object of the box.
        watchedParticle = particle;
        if (watchedParticle.IsLive())
            watchedParticle.Stopped += ParticleStopped;
    }

    protected override void OnDestroy()
    {
        if (watchedParticle is not null)
            watchedParticle.Stopped -= ParticleStopped;
        watchedParticle = null;
    }

    private void ParticleStopped(ParticleSystem system) => ParticleSystemStoppedEventHandler();

    private IEnumerator Fly(Vector2 startViewportPoint, Vector3 target)
    {
        if (graphics.IsLive())
            graphics.SetActive(true);
        // Without a camera there is no screen edge to come from: the box appears on its target.
        var start = mainCamera.IsLive()
            ? mainCamera.ViewportToWorldPoint(new Vector3(startViewportPoint, StartDepth))
            : target;
        Transform.Position = start;
        var clock = World.Current!.Clock;
        var startTime = clock.GameTimeAsDouble;
        while (true)
        {
            // Not clamped: the scale and turn curves are read past 1 on the landing frame. A flight
            // without length lands at once instead of dividing by zero.
            var t = moveDuration > 0f ? (float)((clock.GameTimeAsDouble - startTime) / moveDuration) : 1f;
            Transform.Position = Vector3.Lerp(start, target, MathEx.Clamp01(moveCurve.Evaluate(t)));
            if (graphics.IsLive())
            {
                var graphicsTransform = graphics.Transform;
                graphicsTransform.LocalScale = new Vector3(scaleCurve.Evaluate(t));
                graphicsTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, graphicsRotationCurve.Evaluate(t) * (MathF.PI / 180f));
            }
            if (t >= 1f)
                break;
            yield return null;
        }

        Landed?.Invoke(this);
        if (animationPlayer.IsLive())
            animationPlayer.Play();
        yield return landedWait;

        cameraShake?.Shake();
        if (particle.IsLive())
            particle.Play();
        yield return burstWait;

        if (graphics.IsLive())
            graphics.SetActive(false);
        opened = true;
        Opened?.Invoke(this);
        // Without particles nothing would ever stop, so the box ends at once.
        if (!particle.IsLive())
            ParticleSystemStoppedEventHandler();
    }
}
