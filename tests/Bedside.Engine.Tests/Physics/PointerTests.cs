/*
 * Checks how presses, releases and touches reach the objects under the pointer as Down, Up and
 * Click messages. The constructor puts a camera in front of a box that carries a probe. Frame then
 * feeds in input, runs one step and returns what the probes wrote, so consecutive calls to it act
 * as consecutive frames of one gesture.
 */
using System.Numerics;
using Bedside.Engine.Physics;

namespace Bedside.Engine.Tests.Physics;

public sealed class PointerTests : IDisposable
{
    // The default screen is 540 × 960; its centre looks straight down the camera's forward.
    private static readonly Vector2 OverBox = new(270, 480);
    /// <summary>
    /// Near a corner of the screen, where the view ray passes both the box and the second object
    /// used in the touch test.
    /// </summary>
    private static readonly Vector2 OverNothing = new(20, 20);
    private readonly List<string> journal = [];
    private readonly World world = new();
    private BoxCollider box = null!;

    public PointerTests()
    {
        world.Load(scene =>
        {
            var camera = GameObject.CreateIn(scene, "camera");
            camera.Tag = "MainCamera";
            // The camera looks along +z from here, so the ray through the screen centre meets the
            // box at the origin.
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            box = scene.Add<BoxCollider>("box", Vector3.Zero);
            box.GameObject.AddProbe(journal);
        });
    }

    public void Dispose() => world.Dispose();

    private List<string> Frame(Action<InputState> input)
    {
        input(world.Input);
        // Clearing before the step limits the result to this frame's messages; the copy keeps it
        // intact when the next call clears the journal again.
        journal.Clear();
        world.Step(1 / 60f);
        return [.. journal];
    }

    [Fact]
    public void APressAndReleaseOverAColliderReachItsObject()
    {
        Assert.Equal(["box.Down"], Frame(i => i.PressAt(OverBox)));
        // Holding the button down sends no further messages.
        Assert.Empty(Frame(_ => { }));
        Assert.Equal(["box.Up", "box.Click"], Frame(i => i.Release()));
    }

    [Fact]
    public void AQuickTapBetweenTwoFramesIsAWholeClick()
    {
        Assert.Equal(["box.Down", "box.Up", "box.Click"], Frame(i =>
        {
            // Both changes arrive before a single step, so the press must not be lost just because
            // the button is already up when the frame runs.
            i.PressAt(OverBox);
            i.Release();
        }));
    }

    [Fact]
    public void ReleasingElsewhereIsAnUpWithoutAClickAndEmptySpaceReachesNothing()
    {
        Frame(i => i.PressAt(OverBox));
        // The release goes to the object that took the press, not to what is under the pointer
        // now; a click needs both to match.
        Assert.Equal(["box.Up"], Frame(i =>
        {
            i.SetPointer(OverNothing);
            i.Release();
        }));
        Assert.Empty(Frame(i => i.PressAt(OverNothing)));
        Assert.Empty(Frame(i => i.Release()));
    }

    [Theory]
    [InlineData("trigger", true)]
    [InlineData("ignore raycast layer", false)]
    [InlineData("probe disabled", false)]
    [InlineData("collider disabled", false)]
    public void WhichCollidersAndHandlersTakePresses(string setup, bool reached)
    {
        switch (setup)
        {
            case "trigger":
                box.IsTrigger = true;
                break;
            case "ignore raycast layer":
                box.GameObject.Layer = Layers.IgnoreRaycast;
                break;
            case "probe disabled":
                // The collider is still there to be hit, but a disabled handler receives nothing.
                box.GetComponent<Probe>()!.Enabled = false;
                break;
            case "collider disabled":
                box.Enabled = false;
                break;
        }
        Assert.Equal(reached ? ["box.Down"] : [], Frame(i => i.PressAt(OverBox)));
    }

    [Fact]
    public void TouchesThatBeginArePressesOfTheirOwn()
    {
        var behind = new GameObject("other");
        behind.Transform.Position = new Vector3(3, 0, 0);
        behind.AddComponent<BoxCollider>();
        behind.AddProbe(journal);
        // Asking the camera for the screen position keeps the touch on the object whatever the
        // projection is.
        var overOther = Camera.Main!.WorldToScreenPoint(behind.Transform.Position);

        // The backend mirrors the first finger into the mouse: it must not count twice.
        Assert.Equal(["box.Down", "other.Down"], Frame(i =>
        {
            i.SetTouches([new Touch(0, OverBox, TouchPhase.Began), new Touch(1, new Vector2(overOther.X, overOther.Y), TouchPhase.Began)]);
            i.PressAt(OverBox);
        }));
        // Fingers that rest in place neither press again nor release.
        Assert.Empty(Frame(i => i.SetTouches([new Touch(0, OverBox, TouchPhase.Stationary), new Touch(1, new Vector2(overOther.X, overOther.Y), TouchPhase.Stationary)])));
        Assert.Equal(["box.Up", "box.Click", "other.Up"], Frame(i =>
        {
            // The first finger lifts over the box it pressed and clicks. The second lifts over
            // empty space, so its object gets only an Up.
            i.SetTouches([new Touch(0, OverBox, TouchPhase.Ended), new Touch(1, OverNothing, TouchPhase.Ended)]);
            i.Release();
        }));
    }

    [Fact]
    public void WithoutACameraPressesReachNothing()
    {
        // The box and its collider stay active, so only the lack of a camera can explain the
        // silence.
        Camera.Main!.GameObject.SetActive(false);
        Assert.Empty(Frame(i => i.PressAt(OverBox)));
    }
}
