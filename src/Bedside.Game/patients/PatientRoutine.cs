using Bedside.Characters;

namespace Bedside.Patients;

/// <summary>
/// How a patient behaves at its bed for one treatment: it brings the patient into position,
/// reports it ready for treatment, waits until the order is fulfilled and brings it out of
/// position again. The assets are shared by every patient of the treatment and hold no state of
/// their own; each run is a fresh routine on the patient's stay state, stopped with it.
/// </summary>
public abstract class PatientRoutine : DataAsset
{
    /// <summary>True plays lying (or sitting) down and then lying; false gets up.</summary>
    public static readonly int SleepingHash = Animator.StringToHash("Sleeping");

    /// <summary>Driven from 0 to 1 by the look's lie-down and get-up motions; the body follows it.</summary>
    public static readonly int MoveTHash = Animator.StringToHash("MoveT");

    /// <summary>Makes the look play its variant for a patient with a cast.</summary>
    public static readonly int IsCastHash = Animator.StringToHash("IsCast");

    /// <summary>Runs the routine's own steps if the patient is staying; ends at once otherwise.</summary>
    public IEnumerator Run(Patient patient)
    {
        if (patient?.StateMachine?.CurrentState is not PatientState_Stay stay)
            yield break;
        yield return Run_Internal(patient, stay);
    }

    /// <summary>The routine's own steps; <paramref name="stay"/> is the patient's stay state.</summary>
    protected abstract IEnumerator Run_Internal(Patient patient, PatientState_Stay stay);

    /// <summary>
    /// Lays the patient down (<paramref name="sleeping"/> true) or gets it up (false). Lying down it
    /// first walks to the bedside and turns to the bedside's direction. Then the look's animation
    /// drives "MoveT" from 0 to 1 and the body is placed at that share of the way between the
    /// bedside and the sleeping place (or back), facing the bedside's direction, until "MoveT"
    /// reaches 1.
    /// </summary>
    public static IEnumerator SetSleeping(Patient patient, bool sleeping)
    {
        if (patient?.Bed is not { } bed || patient.Movement is not { } movement)
            yield break;
        var bedside = bed.BedsidePosition;
        var sleep = bed.SleepPosition;
        if (sleeping)
        {
            if (bedside is not null)
            {
                movement.SetDestination(bedside.Position);
                while (movement.IsMoving)
                    yield return null;
                while (PatientState.IsTurnedAway(patient.Transform.Forward, bedside.Forward))
                {
                    // Asked anew each frame from where the patient stands.
                    movement.GradualLookAt(patient.Transform.Position + bedside.Forward);
                    yield return null;
                }
            }
        }
        // What the patient carries is put away while it lies or sits, and taken up again once it stands.
        var stay = patient.StateMachine?.CurrentState as PatientState_Stay;
        stay?.OnSleepStateChangeStarted(sleeping);
        SetBool(patient, SleepingHash, sleeping);
        // In bed nothing may move the patient: the agent's avoidance would push a lying patient
        // aside (and turn it across the bed) whenever someone walks past.
        if (sleeping)
            HoldStill(movement, true);
        yield return null;
        var standing = bedside?.Position ?? patient.Transform.Position;
        var lying = sleep?.Position ?? standing;
        var from = sleeping ? standing : lying;
        var to = sleeping ? lying : standing;
        while (true)
        {
            var moveT = GetFloat(patient, MoveTHash);
            // The agent is warped, so the body takes no path between the two points.
            movement.MoveToPosition(Vector3.Lerp(from, to, Math.Clamp(moveT, 0f, 1f)));
            if (bedside is not null && bedside.Forward.LengthSquared() > 0f)
                patient.Transform.Forward = bedside.Forward;
            if (moveT >= 1f)
            {
                if (!sleeping)
                    HoldStill(movement, false);
                stay?.OnSleepStateChangeFinished(sleeping);
                yield break;
            }
            yield return null;
        }
    }

    // Switches the navigation agent off while the patient lies or sits, and on again (where the
    // patient now stands) when it is up.
    private static void HoldStill(Movement movement, bool hold)
    {
        if (movement is Movement_NavMesh { NavigationAgent: { } agent })
        {
            agent.Enabled = !hold && movement.CanMove;
            if (!hold)
                movement.MoveToPosition(movement.Transform.Position);
        }
    }

    /// <summary>Walks the patient to a point of its bed and waits until it stops; a missing point leaves it where it is.</summary>
    protected static IEnumerator WalkTo(PatientState_Stay stay, Transform? point)
    {
        if (point is null)
            yield break;
        yield return stay.MoveToPosition(point.Position);
    }

    /// <summary>Waits, checking once a frame and for as long as it takes, until the order has been fulfilled.</summary>
    protected static IEnumerator WaitUntilTreated(PatientState_Stay stay)
    {
        while (!stay.IsTreated)
            yield return null;
    }

    protected static void SetBool(Patient patient, int hash, bool value)
    {
        if (LookAnimator(patient) is { } animator)
            animator.SetBool(hash, value);
    }

    protected static void HidePopup(Patient patient)
    {
        if (patient.Popup is { } popup && popup.IsLive())
            popup.IsActive = false;
    }

    // A patient without a look has no animation to follow: its motion counts as done at once.
    private static float GetFloat(Patient patient, int hash) => LookAnimator(patient) is { } animator ? animator.GetFloat(hash) : 1f;

    private static Animator? LookAnimator(Patient patient)
    {
        var animator = patient.GraphicManager?.HumanoidGraphic?.Animator;
        return animator.IsLive() ? animator : null;
    }
}

/// <summary>Lying in a bed: walk to the bedside, lie down, wait for the treatment, get up.</summary>
public class PatientRoutine_Bed : PatientRoutine
{
    /// <summary>Written to "IsCast" at the start, so that the look plays its variant for a patient with a cast.</summary>
    public bool isCast;

    protected override IEnumerator Run_Internal(Patient patient, PatientState_Stay stay)
    {
        SetBool(patient, IsCastHash, isCast);
        yield return WalkTo(stay, patient.Bed?.BedsidePosition);
        yield return SetSleeping(patient, true);
        stay.IsReadyForTreatment = true;
        yield return WaitUntilTreated(stay);
        yield return SetSleeping(patient, false);
    }
}

/// <summary>Sitting in a chair-like device: as the bed, but the popup is hidden once the patient sits.</summary>
public class PatientRoutine_MagneticChair : PatientRoutine
{
    protected override IEnumerator Run_Internal(Patient patient, PatientState_Stay stay)
    {
        yield return WalkTo(stay, patient.Bed?.BedsidePosition);
        yield return SetSleeping(patient, true);
        stay.IsReadyForTreatment = true;
        HidePopup(patient);
        yield return WaitUntilTreated(stay);
        yield return SetSleeping(patient, false);
    }
}

/// <summary>Standing on a treatment spot: walk to the bedside, hide the popup, step onto the spot, wait, step back.</summary>
public class PatientRoutine_Walk : PatientRoutine
{
    protected override IEnumerator Run_Internal(Patient patient, PatientState_Stay stay)
    {
        yield return WalkTo(stay, patient.Bed?.BedsidePosition);
        HidePopup(patient);
        yield return WalkTo(stay, patient.Bed?.SleepPosition);
        stay.IsReadyForTreatment = true;
        yield return WaitUntilTreated(stay);
        yield return WalkTo(stay, patient.Bed?.BedsidePosition);
    }
}
