using Bedside.Desktop.Interface;
using Bedside.Engine.UI;

namespace Bedside.Desktop.Session;

/// <summary>Lays interface text out with the widths of the fonts the host draws with.</summary>
internal sealed class FontMeasurer(FontSet fonts) : ITextMeasurer
{
    /// <summary>Line height as a share of the font size; the drawer centres the letters in it.</summary>
    public const float LineFactor = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var font = bold ? fonts.Bold : fonts.Regular;
        return FontSet.Measure(font, text, fontSize, fonts.Spacing(font, fontSize)).X;
    }

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
