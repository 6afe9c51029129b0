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
