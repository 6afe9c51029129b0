/*
 * Keeps a material's values in memory: the colour in a field, the shader vectors and texture
 * offsets in two dictionaries keyed by property name. Setters add or overwrite an entry, and
 * getters only look one up. Copy builds an independent material from all of these.
 */
namespace Bedside.Feedback;

/// <summary>
/// A plain material: a main colour and texture offset, named shader vectors and texture offsets.
/// A shared data asset, so template copies of renderers keep drawing with the same material.
/// </summary>
public class SurfaceMaterial : DataAsset, IMaterial
{
    public const string MainTexture = "_MainTex";

    public Color color = Color.White;

    /// <summary>
    /// Names compare ordinally, so "_MainTex" and "_maintex" are separate entries.
    /// </summary>
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);

    public SurfaceMaterial()
    {
    }

    public SurfaceMaterial(string materialName, Color mainColor)
    {
        name = materialName;
        color = mainColor;
    }

    public string Name => name;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>
    /// Has no storage of its own: after setting (0.5, 0) here, GetTextureOffset("_MainTex") returns
    /// (0.5, 0), and the reverse holds too.
    /// </summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexture);
        set => SetTextureOffset(MainTexture, value);
    }

    public IMaterial Copy()
    {
        // The constructor carries over name and colour; the entries are then copied one by one,
        // because sharing a dictionary would let a later SetVector on one material change the
        // other. A field added to this class must be copied here as well.
        var copy = new SurfaceMaterial(name, color);
        foreach (var (key, value) in vectors)
            copy.vectors[key] = value;
        foreach (var (key, value) in offsets)
            copy.offsets[key] = value;
        return copy;
    }

    /// <summary>
    /// An unset name gives zero without adding an entry, so callers cannot tell it from a stored
    /// zero.
    /// </summary>
    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetVector(string property, Vector4 value) => vectors[property] = value;

    public Vector2 GetTextureOffset(string property) => offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;

    public void SetTextureOffset(string property, Vector2 offset) => offsets[property] = offset;

    public override string ToString() => $"{name} {color}";
}
