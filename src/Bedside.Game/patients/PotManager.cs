using Bedside.Characters;

namespace Bedside.Patients;

/// <summary>Gives the patient a fresh <see cref="Pot"/> each time it enters its check-in state, that is once per life, at spawn.</summary>
public class PotManager : Behaviour
{
    public Pot? potTemplate;

    /// <summary>The bone of the look the pot sits on.</summary>
    public HumanoidBone bone = HumanoidBone.Hips;

    [NonCopied]
    private Patient? patient;

    [NonCopied]
    private PatientStateMachine? machine;

    [NonCopied]
    private PatientState_Stay? stay;

    // The pot of the current life, told of the treatment through the manager's own subscriptions.
    [NonCopied]
    private Pot? pot;

    protected override void Awake()
    {
        patient = GetComponent<Patient>();
        machine = GetComponent<PatientStateMachine>();
        stay = GetComponent<PatientState_Stay>();
        if (machine is not null)
            machine.StateChanged += StateChangedEventHandler;
        if (patient is not null)
            patient.Treated += TreatedEventHandler;
        if (stay is not null)
            stay.TreatmentStarted += TreatmentStartedEventHandler;
    }

    protected override void OnDestroy()
    {
        if (machine is not null)
            machine.StateChanged -= StateChangedEventHandler;
        if (patient is not null)
            patient.Treated -= TreatedEventHandler;
        if (stay is not null)
            stay.TreatmentStarted -= TreatmentStartedEventHandler;
        machine = null;
        stay = null;
        pot = null;
    }

    private void StateChangedEventHandler()
    {
        if (machine?.CurrentState is PatientState_CheckIn && patient is not null && potTemplate is not null)
            pot = potTemplate.Create(patient, bone);
    }

    // Only a pot still on this patient hears it: one back in its pool may sit on another by now.
    private Pot? CurrentPot => pot.IsLive() && ReferenceEquals(pot.Patient, patient) ? pot : null;

    private void TreatmentStartedEventHandler() => CurrentPot?.OnTreatmentStarted();

    private void TreatedEventHandler() => CurrentPot?.OnTreated();
}
