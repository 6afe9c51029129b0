namespace Bedside.Desktop.Rendering;

/// <summary>Procedural textures of the scene, built on the CPU as straight RGBA.</summary>
public static class Textures
{
    /// <summary>
    /// One floor tile filling the texture: a near-white face with a soft bevel and a thin grout
    /// line, so that the surface colour shows through as a pastel tile.
    /// </summary>
    public static byte[] FloorTile(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance to the nearest tile edge, in texels.
                var edge = MathF.Min(MathF.Min(x + 0.5f, size - x - 0.5f), MathF.Min(y + 0.5f, size - y - 0.5f));
                float v;
                if (edge < 2.2f)
                    v = 0.80f;
                else if (edge < 6f)
                    v = 0.80f + (0.2f * Smooth((edge - 2.2f) / 3.8f));
                else
                    v = 1f;
                // Light from the top-left edge of the bevel.
                if (edge >= 2.2f && edge < 6f && (x < size / 2 && x + 0.5f <= edge + 0.01f || y < size / 2 && y + 0.5f <= edge + 0.01f))
                    v = MathF.Min(1, v + 0.04f);
                var i = ((y * size) + x) * 4;
                var b = (byte)(v * 255);
                pixels[i] = b;
                pixels[i + 1] = b;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>A soft shadow blob: white with alpha falling to zero at the border (round or a rounded square).</summary>
    public static byte[] Blob(int size, bool rounded)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var px = (((x + 0.5f) / size) * 2) - 1;
                var py = (((y + 0.5f) / size) * 2) - 1;
                // Signed distance to the border: -1 in the middle, 0 at the edge.
                float d;
                if (rounded)
                {
                    d = MathF.Sqrt((px * px) + (py * py)) - 1;
                }
                else
                {
                    const float corner = 0.5f;
                    var qx = MathF.Abs(px) - (1 - corner);
                    var qy = MathF.Abs(py) - (1 - corner);
                    d = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)))
                        + MathF.Min(MathF.Max(qx, qy), 0) - corner;
                }
                var a = Smooth(Math.Clamp(-d / 0.7f, 0, 1));
                var i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
            }
        }
        return pixels;
    }

    private static float Smooth(float t) => t * t * (3 - (2 * t));
}
