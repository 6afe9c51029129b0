namespace TessorAssets.FSM;

/// <summary>
/// The machine of a pooled character: it does not enter its initial state at creation, but each
/// time its character is taken from the pool (<see cref="Init"/>), and it announces every change
/// of state with <see cref="StateChanged"/>.
/// </summary>
public class PooledStateMachine<T> : StateMachine<T>
    where T : State
{
    /// <summary>Raised after every change of <see cref="CurrentState"/>, once the old state has been left and the new one entered (the change to nothing included).</summary>
    public event Action? StateChanged;

    public override T? CurrentState
    {
        get => base.CurrentState;
        set
        {
            base.CurrentState = value;
            StateChanged?.Invoke();
        }
    }

    /// <summary>Enters the initial state, exiting whatever an earlier life left current.</summary>
    public void Init() => Initialize();

    // The character's set-up starts the machine, not its waking up.
    protected override void Awake()
    {
    }
}
