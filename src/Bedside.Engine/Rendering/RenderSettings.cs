using System.Numerics;

namespace Bedside.Engine.Rendering;

/// <summary>
/// Scene-wide look: the ambient light from the sky and from the ground, the colour and strength
/// of the soft shadows and the height of the floor they fall on, and the sun used when a scene
/// has no <see cref="Light"/>. A scene's builder sets these; they stay until set again.
/// </summary>
public static class RenderSettings
{
    public static Color AmbientSkyColor { get; set; } = new(0.62f, 0.66f, 0.74f);

    public static Color AmbientGroundColor { get; set; } = new(0.46f, 0.42f, 0.44f);

    /// <summary>Shadow colour; its alpha is the strength.</summary>
    public static Color ShadowColor { get; set; } = new(0.16f, 0.17f, 0.35f, 0.36f);

    public static float FloorLevel { get; set; }

    /// <summary>Direction the default sun shines in (from the sky towards the ground).</summary>
    public static Vector3 DefaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f));

    /// <summary>Puts every value back to its default.</summary>
    public static void Reset()
    {
        AmbientSkyColor = new(0.62f, 0.66f, 0.74f);
        AmbientGroundColor = new(0.46f, 0.42f, 0.44f);
        ShadowColor = new(0.16f, 0.17f, 0.35f, 0.36f);
        FloorLevel = 0;
        DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f));
    }
}
