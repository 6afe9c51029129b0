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

    /// <summary>Runs the routine's own steps if the patient is staying; ends at once otherwise. The state is read as the caller yields the steps.</summary>
    public IEnumerator Run(Patient patient)
        => patient?.StateMachine?.CurrentState is PatientState_Stay stay ? Run_Internal(patient, stay) : RoutineBody.Nothing;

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
        if (patient is null)
            return RoutineBody.Nothing;
        var steps = patient.sleepSteps is { InUse: false } kept ? kept : patient.sleepSteps = new SleepSteps(patient);
        return steps.Arm(sleeping);
    }

    // Switches the navigation agent off while the patient lies or sits, and on again (where the
    // patient now stands) when it is up.
    internal static void HoldStill(Movement movement, bool hold)
    {
        if (movement is Movement_NavMesh { NavigationAgent: { } agent })
        {
            agent.Enabled = !hold && movement.CanMove;
            if (!hold)
                movement.MoveToPosition(movement.Transform.Position);
        }
    }

    /// <summary>One act of a stay routine played by <see cref="Play"/>.</summary>
    protected internal enum Act
    {
        /// <summary>Walk to the bed's bedside point.</summary>
        WalkToBedside,

        /// <summary>Walk to the bed's sleeping point (the spot a standing treatment uses).</summary>
        WalkToSpot,

        LieDown,
        GetUp,

        /// <summary>Report the patient ready for treatment.</summary>
        Ready,

        HidePopup,
        WaitUntilTreated,
    }

    /// <summary>The steps that play <paramref name="acts"/> in order for <paramref name="patient"/>, kept on the patient.</summary>
    protected static IEnumerator Play(Patient patient, PatientState_Stay stay, Act[] acts)
    {
        ArgumentNullException.ThrowIfNull(patient);
        var steps = patient.staySteps is { InUse: false } kept ? kept : patient.staySteps = new StaySteps(patient);
        return steps.Arm(stay, acts);
    }

    /// <summary>Walks the patient to a point of its bed and waits until it stops; a missing point leaves it where it is.</summary>
    protected internal static IEnumerator WalkTo(PatientState_Stay stay, Transform? point)
        => point is null ? RoutineBody.Nothing : stay.MoveToPosition(point.Position);

    /// <summary>Waits, checking once a frame and for as long as it takes, until the order has been fulfilled.</summary>
    protected internal static IEnumerator WaitUntilTreated(PatientState_Stay stay) => stay.UntilTreated();

    protected internal static void SetBool(Patient patient, int hash, bool value)
    {
        if (LookAnimator(patient) is { } animator)
            animator.SetBool(hash, value);
    }

    protected internal static void HidePopup(Patient patient)
    {
        if (patient.Popup is { } popup && popup.IsLive())
            popup.IsActive = false;
    }

    // A patient without a look has no animation to follow: its motion counts as done at once.
    internal static float GetLookFloat(Patient patient, int hash) => LookAnimator(patient) is { } animator ? animator.GetFloat(hash) : 1f;

    private static Animator? LookAnimator(Patient patient)
    {
        var animator = patient.GraphicManager?.HumanoidGraphic?.Animator;
        return animator.IsLive() ? animator : null;
    }
}

/// <summary>Lying in a bed: walk to the bedside, lie down, wait for the treatment, get up.</summary>
public class PatientRoutine_Bed : PatientRoutine
{
    private static readonly Act[] Acts = [Act.WalkToBedside, Act.LieDown, Act.Ready, Act.WaitUntilTreated, Act.GetUp];

    /// <summary>Written to "IsCast" at the start, so that the look plays its variant for a patient with a cast.</summary>
    public bool isCast;

    protected override IEnumerator Run_Internal(Patient patient, PatientState_Stay stay)
    {
        SetBool(patient, IsCastHash, isCast);
        return Play(patient, stay, Acts);
    }
}

/// <summary>Sitting in a chair-like device: as the bed, but the popup is hidden once the patient sits.</summary>
public class PatientRoutine_MagneticChair : PatientRoutine
{
    private static readonly Act[] Acts = [Act.WalkToBedside, Act.LieDown, Act.Ready, Act.HidePopup, Act.WaitUntilTreated, Act.GetUp];

    protected override IEnumerator Run_Internal(Patient patient, PatientState_Stay stay) => Play(patient, stay, Acts);
}

/// <summary>Standing on a treatment spot: walk to the bedside, hide the popup, step onto the spot, wait, step back.</summary>
public class PatientRoutine_Walk : PatientRoutine
{
    private static readonly Act[] Acts = [Act.WalkToBedside, Act.HidePopup, Act.WalkToSpot, Act.Ready, Act.WaitUntilTreated, Act.WalkToBedside];

    protected override IEnumerator Run_Internal(Patient patient, PatientState_Stay stay) => Play(patient, stay, Acts);
}

/// <summary>
/// Plays a stay routine's acts in order, kept on the patient so that a visit makes no garbage: the
/// acts between two waits run in one step, as the same routine written as an iterator would.
/// </summary>
internal sealed class StaySteps(Patient patient) : RoutineBody
{
    private PatientRoutine.Act[] acts = [];
    private PatientState_Stay? stay;
    private int next;

