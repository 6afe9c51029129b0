using System.Numerics;
using Bedside.Engine;

namespace Bedside.Engine.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    private readonly World world = TestWorld.With(_ => { });

    public void Dispose() => world.Dispose();

    private sealed class Asset : DataAsset
    {
    }

    [Serializable]
    public sealed class Slot
    {
        public Transform? Anchor;
        public int Count;
    }

    private sealed class Wiring : Behaviour
    {
        public Transform? Hand;
        public GameObject? Outside;
        public Asset? Data;
        public List<Transform> Points = [];
        public Slot[] Slots = [];
        public Slot Single = new();
        public int Number;
        public Action? Callback;
        public readonly List<int> Cache = [];
    }

    [Fact]
    public void Copies_remap_references_inside_the_tree_and_share_the_rest()
    {
        var outside = new GameObject("outside");
        var asset = new Asset();
        var template = GameObject.CreateTemplate("patient");
        var hand = GameObject.CreateTemplate("hand");
        hand.Transform.SetParent(template.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0, 1, 0);
        var w = template.AddComponent<Wiring>();
        w.Hand = hand.Transform;
        w.Outside = outside;
        w.Data = asset;
        w.Points = [hand.Transform, outside.Transform];
        w.Slots = [new Slot { Anchor = hand.Transform, Count = 2 }];
        w.Single = new Slot { Anchor = hand.Transform, Count = 3 };
        w.Number = 7;
        w.Callback = () => { };
        w.Cache.Add(1);

        var copy = EngineObject.Instantiate(w, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyHand = copy.Transform.GetChild(0);

        Assert.NotSame(w, copy);
        Assert.Same(copyHand, copy.Hand);
        Assert.Same(outside, copy.Outside);
        Assert.Same(asset, copy.Data);
        Assert.NotSame(w.Points, copy.Points);
        Assert.Equal([copyHand, outside.Transform], copy.Points);
        Assert.Same(copyHand, copy.Slots[0].Anchor);
        Assert.NotSame(w.Single, copy.Single);
        Assert.Same(copyHand, copy.Single.Anchor);
        Assert.Equal(3, copy.Single.Count);
        Assert.Equal(7, copy.Number);
        Assert.Null(copy.Callback);
        Assert.Empty(copy.Cache);
        Assert.Equal(new Vector3(5, 1, 0), copyHand.Position);
        Assert.True(copy.GameObject.ActiveInHierarchy);
        Assert.True(template.IsTemplate);
        Assert.Same(hand.Transform, w.Hand);
    }

    [Fact]
    public void A_disabled_behaviour_stays_disabled_in_the_copy()
    {
        var journal = new List<string>();
        var template = GameObject.CreateTemplate("t");
        template.AddRecorder(journal, "off").Enabled = false;
        template.AddRecorder(journal, "on");

        var copy = EngineObject.Instantiate(template);
        world.Step(1 / 60f);

        Assert.Equal([false, true], copy.GetComponents<Recorder>().Select(r => r.Enabled));
        Assert.Equal(["off.Awake", "on.Awake", "on.OnEnable", "on.Start", "on.Update", "on.LateUpdate"], journal);
    }

    public struct Link
    {
        public Transform? Target;
        public int Weight;
    }

    private sealed class StructWiring : Behaviour
    {
        public Link One;
        public Link[] Many = [];
        public List<Link> Listed = [];
    }

    [Fact]
    public void References_inside_structs_are_remapped_wherever_the_struct_sits()
    {
        var outside = new GameObject("outside").Transform;
        var template = GameObject.CreateTemplate("t");
        var hand = GameObject.CreateTemplate("hand");
        hand.Transform.SetParent(template.Transform, false);
        var w = template.AddComponent<StructWiring>();
        w.One = new Link { Target = hand.Transform, Weight = 1 };
        w.Many = [new Link { Target = hand.Transform, Weight = 2 }, new Link { Target = outside, Weight = 3 }];
        w.Listed = [new Link { Target = template.Transform, Weight = 4 }];

        var copy = EngineObject.Instantiate(w);
        var copyHand = copy.Transform.GetChild(0);

        Assert.Equal(new Link { Target = copyHand, Weight = 1 }, copy.One);
        Assert.Equal([new Link { Target = copyHand, Weight = 2 }, new Link { Target = outside, Weight = 3 }], copy.Many);
        Assert.Equal([new Link { Target = copy.Transform, Weight = 4 }], copy.Listed);
        Assert.Equal(new Link { Target = hand.Transform, Weight = 1 }, w.One);
    }

    [Serializable]
    public sealed class Node
    {
        public Node? Next;
        public Transform? Anchor;
    }

    private sealed class Graph : Behaviour
    {
        public Node? Head;
        public Node? Also;
    }

    [Fact]
    public void A_serializable_graph_with_a_cycle_or_a_shared_node_is_copied_node_for_node()
    {
        var template = GameObject.CreateTemplate("t");
        var a = new Node { Anchor = template.Transform };
        var b = new Node { Next = a };
        a.Next = b;
        var g = template.AddComponent<Graph>();
        g.Head = a;
        g.Also = b;

        var copy = EngineObject.Instantiate(g);

        Assert.NotSame(a, copy.Head);
        Assert.Same(copy.Also, copy.Head!.Next);
        Assert.Same(copy.Head, copy.Also!.Next);
        Assert.Same(copy.Transform, copy.Head.Anchor);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Instantiating_a_component_below_the_root_copies_its_object_where_it_stands()
    {
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(10, 0, 0);
        root.Transform.Rotation = MathEx.Euler(0, 90, 0);
        var arm = new GameObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0, 0, 2);
        var w = arm.AddComponent<Wiring>();
        w.Outside = root;
        var hand = new GameObject("hand");
        hand.Transform.SetParent(arm.Transform, false);
        w.Hand = hand.Transform;

        var copy = EngineObject.Instantiate(w);

        Assert.Null(copy.Transform.Parent);
        Assert.Equal("arm", copy.Name);
        Assert.Same(copy.Transform.GetChild(0), copy.Hand);
        Assert.Same(root, copy.Outside);
        Near(new Vector3(12, 0, 0), copy.Transform.Position);
        Near(Vector3.UnitX, copy.Transform.Forward);
    }

    [Fact]
    public void A_copy_made_under_a_template_is_part_of_that_template()
    {
        var journal = new List<string>();
        var template = GameObject.CreateTemplate("box");
        var part = GameObject.CreateTemplate("lid");
        part.AddRecorder(journal, "lid");

        var copy = EngineObject.Instantiate(part, template.Transform);
        world.Step(1 / 60f);

        Assert.True(copy.IsTemplate);
        Assert.Same(template.Transform, copy.Transform.Parent);
        Assert.Empty(journal);
        Assert.Empty(world.Scenes.ActiveScene!.RootObjects);
    }

    [Fact]
    public void Keeping_a_template_across_loads_is_refused()
    {
        var template = GameObject.CreateTemplate("t");
        using var log = Log.Capture();
        Log.ConsoleEnabled = false;
        EngineObject.DontDestroyOnLoad(template.AddComponent<Recorder>());
        Log.ConsoleEnabled = true;
        Assert.True(template.IsTemplate);
        Assert.Equal(0, world.Scenes.Persistent.RootCount);
        Assert.NotEmpty(log.Warnings);
    }
}
