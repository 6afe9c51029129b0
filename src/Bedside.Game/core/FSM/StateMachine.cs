namespace TessorAssets.FSM;

/// <summary>
/// Holds the current state, switches states exit-then-enter and runs the current state's
/// <see cref="State.Execute"/> every frame. The base initialises at creation; machines of pooled
/// characters replace <see cref="Awake"/> with an empty step and call <see cref="Initialize"/> when their character is set up.
/// </summary>
public class StateMachine<T> : Behaviour
    where T : State
{
    /// <summary>The state taken at initialisation, set in the scene.</summary>
    public T? initialState;

#pragma warning disable IDE1006 // The designer-facing name keeps its underscore.
    protected T? _currentState;
#pragma warning restore IDE1006

    /// <summary>
    /// Writing exits the current state (if live), stores the new one and enters it (if live). There
    /// is no check for the same state, and an <see cref="State.Enter"/> may write again: the nested
    /// write exits the state just entered before the outer write returns.
    /// </summary>
    public virtual T? CurrentState
    {
        get => _currentState;
        set
        {
            if (_currentState.IsLive())
                _currentState.Exit();
            _currentState = value;
            if (value.IsLive())
                value.Enter();
        }
    }

    /// <summary>Writes <see cref="initialState"/> as the current state, exiting the one left current by an earlier use.</summary>
    public void Initialize() => CurrentState = initialState;

    protected override void Awake() => Initialize();

    /// <summary>Runs the current state's per-frame hook; a machine with no live state does nothing.</summary>
    protected override void Update()
    {
        var state = CurrentState;
        if (state.IsLive())
            state.Execute();
    }
}
