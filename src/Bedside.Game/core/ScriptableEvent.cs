namespace Bedside.Core;

/// <summary>
/// A shared parameterless event asset: designers wire the same asset into the raiser and the
/// listeners. Subscribers add themselves with <c>evt += Handler</c> and must remove themselves
/// when disabled or destroyed, because the asset outlives scenes.
/// </summary>
public class ScriptableEvent : DataAsset
{
    /// <summary>The subscribed callbacks, in the order they were added. A delegate is an immutable list, so a raise in progress runs over the callbacks it began with.</summary>
    public event Action? Event;

    /// <summary>Calls every subscribed callback once, in subscription order. A throwing callback stops the raise and reaches the caller.</summary>
    public void Invoke() => Event?.Invoke();

    /// <summary>Subscribes <paramref name="callback"/> (again, if it already is) and returns the same asset.</summary>
    public static ScriptableEvent operator +(ScriptableEvent? scriptableEvent, Action callback)
    {
        var e = Require(scriptableEvent);
        e.Event += callback;
        return e;
    }

    /// <summary>Removes the most recently added subscription equal to <paramref name="callback"/>; an unknown callback changes nothing.</summary>
    public static ScriptableEvent operator -(ScriptableEvent? scriptableEvent, Action callback)
    {
        var e = Require(scriptableEvent);
        e.Event -= callback;
        return e;
    }

    /// <summary>Named form of the addition operator.</summary>
    public static ScriptableEvent Add(ScriptableEvent? scriptableEvent, Action callback) => scriptableEvent + callback;

    /// <summary>Named form of the subtraction operator.</summary>
    public static ScriptableEvent Subtract(ScriptableEvent? scriptableEvent, Action callback) => scriptableEvent - callback;

    private static ScriptableEvent Require(ScriptableEvent? scriptableEvent)
    {
        if (scriptableEvent is null)
        {
            // A missing reference is a scene configuration fault; it fails loudly at the subscriber.
#pragma warning disable CA2201
            throw new NullReferenceException("ScriptableEvent is null!");
#pragma warning restore CA2201
        }
        return scriptableEvent;
    }
}

/// <summary>
/// One handler's hold on a shared event asset: it listens to one asset at a time, once, and
/// leaves the asset it joined even when the field that named the asset has changed since.
/// Behaviours keep one per handler, made in their constructor and marked not to be copied.
/// </summary>
public sealed class ScriptableEventSubscription(Action handler)
{
    private ScriptableEvent? joined;

    public bool IsListening => joined is not null;

    /// <summary>Starts listening to <paramref name="scriptableEvent"/>; nothing happens while already listening or when there is no asset.</summary>
    public void Listen(ScriptableEvent? scriptableEvent)
    {
        if (joined is not null || scriptableEvent is null)
            return;
        scriptableEvent.Event += handler;
        joined = scriptableEvent;
    }

    public void Stop()
    {
        if (joined is null)
            return;
        joined.Event -= handler;
        joined = null;
    }
}
