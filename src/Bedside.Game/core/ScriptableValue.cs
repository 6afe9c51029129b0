namespace Bedside.Core;

/// <summary>
/// A shared data asset holding one value and telling subscribers at every write. Designers give
/// the initial value in the asset; code writes it at run time.
/// </summary>
public abstract class ScriptableValue<T> : DataAsset
{
    /// <summary>The stored value (the designer's initial value until code writes it).</summary>
    public T value = default!;

    /// <summary>Told the new value after every write, equal or not.</summary>
    public event Action<T>? ValueChanged;

    /// <summary>Reading gives the stored value; writing stores it and then notifies, without comparing with the old value.</summary>
    public T Value
    {
        get => value;
        set => Write(value);
    }

    private void Write(T newValue)
    {
        value = newValue;
        ValueChanged?.Invoke(newValue);
    }

#pragma warning disable CA2225 // The named alternate is Value.
    public static implicit operator T(ScriptableValue<T> asset) => asset.Value;
#pragma warning restore CA2225
}

/// <summary>A shared boolean value.</summary>
public class ScriptableBool : ScriptableValue<bool>
{
}

/// <summary>A shared colour value (colour-to-material lookups).</summary>
public class ScriptableColor : ScriptableValue<Color>
{
}

/// <summary>A shared float value.</summary>
public class ScriptableFloat : ScriptableValue<float>
{
}

/// <summary>A shared integer value.</summary>
public class ScriptableInt : ScriptableValue<int>
{
}

/// <summary>A shared string value.</summary>
public class ScriptableString : ScriptableValue<string>
{
    public ScriptableString() => value = "";
}

/// <summary>A shared list value with a uniform random pick.</summary>
public class ScriptableValueList<T> : ScriptableValue<List<T>>
{
    public ScriptableValueList() => value = [];

    /// <summary>An element at a uniform random index, or the default of <typeparamref name="T"/> when the list is missing or empty.</summary>
    public T? GetRandom()
    {
        var list = value;
        if (list is null || list.Count == 0)
            return default;
        return list[Rng.Range(0, list.Count)];
    }
}
