namespace Bedside.Desktop.Assets;

/// <summary>Where one sprite sits in the atlas image, in pixels.</summary>
public readonly record struct AtlasCell(int X, int Y, int Width, int Height);

/// <summary>
/// The generated icons packed into one RGBA image on the CPU, with its mip levels. Building it
/// needs no window, so tests and the sprite dump use it directly; <see cref="SpriteRegistry"/>
/// uploads it.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>Gap around each icon so that mipmapped sampling does not pick up a neighbour.</summary>
    public const int Padding = 6;

    public const int Width = 1024;

    private SpriteAtlas(int height, byte[] pixels, Dictionary<string, AtlasCell> cells)
    {
        Height = height;
        Pixels = pixels;
        Cells = cells;
        Mips = MipChain.Build(pixels, Width, height, 4);
    }

    public int Height { get; }

    /// <summary>Straight RGBA, rows from the top.</summary>
    public byte[] Pixels { get; }

    public MipChain Mips { get; }

    public IReadOnlyDictionary<string, AtlasCell> Cells { get; }

    /// <summary>The name of every icon the atlas holds: all that content may name.</summary>
    public static IReadOnlySet<string> Names { get; } = IconArt.All.Select(i => i.Name).ToHashSet(StringComparer.Ordinal);

    public static SpriteAtlas Build()
    {
        var icons = IconArt.All;
        const int stride = IconArt.Size + (2 * Padding);
        const int columns = Width / stride;
        var rows = (icons.Count + columns - 1) / columns;
        var height = ((rows * stride) + 63) / 64 * 64;
        var pixels = new byte[Width * height * 4];
        var cells = new AtlasCell[icons.Count];
        // Icons are independent, so they are drawn in parallel, each into its own padded cell.
        Parallel.For(0, icons.Count, i =>
        {
            var canvas = new IconCanvas(IconArt.Size, IconArt.Size);
            icons[i].Draw(canvas);
            var cell = new byte[stride * stride * 4];
            canvas.CopyTo(cell, stride, Padding, Padding);
            IconCanvas.BleedEdges(cell, stride, stride, Padding);
            var left = (i % columns) * stride;
            var top = (i / columns) * stride;
            for (var y = 0; y < stride; y++)
                Array.Copy(cell, y * stride * 4, pixels, (((top + y) * Width) + left) * 4, stride * 4);
            cells[i] = new AtlasCell(left + Padding, top + Padding, IconArt.Size, IconArt.Size);
        });
        var byName = new Dictionary<string, AtlasCell>(StringComparer.Ordinal);
        for (var i = 0; i < icons.Count; i++)
            byName.Add(icons[i].Name, cells[i]);
        return new SpriteAtlas(height, pixels, byName);
    }
}
