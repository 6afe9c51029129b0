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

    protected override void Awake()
    {
        patient = GetComponent<Patient>();
        machine = GetComponent<PatientStateMachine>();
        if (machine is not null)
            machine.StateChanged += StateChangedEventHandler;
    }

    protected override void OnDestroy()
    {
        if (machine is not null)
            machine.StateChanged -= StateChangedEventHandler;
        machine = null;
    }

    private void StateChangedEventHandler()
    {
        if (machine?.CurrentState is PatientState_CheckIn && patient is not null && potTemplate is not null)
            potTemplate.Create(patient, bone);
    }
}
