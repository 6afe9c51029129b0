namespace Bedside.Characters;

/// <summary>
/// How a character moves, hidden behind a few operations: whether it is on its way, where it is
/// heading, its speed, turning at once or a frame's step at a time, and teleporting.
/// </summary>
public abstract class Movement : Behaviour
{
    /// <summary>Factor on every character's walking speed, for the whole process. Nothing in the game changes it.</summary>
#pragma warning disable CA2211 // One process-wide designer knob, named as the designers know it.
    public static float speedMultiplier = 1f;
#pragma warning restore CA2211

    /// <summary>Walking speed in world units per second.</summary>
    public float linearSpeed = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed = 360f;

    /// <summary>Raised whenever <see cref="LinearSpeed"/> is written.</summary>
    public event Action? SpeedChanged;

    public bool CanMove { get; set; } = true;

    /// <summary>Scales directional movement and the walk animation (1 after construction).</summary>
    public float LinearSpeedRatio { get; set; } = 1f;

    public Rigidbody? MyPhysicsBody { get; private set; }

    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = value;
    }

    public virtual float LinearSpeed
    {
        get => linearSpeed;
        set
        {
            linearSpeed = value;
            SpeedChanged?.Invoke();
        }
    }

    /// <summary>Whether the character is on its way.</summary>
    public abstract bool IsMoving { get; }

    /// <summary>The heading of travel: a unit vector, or zero.</summary>
    public abstract Vector3 Direction { get; }

    protected override void Awake() => MyPhysicsBody = GetComponent<Rigidbody>();

    /// <summary>Faces <paramref name="position"/> at once.</summary>
    public virtual void LookAt(Vector3 position)
    {
        if (TryLookRotation(position, out var target))
            Rotation = target;
    }

    /// <summary>Turns towards <paramref name="position"/> by at most one real-time frame's worth of <see cref="angularSpeed"/>; call it each frame until satisfied.</summary>
    public virtual void GradualLookAt(Vector3 position)
    {
        if (TryLookRotation(position, out var target))
            Rotation = StepTowards(Rotation, target, angularSpeed * Time.UnscaledDeltaTime);
    }

    /// <summary>Teleports the character.</summary>
    public abstract void MoveToPosition(Vector3 position);

    /// <summary>What the turning operations turn: the physics body here, the transform for navigation.</summary>
    protected virtual Quaternion Rotation
    {
        get => MyPhysicsBody is { } body ? body.Rotation : Transform.Rotation;
        set
        {
            if (MyPhysicsBody is { } body)
                body.Rotation = value;
            else
                Transform.Rotation = value;
        }
    }

    /// <summary>
    /// One step of a turn from <paramref name="current"/> to <paramref name="target"/> of at most
    /// <paramref name="maxDegrees"/>: rotations closer than a ten-thousandth of a degree or so snap to the target.
    /// </summary>
    public static Quaternion StepTowards(Quaternion current, Quaternion target, float maxDegrees)
    {
        var d = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        if (d > 0.999999f)
            return target;
        var angle = 2f * MathF.Acos(d) * (180f / MathF.PI);
        return MathEx.Slerp(current, target, MathF.Min(1f, maxDegrees / angle));
    }

    // The look rotation towards a point, vertical part included; none when the point is where the character stands.
    private bool TryLookRotation(Vector3 position, out Quaternion rotation)
    {
        var towards = position - Transform.Position;
        if (towards.LengthSquared() < 1e-12f)
        {
            rotation = Quaternion.Identity;
            return false;
        }
        rotation = MathEx.LookRotation(towards, Vector3.UnitY);
        return true;
    }
}
