namespace Bedside.Engine.Particles;

/// <summary>Which values a <see cref="MinMaxCurve"/> gives.</summary>
public enum MinMaxCurveMode
{
    Constant,
    Curve,

    /// <summary>A random value between two curves, fixed per particle.</summary>
    TwoCurves,

    /// <summary>A random value between two constants, fixed per particle.</summary>
    TwoConstants,
}

/// <summary>
/// A number that may be a constant, a curve over a normalised time, or a random pick between two
/// constants or two curves. Start values are read at the system's time within its duration;
/// over-lifetime values at the particle's age over its lifetime.
/// </summary>
[Serializable]
public sealed class MinMaxCurve
{
    public MinMaxCurveMode Mode;
    public float Constant;
    public float ConstantMin;
    public float ConstantMax;

    /// <summary>The curve, or the upper curve with <see cref="MinMaxCurveMode.TwoCurves"/>.</summary>
    public AnimationCurve? Curve;
    public AnimationCurve? CurveMin;
    public float CurveMultiplier = 1f;

    public MinMaxCurve()
    {
    }

    public MinMaxCurve(float constant)
    {
        Mode = MinMaxCurveMode.Constant;
        Constant = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = MinMaxCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = MinMaxCurveMode.Curve;
        CurveMultiplier = multiplier;
        Curve = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        Mode = MinMaxCurveMode.TwoCurves;
        CurveMultiplier = multiplier;
        CurveMin = min;
        Curve = max;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at a normalised <paramref name="time"/>, with <paramref name="random"/> in [0, 1] choosing between the two ends of a random mode.</summary>
    public float Evaluate(float time, float random = 0f) => Mode switch
    {
        MinMaxCurveMode.Curve => (Curve?.Evaluate(time) ?? 0f) * CurveMultiplier,
        MinMaxCurveMode.TwoCurves => Lerp(CurveMin?.Evaluate(time) ?? 0f, Curve?.Evaluate(time) ?? 0f, random) * CurveMultiplier,
        MinMaxCurveMode.TwoConstants => Lerp(ConstantMin, ConstantMax, random),
        _ => Constant,
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Which colours a <see cref="MinMaxGradient"/> gives.</summary>
public enum MinMaxGradientMode
{
    Color,
    Gradient,

    /// <summary>A random blend of two colours, fixed per particle.</summary>
    TwoColors,

    /// <summary>A random blend of two gradients, fixed per particle.</summary>
    TwoGradients,

    /// <summary>A random point of <see cref="MinMaxGradient.Gradient"/>, fixed per particle.</summary>
    RandomColor,
}

/// <summary>A colour that may be constant, a gradient over a normalised time, or a random pick between two colours or two gradients.</summary>
[Serializable]
public sealed class MinMaxGradient
{
    public MinMaxGradientMode Mode;
    public Color Color = Color.White;
    public Color ColorMin = Color.White;
    public Color ColorMax = Color.White;

    /// <summary>The gradient, or the upper gradient with <see cref="MinMaxGradientMode.TwoGradients"/>.</summary>
    public Gradient? Gradient;
    public Gradient? GradientMin;

    public MinMaxGradient()
    {
    }

    public MinMaxGradient(Color color)
    {
        Mode = MinMaxGradientMode.Color;
        Color = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Mode = MinMaxGradientMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public MinMaxGradient(Gradient gradient)
    {
        Mode = MinMaxGradientMode.Gradient;
        Gradient = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        Mode = MinMaxGradientMode.TwoGradients;
        GradientMin = min;
        Gradient = max;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    public Color Evaluate(float time, float random = 0f) => Mode switch
    {
        MinMaxGradientMode.Gradient => Gradient?.Evaluate(time) ?? Color.White,
        MinMaxGradientMode.TwoColors => Color.LerpUnclamped(ColorMin, ColorMax, random),
        MinMaxGradientMode.TwoGradients => Color.LerpUnclamped(GradientMin?.Evaluate(time) ?? Color.White, Gradient?.Evaluate(time) ?? Color.White, random),
        MinMaxGradientMode.RandomColor => Gradient?.Evaluate(random) ?? Color.White,
        _ => Color,
    };
}
