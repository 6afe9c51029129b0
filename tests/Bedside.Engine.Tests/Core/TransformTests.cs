/*
 * Exercises Transform: world values derived from a parent chain, sibling order and lookup,
 * reparenting, and degenerate rotations and scales. Each test builds its own small hierarchy from
 * GameObject.CreateTemplate, sets local or world values, and reads back the other side, so the
 * tests share no objects and can run in any order. Chained matrix and quaternion arithmetic is
 * inexact, so results go through the Near overloads with a tolerance of 1e-4, and angles through
 * NearDegrees, which ignores full turns.
 */
using System.Numerics;

namespace Bedside.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Bounds the error over the three components together. A NaN component makes the comparison
    /// false, so it fails here instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesFollowTheParentAndSetParentKeepsWorldOrLocalValues()
    {
        var parent = GameObject.CreateTemplate("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathEx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = GameObject.CreateTemplate("c").Transform;
        child.Position = new Vector3(0, 0, 1);

        // Keeping world values means the local ones are recomputed against the parent, so the
        // child must not appear to move.
        child.SetParent(parent, true);
        Near(new Vector3(0, 0, 1), child.Position);
        // World scale 1 under a parent scaled by 2 needs local scale 1 / 2 = 0.5.
        Near(Vector3.One * 0.5f, child.LocalScale);

        var other = GameObject.CreateTemplate("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        // Here the local values stay and the world values change: local (0, 0, 1) is now read in
        // the parent's space.
        other.SetParent(parent, false);
        // +90 about Y turns forward (+Z) toward right (+X); scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), other.Position);
        Near(Vector3.UnitX, other.Forward);
        // Points take scale, then rotation, then position: (0, 0, 0.5) doubles to (0, 0, 1), turns
        // to (1, 0, 0), and moves by 10 to (11, 0, 0). The inverse on the next line must undo
        // exactly these steps.
        Near(new Vector3(11, 0, 0), parent.TransformPoint(new Vector3(0, 0, 0.5f)));
        Near(new Vector3(0, 0, 0.5f), parent.InverseTransformPoint(new Vector3(11, 0, 0)));
        Near(Vector3.One * 2, other.LossyScale);
    }

    [Fact]
    public void SiblingOrderAndFind()
    {
        var root = GameObject.CreateTemplate("root").Transform;
        var a = GameObject.CreateTemplate("a").Transform;
        var b = GameObject.CreateTemplate("b").Transform;
        a.SetParent(root, false);
        b.SetParent(root, false);
        // Children append in the order they are parented, so a starts at index 0 and moving b to
        // the front pushes it to 1.
        b.SetAsFirstSibling();
        Assert.Equal([b, a], root.Children);
        Assert.Equal(1, a.GetSiblingIndex());
        var deep = GameObject.CreateTemplate("deep").Transform;
        deep.SetParent(a, false);
        // Find is given a path with one name per level, while FindDeep gets a bare name and must
        // reach below the direct children.
        Assert.Same(deep, root.Find("a/deep"));
        Assert.Same(deep, root.FindDeep("deep"));
        // The object deep is a descendant of root, so this parenting would close a loop in the
        // hierarchy and must be refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    /// <summary>
    /// Compares element by element, so a failure names the row and column that differ.
    /// </summary>
    private static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected}, got {actual}");
        }
    }

    // Parent rotation and scale, child local rotation and scale: all cases without shear, so the world matrix can be kept exactly.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        { new(0, 90, 0), new(2, 1, 1), new(0, 90, 0), new(1, 3, 1) },
        { new(0, 0, 0), new(1, 1, 4), new(90, 0, 0), new(1, 1, 1) },
        { new(30, 45, 10), new(2, 2, 2), new(10, 20, 30), new(1, 2, 3) },
        { new(0, 0, 90), new(1, 3, 1), new(0, 90, 0), new(2, 1, 1) },
    };

    /// <summary>
    /// Detaches and reattaches a child with world values kept, and requires the same world matrix
    /// after both steps. A new pose must stay free of shear, because position, rotation and scale
    /// alone cannot express a sheared matrix.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void KeepingWorldValuesOnReparentingKeepsTheWorldMatrix(Vector3 parentEuler, Vector3 parentScale, Vector3 childEuler, Vector3 childScale)
    {
        var parent = GameObject.CreateTemplate("p").Transform;
        parent.Position = new Vector3(3, -1, 2);
        parent.LocalEulerAngles = parentEuler;
        parent.LocalScale = parentScale;
        var child = GameObject.CreateTemplate("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 2, -1);
        child.LocalEulerAngles = childEuler;
        child.LocalScale = childScale;
        // Captured before the parent changes; both later comparisons are made against this one
        // matrix.
        var world = child.LocalToWorldMatrix;

        child.SetParent(null, true);
        Near(world, child.LocalToWorldMatrix);
        // The rows of the matrix are the scaled axes, so their lengths are the world scale, which
        // an unparented child must hold as its local scale. In the first pose the child's Z lies
        // along the parent's X, giving (1, 3, 2). Signs are dropped because negating two axes can
        // be traded for a rotation.
        Near(new Vector3(world.M11, world.M12, world.M13).Length() * Vector3.UnitX
            + new Vector3(world.M21, world.M22, world.M23).Length() * Vector3.UnitY
            + new Vector3(world.M31, world.M32, world.M33).Length() * Vector3.UnitZ, Vector3.Abs(child.LocalScale));

        child.SetParent(parent, true);
        Near(world, child.LocalToWorldMatrix);
        // Returning to the same parent must give back the starting local scale, signs included,
        // with nothing lost on the round trip.
        Near(childScale, child.LocalScale);
    }

    [Fact]
    public void LossyScaleIsMeasuredAlongTheObjectsOwnAxes()
    {
        var parent = GameObject.CreateTemplate("p").Transform;
        parent.LocalScale = new Vector3(2, 1, 1);
        var child = GameObject.CreateTemplate("c").Transform;
        child.SetParent(parent, false);
        child.LocalRotation = MathEx.Euler(0, 90, 0);
        // The child's own Z runs along the parent's X, which is stretched twice.
        Near(new Vector3(1, 1, 2), child.LossyScale);
    }

    /// <summary>
    /// Covers inputs for which building a rotation can divide by zero: a zero direction, a half
    /// turn with no unique axis, and a look direction parallel to up.
    /// </summary>
    [Theory]
    [InlineData("Up", 0f, 0f, 0f)]
    [InlineData("Right", 0f, 0f, 0f)]
    [InlineData("Forward", 0f, 0f, 0f)]
    [InlineData("Up", 0f, -1f, 0f)]
    [InlineData("Right", -1f, 0f, 0f)]
    [InlineData("LookAt", 0f, 0f, 0f)]
    [InlineData("LookAt", 0f, 5f, 0f)]
    public void DirectionsThatAreZeroOppositeOrAlongUpGiveAValidRotation(string what, float x, float y, float z)
    {
        var t = GameObject.CreateTemplate("t").Transform;
        t.Position = new Vector3(0, 1, 0);
        t.Rotation = MathEx.Euler(0, 30, 0);
        var v = new Vector3(x, y, z);
        switch (what)
        {
            case "Up": t.Up = v; break;
            case "Right": t.Right = v; break;
            case "Forward": t.Forward = v; break;
            // LookAt takes a point, not a direction, so a zero v asks the object to look at its
            // own position.
            default: t.LookAt(t.Position + v); break;
        }
        var q = t.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{what} {v}: {q}");
        Assert.Equal(1f, q.Length(), 1e-4f);
        // A zero vector names no axis to compare, so for it a finite rotation of unit length is
        // enough.
        if (v != Vector3.Zero)
        {
            var axis = what switch { "Up" => t.Up, "Right" => t.Right, _ => t.Forward };
            Near(Vector3.Normalize(v), axis);
        }
    }

    /// <summary>
    /// The pitches lie within 90 degrees of level (300 is the same as -60), where a rotation has
    /// one set of angles, so the values set can be expected back. The turned parent makes world and
    /// local angles differ, so both setters are really tested.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(89f, 45f, 0f)]
    [InlineData(300f, 10f, 20f)]
    public void EulerAnglesReadBackAsSet(float x, float y, float z)
    {
        var parent = GameObject.CreateTemplate("p").Transform;
        parent.Rotation = MathEx.Euler(15, 25, 35);
        var t = GameObject.CreateTemplate("t").Transform;
        t.SetParent(parent, false);
        t.EulerAngles = new Vector3(x, y, z);
        NearDegrees(new Vector3(x, y, z), t.EulerAngles);
        t.LocalEulerAngles = new Vector3(x, y, z);
        NearDegrees(new Vector3(x, y, z), t.LocalEulerAngles);
    }

    // Angles compare modulo a full turn (359.9999 is 0).
    private static void NearDegrees(Vector3 expected, Vector3 actual)
    {
        var d = expected - actual;
        // Removes the nearest whole number of turns: a difference of 359.9999 rounds to one turn
        // and leaves 0.0001.
        static float Wrap(float a) => MathF.Abs(a - 360f * MathF.Round(a / 360f));
        Assert.True(Wrap(d.X) < 1e-3f && Wrap(d.Y) < 1e-3f && Wrap(d.Z) < 1e-3f, $"expected {expected}, got {actual}");
    }

    private static void Finite(Vector3 v) => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{v}");

    [Fact]
    public void PlacingAChildWhileItsParentIsScaledToZeroKeepsItFinite()
    {
        // Pop-in effects grow their object from zero scale while code places its children.
        var parent = GameObject.CreateTemplate("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var child = GameObject.CreateTemplate("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 0, 0);
        parent.LocalScale = Vector3.Zero;

        // A zero scale puts each child point at the parent's position, so no local position can
        // reach (9, 9, 9), and dividing by the scale would give infinity or NaN.
        child.Position = new Vector3(9, 9, 9);
        Finite(child.LocalPosition);
        parent.LocalScale = Vector3.One;
        // The local position set earlier must have survived the impossible request: 5 + 1 = 6 once
        // the scale is back.
        Near(new Vector3(6, 0, 0), child.Position);
    }

    [Theory]
    [InlineData("LocalRotation")]
    [InlineData("Rotation")]
    [InlineData("SetLocalPositionAndRotation")]
    [InlineData("SetPositionAndRotation")]
    public void AnAllZeroRotationCountsAsNoRotation(string how)
    {
        // A Quaternion field nobody set is (0, 0, 0, 0), not the identity.
        var parent = GameObject.CreateTemplate("p").Transform;
        parent.Rotation = MathEx.Euler(0, 90, 0);
        var t = GameObject.CreateTemplate("t").Transform;
        t.SetParent(parent, false);
        var zero = default(Quaternion);
        switch (how)
        {
            case "LocalRotation": t.LocalRotation = zero; break;
            case "Rotation": t.Rotation = zero; break;
            case "SetLocalPositionAndRotation": t.SetLocalPositionAndRotation(Vector3.One, zero); break;
            default: t.SetPositionAndRotation(Vector3.One, zero); break;
        }
        Finite(t.Forward);
        // The local setters leave the parent's yaw of 90 in effect, so forward is +X. The world
        // setters must cancel that yaw, so forward is +Z.
        Near(how is "LocalRotation" or "SetLocalPositionAndRotation" ? Vector3.UnitX : Vector3.UnitZ, t.Forward);
    }
}
