using System.Numerics;
using Bedside.Engine;

namespace Bedside.Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_the_parent_and_set_parent_keeps_world_or_local_values()
    {
        var parent = GameObject.CreateTemplate("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathEx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = GameObject.CreateTemplate("c").Transform;
        child.Position = new Vector3(0, 0, 1);

        child.SetParent(parent, true);
        Near(new Vector3(0, 0, 1), child.Position);
        Near(Vector3.One * 0.5f, child.LocalScale);

        var other = GameObject.CreateTemplate("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, false);
        // +90 about Y turns forward (+Z) toward right (+X); scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), other.Position);
        Near(Vector3.UnitX, other.Forward);
        Near(new Vector3(11, 0, 0), parent.TransformPoint(new Vector3(0, 0, 0.5f)));
        Near(new Vector3(0, 0, 0.5f), parent.InverseTransformPoint(new Vector3(11, 0, 0)));
        Near(Vector3.One * 2, other.LossyScale);
    }

    [Fact]
    public void Sibling_order_and_find()
    {
        var root = GameObject.CreateTemplate("root").Transform;
        var a = GameObject.CreateTemplate("a").Transform;
        var b = GameObject.CreateTemplate("b").Transform;
        a.SetParent(root, false);
        b.SetParent(root, false);
        b.SetAsFirstSibling();
        Assert.Equal([b, a], root.Children);
        Assert.Equal(1, a.GetSiblingIndex());
        var deep = GameObject.CreateTemplate("deep").Transform;
        deep.SetParent(a, false);
        Assert.Same(deep, root.Find("a/deep"));
        Assert.Same(deep, root.FindDeep("deep"));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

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

    [Theory]
    [MemberData(nameof(Poses))]
    public void Keeping_world_values_on_reparenting_keeps_the_world_matrix(Vector3 parentEuler, Vector3 parentScale, Vector3 childEuler, Vector3 childScale)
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
        var world = child.LocalToWorldMatrix;

        child.SetParent(null, true);
        Near(world, child.LocalToWorldMatrix);
        Near(new Vector3(world.M11, world.M12, world.M13).Length() * Vector3.UnitX
            + new Vector3(world.M21, world.M22, world.M23).Length() * Vector3.UnitY
            + new Vector3(world.M31, world.M32, world.M33).Length() * Vector3.UnitZ, Vector3.Abs(child.LocalScale));

        child.SetParent(parent, true);
        Near(world, child.LocalToWorldMatrix);
        Near(childScale, child.LocalScale);
    }

    [Fact]
    public void Lossy_scale_is_measured_along_the_objects_own_axes()
    {
        var parent = GameObject.CreateTemplate("p").Transform;
        parent.LocalScale = new Vector3(2, 1, 1);
        var child = GameObject.CreateTemplate("c").Transform;
        child.SetParent(parent, false);
        child.LocalRotation = MathEx.Euler(0, 90, 0);
        // The child's own Z runs along the parent's X, which is stretched twice.
        Near(new Vector3(1, 1, 2), child.LossyScale);
    }
}
