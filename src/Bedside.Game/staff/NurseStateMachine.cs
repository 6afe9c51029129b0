using TessorAssets.FSM;

namespace Bedside.Staff;

/// <summary>
/// A nurse's loop of three states: idle at its spot, fetching the patient's item, treating. The
/// machine does not start at creation: <see cref="Nurse.Create(Vector3, Quaternion, Patients.PatientManager?, Facilities.StationProvider?)"/>
/// starts it with <see cref="Init"/> each time the nurse is taken from its pool.
/// </summary>
public class NurseStateMachine : StateMachine<NurseState>
{
    /// <summary>Raised after every change of <see cref="CurrentState"/>, once the old state has been left and the new one entered.</summary>
    public event Action? StateChanged;

    public override NurseState? CurrentState
    {
        get => base.CurrentState;
        set
        {
            base.CurrentState = value;
            StateChanged?.Invoke();
        }
    }

    /// <summary>Enters the initial state, leaving the one an earlier use left current.</summary>
    public void Init() => Initialize();

    // The machine starts when its nurse is set up, not when it is created.
    protected override void Awake()
    {
    }
}
