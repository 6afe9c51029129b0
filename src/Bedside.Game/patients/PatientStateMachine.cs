using TessorAssets.FSM;

namespace Bedside.Patients;

/// <summary>
/// The patient's state machine: check-in, then stay, then leave, then nothing. Unlike the base
/// machine it does not enter its initial state at creation: <see cref="Init"/> does, each time the
/// patient is taken from its pool. Every change of state is announced by <see cref="StateChanged"/>.
/// </summary>
public class PatientStateMachine : StateMachine<PatientState>
{
    /// <summary>Raised after every change of <see cref="CurrentState"/>, the change to nothing included.</summary>
    public event Action? StateChanged;

    public override PatientState? CurrentState
    {
        get => base.CurrentState;
        set
        {
            base.CurrentState = value;
            StateChanged?.Invoke();
        }
    }

    /// <summary>Enters the initial state (the check-in), exiting whatever an earlier life left current.</summary>
    public void Init() => Initialize();

    // A pooled patient is set up by Patient.Create, not by waking up.
    protected override void Awake()
    {
    }
}
