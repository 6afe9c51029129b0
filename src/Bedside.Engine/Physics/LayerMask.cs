namespace Bedside.Engine.Physics;

/// <summary>
/// The table of layer names (0..31) that <see cref="GameObject.Layer"/> values mean. The engine
/// names a few layers; the game names its own at start-up with <see cref="SetName"/>.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;

    /// <summary>Colliders on this layer are skipped by the default ray casts and by pointer presses.</summary>
    public const int IgnoreRaycast = 2;

    public const int Water = 4;
    public const int UI = 5;

    public const int Count = 32;

    private static readonly string[] names = CreateDefaults();

    /// <summary>The layer called <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>; empty for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>Names a layer (an empty name removes the name). A name may belong to one layer only.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        name ??= "";
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"The layer name \"{name}\" already belongs to layer {existing}.", nameof(name));
        names[layer] = name;
    }

    /// <summary>Restores the engine's own names and forgets the game's (for tests).</summary>
    public static void ResetNames() => CreateDefaults().CopyTo(names, 0);

    private static string[] CreateDefaults()
    {
        var table = new string[Count];
        Array.Fill(table, "");
        table[Default] = "Default";
        table[TransparentFX] = "TransparentFX";
        table[IgnoreRaycast] = "Ignore Raycast";
        table[Water] = "Water";
        table[UI] = "UI";
        return table;
    }
}

/// <summary>
/// A set of layers as a bit mask (bit n set: layer n included). Converts to and from <see cref="int"/>,
/// so it can be passed wherever a query takes an integer mask.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The bits of the mask. A public field, so designer data can hold it as a plain number.</summary>
    public int Value;

    public LayerMask(int value) => Value = value;

    public static LayerMask Nothing => new(0);

    public static LayerMask Everything => new(~0);

    public readonly bool IsEmpty => Value == 0;

    /// <summary>True when the mask includes <paramref name="layer"/>.</summary>
    public readonly bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers. Unknown names add nothing and are reported in the log.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer < 0)
                Log.Warning($"Layer \"{name}\" is not defined.");
            else
                mask |= 1 << layer;
        }
        return mask;
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => Value;

    public override readonly string ToString() => $"LayerMask({Value:X8})";

    public readonly int ToInt32() => Value;

    public static LayerMask FromInt32(int value) => new(value);
}
