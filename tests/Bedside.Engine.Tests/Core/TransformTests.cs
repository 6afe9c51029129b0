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
}
