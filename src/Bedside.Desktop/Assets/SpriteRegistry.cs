using Bedside.Engine;
using Raylib_cs;

namespace Bedside.Desktop.Assets;

/// <summary>A sprite: a rectangle of a texture.</summary>
public readonly record struct Sprite(Texture2D Texture, Rectangle Source)
{
    public bool IsValid => Texture.Id != 0;
}

/// <summary>
/// The icons drawn at start-up, uploaded as one mipmapped texture and looked up by name.
/// </summary>
public sealed class SpriteRegistry : IDisposable
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private Texture2D texture;

    private SpriteRegistry()
    {
    }

    public Texture2D Texture => texture;

    public IEnumerable<string> Names => sprites.Keys;

    /// <summary>Builds the atlas and uploads it; needs an open window.</summary>
    public static SpriteRegistry Create(SpriteAtlas atlas)
    {
        var registry = new SpriteRegistry { texture = Upload(atlas.Mips) };
        foreach (var (name, cell) in atlas.Cells)
            registry.sprites.Add(name, new Sprite(registry.texture, new Rectangle(cell.X, cell.Y, cell.Width, cell.Height)));
        return registry;
    }

    /// <summary>The sprite of that name; an unknown name logs a warning once and gives an invalid sprite.</summary>
    public Sprite Get(string name)
    {
        if (sprites.TryGetValue(name, out var sprite))
            return sprite;
        Log.Warning($"sprite \"{name}\" does not exist");
        sprites[name] = default;
        return default;
    }

    public bool TryGet(string name, out Sprite sprite) => sprites.TryGetValue(name, out sprite) && sprite.IsValid;

    /// <summary>
    /// Uploads pixels with their mip levels (RGBA, or grey and alpha), filtered trilinearly when
    /// the chain has levels and bilinearly when it has only the base one.
    /// </summary>
    public static unsafe Texture2D Upload(MipChain chain, TextureWrap wrap = TextureWrap.Clamp)
    {
        Texture2D result;
        fixed (byte* data = chain.Data)
        {
            var image = new Image
            {
                Data = data,
                Width = chain.Width,
                Height = chain.Height,
                Mipmaps = chain.Levels,
                Format = chain.Channels == 2 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8,
            };
            result = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(result, chain.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(result, wrap);
        return result;
    }

    public void Dispose()
    {
        if (texture.Id != 0)
            Raylib.UnloadTexture(texture);
        texture = default;
        sprites.Clear();
    }
}
