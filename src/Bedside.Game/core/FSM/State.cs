namespace TessorAssets.FSM;

/// <summary>A state of a <see cref="StateMachine{T}"/>: a component on the character with enter, per-frame and exit hooks.</summary>
public class State : Behaviour
{
    /// <summary>Called when the state becomes current.</summary>
    public virtual void Enter()
    {
    }

    /// <summary>Called every frame while the state is current.</summary>
    public virtual void Execute()
    {
    }

    /// <summary>Called when the state stops being current.</summary>
    public virtual void Exit()
    {
    }
}
