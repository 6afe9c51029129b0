using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Weight and slant of a text.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>
/// A stretch of <see cref="Label.PlainText"/> with one style. <see cref="HasColor"/> marks a colour
/// tag: its <see cref="Color"/> replaces the text's colour for the stretch.
/// </summary>
public readonly record struct TextRun(int Start, int Length, bool HasColor, Color Color, bool Bold, bool Italic);

/// <summary>
/// A piece of one line in one run, ready to draw: characters [<see cref="Start"/>, +<see cref="Length"/>)
/// of <see cref="Label.PlainText"/> in the style of run <see cref="Run"/>. <see cref="X"/> is the
/// offset from the rectangle's left edge and <see cref="Y"/> the offset of the line's top from the
/// rectangle's top edge (downwards), both in canvas units.
/// </summary>
public readonly record struct TextSegment(int Start, int Length, int Run, float X, float Y, float Width);

/// <summary>Measures text for layout. The host installs one that knows its font; sizes and widths are in the same units.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between the tops of two lines at line spacing 1.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A headless measure: every character is a fixed share of the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
        => text.Length * fontSize * (bold ? 0.6f : 0.55f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>
/// A label. With <see cref="RichText"/> the tags &lt;color=#RRGGBB&gt; (or #RRGGBBAA or a colour
/// name), &lt;b&gt; and &lt;i&gt; with their closing tags are taken out of the text and become
/// <see cref="Runs"/> (see <see cref="RichTextParser"/>); anything else stays literal. The layout (word wrap, alignment, best fit) is
/// computed here with <see cref="Measurer"/>, so the host only draws <see cref="Segments"/>.
/// </summary>
public sealed class Label : Graphic
{
    private static ITextMeasurer measurer = ApproximateTextMeasurer.Instance;
    private static int measurerVersion;

    private TextBuffer text = new();
    private float fontSize = 24f;
    private TextAnchor alignment;
    private FontStyle fontStyle;
    private bool richText = true;
    private bool bestFit;
    private float minSize = 10f;
    private float maxSize = 40f;
    private bool wordWrap = true;
    private float lineSpacing = 1f;
    private int maxVisibleCharacters = -1;

    // Derived state: parsed runs, wrapped lines and segments. Copies rebuild their own.
    [NonCopied]
    private readonly List<TextRun> runs = [];

    [NonCopied]
    private readonly List<(int Start, int Length, float Width)> lines = [];

    [NonCopied]
    private readonly List<TextSegment> segments = [];

    // The text without its tags when it had any; null when it is the text itself.
    [NonCopied]
    private string? plainText;

    [NonCopied]
    private bool parsed;

    [NonCopied]
    private bool layoutValid;

    [NonCopied]
    private bool segmentsValid;

    [NonCopied]
    private Vector2 layoutSize;

    [NonCopied]
    private int layoutMeasurerVersion = -1;

    [NonCopied]
    private float resolvedFontSize;

    [NonCopied]
    private float lineHeight;

    /// <summary>The process-wide measure used by every label; setting it lays every label out again.</summary>
    public static ITextMeasurer Measurer
    {
        get => measurer;
        set
        {
            measurer = value ?? ApproximateTextMeasurer.Instance;
            measurerVersion++;
        }
    }

    /// <summary>The text as written, tags included.</summary>
    public string Text
    {
        get => text.ToString();
        set
        {
            value ??= "";
            if (text.Holds(value))
                return;
            text.Set(value);
            TextChanged();
        }
    }

    /// <summary>
    /// Sets the text from characters: the label copies them into a buffer of its own and makes a
    /// string of them only when <see cref="Text"/> or <see cref="PlainText"/> is read, so that a
    /// figure that changes every frame (a count running up) makes no garbage. Equal text changes nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (text.Holds(value))
            return;
        text.Set(value);
        TextChanged();
    }

    /// <summary>Font size in canvas units (the size best fit starts from when it is off).</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Max(0f, value));
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Set(ref fontStyle, value, reparse: true);
    }

    public bool RichText
    {
        get => richText;
        set => Set(ref richText, value, reparse: true);
    }

    /// <summary>Pick the largest whole size from <see cref="MaxSize"/> down to <see cref="MinSize"/> at which the text fits its rectangle.</summary>
    public bool BestFit
    {
        get => bestFit;
        set => Set(ref bestFit, value);
    }

    public float MinSize
    {
        get => minSize;
        set => Set(ref minSize, Math.Max(0f, value));
    }

    public float MaxSize
    {
        get => maxSize;
        set => Set(ref maxSize, Math.Max(0f, value));
    }

    /// <summary>Break lines at spaces to fit the width; without it each paragraph is one line.</summary>
    public bool WordWrap
    {
        get => wordWrap;
        set => Set(ref wordWrap, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    /// <summary>Draw only the first characters of <see cref="PlainText"/> (a typing reveal); -1 draws all.</summary>
    public int MaxVisibleCharacters
    {
        get => maxVisibleCharacters;
        set
        {
            value = Math.Max(-1, value);
            if (maxVisibleCharacters == value)
                return;
            maxVisibleCharacters = value;
            segmentsValid = false;
        }
    }

    /// <summary>Draw an outline of <see cref="OutlineWidth"/> canvas units around the letters.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return plainText ?? Text;
        }
    }

    /// <summary>Number of characters that a reveal counts (the length of <see cref="PlainText"/>).</summary>
    public int CharacterCount
    {
        get
        {
            EnsureParsed();
            return PlainSpan.Length;
        }
    }

    // The text the layout measures: valid once parsed.
    private ReadOnlySpan<char> PlainSpan => plainText is not null ? plainText.AsSpan() : text.Span;

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>What to draw, after the last layout (see <see cref="UpdateLayout"/>; the draw list lays labels out).</summary>
    public IReadOnlyList<TextSegment> Segments
    {
        get
        {
            EnsureSegments();
            return segments;
        }
    }

    /// <summary>The size the text is laid out with (the best-fit result, or <see cref="FontSize"/>).</summary>
    public float ResolvedFontSize => resolvedFontSize;

    /// <summary>Distance between line tops in canvas units, after the last layout.</summary>
    public float ResolvedLineHeight => lineHeight;

    public int LineCount => lines.Count;

    /// <summary>Lays the text out in its current rectangle.</summary>
    public void UpdateLayout() => EnsureLayout(RectTransform.Rect.Size);

    /// <summary>The colour a run is drawn with before the graphic's alpha factors: its tag colour, or the text colour.</summary>
    public Color ColorOf(in TextRun run) => run.HasColor ? run.Color : Color;

    internal void EnsureLayout(Vector2 size)
    {
        EnsureParsed();
        if (layoutValid && size == layoutSize && layoutMeasurerVersion == measurerVersion)
            return;
        layoutSize = size;
        layoutMeasurerVersion = measurerVersion;
        layoutValid = true;
        segmentsValid = false;
        if (!bestFit)
        {
            resolvedFontSize = fontSize;
            Wrap(fontSize, size.X);
            return;
        }
        var hi = MathF.Floor(Math.Max(minSize, maxSize));
        var lo = MathF.Floor(Math.Min(minSize, maxSize));
        for (var s = hi; s >= lo; s--)
        {
            var width = Wrap(s, size.X);
            var height = lines.Count * measurer.LineHeight(s) * lineSpacing;
            if (width <= size.X + 0.001f && height <= size.Y + 0.001f)
            {
                resolvedFontSize = s;
                return;
            }
        }
        resolvedFontSize = lo;
        Wrap(lo, size.X);
    }

    private void TextChanged()
    {
        parsed = false;
        layoutValid = false;
    }

    /// <summary>Changes a setting the layout depends on; <paramref name="reparse"/> for those the parsed runs depend on too.</summary>
    private void Set<T>(ref T field, T value, bool reparse = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (reparse)
            parsed = false;
        layoutValid = false;
    }

    private void EnsureSegments()
    {
        if (!layoutValid)
            EnsureLayout(layoutSize);
        if (segmentsValid)
            return;
        segmentsValid = true;
        segments.Clear();
        var size = resolvedFontSize;
        lineHeight = measurer.LineHeight(size) * lineSpacing;
        var total = lines.Count * lineHeight;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => 0f,
            1 => (layoutSize.Y - total) * 0.5f,
            _ => layoutSize.Y - total,
        };
        var visibleEnd = maxVisibleCharacters < 0 ? int.MaxValue : maxVisibleCharacters;
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, length, width) = lines[li];
            var left = column switch
            {
                0 => 0f,
                1 => (layoutSize.X - width) * 0.5f,
                _ => layoutSize.X - width,
            };
            var y = top + li * lineHeight;
            var end = Math.Min(start + length, visibleEnd);
            for (var ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                var s = Math.Max(start, run.Start);
                var e = Math.Min(end, run.Start + run.Length);
                if (e <= s)
                    continue;
                var x = left + Measure(start, s, size);
                segments.Add(new TextSegment(s, e - s, ri, x, y, Measure(s, e, size)));
            }
        }
    }

    // Breaks the text into lines at a size; returns the widest line.
    private float Wrap(float size, float width)
    {
        lines.Clear();
        var widest = 0f;
        var t = PlainSpan;
        var paragraphStart = 0;
        while (paragraphStart <= t.Length)
        {
            var paragraphEnd = t[paragraphStart..].IndexOf('\n');
            paragraphEnd = paragraphEnd < 0 ? t.Length : paragraphStart + paragraphEnd;
            if (!wordWrap || width <= 0)
            {
                widest = Math.Max(widest, AddLine(paragraphStart, paragraphEnd, size));
            }
            else
            {
                var lineStart = paragraphStart;
                var lastBreak = lineStart;
                var i = lineStart;
                while (i < paragraphEnd)
                {
                    var wordEnd = i;
                    while (wordEnd < paragraphEnd && t[wordEnd] == ' ')
                        wordEnd++;
                    while (wordEnd < paragraphEnd && t[wordEnd] != ' ')
                        wordEnd++;
                    if (lastBreak > lineStart && Measure(lineStart, TrimEnd(lineStart, wordEnd), size) > width)
                    {
                        // The word does not fit: end the line before it. A single long word overflows on its own line.
                        widest = Math.Max(widest, AddLine(lineStart, lastBreak, size));
                        lineStart = lastBreak;
                        while (lineStart < paragraphEnd && t[lineStart] == ' ')
                            lineStart++;
                        lastBreak = lineStart;
                        i = lineStart;
                        continue;
                    }
                    lastBreak = wordEnd;
                    i = wordEnd;
                }
                widest = Math.Max(widest, AddLine(lineStart, paragraphEnd, size));
            }
            paragraphStart = paragraphEnd + 1;
        }
        return widest;
    }

    private float AddLine(int start, int end, float size)
    {
        end = TrimEnd(start, end);
        var w = Measure(start, end, size);
        lines.Add((start, end - start, w));
        return w;
    }

    private int TrimEnd(int start, int end)
    {
        var t = PlainSpan;
        while (end > start && t[end - 1] == ' ')
            end--;
        return end;
    }

    // Width of [start, end) of the plain text, each run measured in its own weight.
    private float Measure(int start, int end, float size)
    {
        if (end <= start)
            return 0f;
        var total = 0f;
        var span = PlainSpan;
        for (var ri = 0; ri < runs.Count; ri++)
        {
            var run = runs[ri];
            var s = Math.Max(start, run.Start);
            var e = Math.Min(end, run.Start + run.Length);
            if (e > s)
                total += measurer.MeasureWidth(span[s..e], size, run.Bold);
        }
        return total;
    }

    private void EnsureParsed()
    {
        if (parsed)
            return;
        parsed = true;
        layoutValid = false;
        var baseBold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseItalic = fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        runs.Clear();
        var source = text.Span;
        if (!richText || !source.Contains('<'))
        {
            plainText = null;
            if (source.Length > 0)
                runs.Add(new TextRun(0, source.Length, false, default, baseBold, baseItalic));
            return;
        }
        plainText = RichTextParser.Parse(Text, baseBold, baseItalic, runs);
    }
}
