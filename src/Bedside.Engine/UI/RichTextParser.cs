/*
 * Turns marked-up label text into plain text plus a list of styled runs, in one left-to-right
 * scan. Parse copies ordinary characters to a buffer and, at each recognised tag, has Close record
 * the text gathered since the last one before the colour stack or the bold and italic counters
 * change. Run positions therefore index the returned string, not the source. TryParseColour
 * decides whether a colour tag is valid, and a tag that is not recognised stays in the text as
 * written.
 */
using System.Globalization;
using System.Text;

namespace Bedside.Engine.UI;

/// <summary>
/// The tags a label understands: &lt;color=#RRGGBB&gt; (or #RRGGBBAA or a colour name), &lt;b&gt; and
/// &lt;i&gt; with their closing tags. Parsing takes them out of the text and lists the styled runs
/// of what is left; the label lays the runs out.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Thread-static fields start as null on each thread, so Parse creates the buffer on first use
    /// there and clears it on later calls.
    /// </summary>
    [ThreadStatic]
    private static StringBuilder? scratch;

    [ThreadStatic]
    private static List<Color>? colourStack;

    /// <summary>Strips the supported tags from <paramref name="source"/> and lists the styled runs of what is left.</summary>
    internal static string Parse(string source, bool baseBold, bool baseItalic, List<TextRun> result)
    {
        // Runs are appended to result without clearing it, so entries already there stay. For
        // example, "a<b>b</b>" with both base flags false returns "ab" and adds a plain run at 0
        // and a bold run at 1, each of length 1.
        var sb = scratch ??= new StringBuilder();
        var colours = colourStack ??= [];
        sb.Clear();
        colours.Clear();
        // Depths rather than flags, so in "<b><b>x</b>y</b>" the y is still bold.
        var bold = 0;
        var italic = 0;
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            var ch = source[i];
            if (ch == '<')
            {
                var close = source.IndexOf('>', i + 1);
                // IndexOf gives -1 when no '>' follows, and the '<' is then kept as ordinary text.
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    Color colour = default;
                    // A colour that fails to parse, or a closing tag with nothing open, ends up as
                    // None and stays visible.
                    var kind = tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColour(tag[6..], out colour) ? RichTag.Colour
                        : tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colours.Count > 0 ? RichTag.EndColour
                        : tag.Equals("b", StringComparison.OrdinalIgnoreCase) ? RichTag.Bold
                        : tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && bold > 0 ? RichTag.EndBold
                        : tag.Equals("i", StringComparison.OrdinalIgnoreCase) ? RichTag.Italic
                        : tag.Equals("/i", StringComparison.OrdinalIgnoreCase) && italic > 0 ? RichTag.EndItalic
                        : RichTag.None;
                    if (kind != RichTag.None)
                    {
                        // Must come before the switch: the text gathered so far belongs to the
                        // style in force before this tag.
                        Close(result, sb, colours, ref runStart, bold, italic, baseBold, baseItalic);
                        switch (kind)
                        {
                            case RichTag.Colour:
                                colours.Add(colour);
                                break;
                            case RichTag.EndColour:
                                colours.RemoveAt(colours.Count - 1);
                                break;
                            case RichTag.Bold:
                                bold++;
                                break;
                            case RichTag.EndBold:
                                bold--;
                                break;
                            case RichTag.Italic:
                                italic++;
                                break;
                            case RichTag.EndItalic:
                                italic--;
                                break;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only one character is consumed, so a tag starting inside a rejected one is still
            // found: "<<b>x" yields "<x" with the x bold.
            sb.Append(ch);
            i++;
        }
        // Records the tail; tags left open style the text up to the end.
        Close(result, sb, colours, ref runStart, bold, italic, baseBold, baseItalic);
        return sb.ToString();
    }

    private enum RichTag
    {
        None,
        Colour,
        EndColour,
        Bold,
        EndBold,
        Italic,
        EndItalic,
    }

    private static void Close(List<TextRun> into, StringBuilder sb, List<Color> colours, ref int runStart, int bold, int italic, bool baseBold, bool baseItalic)
    {
        // Adjacent tags leave no text between them, so no empty run is added.
        if (sb.Length > runStart)
        {
            var hasColour = colours.Count > 0;
            // The innermost open colour wins. The base flags are ORed in, so tags can add bold or
            // italic but not remove them.
            into.Add(new TextRun(runStart, sb.Length - runStart, hasColour, hasColour ? colours[^1] : default, baseBold || bold > 0, baseItalic || italic > 0));
        }
        runStart = sb.Length;
    }

    /// <summary>Parses #RRGGBB, #RRGGBBAA (optionally quoted) or one of a few colour names.</summary>
    internal static bool TryParseColour(ReadOnlySpan<char> value, out Color colour)
    {
        if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0])
            value = value[1..^1];
        colour = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
                return false;
            // Six digits get an opaque alpha: 336699 becomes 0x336699FF, giving 0.2, 0.4, 0.6 and
            // 1.
            if (hex.Length == 6)
                v = (v << 8) | 0xFF;
            colour = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        // The cap bounds the stack use whatever the tag's length; values over 16 characters are
        // rejected just below.
        Span<char> lower = stackalloc char[Math.Min(value.Length, 16)];
        if (value.Length > lower.Length)
            return false;
        value.ToLowerInvariant(lower);
        (bool ok, Color c) named = lower switch
        {
            "white" => (true, new Color(1f, 1f, 1f)),
            "black" => (true, new Color(0f, 0f, 0f)),
            "red" => (true, new Color(1f, 0f, 0f)),
            "green" => (true, new Color(0f, 0.5f, 0f)),
            "blue" => (true, new Color(0f, 0f, 1f)),
            "yellow" => (true, new Color(1f, 1f, 0f)),
            "orange" => (true, new Color(1f, 0.647f, 0f)),
            "grey" or "gray" => (true, new Color(0.5f, 0.5f, 0.5f)),
            _ => (false, default),
        };
        colour = named.c;
        return named.ok;
    }
}
