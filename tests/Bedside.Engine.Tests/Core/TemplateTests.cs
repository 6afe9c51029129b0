/*
 * Checks what EngineObject.Instantiate makes of a template or a live object. References to
 * something inside the copied tree must point at its counterpart in the copy, while references to
 * outside objects and data assets stay shared. The tests wire small behaviours with references
 * held in different shapes, instantiate an object or one of its components, and compare copy with
 * source. Given a component, Instantiate copies the whole object and returns the matching
 * component. Recorder journals show which lifecycle calls a copy gets, and that a template gets
 * none.
 */
using System.Numerics;

namespace Bedside.Engine.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    private readonly World world = TestWorld.With(_ => { });

    public void Dispose() => world.Dispose();

    private sealed class Asset : DataAsset
    {
    }

    /// <summary>
    /// A plain serializable class is copied by content: the copy gets its own Slot, with Anchor
    /// remapped and Count carried over.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public Transform? Anchor;
        public int Count;
    }

    /// <summary>
    /// Callback and Cache are the fields that must not carry over. The delegate is null in the
    /// copy, and the readonly list is the empty one its own initialiser made.
    /// </summary>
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
    public void CopiesRemapReferencesInsideTheTreeAndShareTheRest()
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
        // One list mixes both kinds of reference, so remapping has to be decided per element and
        // not per list.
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
        // The copy's root is placed at (5, 0, 0) and the hand keeps its local offset of (0, 1, 0),
        // which gives (5, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copyHand.Position);
        Assert.True(copy.GameObject.ActiveInHierarchy);
        Assert.True(template.IsTemplate);
        // Remapping must write to the copy only, so the template still points at its own hand.
        Assert.Same(hand.Transform, w.Hand);
    }

    [Fact]
    public void ADisabledBehaviourStaysDisabledInTheCopy()
    {
        var journal = new List<string>();
        var template = GameObject.CreateTemplate("t");
        template.AddRecorder(journal, "off").Enabled = false;
        template.AddRecorder(journal, "on");

        var copy = EngineObject.Instantiate(template);
        world.Step(1 / 60f);

        Assert.Equal([false, true], copy.GetComponents<Recorder>().Select(r => r.Enabled));
        // The disabled copy wakes but gets no OnEnable, Start or Update. Each line appears once,
        // so the template's own recorders, which share this journal, wrote nothing.
        Assert.Equal(["off.Awake", "on.Awake", "on.OnEnable", "on.Start", "on.Update", "on.LateUpdate"], journal);
    }

    /// <summary>
    /// A struct is handed out by value, so a remapped Target is lost unless the changed struct is
    /// stored back into its field, array element or list slot.
    /// </summary>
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
    public void ReferencesInsideStructsAreRemappedWhereverTheStructSits()
    {
        var outside = new GameObject("outside").Transform;
        var template = GameObject.CreateTemplate("t");
        var hand = GameObject.CreateTemplate("hand");
        hand.Transform.SetParent(template.Transform, false);
        var w = template.AddComponent<StructWiring>();
        w.One = new Link { Target = hand.Transform, Weight = 1 };
        w.Many = [new Link { Target = hand.Transform, Weight = 2 }, new Link { Target = outside, Weight = 3 }];
        // The root's own transform counts as inside the tree, just like a child's.
        w.Listed = [new Link { Target = template.Transform, Weight = 4 }];

        var copy = EngineObject.Instantiate(w);
        var copyHand = copy.Transform.GetChild(0);

        // Link has no Equals of its own, so the comparison goes field by field and covers both
        // Target and Weight.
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
    public void ASerializableGraphWithACycleOrASharedNodeIsCopiedNodeForNode()
    {
        var template = GameObject.CreateTemplate("t");
        var a = new Node { Anchor = template.Transform };
        var b = new Node { Next = a };
        // Closes the cycle a, b, a, while Also reaches b by a second path. Without a record of
        // nodes already copied, the copier would recurse without end or make b twice.
        a.Next = b;
        var g = template.AddComponent<Graph>();
        g.Head = a;
        g.Also = b;

        var copy = EngineObject.Instantiate(g);

        Assert.NotSame(a, copy.Head);
        // Head leads to Also and Also back to Head, so the copy has two nodes in the same shape as
        // the source.
        Assert.Same(copy.Also, copy.Head!.Next);
        Assert.Same(copy.Head, copy.Also!.Next);
        Assert.Same(copy.Transform, copy.Head.Anchor);
    }

    /// <summary>
    /// Compares by distance because the quarter turn goes through float trigonometry, which leaves
    /// tiny remainders where exact zeros are expected.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void InstantiatingAComponentBelowTheRootCopiesItsObjectWhereItStands()
    {
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(10, 0, 0);
        // A quarter turn about Y carries local Z onto world X, so the arm's offset of (0, 0, 2)
        // puts it at (12, 0, 0), facing along X.
        root.Transform.Rotation = MathEx.Euler(0, 90, 0);
        var arm = new GameObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0, 0, 2);
        var w = arm.AddComponent<Wiring>();
        // The root is the arm's parent and so lies outside the copied subtree. The reference must
        // stay on the original.
        w.Outside = root;
        var hand = new GameObject("hand");
        hand.Transform.SetParent(arm.Transform, false);
        w.Hand = hand.Transform;

        var copy = EngineObject.Instantiate(w);

        // The copy has no parent, so it must take over the arm's world pose. Its local pose alone
        // would put it at (0, 0, 2).
        Assert.Null(copy.Transform.Parent);
        Assert.Equal("arm", copy.Name);
        Assert.Same(copy.Transform.GetChild(0), copy.Hand);
        Assert.Same(root, copy.Outside);
        Near(new Vector3(12, 0, 0), copy.Transform.Position);
        Near(Vector3.UnitX, copy.Transform.Forward);
    }

    [Fact]
    public void ACopyMadeUnderATemplateIsPartOfThatTemplate()
    {
        var journal = new List<string>();
        var template = GameObject.CreateTemplate("box");
        var part = GameObject.CreateTemplate("lid");
        part.AddRecorder(journal, "lid");

        // The parent decides what the copy becomes: under a template it is part of that template,
        // so it neither wakes nor enters the active scene.
        var copy = EngineObject.Instantiate(part, template.Transform);
        world.Step(1 / 60f);

        Assert.True(copy.IsTemplate);
        Assert.Same(template.Transform, copy.Transform.Parent);
        Assert.Empty(journal);
        Assert.Empty(world.Scenes.ActiveScene!.RootObjects);
    }

    [Fact]
    public void KeepingATemplateAcrossLoadsIsRefused()
    {
        var template = GameObject.CreateTemplate("t");
        using var log = Log.Capture();
        Log.ConsoleEnabled = false;
        EngineObject.DontDestroyOnLoad(template.AddComponent<Recorder>());
        Log.ConsoleEnabled = true;
        Assert.True(template.IsTemplate);
        // The refusal leaves a warning and no trace in the persistent scene.
        Assert.Equal(0, world.Scenes.Persistent.RootCount);
        Assert.NotEmpty(log.Warnings);
    }

    public interface IPart
    {
    }

    private sealed class Part : Behaviour, IPart
    {
    }

    [Serializable]
    public sealed class Route
    {
        public List<Transform> Points = [];
    }

    /// <summary>
    /// The declared types here say little about the values: an interface field may hold a
    /// component, and a DataAsset list holds a derived asset. Own must be remapped, while Foreign
    /// stays as it is.
    /// </summary>
    private sealed class Assembly : Behaviour
    {
        public IPart? Own;
        public IPart? Foreign;
        public List<DataAsset> Assets = [];
        public List<Route> Routes = [];
        public GameObject? Hidden;
    }

    [Fact]
    public void InterfaceFieldsAssetListsNestedListsAndInactiveOrDestroyedChildren()
    {
        var journal = new List<string>();
        var foreign = new GameObject("foreign").AddComponent<Part>();
        var template = GameObject.CreateTemplate("t");
        var hidden = GameObject.CreateTemplate("hidden");
        hidden.Transform.SetParent(template.Transform, false);
        // An inactive child is copied inactive and does not wake with the copy. Its Awake and
        // OnEnable come only when SetActive(true) is called on the copy below.
        hidden.SetActive(false);
        hidden.AddRecorder(journal, "hidden");
        var gone = GameObject.CreateTemplate("gone");
        gone.Transform.SetParent(template.Transform, false);
        var asset = new Asset();
        var a = template.AddComponent<Assembly>();
        a.Own = template.AddComponent<Part>();
        a.Foreign = foreign;
        a.Assets = [asset];
        // The reference sits in a list, inside a serializable object, inside another list, so
        // copying and remapping must reach through all the levels.
        a.Routes = [new Route { Points = [hidden.Transform, foreign.Transform] }];
        a.Hidden = hidden;
        // Removes the child before the copy is made, so the copy has one child and not two.
        EngineObject.DestroyImmediate(gone);

        var copy = EngineObject.Instantiate(a);

        Assert.Same(copy.GetComponent<Part>(), copy.Own);
        Assert.Same(foreign, copy.Foreign);
        Assert.NotSame(a.Assets, copy.Assets);
        Assert.Same(asset, Assert.Single(copy.Assets));
        Assert.NotSame(a.Routes[0], copy.Routes[0]);
        Assert.Equal([copy.Transform.GetChild(0), foreign.Transform], copy.Routes[0].Points);
        Assert.Equal(1, copy.Transform.ChildCount);
        Assert.False(copy.Hidden!.ActiveSelf);
        Assert.Empty(journal);
        copy.Hidden.SetActive(true);
        Assert.Equal(["hidden.Awake", "hidden.OnEnable"], journal);
    }

    [Fact]
    public void ACopyOfALiveObjectWakesAsNewWithoutItsRunningState()
    {
        var journal = new List<string>();
        var live = new GameObject("live").AddRecorder(journal, "live");
        live.StartRoutine(Forever());
        world.Step(1 / 60f);
        journal.Clear();

        var copy = EngineObject.Instantiate(live);
        // Awake and OnEnable run inside Instantiate, before any frame. The label was copied and
        // the journal is shared, so the copy's lines also read "live".
        Assert.Equal(["live.Awake", "live.OnEnable"], journal);
        // The one routine is the original's; the copy does not inherit it.
        Assert.Equal(1, world.Routines.Count);
        // The original had its Start in the earlier frame, so the single Start belongs to the
        // copy, and the doubled Update and LateUpdate are one from each object.
        world.Step(1 / 60f);
        // Made between frames, the copy's first-frame call opens the next frame.
        Assert.Equal(["live.Start", "live.Update", "live.Update", "live.LateUpdate", "live.LateUpdate"], journal.Skip(2));
        Assert.True(copy.IsActiveAndEnabled);
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}
