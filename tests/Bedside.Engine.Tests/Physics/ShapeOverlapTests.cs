using System.Numerics;
using Bedside.Engine.Physics;

namespace Bedside.Engine.Tests.Physics;

/// <summary>The exact pair tests behind trigger overlaps, on cases whose bounds overlap but whose shapes may not.</summary>
public sealed class ShapeOverlapTests
{
    private static readonly Vector3 Half = new(0.5f);
    private static readonly Quaternion Turned = MathEx.Euler(0, 45, 0);

    private static ColliderShape Box(float x, float y, float z, Quaternion? rotation = null)
        => ColliderShape.Box(new Vector3(x, y, z), rotation ?? Quaternion.Identity, Half);

    private static ColliderShape Capsule(Vector3 a, Vector3 b, float radius) => ColliderShape.Capsule(a, b, radius);

    private static readonly Quaternion Tipped = MathEx.Euler(45, 0, 0);

    // A line through the origin along (-1, 1, 1), moved off the diagonal (1, 1, 0) by 0.6 along their common normal.
    private static readonly Vector3 SkewOffset = Vector3.Normalize(new(1, -1, 2)) * 0.6f;
    private static readonly Vector3 SkewDirection = new(-1, 1, 1);

    private static readonly Dictionary<string, (ColliderShape A, ColliderShape B)> Cases = new()
    {
        // A diamond turned about y, off the box's corner along the diagonal: its face separates them from 0.854 on.
        ["turned box off a corner apart"] = (Box(0, 0, 0), Box(1f, 0, 1f, Turned)),
        ["turned box off a corner in"] = (Box(0, 0, 0), Box(0.8f, 0, 0.8f, Turned)),
        ["capsule by box edge apart"] = (Capsule(new(0.8f, -1, 0.8f), new(0.8f, 1, 0.8f), 0.4f), Box(0, 0, 0)),
        ["capsule by box edge in"] = (Capsule(new(0.8f, -1, 0.8f), new(0.8f, 1, 0.8f), 0.45f), Box(0, 0, 0)),
        // The box tipped about x shows a sloped face (y + z = 0.707) to a capsule at y = z = 0.6, 0.349 away.
        ["capsule by sloped face apart"] = (Capsule(new(-2, 0.6f, 0.6f), new(2, 0.6f, 0.6f), 0.3f), Box(0, 0, 0, Tipped)),
        ["capsule by sloped face in"] = (Capsule(new(-2, 0.6f, 0.6f), new(2, 0.6f, 0.6f), 0.4f), Box(0, 0, 0, Tipped)),
        ["capsule through box"] = (Capsule(new(-2, 0, 0), new(2, 0, 0), 0.1f), Box(0, 0, 0)),
        // Diagonal capsules whose axes are 0.849 apart.
        ["parallel capsules apart"] = (Capsule(new(-1, -1, 0), new(1, 1, 0), 0.4f), Capsule(new(-0.4f, -1.6f, 0), new(1.6f, 0.4f, 0), 0.4f)),
        ["parallel capsules in"] = (Capsule(new(-1, -1, 0), new(1, 1, 0), 0.45f), Capsule(new(-0.4f, -1.6f, 0), new(1.6f, 0.4f, 0), 0.45f)),
        ["skew capsules apart"] = (Capsule(new(-1, -1, 0), new(1, 1, 0), 0.25f), Capsule(SkewOffset - SkewDirection, SkewOffset + SkewDirection, 0.25f)),
        ["skew capsules in"] = (Capsule(new(-1, -1, 0), new(1, 1, 0), 0.35f), Capsule(SkewOffset - SkewDirection, SkewOffset + SkewDirection, 0.35f)),
        ["sphere by box corner apart"] = (ColliderShape.Sphere(new(0.9f, 0.9f, 0.9f), 0.6f), Box(0, 0, 0)),
        ["sphere by box corner in"] = (ColliderShape.Sphere(new(0.9f, 0.9f, 0.9f), 0.7f), Box(0, 0, 0)),
    };

    [Theory]
    [InlineData("turned box off a corner apart", false)]
    [InlineData("turned box off a corner in", true)]
    [InlineData("capsule by box edge apart", false)]
    [InlineData("capsule by box edge in", true)]
    [InlineData("capsule by sloped face apart", false)]
    [InlineData("capsule by sloped face in", true)]
    [InlineData("capsule through box", true)]
    [InlineData("parallel capsules apart", false)]
    [InlineData("parallel capsules in", true)]
    [InlineData("skew capsules apart", false)]
    [InlineData("skew capsules in", true)]
    [InlineData("sphere by box corner apart", false)]
    [InlineData("sphere by box corner in", true)]
    public void ShapesOverlapExactly(string name, bool expected)
    {
        var (a, b) = Cases[name];
        Assert.True(a.Bounds.Intersects(b.Bounds), "the case must get past the bounds test");
        Assert.Equal(expected, ShapeMath.Overlaps(a, b));
        Assert.Equal(expected, ShapeMath.Overlaps(b, a));
    }
}
