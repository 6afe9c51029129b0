namespace Bedside.Characters;

/// <summary>
/// Pushes the physics body along <see cref="MovementDirection"/> and keeps it on the ground: ahead
/// of the body it probes for ground, and where there is none it tries directions turned a step at
/// a time to either side, slowing by the cosine of the turn.
/// </summary>
public class Movement_Directional : Movement
{
    /// <summary>Length of the downward ground probe.</summary>
    public const float ProbeLength = 4f;

    /// <summary>How far ahead of the body's centre the ground is probed.</summary>
    public float radius = 0.5f;

    /// <summary>What counts as ground; an empty mask switches probing off.</summary>
    public LayerMask groundLayerMask;

    /// <summary>Angular step of the ground search, in degrees.</summary>
    public float stayOnGroundStep = 15f;

    /// <summary>The search gives up at this deviation, in degrees.</summary>
    public float stayOnGroundMaxAngle = 90f;

    /// <summary>The wanted direction and strength; zero means standing still.</summary>
    public Vector3 MovementDirection { get; set; }

    /// <summary>Walking speed with the process-wide multiplier and the character's ratio.</summary>
    public float TotalLinearSpeed => linearSpeed * speedMultiplier * LinearSpeedRatio;

    public override bool IsMoving => CanMove && MovementDirection != Vector3.Zero;

    public override Vector3 Direction => MovementDirection;

    public override void MoveToPosition(Vector3 position) => Transform.Position = position;

    protected override void FixedUpdate()
    {
        if (MyPhysicsBody is not { } body)
            return;
        var wanted = MovementDirection;
        if (!CanMove || wanted == Vector3.Zero)
        {
            body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
            body.AngularVelocity = Vector3.Zero;
            return;
        }

        var horizontal = Vector3.Zero;
        if (FindGround(body.Position, wanted, out var direction, out var deviation))
            horizontal = direction * (TotalLinearSpeed * MathF.Cos(deviation * (MathF.PI / 180f)));
        body.Velocity = new Vector3(horizontal.X, body.Velocity.Y, horizontal.Z);

        // The body faces where it was asked to go, not the turned direction it found ground in.
        body.Rotation = StepTowards(body.Rotation, MathEx.LookRotation(wanted, Vector3.UnitY), angularSpeed * Time.FixedDeltaTime);
    }

    /// <summary>
    /// The first direction, turned about world up by 0, +step, −step, +2·step, … while the turn is
    /// below the maximum, whose probe ahead hits ground. Without a ground mask the wanted direction
    /// itself, unturned.
    /// </summary>
    public bool FindGround(Vector3 position, Vector3 wanted, out Vector3 direction, out float deviation)
    {
        if (groundLayerMask.IsEmpty)
        {
            direction = wanted;
            deviation = 0f;
            return true;
        }
        // A step of zero would try the same direction for ever.
        var step = MathF.Abs(stayOnGroundStep);
        for (var k = 0; ; k++)
        {
            var size = step * ((k + 1) / 2);
            if (size >= stayOnGroundMaxAngle || (k > 0 && step <= 0f))
                break;
            var angle = k % 2 == 1 ? size : -size;
            var turned = Vector3.Transform(wanted, MathEx.AngleAxis(angle, Vector3.UnitY));
            var origin = position + turned * radius + Vector3.UnitY;
            if (Physics.Raycast(origin, -Vector3.UnitY, out _, ProbeLength, groundLayerMask))
            {
                direction = turned;
                deviation = angle;
                return true;
            }
        }
        direction = Vector3.Zero;
        deviation = 0f;
        return false;
    }
}
