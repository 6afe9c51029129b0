using Bedside.Characters;
using TessorAssets.FSM;

namespace Bedside.Staff;

/// <summary>
/// A state of a nurse: a component on the nurse object whose work runs in routines that start
/// when the state is entered and stop when it is left. It offers the waiting routines every state
/// walks and turns the nurse with.
/// </summary>
public abstract class NurseState : State
{
    /// <summary>A character counts as facing its target within this many degrees.</summary>
    public const float FacingTolerance = 5f;

    /// <summary>The state to enter when this one has done its work.</summary>
    public NurseState? nextState;

    [NonCopied]
    private Nurse? nurse;

    [NonCopied]
    private WalkAndTurn? walker;

    /// <summary>The nurse on the same object, looked up on first use and kept once found.</summary>
    public Nurse? Nurse
    {
        get
        {
            if (!nurse.IsLive())
                nurse = GetComponent<Nurse>();
            return nurse;
        }
    }

    /// <summary>The nurse's machine, when this state is the current one.</summary>
    protected NurseStateMachine? MachineIfCurrent
        => Nurse?.StateMachine is { } machine && ReferenceEquals(machine.CurrentState, this) ? machine : null;

    /// <summary>Walks to <paramref name="position"/> and ends once the nurse is no longer moving (tested once per frame).</summary>
    public IEnumerator MoveToPosition(Vector3 position) => Walker().Walk(position);

    /// <summary>
    /// Turns the nurse, a frame's step at a time, until it faces the forward of
    /// <paramref name="reference"/> within <see cref="FacingTolerance"/> degrees. The look point is
    /// one unit ahead along the reference's forward, taken from where the nurse stands: a nurse that
    /// stopped a little off the reference still turns to face the right way instead of turning for
    /// ever towards a point beside her.
    /// </summary>
    public IEnumerator AlignRotationWith(Transform reference) => Walker().Turn(reference);

    /// <summary>Walks to <paramref name="reference"/>'s position, then turns to face its forward.</summary>
    public IEnumerator MoveAndRotateToTransform(Transform reference) => Walker().WalkAndTurnTo(reference);

    // One set of walking steps per state, armed for every walk; a second is made only while the first is running.
    private WalkAndTurn Walker() => walker is { InUse: false } ? walker
        : walker = new WalkAndTurn(() => Nurse?.Movement, Transform, WalkAndTurn.TurnStyle.AlongForward, FacingTolerance);
}
