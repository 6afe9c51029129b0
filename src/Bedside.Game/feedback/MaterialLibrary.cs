namespace Bedside.Feedback;

/// <summary>
/// Materials loaded by name, for behaviours that fetch a named material resource ("GlowLine").
/// Content or a showcase registers them at start-up; they live for the whole run.
/// </summary>
public static class MaterialLibrary
{
    private static readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces the material under <paramref name="name"/>.</summary>
    public static void Register(string name, Material material)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(material);
        materials[name] = material;
    }

    /// <summary>The material registered under <paramref name="name"/>, or none.</summary>
    public static Material? Load(string name) => materials.TryGetValue(name, out var material) ? material : null;

    public static void Unregister(string name) => materials.Remove(name);

    /// <summary>Forgets every material, for a test that must not see another's.</summary>
    internal static void Clear() => materials.Clear();
}
