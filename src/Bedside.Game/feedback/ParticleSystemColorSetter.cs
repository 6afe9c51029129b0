namespace Bedside.Feedback;

/// <summary>
/// Recolours particle systems: their start colour, their colour over lifetime (a gradient keeps
/// its grey, white and black keys), or the materials of the renderer on their object.
/// </summary>
public class ParticleSystemColorSetter : Behaviour
{
    /// <summary>Which colour of a particle system to change.</summary>
    public enum ColorModeEnum
    {
        start = 0,
        lifetime = 1,
        material = 2,
    }

    /// <summary>A particle system and which of its colours to change.</summary>
    [Serializable]
    public class ColorData
    {
        public ParticleSystem? particleSystem;
        public ColorModeEnum colorMode;

        public ParticleSystem? ParticleSystem
        {
            get => particleSystem;
            set => particleSystem = value;
        }

        public ColorModeEnum ColorMode
        {
            get => colorMode;
            set => colorMode = value;
        }
    }

    public List<ColorData> colorDatas = [];

    public static void SetColor(ParticleSystem particleSystem, ColorModeEnum colorMode, Color color)
    {
        if (!particleSystem.IsLive())
            return;
        switch (colorMode)
        {
            case ColorModeEnum.start:
                particleSystem.Main.StartColor = new MinMaxGradient(color);
                break;
            case ColorModeEnum.lifetime:
                SetLifetimeColor(particleSystem.ColorOverLifetime, color);
                break;
            default:
                // The renderer of a particle system is a component on its object.
                if (particleSystem.GetComponent<Renderer>() is { } renderer)
                    RendererColorSetter.SetColor(renderer, color, true);
                break;
        }
    }

    public static void SetColor(ColorData data, Color color)
    {
        if (data?.particleSystem is { } system)
            SetColor(system, data.colorMode, color);
    }

    public static void SetColorAll(List<ColorData> datas, Color color)
    {
        foreach (var data in datas)
            SetColor(data, color);
    }

    public void SetColorAll(Color color) => SetColorAll(colorDatas, color);

    private static void SetLifetimeColor(ColorOverLifetimeModule module, Color color)
    {
        var current = module.Color;
        switch (current?.Mode)
        {
            case null:
            case MinMaxGradientMode.Color:
            case MinMaxGradientMode.RandomColor:
                module.Color = new MinMaxGradient(color);
                break;
            case MinMaxGradientMode.Gradient when current.Gradient is { } gradient:
                var keys = gradient.ColorKeys;
                for (var i = 0; i < keys.Length; i++)
                {
                    if (Saturation(keys[i].Color) > 0f)
                        keys[i].Color = color;
                }
                // A new gradient, so that a gradient object shared with another system keeps its colours.
                module.Color = new MinMaxGradient(new Gradient(keys, gradient.AlphaKeys) { Mode = gradient.Mode });
                break;
            default:
                // Two colours and two gradients are left as they are.
                break;
        }
    }

    // Saturation in hue-saturation-value terms: 0 for greys, white and black.
    private static float Saturation(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        return max <= 0f ? 0f : (max - min) / max;
    }
}
