namespace Bedside.Engine.Rendering;

/// <summary>
/// The sun: a directional light shining along its object's forward axis. The host lights the
/// scene with the first enabled light, or with <see cref="RenderSettings"/>' defaults when there
/// is none.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.94f, 0.84f);

    public float Intensity { get; set; } = 0.62f;

    /// <summary>Whether the light's casters get shadows.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The first enabled light of the current world, or null.</summary>
    public static Light? Main
    {
        get
        {
            var lights = World.Current?.Enabled<Light>() ?? default;
            return lights.Count > 0 ? lights[0] : null;
        }
    }
}
