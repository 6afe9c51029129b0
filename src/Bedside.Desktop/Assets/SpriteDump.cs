/*
 * Resolves the output path, builds the atlas on the CPU and has Raylib encode its base level as
 * sprites.png, reporting the result as an exit code.
 */
using Raylib_cs;

namespace Bedside.Desktop.Assets;

/// <summary>Writes the generated icon atlas to a PNG without opening a window, for a look at the art.</summary>
public static class SpriteDump
{
    public static unsafe int Write(string directory)
    {
        string path;
        try
        {
            // Done before the atlas is built, so an unusable directory returns 1 without drawing
            // any icons.
            Directory.CreateDirectory(directory);
            path = Path.GetFullPath(Path.Combine(directory, "sprites.png"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write the sprites into \"{directory}\": {e.Message}");
            return 1;
        }
        var atlas = SpriteAtlas.Build();
        bool ok;
        // The pixels stay pinned until the export returns, because the image holds only a raw
        // pointer into the managed array.
        fixed (byte* data = atlas.Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = SpriteAtlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            ok = Raylib.ExportImage(image, path);
        }
        if (ok)
            Console.WriteLine(path);
        else
            Console.Error.WriteLine($"error: could not write {path}");
        return ok ? 0 : 1;
    }
}
