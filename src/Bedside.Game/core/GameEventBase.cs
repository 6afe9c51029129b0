namespace Bedside.Core;

/// <summary>
/// An event asset found by its class through a scene-level registry (<see cref="EventsManagerBase{T}"/>).
/// It becomes active at its first raise; a run-once event refuses later raises until the registry
/// that woke it is destroyed, which clears it.
/// </summary>
public abstract class GameEventBase : DataAsset
{
    /// <summary>The registry wakes its events in ascending order of this value (equal values keep field order).</summary>
    public int InitOrder;

    /// <summary>True from the first raise until <see cref="Clear"/> or <see cref="ResetActivation"/>.</summary>
    public bool isActive;

#pragma warning disable IDE1006 // The designer-facing names are lower case.
    /// <summary>Whether the event may be raised only once while active.</summary>
    public abstract bool runOnce { get; }

    /// <summary>Whether at least one callback is registered.</summary>
    public abstract bool hasListener { get; }
#pragma warning restore IDE1006

    /// <summary>
    /// False when the event is run-once and already active. Otherwise marks it active and gives true,
    /// so a run-once event raised with nobody listening is used up.
    /// </summary>
    public bool CanRaise
    {
        get
        {
            if (runOnce && isActive)
                return false;
            isActive = true;
            return true;
        }
    }

    /// <summary>Resets the activation (descendants also drop their callbacks).</summary>
    public virtual void Clear() => isActive = false;

    public void ResetActivation() => isActive = false;

    /// <summary>Called by the registry when it is created, in <see cref="InitOrder"/> order.</summary>
    public virtual void OnAwake()
    {
    }
}

/// <summary>A registry event without an argument.</summary>
public class GameEvent : GameEventBase
{
    /// <summary>The registered callbacks, in registration order (an immutable delegate list).</summary>
    protected Action? listener;

    public override bool runOnce => false;

    public override bool hasListener => listener is not null;

    /// <summary>Marks the event active when it may be raised, then calls the callbacks in registration order.</summary>
    public virtual void Raise()
    {
        if (!CanRaise)
            return;
        listener?.Invoke();
    }

    /// <summary>Appends a callback (duplicates allowed).</summary>
    public void RegisterListener(Action callback) => listener += callback;

    /// <summary>Removes the most recently added equal callback, if any.</summary>
    public void UnRegisterListener(Action callback) => listener -= callback;

    /// <summary>Resets the activation and drops every callback.</summary>
    public override void Clear()
    {
        base.Clear();
        listener = null;
    }
}

/// <summary>A registry event with an argument; the game defines none of this kind yet.</summary>
public class GameEvent<T> : GameEventBase
{
    /// <summary>The registered callbacks, in registration order (an immutable delegate list).</summary>
    protected Action<T>? listener;

    public override bool runOnce => false;

    public override bool hasListener => listener is not null;

    public virtual void Raise(T value)
    {
        if (!CanRaise)
            return;
        listener?.Invoke(value);
    }

    public void RegisterListener(Action<T> callback) => listener += callback;

    public void UnRegisterListener(Action<T> callback) => listener -= callback;

    public override void Clear()
    {
        base.Clear();
        listener = null;
    }
}

/// <summary>
/// A registry event reached through static members of its own class: the registry publishes the
/// asset it holds of exactly class <typeparamref name="T"/> as <see cref="EventObject"/>.
/// </summary>
public abstract class SimpleGameEvent<T> : GameEvent
    where T : SimpleGameEvent<T>
{
#pragma warning disable CA1000 // Static access by event class is the point of this type.
    /// <summary>The registered asset of class <typeparamref name="T"/>; none until a registry holding one is created.</summary>
    public static T? EventObject { get; set; }

    public static bool IsActive => Registered.isActive;

    public static void Invoke() => Registered.Raise();

    public static void Register(Action callback) => Registered.RegisterListener(callback);

    public static void UnRegister(Action callback) => Registered.UnRegisterListener(callback);
#pragma warning restore CA1000

    /// <summary>Publishes the registry's event of exactly class <typeparamref name="T"/> (or none).</summary>
    public override void OnAwake() => EventObject = GameEventsManager.FindEventByType(typeof(T)) as T;

    private static T Registered => EventObject
        ?? throw new InvalidOperationException($"{typeof(T).Name} is not registered: no GameEventsManager holding it has been created.");
}

/// <summary>The run-once start signal raised by the start panel's tap.</summary>
public class GameStartEvent : SimpleGameEvent<GameStartEvent>
{
    public override bool runOnce => true;
}
