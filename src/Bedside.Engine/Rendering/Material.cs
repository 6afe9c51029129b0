using System.Numerics;

namespace Bedside.Engine.Rendering;

/// <summary>A surface pattern the host's lit shader lays over a material's colour.</summary>
public enum SurfacePattern
{
    None,

    /// <summary>Square floor tiles of one metre with thin grout lines, laid in world space.</summary>
    Tiles,
}

/// <summary>
/// How a surface looks: a base colour (the material's main colour, the one recolouring sets), a
/// tint multiplied over it, and a pattern. Materials are shared data: renderers that point at the
/// same material draw alike, and template copies keep pointing at it. Named properties hold the
/// extra values an effect may set; the host reads those it knows and ignores the rest.
/// </summary>
public sealed class Material : DataAsset
{
    /// <summary>The base (main) colour.</summary>
    public Color Color = Color.White;

    /// <summary>Multiplied over <see cref="Color"/>; white leaves it as it is.</summary>
    public Color Tint = Color.White;

    public SurfacePattern Pattern;

    /// <summary>Offset of the main texture, in texture repeats.</summary>
    public Vector2 MainTextureOffset;

    private Dictionary<string, Vector4>? vectors;

    public Material()
    {
    }

    public Material(string name, Color color)
    {
        this.name = name;
        Color = color;
    }

    /// <summary>A copy of <paramref name="source"/> with all its values and named properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        Color = source.Color;
        Tint = source.Tint;
        Pattern = source.Pattern;
        MainTextureOffset = source.MainTextureOffset;
        if (source.vectors is not null)
            vectors = new Dictionary<string, Vector4>(source.vectors, StringComparer.Ordinal);
    }

    /// <summary>The colour the surface is drawn with: base colour times tint.</summary>
    public Color FinalColor => Color * Tint;

    public bool HasProperty(string property) => vectors?.ContainsKey(property) ?? false;

    public void SetVector(string property, Vector4 value) => (vectors ??= new(StringComparer.Ordinal))[property] = value;

    /// <summary>The named vector, or zero when it was never set.</summary>
    public Vector4 GetVector(string property) => vectors is not null && vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetFloat(string property, float value) => SetVector(property, new Vector4(value, 0, 0, 0));

    public float GetFloat(string property) => GetVector(property).X;

    public void SetColor(string property, Color value) => SetVector(property, value.ToVector4());

    public Color GetColor(string property) => Color.FromVector4(GetVector(property));

    /// <summary>Sets the offset of a named texture; the main texture's offset is <see cref="MainTextureOffset"/>.</summary>
    public void SetTextureOffset(string texture, Vector2 offset)
    {
        var v = GetVector(texture + "_ST");
        SetVector(texture + "_ST", new Vector4(offset, v.Z, v.W));
    }

    public Vector2 GetTextureOffset(string texture)
    {
        var v = GetVector(texture + "_ST");
        return new Vector2(v.X, v.Y);
    }
}
