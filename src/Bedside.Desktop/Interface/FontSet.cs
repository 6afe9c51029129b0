using System.Diagnostics;
using System.Numerics;
using System.Text;
using Bedside.Desktop.Assets;
using Bedside.Engine;
using Raylib_cs;

namespace Bedside.Desktop.Interface;

/// <summary>Horizontal placement of text relative to its anchor point.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// The interface fonts: a bold and a regular TrueType face found on the system, or Raylib's
/// built-in font when none loads. Drawing and measuring encode the text into a stack buffer,
/// so a frame of text allocates nothing.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Atlas size of the loaded faces; sharp from about 14 to 64 pixels with trilinear filtering.</summary>
    public const int AtlasSize = 64;

    private static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private readonly bool ownsBold;
    private readonly bool ownsRegular;

    private FontSet(Font bold, bool ownsBold, Font regular, bool ownsRegular)
    {
        Bold = bold;
        Regular = regular;
        this.ownsBold = ownsBold;
        this.ownsRegular = ownsRegular;
    }

    public Font Bold { get; }

    public Font Regular { get; }

    /// <summary>True when at least one TrueType face loaded.</summary>
    public bool IsTrueType => ownsBold || ownsRegular;

    /// <summary>Letter spacing: none for TrueType faces; the built-in font needs a tenth of the size.</summary>
    public float Spacing(Font font, float size) => IsBuiltIn(font) ? size / 10f : 0f;

    /// <summary>The codepoints loaded into the atlas: printable Latin-1 and the euro sign.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 255; c++)
            list.Add(c);
        list.Add(0x20AC);
        return [.. list];
    }

    /// <summary>
    /// Rasterises both faces on the CPU; safe on any thread, so start-up runs it while the
    /// window opens. Pass the result to <see cref="Load"/>.
    /// </summary>
    public static (PreparedFace? Bold, PreparedFace? Regular) Prepare()
    {
        var codepoints = Codepoints();
        return (PrepareFirst(Candidates("DejaVu Sans:bold", BoldPaths), codepoints),
            PrepareFirst(Candidates("DejaVu Sans", RegularPaths), codepoints));
    }

    /// <summary>Uploads prepared faces; needs an open window. Falls back to the built-in font.</summary>
    public static FontSet Load((PreparedFace? Bold, PreparedFace? Regular) prepared)
    {
        var bold = prepared.Bold?.Upload();
        var regular = prepared.Regular?.Upload();
        if (bold is null && regular is null)
        {
            Log.Warning("font: no TrueType font found, using the built-in font");
            var builtIn = Raylib.GetFontDefault();
            return new FontSet(builtIn, false, builtIn, false);
        }
        return new FontSet(bold ?? regular!.Value, bold is not null, regular ?? bold!.Value, regular is not null);
    }

    /// <summary>Paths to try, fontconfig's answer first.</summary>
    public static IEnumerable<string> Candidates(string pattern, IEnumerable<string> fallbacks)
    {
        var matched = AskFontConfig(pattern);
        if (matched is not null)
            yield return matched;
        foreach (var path in fallbacks)
            yield return path;
    }

    public static unsafe Vector2 Measure(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty)
            return new Vector2(0, size);
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buffer = max <= 2048 ? stackalloc byte[max] : new byte[max];
        var n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        fixed (byte* p = buffer)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    public static unsafe void Draw(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        if (text.IsEmpty)
            return;
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        Span<byte> buffer = max <= 2048 ? stackalloc byte[max] : new byte[max];
        var n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        fixed (byte* p = buffer)
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
    }

    public void Dispose()
    {
        if (ownsBold)
            Raylib.UnloadFont(Bold);
        if (ownsRegular && (!ownsBold || Regular.Texture.Id != Bold.Texture.Id))
            Raylib.UnloadFont(Regular);
    }

    private static bool IsBuiltIn(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    private static PreparedFace? PrepareFirst(IEnumerable<string> paths, int[] codepoints)
    {
        foreach (var path in paths)
        {
            if (!File.Exists(path))
                continue;
            var face = PreparedFace.Rasterise(path, codepoints);
            if (face is not null)
                return face;
        }
        return null;
    }

    private static string? AskFontConfig(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }
            output = output.Trim();
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system: the fixed paths follow.
            return null;
        }
    }
}

/// <summary>A TrueType face rasterised into a glyph atlas with mip levels, not yet on the GPU.</summary>
public sealed unsafe class PreparedFace
{
    private const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;

    private PreparedFace(string path, GlyphInfo* glyphs, Rectangle* recs, int count, MipChain atlas)
    {
        Path = path;
        this.glyphs = glyphs;
        this.recs = recs;
        Count = count;
        Atlas = atlas;
    }

    public string Path { get; }

    public int Count { get; }

    public MipChain Atlas { get; }

    /// <summary>Rasterises a font file, or returns null when it is not a usable TrueType/OpenType face.</summary>
    public static PreparedFace? Rasterise(string path, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, FontSet.AtlasSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontSet.AtlasSize, GlyphPadding, 0);
        if (image.Data == null || recs == null || image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (image.Data != null)
                Raylib.UnloadImage(image);
            return null;
        }
        var pixels = new byte[image.Width * image.Height * 2];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImage(image);
        return new PreparedFace(path, glyphs, recs, codepoints.Length, MipChain.Build(pixels, image.Width, image.Height, 2));
    }

    /// <summary>Creates the font on the GPU; the glyph tables pass to the font, so this works once.</summary>
    public Font? Upload()
    {
        if (glyphs == null)
            return null;
        var font = new Font
        {
            BaseSize = FontSet.AtlasSize,
            GlyphCount = Count,
            GlyphPadding = GlyphPadding,
            Texture = SpriteRegistry.Upload(Atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        glyphs = null;
        recs = null;
        return font;
    }
}
