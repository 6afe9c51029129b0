using Bedside.Characters;
using Bedside.Core;
using Bedside.Economy;
using Bedside.Facilities;

namespace Bedside.Patients;

/// <summary>
/// The character play turns around: a pooled figure created at a spawn point that walks to its
/// reception position, waits to be checked in, walks to a bed, is treated, pays and walks back
/// out to where it appeared. Its behaviour over time lives in its state machine; this component
/// holds its data, its events and the few operations the states and other systems call.
/// </summary>
public class Patient : Humanoid
{
    /// <summary>How far above the patient the payment text appears, along world up.</summary>
    public const float PaymentTextHeight = 6f;

    /// <summary>The looks each new patient takes the next of.</summary>
    public ScriptableHumanoidGraphicInfoList? graphicList;

    /// <summary>The resource the patient pays in.</summary>
    public ResourceInfo? cash;

    /// <summary>The floating text shown when the patient pays.</summary>
    public TextEffectWorld? textEffectTemplate;

    /// <summary>Raised whenever a patient starts waiting at its reception position.</summary>
    public ScriptableEvent? patientWaitingAtReceptionEvent;

    /// <summary>Raised whenever a patient has been given a bed.</summary>
    public ScriptableEvent? patientCheckedInEvent;

    public PatientPopup? popup;

    /// <summary>Holds the scene's wallet.</summary>
    public ScriptableResourceManager? scriptableResourceManager;

    [NonCopied]
    private Bed? bed;

    [NonCopied]
    private bool isWaitingAtReception;

    /// <summary>Any patient's <see cref="Bed"/> was set to a bed during check-in, before the bed records the patient.</summary>
    public static event Action<Patient>? CheckedIn;

    /// <summary>Any patient got its bed: the last step of check-in. Nurse dispatch listens.</summary>
    public static event Action<Patient>? GotBed;

    /// <summary>Any patient pays an amount: the first step of <see cref="Pay"/>.</summary>
    public static event Action<Patient, int>? Paid;

    /// <summary>Any patient has been finished and returned to its pool.</summary>
    public static event Action<Patient>? Finished;

    /// <summary>This patient received its item and paid.</summary>
    public event Action? Treated;

    public ScriptableHumanoidGraphicInfoList? GraphicList => graphicList;

    public PatientPopup? Popup => popup;

    /// <summary>The scene's wallet, through <see cref="scriptableResourceManager"/>.</summary>
    public ResourceManager? ResourceManager => scriptableResourceManager?.Value;

    /// <summary>The state machine of the same object, looked up at creation.</summary>
    public PatientStateMachine? StateMachine { get; private set; }

    /// <summary>The navigation movement of the same object, looked up at creation.</summary>
    public new Movement_NavMesh? Movement { get; private set; }

    /// <summary>The reception position reserved at spawn.</summary>
    public ReceptionPosition? ReceptionPosition { get; private set; }

    /// <summary>Where the patient was created; it leaves towards it.</summary>
    public Vector3 Entrance { get; private set; }

    /// <summary>The ordered treatment; none when no order could be drawn.</summary>
    public TreatmentItemInfo? Order { get; private set; }

    /// <summary>What the patient plays in its bed for its order, handed over with it.</summary>
    public PatientRoutine? Routine { get; private set; }

    // The lying-down and getting-up steps, armed at every visit.
    [NonCopied]
    internal SleepSteps? sleepSteps;

    // The steps of its stay routine, armed at every visit.
    [NonCopied]
    internal StaySteps? staySteps;

    /// <summary>The bed given at check-in; kept after the stay until the next check-in. Setting a bed raises <see cref="CheckedIn"/>.</summary>
    public Bed? Bed
    {
        get => bed;
        set
        {
            bed = value;
            if (value is not null)
                CheckedIn?.Invoke(this);
        }
    }

    /// <summary>True while the patient stands at its reception position ready to be checked in. Setting it to true raises <see cref="patientWaitingAtReceptionEvent"/>.</summary>
    public bool IsWaitingAtReception
    {
        get => isWaitingAtReception;
        set
        {
            isWaitingAtReception = value;
            if (value)
                patientWaitingAtReceptionEvent?.Invoke();
        }
    }

    /// <summary>
    /// Called on a template: takes a patient from its pool, places it at <paramref name="entrance"/>
    /// facing <paramref name="startRotation"/>, gives it its reception position and order, hides its
    /// popup, dresses it and starts its state machine (which walks it to reception).
    /// </summary>
    public Patient Create(Vector3 entrance, Quaternion startRotation, ReceptionPosition? receptionPosition, TreatmentItemInfo? order, PatientRoutine? routine = null)
    {
        var patient = Get<Patient>(true)
            ?? throw new InvalidOperationException($"The pool of '{Name}' handed out something that is not a patient.");
        patient.Entrance = entrance;
        patient.ReceptionPosition = receptionPosition;
        patient.Order = order;
        patient.Routine = routine;
        patient.Movement?.MoveToPosition(entrance);
        patient.Transform.Rotation = startRotation;
        if (patient.popup.IsLive())
            patient.popup.IsActive = false;
        patient.SetRandomGraphics();
        patient.StateMachine?.Init();
        return patient;
    }

    /// <summary>Wears the next look of <see cref="graphicList"/>, taken switched on from that look's pool.</summary>
    public void SetRandomGraphics()
    {
        if (GraphicManager is not { } manager || graphicList?.GetRandom() is not { GraphicTemplate: { } template })
            return;
        // The look of an earlier life went back to its pool when the patient was switched off and may
        // be worn by another character now: let go of it without switching it off.
        if (manager.humanoidGraphic is { } old && (!old.IsLive() || !old.GameObject.ActiveSelf || !old.Transform.IsChildOf(Transform)))
            manager.humanoidGraphic = null;
        manager.HumanoidGraphic = template.Get<HumanoidGraphic>(false);
    }

    /// <summary>
    /// Pays <paramref name="count"/> of <see cref="cash"/>: announces it, adds it to the wallet as
    /// coming from the patient's position (the coins fly from here) and shows "+" and the amount
    /// above the patient.
    /// </summary>
    public void Pay(int count)
    {
        Paid?.Invoke(this, count);
        var position = Transform.Position;
        var wallet = ResourceManager;
        if (wallet.IsLive() && cash is not null)
            wallet.AddResource(cash, count, position, false);
        if (textEffectTemplate is not null)
            textEffectTemplate.Create(Economy.MathUtil.GetSignedString(count), position + Vector3.UnitY * PaymentTextHeight);
    }

    /// <summary>The last step of check-in: raises <see cref="GotBed"/>, then <see cref="patientCheckedInEvent"/>.</summary>
    public void OnGotBed()
    {
        GotBed?.Invoke(this);
        patientCheckedInEvent?.Invoke();
    }

    public void OnTreated() => Treated?.Invoke();

    /// <summary>Leaves the current state, switches the patient off (back to its pool) and raises <see cref="Finished"/>.</summary>
    public void Finish()
    {
        if (StateMachine is { } machine)
            machine.CurrentState = null;
        GameObject.SetActive(false);
        Finished?.Invoke(this);
    }

    protected override void Awake()
    {
        base.Awake();
        StateMachine = GetComponent<PatientStateMachine>();
        Movement = GetComponent<Movement_NavMesh>();
    }
}
