using Bedside.Feedback;
using Bedside.Items;

namespace Bedside.Patients;

/// <summary>
/// The stay in bed: the patient plays its treatment's patient routine (into position, ready for
/// treatment, wait, out of position), and when the routine ends it leaves. A nurse starts the
/// treatment with <see cref="StartTreatment"/> and hands the item over with <see cref="FulfillOrder"/>,
/// at which the patient pays and frees its bed.
/// </summary>
public class PatientState_Stay : PatientState
{
    /// <summary>Played at the patient when its order is fulfilled.</summary>
    public PooledParticleSystem? treatmentReceivedParticleTemplate;

    /// <summary>Set by the patient routine once the patient is in position; nurses wait for it.</summary>
    public bool IsReadyForTreatment { get; set; }

    /// <summary>Set when the order is fulfilled; the patient routine waits for it.</summary>
    public bool IsTreated { get; set; }

    // The stay's routine and waits, made once per patient and used at every visit.
    [NonCopied]
    private StayRoutine? stay;

    [NonCopied]
    private FrameLoop? untilTreated;

    [NonCopied]
    private FrameLoop? untilReady;

    /// <summary>A nurse started treating the patient.</summary>
    public event Action? TreatmentStarted;

    /// <summary>
    /// The patient starts lying or sitting down (true) or getting up (false), raised by
    /// <see cref="PatientRoutine.SetSleeping"/>; the carried objects of <see cref="PatientItemManager"/> hide.
    /// </summary>
    public event Action<bool>? SleepStateChangeStarted;

    /// <summary>The patient has lain down (true) or got up (false), raised like <see cref="SleepStateChangeStarted"/>; the carried objects show again.</summary>
    public event Action<bool>? SleepStateChangeFinished;

    public override void Enter()
    {
        IsReadyForTreatment = false;
        IsTreated = false;
        RunRoutine(stay is { InUse: false } ? stay.Arm() : (stay = new StayRoutine(this)).Arm());
    }

    /// <summary>Called by the nurse as she begins to work: the popup turns subtle, then <see cref="TreatmentStarted"/> is raised.</summary>
    public void StartTreatment()
    {
        if (Patient?.Popup is { } popup && popup.IsLive())
            popup.IsSubtle = true;
        TreatmentStarted?.Invoke();
    }

    /// <summary>
    /// Hands the ordered item over: hides the popup, puts the item back in its pool, pays the
    /// treatment's current price, frees the bed at once, marks the patient treated, plays the
    /// received effect and raises the patient's Treated event. An item of another treatment (by
    /// id) is ignored and stays where it is; so is a hand-over to a patient that is not staying or
    /// has been treated already, which would pay twice and could free a bed given to the next patient.
    /// </summary>
    public void FulfillOrder(IItem item)
    {
        var patient = Patient;
        if (item is null || patient is null || patient.Order is not { } order)
            return;
        if (!string.Equals(item.ItemInfo?.Id, order.Id, StringComparison.Ordinal))
            return;
        if (IsTreated || !ReferenceEquals(patient.StateMachine?.CurrentState, this))
            return;
        if (patient.Popup is { } popup && popup.IsLive())
            popup.IsActive = false;
        item.GameObject.SetActive(false);
        // Read now: upgrades bought during the stay raise what the patient pays.
        patient.Pay(order.Price);
        if (patient.Bed is { } bed && bed.IsLive())
            bed.Patient = null;
        IsTreated = true;
        if (treatmentReceivedParticleTemplate is not null)
            treatmentReceivedParticleTemplate.Create(Transform.Position);
        patient.OnTreated();
    }

    /// <summary>Ends once the patient is treated, tested at once and then once a frame.</summary>
    public IEnumerator UntilTreated() => untilTreated is { InUse: false } ? untilTreated : untilTreated = new FrameLoop(() => !IsTreated);

    /// <summary>Ends once the patient is ready for treatment, tested at once and then once a frame.</summary>
    public IEnumerator UntilReady() => untilReady is { InUse: false } ? untilReady : untilReady = new FrameLoop(() => !IsReadyForTreatment);

    /// <summary>Raises <see cref="SleepStateChangeStarted"/>.</summary>
    public void OnSleepStateChangeStarted(bool sleeping) => SleepStateChangeStarted?.Invoke(sleeping);

    /// <summary>Raises <see cref="SleepStateChangeFinished"/>.</summary>
    public void OnSleepStateChangeFinished(bool sleeping) => SleepStateChangeFinished?.Invoke(sleeping);

    /// <summary>Plays the patient routine, then moves on to the next state; frame for frame as the same steps written as an iterator.</summary>
    private sealed class StayRoutine(PatientState_Stay state) : RoutineSteps<StayRoutine.Step>
    {

        internal enum Step
        {
            Done,
            Begin,
            Waiting,
            Leave,
        }

        public StayRoutine Arm()
        {
            Begin(Step.Begin);
            return this;
        }

        public override bool MoveNext()
        {
            Current = null;
            switch (Next)
            {
                case Step.Begin:
                    var patient = state.Patient;
                    if (patient is null)
                    {
                        Next = Step.Done;
                        return false;
                    }
                    if (patient.Routine is { } routine)
                    {
                        Current = routine.Run(patient);
                        Next = Step.Leave;
                        return true;
                    }
                    // Without a routine the patient would leave untreated and keep its bed for ever; it
                    // waits where it stands to be treated instead.
                    Log.Error($"The treatment '{patient.Order?.Id}' of patient '{patient.Name}' has no patient routine.");
                    state.IsReadyForTreatment = true;
                    Next = Step.Waiting;
                    goto case Step.Waiting;
                case Step.Waiting:
                    if (!state.IsTreated)
                        return true;
                    goto case Step.Leave;
                case Step.Leave:
                    Next = Step.Done;
                    if (state.Patient?.StateMachine is { } machine)
                        machine.CurrentState = state.nextState;
                    return false;
                default:
                    return false;
            }
        }
    }
}
