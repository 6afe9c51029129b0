using Bedside.Feedback;
using static Bedside.Characters.ModelParts;

namespace Bedside.Hospitals;

/// <summary>The guide on the floor: the way from the door to reception, lit by a running band of light.</summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Seconds from one run of light along the guide to the next.</summary>
    public const float GuideGlowInterval = 4f;

    private const float GuideDashSpacing = 0.5f;

    private static readonly Color GuideColor = Rgb(150, 214, 190);

    // Dashes from the first spawn point to the first reception spot, stopping short of the mat,
    // with a small turning diamond over the door end.
    private static GlowLine? BuildGuide(Transform ward, PatientsLayout layout, ReceptionLayout reception)
    {
        if (layout.spawnPoints.Count == 0 || reception.groups.Count == 0 || reception.groups[0].positions.Count == 0)
            return null;
        var from = layout.spawnPoints[0].Position;
        var to = reception.groups[0].positions[0].Position;
        var way = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var length = way.Length() - 0.7f;
        if (length < GuideDashSpacing)
            return null;
        var direction = Vector3.Normalize(way);
        var guide = Joint(ward, "Guide", new Vector3(from.X, 0f, from.Z));
        guide.LocalRotation = MathEx.LookRotation(direction, Vector3.UnitY);
        for (var (d, i) = (GuideDashSpacing, 1); d <= length; d += GuideDashSpacing, i++)
            Part(guide, "Dash " + i, PrimitiveShape.Box, new Vector3(0f, 0.012f, d), new Vector3(0.18f, 0.02f, 0.32f), GuideColor, castShadow: false);

        var diamond = Part(guide, "Diamond", PrimitiveShape.Box, new Vector3(0f, 0.45f, GuideDashSpacing), new Vector3(0.22f, 0.22f, 0.22f), Rgb(255, 204, 84), new Vector3(45f, 0f, 45f), castShadow: false);
        var spinner = diamond.GameObject.AddComponent<ObjectSpinner>();
        spinner.rotation = new Vector3(0f, 90f, 0f);
        spinner.space = ObjectSpinner.Space.World;

        var glow = guide.GameObject.AddComponent<GlowLine>();
        glow.IncludeChildren = true;
        glow.Duration = 1.2f;
        glow.repeatEvery = GuideGlowInterval;
        return glow;
    }
}
