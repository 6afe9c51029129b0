namespace Bedside.Economy;

/// <summary>
/// A single saved value held in a data asset, loaded by a <see cref="GameResourceManager"/> when it
/// is created and saved at every write.
/// </summary>
public abstract class GameResource : DataAsset
{
    /// <summary>The registry wakes its resources in ascending order of this value.</summary>
    public int InitOrder;

    /// <summary>The preference key the value is saved under.</summary>
    public abstract string PrefsKey { get; }

    /// <summary>Drops every listener.</summary>
    public abstract void ClearEvents();

    /// <summary>Called by the registry at its creation: loads the value.</summary>
    public abstract void OnAwake();
}

/// <summary>A game resource of type <typeparamref name="T"/> with its listeners.</summary>
public abstract class GameResource<T> : GameResource
{
    /// <summary>The value when nothing is stored.</summary>
    public T defaultValue = default!;

    /// <summary>The registered callbacks, in registration order (an immutable delegate list).</summary>
    protected Action<T>? listener;

#pragma warning disable IDE1006 // The designer-facing names are lower case or keep their underscore.
    /// <summary>The stored value, read and written without side effects.</summary>
    protected T _value = default!;

    /// <summary>
    /// Reading gives the stored value. Writing stores it, saves it, calls <see cref="OnValueChanged"/>
    /// and then the listeners with the new value, even when it equals the old one.
    /// </summary>
    public virtual T value
    {
        get => _value;
        set
        {
            var previous = _value;
            _value = value;
            SaveValue();
            OnValueChanged(previous, value);
            listener?.Invoke(value);
        }
    }
#pragma warning restore IDE1006

    public abstract T LoadValue();

    public abstract void SaveValue();

    /// <summary>Called after a write has been saved, before the listeners.</summary>
    public virtual void OnValueChanged(T previousVal, T newVal)
    {
    }

    public void RegisterListener(Action<T> callback) => listener += callback;

    /// <summary>Removes the most recently added equal callback, if any.</summary>
    public void UnRegisterListener(Action<T> callback) => listener -= callback;

    public override void ClearEvents() => listener = null;

    /// <summary>Loads the stored value; nothing is saved or notified.</summary>
    public override void OnAwake() => _value = LoadValue();
}

/// <summary>
/// A game resource reached through static members of its own class: the registry publishes its
/// resource of exactly class <typeparamref name="T1"/> as <see cref="ResourceObject"/>.
/// </summary>
public abstract class SimpleGameResource<T1, T2> : GameResource<T2>
    where T1 : SimpleGameResource<T1, T2>
{
#pragma warning disable CA1000 // Static access by resource class is the point of this type.
    /// <summary>The registered asset of class <typeparamref name="T1"/>; none until a registry holding one is created.</summary>
    public static T1? ResourceObject { get; set; }

    public static void Register(Action<T2> callback) => Registered.RegisterListener(callback);

    public static void UnRegister(Action<T2> callback) => Registered.UnRegisterListener(callback);

    /// <summary>The registered resource's value, through its saving and notifying property.</summary>
    public static T2 Value
    {
        get => Registered.value;
        set => Registered.value = value;
    }
#pragma warning restore CA1000

    /// <summary>Publishes the registry's resource of exactly class <typeparamref name="T1"/>, then loads.</summary>
    public override void OnAwake()
    {
        ResourceObject = GameResourceManager.FindEventByType(typeof(T1)) as T1;
        base.OnAwake();
    }

    private static T1 Registered => ResourceObject
        ?? throw new InvalidOperationException($"{typeof(T1).Name} is not registered: no GameResourceManager holding it has been created.");
}
