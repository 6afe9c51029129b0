using Bedside.Core;

namespace Bedside.Feedback;

/// <summary>Gives renderers the materials a <see cref="ColorToMaterialDatabase"/> lists for a colour asset; a colour the database does not know clears their materials.</summary>
public class RendererMaterialSetter : Behaviour
{
    public List<Renderer> renderers = [];
    public ColorToMaterialDatabase? colorToMaterialDatabase;

    public void SetColor(Renderer renderer, ScriptableColor color)
    {
        if (colorToMaterialDatabase is null || !renderer.IsLive())
            return;
        renderer.SharedMaterials = colorToMaterialDatabase.GetMaterials(color) ?? [];
    }

    public void SetColorAll(List<Renderer> targets, ScriptableColor color)
    {
        foreach (var renderer in targets)
            SetColor(renderer, color);
    }

    public void SetColorAll(ScriptableColor color) => SetColorAll(renderers, color);
}
