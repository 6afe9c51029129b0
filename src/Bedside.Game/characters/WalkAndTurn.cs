namespace Bedside.Characters;

/// <summary>
/// The walking and turning steps a character's states yield in their routines, as one reusable
/// routine body: walk to a point until the movement stops, turn a step a frame to face a
/// reference's forward, or both one after the other. Each state keeps one and arms it for every
/// walk, so that the ward's characters walk without making garbage. It runs frame for frame as the
/// same steps written as iterators would, reading the movement and the reference as they begin.
/// </summary>
public sealed class WalkAndTurn : RoutineBody
{
    private readonly Func<Movement_NavMesh?> movementOf;
    private readonly Transform self;
    private readonly TurnStyle style;
    private readonly float tolerance;
    private Movement_NavMesh? movement;
    private Transform? reference;
    private Vector3 destination;
    private Vector3 lookAhead;
    private bool turnAfterWalk;
    private Step step = Step.Done;

    /// <param name="movementOf">The character's movement, looked up as each walk or turn begins.</param>
    /// <param name="self">The character's transform.</param>
    /// <param name="style">How the character turns.</param>
    /// <param name="tolerance">Degrees within which the character counts as facing the reference.</param>
    public WalkAndTurn(Func<Movement_NavMesh?> movementOf, Transform self, TurnStyle style, float tolerance)
    {
        this.movementOf = movementOf;
        this.self = self;
        this.style = style;
        this.tolerance = tolerance;
    }

    /// <summary>How a character turns to a reference.</summary>
    public enum TurnStyle
    {
        /// <summary>Towards the point one unit ahead of the reference, fixed as the turn begins, until both directions have length and agree.</summary>
        TowardsPointAhead,

        /// <summary>Towards the point one unit along the reference's forward (as the turn began) from where the character stands, until the directions agree.</summary>
        AlongForward,
    }

    private enum Step
    {
        BeginWalk,
        Walking,
        BeginTurn,
        Turning,
        Done,
    }

    /// <summary>Arms a walk to <paramref name="position"/>.</summary>
    public WalkAndTurn Walk(Vector3 position)
    {
        destination = position;
        reference = null;
        turnAfterWalk = false;
        step = Step.BeginWalk;
        return this;
    }

    /// <summary>Arms a turn to face <paramref name="to"/>'s forward.</summary>
    public WalkAndTurn Turn(Transform to)
    {
        reference = to;
        turnAfterWalk = false;
        step = Step.BeginTurn;
        return this;
    }

    /// <summary>Arms a walk to <paramref name="to"/>'s position (read as the walk begins) and then a turn to its forward.</summary>
    public WalkAndTurn WalkAndTurnTo(Transform to)
    {
        reference = to;
        turnAfterWalk = true;
        step = Step.BeginWalk;
        return this;
    }

    public override bool MoveNext()
    {
        while (true)
        {
            switch (step)
            {
                case Step.BeginWalk:
                    if (turnAfterWalk)
                        destination = reference!.Position;
                    movement = movementOf();
                    if (movement is null)
                    {
                        step = turnAfterWalk ? Step.BeginTurn : Step.Done;
                        continue;
                    }
                    movement.SetDestination(destination);
                    step = Step.Walking;
                    continue;
                case Step.Walking:
                    if (movement!.IsMoving)
                        return true;
                    step = turnAfterWalk ? Step.BeginTurn : Step.Done;
                    continue;
                case Step.BeginTurn:
                    movement = movementOf();
                    if (movement is null)
                    {
                        step = Step.Done;
                        continue;
                    }
                    lookAhead = style == TurnStyle.TowardsPointAhead ? reference!.Position + reference.Forward : reference!.Forward;
                    step = Step.Turning;
                    continue;
                case Step.Turning:
                    if (!TurnedAway())
                    {
                        step = Step.Done;
                        continue;
                    }
                    movement!.GradualLookAt(style == TurnStyle.TowardsPointAhead ? lookAhead : self.Position + lookAhead);
                    return true;
                default:
                    movement = null;
                    reference = null;
                    return false;
            }
        }
    }

    /// <summary>True when two directions both have length and lie more than <paramref name="tolerance"/> degrees apart.</summary>
    public static bool IsTurnedAway(Vector3 forward, Vector3 wanted, float tolerance)
        => forward.LengthSquared() > 0f && wanted.LengthSquared() > 0f && MathEx.Angle(forward, wanted) > tolerance;

    private bool TurnedAway() => style == TurnStyle.AlongForward
        ? MathEx.Angle(self.Forward, reference!.Forward) > tolerance
        : IsTurnedAway(self.Forward, reference!.Forward, tolerance);
}
