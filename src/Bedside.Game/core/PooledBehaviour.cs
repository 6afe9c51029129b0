namespace Bedside.Core;

/// <summary>Something a pool can prepare ahead of use.</summary>
public interface IPooledObject
{
    void PreLoad();
}

/// <summary>
/// Base of every repeatedly spawned component. It is taken from the <see cref="Pool"/> of its
/// template and goes back to it by being switched off (or by an ancestor being switched off).
/// Takers re-initialise what they take: an instance comes back with the state it was left in.
/// The <c>Get</c> and <c>PreLoad</c> members are called on the template, which keys the pool.
/// </summary>
public class PooledBehaviour : Behaviour, IPooledObject
{
    /// <summary>How many instances a new pool creates, and how many are added each time it runs dry.</summary>
    public int initialPoolSize = 1;

    /// <summary>Marks templates whose pools <see cref="Pool.CleanPool"/> removes.</summary>
    public bool OneTimeUse;

    /// <summary>When an ancestor is switched off, switch this object off too, so that it returns to its pool.</summary>
    public bool disableOnParentDisable = true;

    /// <summary>Set by the owning pool: returns this instance to that pool once it is switched off.</summary>
    public Action? OnDestroyEvent;

    public bool DisableOnParentDisable
    {
        get => disableOnParentDisable;
        set => disableOnParentDisable = value;
    }

    public int InitialPoolSize => initialPoolSize;

    /// <summary>Called once on each new instance, right after its pool creates it.</summary>
    public virtual void ObjectInitiated()
    {
    }

    /// <summary>Creates this template's pool with <see cref="initialPoolSize"/> instances, if it has none.</summary>
    public virtual void PreLoad() => Pool.GetPool(this);

    /// <summary>Creates this template's pool with <paramref name="count"/> instances, if it has none.</summary>
    public virtual void PreLoad(int count) => Pool.GetPool(this, count);

    /// <summary>Takes an instance from this template's pool, switched on if <paramref name="enable"/>; throws when the template is not a <typeparamref name="T"/>.</summary>
    public T? Get<T>(bool enable)
        where T : Component
    {
        var instance = Pool.GetPool(this).Get<T>();
        if (enable && instance is not null)
            instance.GameObject.SetActive(true);
        return instance;
    }

    /// <summary>Takes an instance switched on, then moves it under <paramref name="parent"/> keeping its local values (zeroed if <paramref name="resetTransform"/>).</summary>
    public T? Get<T>(Transform parent, bool resetTransform)
        where T : Component
    {
        var instance = Get<T>(true);
        if (instance is null)
            return null;
        instance.Transform.SetParent(parent, false);
        if (resetTransform)
            instance.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return instance;
    }

    /// <summary>Takes an instance, moves it under <paramref name="parent"/> and places it at the given local position and rotation.</summary>
    public T? Get<T>(Transform parent, Vector3 relativePosition, Quaternion relativeRotation, bool enable)
        where T : Component
    {
        var instance = Get<T>(enable);
        if (instance is null)
            return null;
        instance.Transform.SetParent(parent, false);
        instance.Transform.SetLocalPositionAndRotation(relativePosition, relativeRotation);
        return instance;
    }

    /// <summary>Returns the instance to its pool. Subclasses that override this must call it.</summary>
    protected override void OnDisable()
    {
        var go = GameObject;
        // Switched off through an ancestor: switch off for good, so that it can be taken again.
        if (disableOnParentDisable && go.ActiveSelf)
            go.SetActive(false);
        // Only possible when the instance follows its parent: it comes back when the parent does.
        if (go.ActiveSelf)
            return;
        OnDestroyEvent?.Invoke();
    }
}
