namespace Bedside.Core;

/// <summary>
/// A scene registry of <see cref="GameEventBase"/> assets: at creation it collects the events held
/// in the public fields of its concrete class, sorts them by <see cref="GameEventBase.InitOrder"/>
/// and wakes them; at destruction it clears them. It is created before every other component of
/// its scene, so the events are registered before anyone looks them up.
/// </summary>
[ExecutionOrder(-3000)]
public abstract class EventsManagerBase<T> : Behaviour
    where T : EventsManagerBase<T>
{
    /// <summary>The registered events, in wake order.</summary>
    public List<GameEventBase> gameEvents = [];

#pragma warning disable CA1000 // The registry is reached by its class.
    /// <summary>The registry created last.</summary>
    public static T? Instance { get; private set; }

    /// <summary>The first registered event whose class is exactly <paramref name="type"/> (a subclass does not match), or none.</summary>
    public static GameEventBase? FindEventByType(Type type)
        => Instance.IsLive() ? AssetFields.FirstOfClass(Instance.gameEvents, type) : null;
#pragma warning restore CA1000

    protected override void Awake()
    {
        Instance = (T)this;
        // OrderBy is stable, so events with equal orders keep their field order.
        gameEvents = [.. AssetFields.Of<GameEventBase>(this, andStatic: true).OrderBy(static e => e.InitOrder)];
        foreach (var e in gameEvents)
            e.OnAwake();
    }

    protected override void OnDestroy()
    {
        foreach (var e in gameEvents)
            e.Clear();
        if (Instance == this)
            Instance = null;
    }
}

/// <summary>The game's event registry, one per hospital scene.</summary>
public class GameEventsManager : EventsManagerBase<GameEventsManager>
{
    /// <summary>The run-once start signal, set in the scene.</summary>
    public GameStartEvent? gameStartEvent;
}
