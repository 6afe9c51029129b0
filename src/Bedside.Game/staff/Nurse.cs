using Bedside.Characters;
using Bedside.Core;
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Patients;

namespace Bedside.Staff;

/// <summary>
/// A nurse: a character that serves one patient at a time. It waits at its own idle spot, fetches
/// the patient's treatment item from a station and treats the patient at the bed; that work lives
/// in its <see cref="NurseStateMachine"/>. Nurses are taken from the pool of the nurse template by
/// <see cref="Create(Vector3, Quaternion, PatientManager?, StationProvider?)"/> and end with their scene.
/// </summary>
public class Nurse : Humanoid, IStationNurse
{
    /// <summary>The progress ring above the nurse, shown during a treatment.</summary>
    public RadialTimer? radialTimer;

    /// <summary>The hand anchor that holds a syringe during an injection at a normal bed.</summary>
    public Transform? syringeParent;

    /// <summary>The hand anchor that holds a syringe during an injection at a mirrored bed.</summary>
    public Transform? syringeParent_mirrored;

    /// <summary>
    /// Raised with a nurse that has become free, for the whole process. Subscribers remove
    /// themselves when their scene ends.
    /// </summary>
    public static event Action<Nurse>? GotAvailable;

    public NurseStateMachine? StateMachine { get; private set; }

    /// <summary>The navigation movement every nurse walks with.</summary>
    public new Movement_NavMesh? Movement { get; private set; }

    public NurseInventory? Inventory { get; private set; }

    /// <summary>The scene's patient manager, handed over by <see cref="Create(Vector3, Quaternion, PatientManager?, StationProvider?)"/>.</summary>
    public PatientManager? PatientManager { get; private set; }

    /// <summary>Where the nurse asks for a free station section.</summary>
    public StationProvider? StationProvider { get; private set; }

    /// <summary>
    /// The patient the nurse serves: set when the nurse is given a patient and never cleared, so
    /// after a treatment it still names the last one.
    /// </summary>
    public Patient? Patient { get; internal set; }

    /// <summary>What the nurse plays at the bed of <see cref="Patient"/>, given with the patient.</summary>
    public NurseRoutine? Routine { get; internal set; }

    /// <summary>The nurse's own waiting spot.</summary>
    public Vector3 IdlePosition { get; private set; }

    public RadialTimer? RadialTimer => radialTimer;

    // The steps of the nurse's treatments, armed for every treatment.
    [NonCopied]
    internal NurseRoutine.TreatmentSteps? treatmentSteps;

    IItemHolder IStationNurse.Inventory
        => Inventory ?? throw new InvalidOperationException($"The nurse '{Name}' has no {nameof(NurseInventory)}.");

    /// <summary>Takes a nurse from this template's pool at the transform's world position and rotation; see <see cref="Create(Vector3, Quaternion, PatientManager?, StationProvider?)"/>.</summary>
    public Nurse Create(Transform startingPositionAndRotation, PatientManager? patientManager, StationProvider? stationProvider)
        => Create(startingPositionAndRotation.Position, startingPositionAndRotation.Rotation, patientManager, stationProvider);

    /// <summary>
    /// Called on the nurse template: takes a nurse from its pool, switched on, makes
    /// <paramref name="startPosition"/> its idle spot, puts it there with <paramref name="startRotation"/>
    /// and starts its state machine afresh. The machine enters idle at once and announces the nurse
    /// as free, so a dispatcher may give it a patient before this returns.
    /// </summary>
    public Nurse Create(Vector3 startPosition, Quaternion startRotation, PatientManager? patientManager, StationProvider? stationProvider)
    {
        var nurse = Get<Nurse>(true)
            ?? throw new InvalidOperationException($"The pool of '{Name}' handed out something that is not a nurse.");
        nurse.IdlePosition = startPosition;
        nurse.Movement?.MoveToPosition(startPosition);
        nurse.Transform.Rotation = startRotation;
        // Stored before the machine starts, so that everything the nurse may need is in place
        // whatever the dispatcher does inside the announcement.
        nurse.PatientManager = patientManager;
        nurse.StationProvider = stationProvider;
        nurse.StateMachine?.Init();
        return nurse;
    }

    /// <summary>Announces that this nurse is free.</summary>
    public void OnGotAvailable() => GotAvailable?.Invoke(this);

    /// <summary>The anchor for a syringe at a mirrored bed when <paramref name="isMirrored"/>, else the one for a normal bed.</summary>
    public Transform? GetSyringeParent(bool isMirrored) => isMirrored ? syringeParent_mirrored : syringeParent;

    /// <summary>The animator of the nurse's current model, if it has one.</summary>
    internal Animator? CurrentAnimator => GraphicManager?.HumanoidGraphic?.Animator is { } animator && animator.IsLive() ? animator : null;

    protected override void Awake()
    {
        base.Awake();
        StateMachine = GetComponent<NurseStateMachine>();
        Movement = GetComponent<Movement_NavMesh>();
        Inventory = GetComponent<NurseInventory>();
    }
}
