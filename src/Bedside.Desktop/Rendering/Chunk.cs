using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bedside.Desktop.Rendering;

/// <summary>
/// A run of instances of one batch, remembered from the last frame. When a frame submits the
/// same instances again, their geometry is transformed once on the CPU into a vertex buffer
/// and drawn from there with one plain call, which costs the software renderer far less than
/// an instanced draw.
/// </summary>
internal sealed unsafe class Chunk
{
    // Position, normal, texture coordinate, colour.
    public const int Stride = (3 + 3 + 2) * sizeof(float) + 4;

    private Matrix4x4[] remembered = new Matrix4x4[16];
    private int count = -1;
    private Vector3 eye;
    private bool baked;
    private uint vbo;
    private uint ibo;
    private int vertexCapacity;
    private int indexCapacity;

    public uint Vao { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>
    /// True when the chunk holds exactly these instances from the last frame, seen from the same
    /// eye (baking leaves out the faces turned away from it).
    /// </summary>
    public bool Matches(ReadOnlySpan<Matrix4x4> items, Vector3 eyePosition) =>
        count == items.Length && eye == eyePosition
        && MemoryMarshal.AsBytes(items).SequenceEqual(MemoryMarshal.AsBytes(remembered.AsSpan(0, count)));

    /// <summary>Stores the instances of this frame; what was baked no longer matches (its buffers are kept for the next bake).</summary>
    public void Remember(ReadOnlySpan<Matrix4x4> items, Vector3 eyePosition)
    {
        if (remembered.Length < items.Length)
            remembered = new Matrix4x4[Math.Max(items.Length, remembered.Length * 2)];
        items.CopyTo(remembered);
        count = items.Length;
        eye = eyePosition;
        baked = false;
    }

    /// <summary>
    /// Builds the vertex buffer for the remembered instances, without the faces turned away from
    /// <paramref name="eyePosition"/> (all faces when it is null: flat sprites seen from either side).
    /// </summary>
    public void Bake(ReadOnlySpan<Matrix4x4> items, MeshData mesh, Vector3? eyePosition)
    {
        if (baked)
            return;
        var vertexCount = items.Length * mesh.VertexCount;
        // Scratch arrays from the shared pool: a chunk bakes again whenever its instances change.
        var vertices = ArrayPool<byte>.Shared.Rent(vertexCount * Stride);
        var indices = ArrayPool<ushort>.Shared.Rent(items.Length * mesh.Indices.Count);
        var positions = ArrayPool<Vector3>.Shared.Rent(mesh.VertexCount);
        var indexCount = BuildGeometry(items, mesh, eyePosition, vertices, indices, positions);
        Upload(vertices, vertexCount * Stride, indices, indexCount);
        ArrayPool<byte>.Shared.Return(vertices);
        ArrayPool<ushort>.Shared.Return(indices);
        ArrayPool<Vector3>.Shared.Return(positions);
        baked = true;
    }

    /// <summary>
    /// Writes the instances' vertices (placed in the world, <see cref="Stride"/> bytes each) and the
    /// indices of the triangles that face <paramref name="eyePosition"/> (all of them when it is
    /// null); returns the number of indices.
    /// </summary>
    public static int BuildGeometry(ReadOnlySpan<Matrix4x4> items, MeshData mesh, Vector3? eyePosition, byte[] vertices, ushort[] indices, Vector3[] positions)
    {
        var v = 0;
        var k = 0;
        for (var i = 0; i < items.Length; i++)
        {
            var (world, color) = InstancePacking.Unpack(items[i]);
            var ax = new Vector3(world.M11, world.M12, world.M13);
            var ay = new Vector3(world.M21, world.M22, world.M23);
            var az = new Vector3(world.M31, world.M32, world.M33);
            // Normals as the instanced shader turns them: each axis divided by its squared length.
            ax /= MathF.Max(ax.LengthSquared(), 1e-8f);
            ay /= MathF.Max(ay.LengthSquared(), 1e-8f);
            az /= MathF.Max(az.LengthSquared(), 1e-8f);
            var first = (ushort)(i * mesh.VertexCount);
            for (var j = 0; j < mesh.VertexCount; j++)
            {
                var p = Vector3.Transform(mesh.Positions[j], world);
                positions[j] = p;
                var n0 = mesh.Normals[j];
                var n = Vector3.Normalize((ax * n0.X) + (ay * n0.Y) + (az * n0.Z));
                var uv = mesh.TexCoords[j];
                fixed (byte* target = &vertices[v * Stride])
                {
                    var f = (float*)target;
                    f[0] = p.X;
                    f[1] = p.Y;
                    f[2] = p.Z;
                    f[3] = n.X;
                    f[4] = n.Y;
                    f[5] = n.Z;
                    f[6] = uv.X;
                    f[7] = uv.Y;
                    target[32] = color.R;
                    target[33] = color.G;
                    target[34] = color.B;
                    target[35] = color.A;
                }
                v++;
            }
            for (var t = 0; t < mesh.Indices.Count; t += 3)
            {
                var a = positions[mesh.Indices[t]];
                var b = positions[mesh.Indices[t + 1]];
                var c = positions[mesh.Indices[t + 2]];
                // The same test the rasteriser would make, once instead of every frame.
                if (eyePosition is { } e && Vector3.Dot(Vector3.Cross(b - a, c - a), a - e) >= 0)
                    continue;
                indices[k++] = (ushort)(first + mesh.Indices[t]);
                indices[k++] = (ushort)(first + mesh.Indices[t + 1]);
                indices[k++] = (ushort)(first + mesh.Indices[t + 2]);
            }
        }
        return k;

    }

    /// <summary>Forgets the instances and frees the buffers (the batch became shorter).</summary>
    public void Forget()
    {
        count = -1;
        baked = false;
        FreeBuffers();
    }

    private void FreeBuffers()
    {
        if (Vao == 0)
            return;
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ibo);
        Vao = vbo = ibo = 0;
        vertexCapacity = indexCapacity = 0;
        IndexCount = 0;
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    // Into the existing buffers when they are big enough, else into new ones with room to grow.
    private void Upload(byte[] vertices, int vertexBytes, ushort[] indices, int indexCount)
    {
        var indexBytes = Math.Max(1, indexCount) * sizeof(ushort);
        if (Vao != 0 && vertexBytes <= vertexCapacity && indexBytes <= indexCapacity)
        {
            // The element buffer belongs to the vertex array, so it is bound while it is written.
            Rlgl.EnableVertexArray(Vao);
            fixed (byte* data = vertices)
                Rlgl.UpdateVertexBuffer(vbo, data, vertexBytes, 0);
            fixed (ushort* data = indices)
                Rlgl.UpdateVertexBufferElements(ibo, data, indexBytes, 0);
            Rlgl.DisableVertexArray();
            IndexCount = indexCount;
            return;
        }
        FreeBuffers();
        vertexCapacity = vertexBytes;
        indexCapacity = indexBytes;
        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        fixed (byte* data = vertices)
            vbo = Rlgl.LoadVertexBuffer(data, vertexBytes, true);
        const int glFloat = 0x1406;
        const int glUnsignedByte = 0x1401;
        Attribute(ShaderProgram.PositionLocation, 3, glFloat, false, 0);
        Attribute(ShaderProgram.NormalLocation, 3, glFloat, false, 12);
        Attribute(ShaderProgram.TexCoordLocation, 2, glFloat, false, 24);
        Attribute(ShaderProgram.ColorLocation, 4, glUnsignedByte, true, 32);
        fixed (ushort* data = indices)
            ibo = Rlgl.LoadVertexBufferElement(data, indexBytes, true);
        Rlgl.DisableVertexArray();
        IndexCount = indexCount;
    }
}
