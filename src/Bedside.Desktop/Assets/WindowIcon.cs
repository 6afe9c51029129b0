using Raylib_cs;

namespace Bedside.Desktop.Assets;

/// <summary>The game's icon, drawn in code like the other icons: set on the window at start, and written to a PNG for a desktop entry.</summary>
public static class WindowIcon
{
    public const int Size = IconArt.Size;

    /// <summary>Straight RGBA bytes of the icon.</summary>
    public static byte[] Pixels()
    {
        var canvas = new IconCanvas(Size, Size);
        IconArt.App(canvas);
        var bytes = new byte[Size * Size * 4];
        canvas.CopyTo(bytes, Size, 0, 0);
        return bytes;
    }

    /// <summary>Sets the icon on the open window (the window system copies the pixels).</summary>
    public static unsafe void Apply()
    {
        var pixels = Pixels();
        fixed (byte* data = pixels)
            Raylib.SetWindowIcon(Image(data));
    }

    /// <summary>Writes the icon to <paramref name="path"/> as a PNG without opening a window; returns the exit code.</summary>
    public static unsafe int Write(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } directory)
                Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write the icon to \"{path}\": {e.Message}");
            return 1;
        }
        var pixels = Pixels();
        bool ok;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* data = pixels)
            ok = Raylib.ExportImage(Image(data), full);
        if (ok)
            Console.WriteLine(full);
        else
            Console.Error.WriteLine($"error: could not write {full}");
        return ok ? 0 : 1;
    }

    private static unsafe Image Image(byte* data) => new()
    {
        Data = data,
        Width = Size,
        Height = Size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
