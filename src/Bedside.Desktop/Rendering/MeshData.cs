using System.Numerics;
using Bedside.Engine.Rendering;

namespace Bedside.Desktop.Rendering;

/// <summary>
/// CPU geometry of one primitive: positions, normals, texture coordinates and triangles.
/// Triangles are wound counter-clockwise seen from outside, so back faces can be culled.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> TexCoords { get; } = [];

    public List<ushort> Indices { get; } = [];

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    // Low-poly on purpose: the software renderer sets up triangles on the main thread, and the
    // faceted look suits the art. Slice counts are multiples of four, so that round shapes reach
    // the faces of their unit box; spheres, tubes and domes of one detail level share the slice
    // count so that capsules join cleanly.
    private const int Slices = 16;
    private const int CoarseSlices = 8;

    /// <summary>
    /// The geometry of a shape inside the unit box (see <see cref="PrimitiveShape"/>). A capsule
    /// is drawn from a tube and two domes (<see cref="Tube"/>, <see cref="Dome"/>) so that its ends
    /// stay round at any length; its entry here is the whole capsule of height 1 for reference.
    /// </summary>
    public static MeshData For(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Sphere(10, Slices),
        PrimitiveShape.Cylinder => Cylinder(Slices),
        PrimitiveShape.Cone => Cone(Slices),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Capsule => Sphere(10, Slices),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    /// <summary>
    /// The geometry of a shape at a level of detail: 0 is the full mesh, 1 the coarse one used
    /// for things that are small on screen. Boxes and planes have only one level.
    /// </summary>
    public static MeshData For(PrimitiveShape shape, int level) => level == 0 ? For(shape) : shape switch
    {
        PrimitiveShape.Sphere or PrimitiveShape.Capsule => Sphere(5, CoarseSlices),
        PrimitiveShape.Cylinder => Cylinder(CoarseSlices),
        PrimitiveShape.Cone => Cone(CoarseSlices),
        _ => For(shape),
    };

    /// <summary>The side of a cylinder without its caps: radius 0.5, from y −0.5 to 0.5.</summary>
    public static MeshData Tube(int level = 0) => Wall(level == 0 ? Slices : CoarseSlices);

    // The tube's side at any number of slices; the cylinder closes it with its caps.
    private static MeshData Wall(int slices)
    {
        var m = new MeshData();
        for (var s = 0; s <= slices; s++)
        {
            var theta = 2 * MathF.PI * s / slices;
            var (sin, cos) = MathF.SinCos(theta);
            var n = new Vector3(cos, 0, sin);
            m.Add(new Vector3(cos * 0.5f, -0.5f, sin * 0.5f), n, new Vector2(s / (float)slices, 1));
            m.Add(new Vector3(cos * 0.5f, 0.5f, sin * 0.5f), n, new Vector2(s / (float)slices, 0));
        }
        for (var s = 0; s < slices; s++)
            m.Quad(s * 2, (s * 2) + 1, (s * 2) + 3, (s * 2) + 2);
        return m;
    }

    /// <summary>The upper half of a sphere of diameter 1, its flat side at y 0, open below.</summary>
    public static MeshData Dome(int level = 0)
    {
        var rings = level == 0 ? 5 : 2;
        var slices = level == 0 ? Slices : CoarseSlices;
        return LatitudeBands(rings, slices, MathF.PI / 2);
    }

    public static MeshData Box()
    {
        var m = new MeshData();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var first = m.Add(c - (u * 0.5f) - (v * 0.5f), n, new Vector2(0, 1));
            m.Add(c + (u * 0.5f) - (v * 0.5f), n, new Vector2(1, 1));
            m.Add(c + (u * 0.5f) + (v * 0.5f), n, new Vector2(1, 0));
            m.Add(c - (u * 0.5f) + (v * 0.5f), n, new Vector2(0, 0));
            m.Quad(first, first + 1, first + 2, first + 3);
        }
        return m;
    }

    public static MeshData Sphere(int rings, int slices) => LatitudeBands(rings, slices, MathF.PI);

    /// <summary>
    /// Bands of a sphere of diameter 1 from the top pole down to the polar angle <paramref name="reach"/>.
    /// The triangles that would fold into a pole are left out: the top one always, the bottom one
    /// when the bands reach the lower pole.
    /// </summary>
    private static MeshData LatitudeBands(int rings, int slices, float reach)
    {
        var m = new MeshData();
        for (var r = 0; r <= rings; r++)
        {
            var phi = reach * r / rings;
            var (sinPhi, cosPhi) = MathF.SinCos(phi);
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2 * MathF.PI * s / slices;
                var (sinTheta, cosTheta) = MathF.SinCos(theta);
                var n = new Vector3(sinPhi * cosTheta, cosPhi, sinPhi * sinTheta);
                m.Add(n * 0.5f, n, new Vector2(s / (float)slices, r / (float)rings));
            }
        }
        var closesBelow = reach >= MathF.PI;
        var row = slices + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (r * row) + s;
                var b = a + row;
                if (r > 0)
                    m.Triangle(a, a + 1, b);
                if (!closesBelow || r < rings - 1)
                    m.Triangle(a + 1, b + 1, b);
            }
        }
        return m;
    }

    public static MeshData Cylinder(int slices)
    {
        var m = Wall(slices);
        m.Disc(0.5f, Vector3.UnitY, slices);
        m.Disc(-0.5f, -Vector3.UnitY, slices);
        return m;
    }

    public static MeshData Cone(int slices)
    {
        var m = new MeshData();
        for (var s = 0; s < slices; s++)
        {
            var t0 = 2 * MathF.PI * s / slices;
            var t1 = 2 * MathF.PI * (s + 1) / slices;
            var tm = (t0 + t1) / 2;
            // Slope normal of a cone of radius 0.5 and height 1.
            static Vector3 SlopeNormal(float t) => Vector3.Normalize(new Vector3(MathF.Cos(t), 0.5f, MathF.Sin(t)));
            var a = m.Add(new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f), SlopeNormal(t0), new Vector2(s / (float)slices, 1));
            var b = m.Add(new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f), SlopeNormal(t1), new Vector2((s + 1) / (float)slices, 1));
            var tip = m.Add(new Vector3(0, 0.5f, 0), SlopeNormal(tm), new Vector2((s + 0.5f) / slices, 0));
            m.Triangle(a, b, tip);
        }
        m.Disc(-0.5f, -Vector3.UnitY, slices);
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        m.Add(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        m.Add(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        m.Add(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        m.Add(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        m.Quad(0, 1, 2, 3);
        return m;
    }

    private int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    private void Disc(float y, Vector3 normal, int slices)
    {
        var centre = Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = Positions.Count;
        for (var s = 0; s <= slices; s++)
        {
            var theta = 2 * MathF.PI * s / slices;
            var (sin, cos) = MathF.SinCos(theta);
            Add(new Vector3(cos * 0.5f, y, sin * 0.5f), normal, new Vector2(0.5f + (cos * 0.5f), 0.5f + (sin * 0.5f)));
        }
        for (var s = 0; s < slices; s++)
            Triangle(centre, first + s, first + s + 1);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    // Winds each triangle so that its front faces along the vertex normals.
    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0)
            (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }
}
