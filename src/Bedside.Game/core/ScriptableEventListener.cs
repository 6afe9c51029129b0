namespace Bedside.Core;

/// <summary>Runs a designer-configured response list each time a <see cref="ScriptableEvent"/> is raised, while enabled.</summary>
public class ScriptableEventListener : Behaviour
{
    /// <summary>The event to follow, set in the scene.</summary>
    public ScriptableEvent? Event;

    /// <summary>What runs when the event is raised.</summary>
    public ResponseList Listener = new();

    private readonly Action handler;

    public ScriptableEventListener() => handler = OnEventRaised;

    protected override void OnEnable() => Event += handler;

    protected override void OnDisable() => Event -= handler;

    private void OnEventRaised() => Listener.Invoke();
}
