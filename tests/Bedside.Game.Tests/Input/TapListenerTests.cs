/*
 * Checks whom a tap reaches: the listener on a box collider, the handlers on the same object, and
 * the handlers on the objects above it. The constructor builds the scene and steps one frame; the
 * tests then tap and compare one shared journal, written to by the listener's event and by the
 * labelled handlers as they are called. The expected lists therefore check the order of the calls
 * as well as who was called.
 */
using Bedside.Engine.Physics;
using Bedside.Engine.UI;
using Bedside.PlayerInput;

namespace Bedside.Game.Tests.PlayerInput;

public sealed class TapListenerTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private readonly List<string> journal = [];
    private TapListener listener = null!;
    private GameObject parent = null!;

    public TapListenerTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("taps", scene =>
        {
            InputScenes.AddCamera(scene);
            var grandparent = GameObject.CreateIn(scene, "grandparent");
            Handler(grandparent, "grandparent");
            parent = GameObject.CreateIn(scene, "parent");
            parent.Transform.SetParent(grandparent.Transform, false);
            Handler(parent, "parent");
            var child = GameObject.CreateIn(scene, "child");
            child.Transform.SetParent(parent.Transform, false);
            child.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
            listener = child.AddComponent<TapListener>();
            listener.onTap.AddListener(() => journal.Add("onTap"));
            Handler(child, "child");
            Handler(child, "child second");

            // A button over the box's left part; the box's right part is free.
            var canvas = InputScenes.AddPixelCanvas(scene);
            var button = UIFactory.CreateButton(canvas.Transform, "Button", "Button");
            InputScenes.Place(button.GetComponent<Image>()!.RectTransform, 150f, 430f, 100f, 100f);
        }));
        // This first frame settles which handlers a tap will call, so the ones made above must
        // exist before it runs.
        world.Step(1f / 60f);
    }

    /// <summary>
    /// The world is disposed before the process state, the reverse of the order in which the fields
    /// create them.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    private JournalTapHandler Handler(GameObject go, string label)
    {
        var handler = go.AddComponent<JournalTapHandler>();
        handler.Journal = journal;
        handler.Label = label;
        return handler;
    }

    [Fact]
    public void ATapRaisesOnTapThenCallsOwnHandlersInComponentOrderThenParentsUpwards()
    {
        world.Tap(InputScenes.ScreenCentre);

        Assert.Equal(["onTap", "child", "child second", "parent", "grandparent"], journal);
    }

    [Fact]
    public void HandlersAddedAfterTheFirstFrameAreNotCalled()
    {
        Handler(parent, "parent late");

        world.Tap(InputScenes.ScreenCentre);

        Assert.DoesNotContain("parent late", journal);
    }

    [Fact]
    public void ATapThroughAnInterfaceElementReachesTheListenerButEveryHandlerIgnoresIt()
    {
        // The button spans x 150 to 250 and y 430 to 530, so this point lies in its middle with
        // the box behind it.
        world.Tap(new Vector2(200f, 480f));

        Assert.Equal(["onTap", "child ignored", "child second ignored", "parent ignored", "grandparent ignored"], journal);
        Assert.True(EventSystemExtension.IsPointerOverUIObject());
        // At x 330 the pointer is past the button's right edge at 250, and the step lets the move
        // be seen.
        world.Input.SetPointer(new Vector2(330f, 480f));
        world.Step(1f / 60f);
        Assert.False(EventSystemExtension.IsPointerOverUIObject());
    }

    [Fact]
    public void AHandlerDestroyedAfterTheFirstFrameIsSkipped()
    {
        // The step completes the destruction before the tap. The gap at the parent must not keep
        // the tap from the grandparent.
        EngineObject.Destroy(parent.GetComponent<JournalTapHandler>());
        world.Step(1f / 60f);

        world.Tap(InputScenes.ScreenCentre);

        Assert.Equal(["onTap", "child", "child second", "grandparent"], journal);
    }
}
