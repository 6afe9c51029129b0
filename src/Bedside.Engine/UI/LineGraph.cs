namespace Bedside.Engine.UI;

/// <summary>
/// A line through a series of values across its rectangle, over a pair of axes: the first value
/// at the left edge, the last at the right, 0 at the bottom and <see cref="MaxValue"/> at the top.
/// The line is drawn in the graphic's colour, the axes and grid in <see cref="AxisColor"/>; labels
/// for the axes are ordinary labels placed beside the graph. The values live in a buffer of fixed
/// capacity, so refilling the graph allocates nothing.
/// </summary>
public sealed class LineGraph : Graphic
{
    [NonCopied]
    private float[] values = new float[64];

    [NonCopied]
    private int count;

    public LineGraph() => RaycastTarget = false;

    /// <summary>The value at the top edge; values above it are drawn at the top.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>The number of points across the width (the slots the series fills from the right); at least 2.</summary>
    public int Slots { get; set; } = 30;

    public Color AxisColor { get; set; } = new(0.3f, 0.32f, 0.4f, 1f);

    /// <summary>Horizontal grid lines between the bottom and the top (not counting either).</summary>
    public int GridLines { get; set; } = 3;

    /// <summary>Canvas units of the line's thickness.</summary>
    public float Thickness { get; set; } = 6f;

    /// <summary>Shade the area under the line in a faint version of its colour.</summary>
    public bool FillBelow { get; set; } = true;

    public int Count => count;

    public ReadOnlySpan<float> Values => values.AsSpan(0, count);

    public void Clear() => count = 0;

    /// <summary>Adds a value at the end of the series; the oldest goes when the buffer is full.</summary>
    public void Add(float value)
    {
        if (count == values.Length)
        {
            Array.Copy(values, 1, values, 0, count - 1);
            count--;
        }
        values[count++] = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// Where value <paramref name="index"/> of the series sits, normalised in the rectangle
    /// (0,0 bottom left). The newest value sits at the right edge; earlier ones step left by one
    /// slot each.
    /// </summary>
    public System.Numerics.Vector2 PointAt(int index)
    {
        var slots = Math.Max(2, Slots);
        var fromRight = count - 1 - index;
        var x = 1f - (fromRight / (float)(slots - 1));
        var y = MaxValue > 0 ? Math.Clamp(values[index] / MaxValue, 0f, 1f) : 0f;
        return new System.Numerics.Vector2(x, y);
    }
}
