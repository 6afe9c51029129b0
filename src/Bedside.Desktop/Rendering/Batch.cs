using System.Numerics;
using Bedside.Desktop.Assets;

namespace Bedside.Desktop.Rendering;

/// <summary>The instances of one mesh and surface for a frame, and the chunks that remember them.</summary>
internal class Batch : IDisposable
{
    public const int MaxChunk = 256;

    public Matrix4x4[] Items = new Matrix4x4[64];
    public int Count;

    public List<Chunk> Chunks { get; } = [];

    public void Add(in Matrix4x4 item)
    {
        if (Count == Items.Length)
            Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = item;
    }

    public void EnsureChunks(int count)
    {
        while (Chunks.Count < count)
            Chunks.Add(new Chunk());
    }

    public void Dispose()
    {
        foreach (var chunk in Chunks)
            chunk.Forget();
    }
}

internal sealed class SpriteBatch(Sprite sprite, bool additive) : Batch
{
    public Sprite Sprite { get; } = sprite;

    public bool Additive { get; } = additive;
}

/// <summary>How an instance rides in a batch: its world matrix and colour packed into one matrix.</summary>
public static class InstancePacking
{
    /// <summary>
    /// Packs a world matrix for the instanced shaders: transposed for the GPU, with the colour in
    /// the bottom row that an affine transform leaves at (0, 0, 0, 1).
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color color)
    {
        var t = Matrix4x4.Transpose(world);
        t.M41 = color.R / 255f;
        t.M42 = color.G / 255f;
        t.M43 = color.B / 255f;
        t.M44 = color.A / 255f;
        return t;
    }

    /// <summary>The world matrix and colour of a packed instance.</summary>
    public static (Matrix4x4 World, Color Color) Unpack(in Matrix4x4 packed)
    {
        var t = packed;
        var color = new Color(ToByte(t.M41), ToByte(t.M42), ToByte(t.M43), ToByte(t.M44));
        t.M41 = 0;
        t.M42 = 0;
        t.M43 = 0;
        t.M44 = 1;
        return (Matrix4x4.Transpose(t), color);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
