using Bedside.Core;

namespace Bedside.Feedback;

/// <summary>The designer's table from shared colour assets to the material lists that show them.</summary>
public class ColorToMaterialDatabase : DataAsset
{
    /// <summary>A colour asset and the materials for it.</summary>
    [Serializable]
    public class ColorMaterialPair
    {
        public ScriptableColor? color;
        public Material[] materials = [];

        public ScriptableColor? Color => color;

        public Material[] Materials => materials;
    }

    public List<ColorMaterialPair> colorMaterialPairs = [];

    /// <summary>The materials of the first pair naming this very colour asset, or none.</summary>
    public Material[]? GetMaterials(ScriptableColor? color)
    {
        if (color is null)
            return null;
        foreach (var pair in colorMaterialPairs)
        {
            if (ReferenceEquals(pair.color, color))
                return pair.materials;
        }
        return null;
    }
}
