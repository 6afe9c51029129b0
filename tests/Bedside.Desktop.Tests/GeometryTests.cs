using System.Numerics;
using Bedside.Desktop.Rendering;
using Bedside.Engine.Rendering;

namespace Bedside.Desktop.Tests;

public class GeometryTests
{
    public static TheoryData<PrimitiveShape> Shapes => new(Enum.GetValues<PrimitiveShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesFillTheUnitBoxAndFaceOutwards(PrimitiveShape shape)
    {
        var mesh = MeshData.For(shape);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Count);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var expectedMin = shape == PrimitiveShape.Plane ? new Vector3(-0.5f, 0, -0.5f) : new Vector3(-0.5f);
        var expectedMax = shape == PrimitiveShape.Plane ? new Vector3(0.5f, 0, 0.5f) : new Vector3(0.5f);
        Assert.True(Vector3.Distance(min, expectedMin) < 1e-3f, $"{shape} min {min}");
        Assert.True(Vector3.Distance(max, expectedMax) < 1e-3f, $"{shape} max {max}");

        // Counter-clockwise seen from outside: the face normal points away from the centre
        // (or up, for the plane), so back-face culling keeps the outside.
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f)
                continue;
            var outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void PackingMovesTheColourIntoTheUnusedRow()
    {
        var world = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateTranslation(5, 6, 7);
        var packed = InstancePacking.Pack(world, new Raylib_cs.Color(255, 0, 51, 102));
        // Translation lands in the last column, as the GPU reads a column-major matrix.
        Assert.Equal(new Vector4(2, 0, 0, 5), new Vector4(packed.M11, packed.M12, packed.M13, packed.M14));
        Assert.Equal(new Vector4(1, 0, 0.2f, 0.4f), new Vector4(packed.M41, packed.M42, packed.M43, packed.M44));
        // Baking reads instances back; the round trip must give the same matrix and colour.
        var (back, color) = InstancePacking.Unpack(packed);
        Assert.Equal(world, back);
        Assert.Equal((255, 0, 51, 102), (color.R, color.G, color.B, color.A));
    }

    [Fact]
    public void BakingKeepsTheFacesTowardTheEyeAndEveryFaceOfAFlatSprite()
    {
        var box = MeshData.Box();
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 1, 0);
        Matrix4x4[] items = [InstancePacking.Pack(world, new Raylib_cs.Color(10, 20, 30, 255))];
        var vertices = new byte[box.VertexCount * Chunk.Stride];
        var indices = new ushort[box.Indices.Count];
        var scratch = new Vector3[box.VertexCount];

        // From above and in front: the top, the front and nothing else of an upright box.
        var count = Chunk.BuildGeometry(items, box, new Vector3(0, 10, -10), vertices, indices, scratch);
        Assert.Equal(2 * 2 * 3, count);
        Assert.Equal(box.Indices.Count, Chunk.BuildGeometry(items, box, null, vertices, indices, scratch));
        // The first vertex is placed in the world and carries the instance's colour.
        var x = BitConverter.ToSingle(vertices, 0);
        Assert.InRange(MathF.Abs(x), 0.99f, 1.01f);
        Assert.Equal((10, 20, 30, 255), (vertices[32], vertices[33], vertices[34], vertices[35]));

        // A camera-facing sprite in the engine's left-handed world is a mirror image: it must
        // survive baking, or it would vanish.
        var quad = MeshData.Plane();
        var mirrored = new Matrix4x4(1, 0, 0, 0, 0, 0, 1, 0, 0, -1, 0, 0, 0, 1, 0, 1);
        Matrix4x4[] sprite = [InstancePacking.Pack(mirrored, new Raylib_cs.Color(255, 255, 255, 255))];
        var spriteIndices = new ushort[quad.Indices.Count];
        Assert.Equal(6, Chunk.BuildGeometry(sprite, quad, null, new byte[4 * Chunk.Stride], spriteIndices, new Vector3[4]));
    }
}
