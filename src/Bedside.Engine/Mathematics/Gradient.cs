namespace Bedside.Engine;

/// <summary>A colour at a time in [0, 1] of a <see cref="Gradient"/>; its alpha is ignored (alpha has its own keys).</summary>
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}

/// <summary>An alpha at a time in [0, 1] of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}

/// <summary>How a <see cref="Gradient"/> goes from one key to the next.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,

    /// <summary>Each key's value holds up to and including its time (steps).</summary>
    Fixed,
}

/// <summary>
/// Colour over a normalised time in [0, 1], with colour keys and alpha keys kept apart. Before
/// the first key and after the last key the end keys' values hold. With no colour keys the
/// colour is white, with no alpha keys the alpha is 1. Evaluating does not allocate.
/// </summary>
/// <remarks>Serializable, so that template copies get their own copy of the keys.</remarks>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [];
    private GradientAlphaKey[] alphaKeys = [];

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        SetKeys(colorKeys, alphaKeys);
    }

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>The colour keys in time order. Reading returns a copy; setting copies and sorts.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set
        {
            // A stable sort keeps keys that share a time in the order given.
            colorKeys = [.. value.OrderBy(static k => k.Time)];
        }
    }

    /// <summary>The alpha keys in time order. Reading returns a copy; setting copies and sorts.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set
        {
            alphaKeys = [.. value.OrderBy(static k => k.Time)];
        }
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    /// <summary>A two-key gradient from one colour (with its alpha) to another.</summary>
    public static Gradient FromTo(Color start, Color end)
        => new([new(start, 0f), new(end, 1f)], [new(start.A, 0f), new(end.A, 1f)]);

    public Color Evaluate(float time)
    {
        var color = EvaluateColor(time);
        color.A = EvaluateAlpha(time);
        return color;
    }

    private Color EvaluateColor(float time)
    {
        var keys = colorKeys;
        if (keys.Length == 0)
            return Color.White;
        if (time <= keys[0].Time)
            return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time)
                continue;
            if (Mode == GradientMode.Fixed)
                return keys[i].Color;
            var t = (time - keys[i - 1].Time) / (keys[i].Time - keys[i - 1].Time);
            return Color.LerpUnclamped(keys[i - 1].Color, keys[i].Color, t);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float time)
    {
        var keys = alphaKeys;
        if (keys.Length == 0)
            return 1f;
        if (time <= keys[0].Time)
            return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time)
                continue;
            if (Mode == GradientMode.Fixed)
                return keys[i].Alpha;
            var t = (time - keys[i - 1].Time) / (keys[i].Time - keys[i - 1].Time);
            return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * t;
        }
        return keys[^1].Alpha;
    }
}
