using Raylib_cs;

namespace Bedside.Desktop.Assets;

/// <summary>Writes the generated icon atlas to a PNG without opening a window, for a look at the art.</summary>
public static class SpriteDump
{
    public static unsafe int Write(string directory)
    {
        var atlas = SpriteAtlas.Build();
        Directory.CreateDirectory(directory);
        var path = Path.GetFullPath(Path.Combine(directory, "sprites.png"));
        bool ok;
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
        Console.WriteLine(ok ? path : $"error: could not write {path}");
        return ok ? 0 : 1;
    }
}
