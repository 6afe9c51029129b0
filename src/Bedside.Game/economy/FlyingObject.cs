using Bedside.Core;

namespace Bedside.Economy;

/// <summary>
/// A pooled 3D object that flies between two world positions, lifted along a height curve in a
/// direction turned by a random angle about the line of flight, then calls back and returns to
/// its pool. The flight counts game time.
/// </summary>
public class FlyingObject : PooledBehaviour
{
    public float duration = 1f;

    /// <summary>Progress along the line as a function of normalised time.</summary>
    public AnimationCurve flyCurve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    public AnimationCurve scaleCurve = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));

    /// <summary>Lift as a function of normalised time, times <see cref="heightMultiplier"/>.</summary>
    public AnimationCurve heightCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    /// <summary>Range (degrees, both ends inclusive, within -180..180) of the turn of the lift about the line of flight.</summary>
    public Vector2 heightOffsetAngleRange;

    /// <summary>Height of the lift in world units.</summary>
    public float heightMultiplier = 1f;

    [NonCopied]
    private FlightLoop? flight;

    [NonCopied]
    private Vector3 start;

    [NonCopied]
    private Vector3 direction;

    [NonCopied]
    private Vector3 liftDirection;

    /// <summary>Takes an instance from this template's pool, switched on, and flies it from <paramref name="startPosition"/> to <paramref name="endPosition"/>.</summary>
    public FlyingObject Create(Vector3 startPosition, Vector3 endPosition, Action? onTargetReached)
    {
        var instance = Get<FlyingObject>(true)
            ?? throw new InvalidOperationException($"The pool of {Name} gave no {nameof(FlyingObject)}.");
        instance.Fly(startPosition, endPosition, onTargetReached);
        return instance;
    }

    private void Fly(Vector3 from, Vector3 to, Action? onTargetReached)
    {
        start = from;
        direction = to - from;
        var angle = Rng.Range(heightOffsetAngleRange.X, heightOffsetAngleRange.Y);
        // A flight that goes nowhere has no line to turn the lift about.
        liftDirection = direction.LengthSquared() > 1e-12f
            ? Vector3.Transform(Vector3.UnitY, MathEx.AngleAxis(angle, Vector3.Normalize(direction)))
            : Vector3.UnitY;
        (flight ??= new FlightLoop(this, Place)).Start(duration, onTargetReached);
    }

    private void Place(float s)
    {
        var p = MathEx.Clamp01(flyCurve.Evaluate(s));
        var lift = liftDirection * (heightMultiplier * heightCurve.Evaluate(s));
        Transform.Position = start + direction * p + lift;
        Transform.LocalScale = new Vector3(scaleCurve.Evaluate(s));
    }
}
