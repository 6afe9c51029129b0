namespace Bedside.Desktop.Assets;

/// <summary>
/// Pixels with all their mip levels, one after another in the order the GPU upload expects
/// (each level half the size of the one before, rounded down, at least 1). Built on the CPU so
/// that start-up does not wait for the driver to generate mipmaps, which costs more than
/// 100 ms the first time under a software renderer.
/// </summary>
public sealed class MipChain
{
    private MipChain(byte[] data, int width, int height, int channels, int levels)
    {
        Data = data;
        Width = width;
        Height = height;
        Channels = channels;
        Levels = levels;
    }

    public byte[] Data { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bytes per pixel: 4 for RGBA, 2 for grey and alpha.</summary>
    public int Channels { get; }

    public int Levels { get; }

    /// <summary>A chain with only the base level.</summary>
    public static MipChain Single(byte[] pixels, int width, int height, int channels) => new(pixels, width, height, channels, 1);

    /// <summary>
    /// Builds every level with a 2×2 box filter. Colour is averaged weighted by alpha (the last
    /// channel), so transparent texels do not darken or lighten the edges of shapes.
    /// </summary>
    public static MipChain Build(byte[] pixels, int width, int height, int channels)
    {
        var sizes = new List<(int W, int H)> { (width, height) };
        var total = width * height * channels;
        int w = width, h = height;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            sizes.Add((w, h));
            total += w * h * channels;
        }
        var data = new byte[total];
        Array.Copy(pixels, data, width * height * channels);
        var source = 0;
        var target = width * height * channels;
        for (var level = 1; level < sizes.Count; level++)
        {
            var (sw, sh) = sizes[level - 1];
            var (tw, th) = sizes[level];
            Downsample(data, source, sw, sh, data, target, tw, th, channels);
            source = target;
            target += tw * th * channels;
        }
        return new MipChain(data, width, height, channels, sizes.Count);
    }

    private static void Downsample(byte[] src, int srcOffset, int sw, int sh, byte[] dst, int dstOffset, int tw, int th, int channels)
    {
        var alpha = channels - 1;
        Span<int> sum = stackalloc int[4];
        for (var y = 0; y < th; y++)
        {
            var y0 = Math.Min(sh - 1, y * 2);
            var y1 = Math.Min(sh - 1, (y * 2) + 1);
            for (var x = 0; x < tw; x++)
            {
                var x0 = Math.Min(sw - 1, x * 2);
                var x1 = Math.Min(sw - 1, (x * 2) + 1);
                var p00 = srcOffset + (((y0 * sw) + x0) * channels);
                var p01 = srcOffset + (((y0 * sw) + x1) * channels);
                var p10 = srcOffset + (((y1 * sw) + x0) * channels);
                var p11 = srcOffset + (((y1 * sw) + x1) * channels);
                int a00 = src[p00 + alpha], a01 = src[p01 + alpha], a10 = src[p10 + alpha], a11 = src[p11 + alpha];
                var aSum = a00 + a01 + a10 + a11;
                var o = dstOffset + (((y * tw) + x) * channels);
                for (var c = 0; c < alpha; c++)
                {
                    sum[c] = aSum > 0
                        ? ((src[p00 + c] * a00) + (src[p01 + c] * a01) + (src[p10 + c] * a10) + (src[p11 + c] * a11) + (aSum / 2)) / aSum
                        : (src[p00 + c] + src[p01 + c] + src[p10 + c] + src[p11 + c] + 2) / 4;
                    dst[o + c] = (byte)sum[c];
                }
                dst[o + alpha] = (byte)((aSum + 2) / 4);
            }
        }
    }
}