    public StaySteps Arm(PatientState_Stay state, PatientRoutine.Act[] play)
    {
        stay = state;
        acts = play;
        next = 0;
        return this;
    }

    public override bool MoveNext()
    {
        Current = null;
        while (next < acts.Length)
        {
            switch (acts[next++])
            {
                case PatientRoutine.Act.WalkToBedside:
                    Current = PatientRoutine.WalkTo(stay!, patient.Bed?.BedsidePosition);
                    return true;
                case PatientRoutine.Act.WalkToSpot:
                    Current = PatientRoutine.WalkTo(stay!, patient.Bed?.SleepPosition);
                    return true;
                case PatientRoutine.Act.LieDown:
                    Current = PatientRoutine.SetSleeping(patient, true);
                    return true;
                case PatientRoutine.Act.GetUp:
                    Current = PatientRoutine.SetSleeping(patient, false);
                    return true;
                case PatientRoutine.Act.Ready:
                    stay!.IsReadyForTreatment = true;
                    break;
                case PatientRoutine.Act.HidePopup:
                    PatientRoutine.HidePopup(patient);
                    break;
                case PatientRoutine.Act.WaitUntilTreated:
                    Current = PatientRoutine.WaitUntilTreated(stay!);
                    return true;
            }
        }
        return false;
    }
}

/// <summary>
/// The steps of <see cref="PatientRoutine.SetSleeping"/> as a body kept on the patient: a patient
/// lies down and gets up at every visit. It runs frame for frame as the same steps written as an
/// iterator would, reading the bed, the movement and the look as each step begins.
/// </summary>
internal sealed class SleepSteps(Patient patient) : RoutineSteps<SleepSteps.Step>
{
    private bool sleeping;
    private Movement? movement;
    private Transform? bedside;
    private Transform? sleep;
    private PatientState_Stay? stay;
    private Vector3 from;
    private Vector3 to;

    internal enum Step
    {
        Done,
        Begin,
        Walking,
        Turning,
        Change,
        BeginMotion,
        Motion,
    }

    public SleepSteps Arm(bool lieDown)
    {
        sleeping = lieDown;
        Begin(Step.Begin);
        return this;
    }

    public override bool MoveNext()
    {
        while (true)
        {
            switch (Next)
            {
                case Step.Begin:
                    if (patient.Bed is not { } bed || patient.Movement is not { } found)
                    {
                        Next = Step.Done;
                        continue;
                    }
                    movement = found;
                    bedside = bed.BedsidePosition;
                    sleep = bed.SleepPosition;
                    if (sleeping && bedside is not null)
                    {
                        found.SetDestination(bedside.Position);
                        Next = Step.Walking;
                    }
                    else
                    {
                        Next = Step.Change;
                    }
                    continue;
                case Step.Walking:
                    if (movement!.IsMoving)
                        return true;
                    Next = Step.Turning;
                    continue;
                case Step.Turning:
                    if (PatientState.IsTurnedAway(patient.Transform.Forward, bedside!.Forward))
                    {
                        // Asked anew each frame from where the patient stands.
                        movement!.GradualLookAt(patient.Transform.Position + bedside.Forward);
                        return true;
                    }
                    Next = Step.Change;
                    continue;
                case Step.Change:
                {
                    // What the patient carries is put away while it lies or sits, and taken up again once it stands.
                    var run = Armed;
                    stay = patient.StateMachine?.CurrentState as PatientState_Stay;
                    stay?.OnSleepStateChangeStarted(sleeping);
                    // A listener that stopped this routine and armed the steps anew owns them now.
                    if (run != Armed)
                        return false;
                    PatientRoutine.SetBool(patient, PatientRoutine.SleepingHash, sleeping);
                    // In bed nothing may move the patient: the agent's avoidance would push a lying patient
                    // aside (and turn it across the bed) whenever someone walks past.
                    if (sleeping)
                        PatientRoutine.HoldStill(movement!, true);
                    Next = Step.BeginMotion;
                    return true;
                }
                case Step.BeginMotion:
                {
                    var standing = bedside?.Position ?? patient.Transform.Position;
                    var lying = sleep?.Position ?? standing;
                    from = sleeping ? standing : lying;
                    to = sleeping ? lying : standing;
                    Next = Step.Motion;
                    continue;
                }
                case Step.Motion:
                {
                    var moveT = PatientRoutine.GetLookFloat(patient, PatientRoutine.MoveTHash);
                    // The agent is warped, so the body takes no path between the two points.
                    movement!.MoveToPosition(Vector3.Lerp(from, to, Math.Clamp(moveT, 0f, 1f)));
                    if (bedside is not null && bedside.Forward.LengthSquared() > 0f)
                        patient.Transform.Forward = bedside.Forward;
                    if (moveT < 1f)
                        return true;
                    if (!sleeping)
                        PatientRoutine.HoldStill(movement, false);
                    Next = Step.Done;
                    stay?.OnSleepStateChangeFinished(sleeping);
                    return false;
                }
                default:
                    return false;
            }
        }
    }
}
