using Bedside.Characters;
using TessorAssets.FSM;

namespace Bedside.Patients;

/// <summary>
/// Base of the patient's states: a component on the patient with the state to go to when it is
/// done, and the moving routines every state and patient routine uses. The routines run on this
/// component, so leaving the state (which stops its routines) stops them wherever they are.
/// </summary>
public abstract class PatientState : State
{
    /// <summary>A character counts as facing its target within this many degrees.</summary>
    public const float FacingTolerance = 5f;

    /// <summary>Seconds of game time after which a patient still walking out is taken away wherever it stands.</summary>
    public const float ExitTimeLimit = 20f;

    /// <summary>The state to switch to when this one is done: check-in to stay, stay to leave.</summary>
    public PatientState? nextState;

    [NonCopied]
    private Patient? patient;

    [NonCopied]
    private WalkAndTurn? walker;

    [NonCopied]
    private WalkOutSteps? walkOut;

    /// <summary>The patient on the same object, looked up on first use and kept once found.</summary>
    public Patient? Patient
    {
        get
        {
            if (patient is null)
                patient = GetComponent<Patient>();
            return patient;
        }
    }

    /// <summary>Leaving the state stops its routines.</summary>
    public override void Exit() => StopAllRoutines();

    /// <summary>Sets the navigation destination, then waits until the movement reports that it is no longer moving.</summary>
    public IEnumerator MoveToPosition(Vector3 position) => Walker().Walk(position);

    /// <summary>
    /// Turns a step a frame towards the point one unit ahead of <paramref name="reference"/> until the
    /// patient faces the reference's direction within <see cref="FacingTolerance"/> degrees. Ends at
    /// once when either direction has no length.
    /// </summary>
    public IEnumerator AlignRotationWith(Transform reference) => Walker().Turn(reference);

    /// <summary>Walks to the reference's position, then turns to its direction.</summary>
    public IEnumerator MoveAndRotateToTransform(Transform reference) => Walker().WalkAndTurnTo(reference);

    /// <summary>
    /// Stops every routine of this state and walks the patient back to its entrance; on arrival, or
    /// after <see cref="ExitTimeLimit"/> seconds of game time, the patient is finished.
    /// </summary>
    public void ExitHospital()
    {
        StopAllRoutines();
        RunRoutine(walkOut is { InUse: false } ? walkOut.Arm() : (walkOut = new WalkOutSteps(this)).Arm());
    }

    /// <summary>True when two directions both have length and lie more than <see cref="FacingTolerance"/> degrees apart.</summary>
    internal static bool IsTurnedAway(Vector3 forward, Vector3 wanted) => WalkAndTurn.IsTurnedAway(forward, wanted, FacingTolerance);

    // One set of walking steps per state, armed for every walk; a second is made only while the first is running.
    private WalkAndTurn Walker() => walker is { InUse: false } ? walker
        : walker = new WalkAndTurn(() => Patient?.Movement, Transform, WalkAndTurn.TurnStyle.TowardsPointAhead, FacingTolerance);

    /// <summary>Walks the patient out and finishes it; frame for frame as the same steps written as an iterator.</summary>
    private sealed class WalkOutSteps(PatientState state) : RoutineBody
    {
        private Patient? patient;
        private Movement_NavMesh? movement;
        private float start;

        public WalkOutSteps Arm()
        {
            patient = null;
            return this;
        }

        public override bool MoveNext()
        {
            if (patient is null)
            {
                patient = state.Patient;
                if (patient is null)
                    return false;
                movement = patient.Movement;
                movement?.SetDestination(patient.Entrance);
                // Game time: a paused game does not use up the limit.
                start = Time.GameTime;
            }
            if (movement is not null && movement.IsMoving && Time.GameTime - start <= ExitTimeLimit)
                return true;
            var leaving = patient;
            patient = null;
            movement = null;
            leaving.Finish();
            return false;
        }
    }
}
