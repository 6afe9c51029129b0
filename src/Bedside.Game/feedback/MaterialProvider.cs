namespace Bedside.Feedback;

/// <summary>
/// The shared cache of coloured materials: for a base material and a colour it always gives the
/// same coloured copy, so renderers that share a colour keep sharing one material. It is made on
/// demand on an object that survives scene loads, and the cache is never emptied.
/// </summary>
public class MaterialProvider : Behaviour
{
    /// <summary>For each base material, its coloured copies by colour (the four channels compared exactly).</summary>
    [NonCopied]
    public Dictionary<Material, Dictionary<Color, Material>> allMaterialsDictionary = new(ReferenceEqualityComparer.Instance);

    // The base each coloured copy was made from. Recolouring a copy colours its base again, so
    // colour changes back and forth reuse the cached copies instead of copying copies for ever.
    private readonly Dictionary<Material, Material> baseOfCopy = new(ReferenceEqualityComparer.Instance);

    private static MaterialProvider? instance;

    /// <summary>The live provider, made on first use.</summary>
    public static MaterialProvider Instance
    {
        get
        {
            if (!instance.IsLive())
            {
                var go = new GameObject("_MaterialProvider");
                DontDestroyOnLoad(go);
                instance = go.AddComponent<MaterialProvider>();
            }
            return instance;
        }
    }

    /// <summary>The copy of <paramref name="baseMaterial"/> in <paramref name="color"/>, made on the first request for that pair.</summary>
    public static Material GetMaterial(Material baseMaterial, Color color) => Instance.Get(baseMaterial, color);

    protected override void Awake()
    {
        if (!instance.IsLive())
            instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private Material Get(Material baseMaterial, Color color)
    {
        ArgumentNullException.ThrowIfNull(baseMaterial);
        if (baseOfCopy.TryGetValue(baseMaterial, out var original))
            baseMaterial = original;
        if (!allMaterialsDictionary.TryGetValue(baseMaterial, out var byColor))
        {
            byColor = [];
            allMaterialsDictionary[baseMaterial] = byColor;
        }
        if (!byColor.TryGetValue(color, out var coloured))
        {
            coloured = new Material(baseMaterial) { Color = color };
            byColor[color] = coloured;
            baseOfCopy[coloured] = baseMaterial;
        }
        return coloured;
    }
}
