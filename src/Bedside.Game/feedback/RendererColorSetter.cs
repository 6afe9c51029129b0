namespace Bedside.Feedback;

/// <summary>
/// Recolours renderers through the shared <see cref="MaterialProvider"/>: every material of a
/// renderer is replaced by its cached copy in the new colour, optionally keeping each material's
/// own alpha.
/// </summary>
public class RendererColorSetter : Behaviour
{
    public List<Renderer> renderers = [];

    /// <summary>Replaces each shared material by its copy in <paramref name="color"/> (with the material's own alpha when <paramref name="keepAlpha"/>).</summary>
    public static void SetColor(Renderer renderer, Color color, bool keepAlpha)
    {
        if (!renderer.IsLive())
            return;
        var materials = renderer.SharedMaterials;
        for (var i = 0; i < materials.Length; i++)
        {
            var material = materials[i];
            if (material is null)
                continue;
            var target = keepAlpha ? color.WithAlpha(material.Color.A) : color;
            materials[i] = MaterialProvider.GetMaterial(material, target);
        }
        renderer.SharedMaterials = materials;
    }

    /// <summary>Recolours each renderer of the list.</summary>
    public static void SetColorAll(List<Renderer> targets, Color color, bool keepAlpha)
    {
        foreach (var renderer in targets)
            SetColor(renderer, color, keepAlpha);
    }

    /// <summary>Recolours <see cref="renderers"/>.</summary>
    public void SetColorAll(Color color, bool keepAlpha) => SetColorAll(renderers, color, keepAlpha);

    /// <summary>Recolours <see cref="renderers"/>, keeping each material's own alpha.</summary>
    public void SetColorAll(Color color) => SetColorAll(renderers, color, true);
}
