/*
 * Checks the rings shown where a finger or the mouse goes down: how many appear, where they sit,
 * and how they end and are used again. The constructor builds a canvas with a stretched layer that
 * carries the manager, hands it the ring template and steps one frame. Tests feed input through
 * the world and find the rings as children of the manager.
 */
using Bedside.Engine.UI;
using Bedside.PlayerInput;

namespace Bedside.Game.Tests.PlayerInput;

public sealed class TouchIndicatorTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Frame = 1f / 60f;
    private readonly World world = new();
    private TouchIndicatorManager manager = null!;

    public TouchIndicatorTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("rings", scene =>
        {
            var canvas = UIFactory.CreateCanvas("UICanvas", null, 0.5f, scene);
            var layer = UIFactory.CreateElement(canvas.Transform, "Touch Indicators");
            layer.Stretch();
            manager = layer.GameObject.AddComponent<TouchIndicatorManager>();
            manager.touchIndicatorTemplate = TouchRing.CreateTemplate();
        }));
        world.Step(Frame);
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Looks the rings up afresh on every call, so a list taken earlier does not follow later
    /// changes.
    /// </summary>
    private List<TouchIndicator> Shown() => manager.GetComponentsInChildren<TouchIndicator>();

    /// <summary>
    /// Replaces the whole set of touches and steps one frame; a call with no arguments lifts all
    /// fingers.
    /// </summary>
    private void Touches(params Touch[] touches)
    {
        world.Input.SetTouches(touches);
        world.Step(Frame);
    }

    [Fact]
    public void TwoFingersLandingTogetherMakeTwoRingsAndAHeldFingerMakesOne()
    {
        manager.useTouch = true;
        Touches(new Touch(0, new Vector2(135f, 240f), TouchPhase.Began), new Touch(1, new Vector2(405f, 720f), TouchPhase.Began));
        var rings = Shown();
        Assert.Equal(2, rings.Count);
        // A ring is anchored at its position as a share of the 540 by 960 screen: 135 / 540 and
        // 240 / 960 are both 0.25, 405 / 540 and 720 / 960 both 0.75.
        Assert.Equal([new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f)], rings.ConvertAll(r => r.RectTransform!.AnchorMin));
        Assert.All(rings, r => Assert.Equal(r.RectTransform!.AnchorMin, r.RectTransform!.AnchorMax));
        Assert.All(rings, r => Assert.Equal(Vector2.Zero, r.RectTransform!.AnchoredPosition));

        Touches();
        Touches(new Touch(2, new Vector2(270f, 480f), TouchPhase.Began));
        for (var i = 0; i < 5; i++)
            Touches(new Touch(2, new Vector2(270f, 480f), TouchPhase.Stationary));
        // The first two rings are still playing, and the five stationary frames add nothing to the
        // one ring of the third finger.
        Assert.Equal(3, Shown().Count);
    }

    [Fact]
    public void WithTheMouseOnlyTheFrameTheButtonGoesDownMakesARing()
    {
        world.Input.PressAt(new Vector2(54f, 96f));
        world.Run(5, Frame);
        world.Input.Release();
        world.Step(Frame);

        var ring = Assert.Single(Shown());
        Assert.Equal(new Vector2(0.1f, 0.1f), ring.RectTransform!.AnchorMin);
    }

    [Fact]
    public void ARingSwitchesItselfOffWhenItsAnimationEndsAndIsTakenAgainOnRealTime()
    {
        // With game time stopped, the ring can only fade and end if its animation runs on real
        // time.
        Time.TimeScale = 0f;
        world.Tap(new Vector2(100f, 100f));
        var ring = Assert.Single(Shown());
        // At about 70% of its duration the ring must be partly faded and larger than its full
        // size.
        world.Run((int)(TouchRing.Duration * 0.7f / Frame), Frame);
        Assert.InRange(ring.GetComponent<CanvasGroup>()!.Alpha, 0.05f, 0.95f);
        Assert.True(ring.Transform.LocalScale.X > 1f);
        Assert.True(world.RunUntil(() => !ring.GameObject.ActiveSelf, 60, Frame));
        // The count includes the constructor's frame and those of the tap, hence the margin of 2
        // to 4 frames over the animation's own.
        Assert.InRange(Time.FrameCount, 2 + (int)(TouchRing.Duration / Frame), 4 + (int)(TouchRing.Duration / Frame));

        world.Tap(new Vector2(200f, 200f));
        Assert.Same(ring, Assert.Single(Shown()));
        Assert.Equal(new Vector2(200f / 540f, 200f / 960f), ring.RectTransform!.AnchorMin);
        // The pointer is right on the ring here, so a ring must not count as interface, or it
        // would block taps.
        Assert.False(EventSystemExtension.IsPointerOverUIObject());
        world.Run(3, Frame);
        // Three frames in, the scale is below 1 again, which shows that the reused ring restarts
        // its animation.
        Assert.True(ring.Transform.LocalScale.X < 1f);
        Assert.True(world.RunUntil(() => !ring.GameObject.ActiveSelf, 60, Frame));
    }
}
