/*
 * Checks objects that fly from a start to an end, as coins on the canvas or as plain objects in
 * the scene. A test sets the duration on a template, calls Create with a landing callback, and
 * runs frames until the callback fires, after which the flying object is switched off. The
 * constructor loads the camera and the tagged canvas that the coins are parented to, and steps one
 * frame before any flight starts.
 */
using Bedside.Economy;
using Bedside.Engine.UI;

namespace Bedside.Game.Tests.Economy;

public sealed class FlightTests : IDisposable
{
    private const float Frame = 1 / 60f;

    private readonly World world = new();
    private readonly ResourceInfo cash = new() { id = "cash", icon = new Sprite("coin") };
    private readonly FlyingResource coin = WalletTemplates.CreateCoinTemplate();

    public FlightTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("ward", scene =>
        {
            var camera = GameObject.CreateIn(scene, "camera");
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            UIFactory.CreateCanvas("canvas", scene: scene).Tag = FlyingObjectUI.CanvasTag;
        }));
        world.Step(Frame);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void AFlightOfNoDurationLandsInItsFirstFrame()
    {
        coin.duration = 0f;
        var landings = 0;

        var flying = coin.Create(cash, Vector3.Zero, new Vector3(0.9f, 0.9f, 0f), () => landings++);

        // No frame has run since Create, so a flight of zero duration lands inside that call. The
        // three frames below make sure that it does not land again.
        Assert.Equal(1, landings);
        Assert.False(flying.GameObject.ActiveSelf);
        world.Run(3, Frame);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void ACurveEndingAtOneLandsExactlyOnTheTargetInTheFrameOfTheCallback()
    {
        coin.duration = 0.5f;
        var target = new Vector3(0.83f, 0.97f, 0f);
        var landedAt = new List<(Vector2 Anchor, int Frame)>();
        FlyingResource? flying = null;

        // The callback reads flying, which is assigned only when Create returns. That works
        // because a flight of 0.5 seconds lands in a later frame; with a duration of 0 the
        // variable would still be null.
        flying = coin.Create(cash, new Vector3(1f, -2f, 0f), target, () => landedAt.Add((flying!.GetComponent<RectTransform>()!.AnchorMin, Time.FrameCount)));

        Assert.Same(cash.Icon, flying.icon!.Sprite);
        Assert.Same(FlyingObjectUI.GetParent(), flying.Transform.Parent);
        Assert.True(world.RunUntil(() => landedAt.Count > 0, 60, Frame));
        var (anchor, frame) = Assert.Single(landedAt);
        // The target's X and Y end up as the anchor itself, so a coin's target is given as
        // fractions of its parent and not as a scene position.
        Assert.Equal(new Vector2(target.X, target.Y), anchor);
        Assert.Equal(Time.FrameCount, frame);
        // The 30 frames of flight come on top of the one stepped in the constructor, about 0.517
        // seconds in all; the range leaves room for rounding.
        Assert.InRange(Time.GameTime, 0.5f, 0.55f);
        Assert.False(flying.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFlightStandsStillWhileTheGameIsPaused()
    {
        coin.duration = 0.5f;
        var landed = false;
        var flying = coin.Create(cash, Vector3.Zero, new Vector3(0.9f, 0.9f, 0f), () => landed = true);
        world.Run(6, Frame);
        var rect = flying.GetComponent<RectTransform>()!;
        var before = rect.AnchorMin;

        Time.TimeScale = 0f;
        // At normal scale 120 frames are two seconds, four times the whole flight, so a coin that
        // ignored the time scale would have landed.
        world.Run(120, Frame);
        Assert.False(landed);
        Assert.Equal(before, rect.AnchorMin);

        Time.TimeScale = 1f;
        Assert.True(world.RunUntil(() => landed, 60, Frame));
    }

    [Fact]
    public void AFlightInTheSceneLiftsAcrossItsLineAndEndsOnTheEndPoint()
    {
        var template = GameObject.CreateTemplate("box").AddComponent<FlyingObject>();
        template.duration = 1f;
        template.heightMultiplier = 2f;
        // Equal ends leave the angle no spread, so the sideways direction of the lift is the same
        // on each run.
        template.heightOffsetAngleRange = new Vector2(90f, 90f);
        var start = new Vector3(0f, 1f, 0f);
        var end = new Vector3(4f, 1f, 0f);
        var landings = 0;

        var flying = template.Create(start, end, () => landings++);
        world.Run(30, Frame);

        // Half way the lift is at its height, turned a quarter about the line: level, off to the side.
        var position = flying.Transform.Position;
        // The object covers 4 units in 60 frames, about 0.07 a frame, so the tolerance of 0.1
        // allows for being one frame off the middle. The lift of 2 is heightMultiplier, and either
        // side of the line is accepted.
        Assert.Equal(2f, position.X, 0.1f);
        Assert.Equal(1f, position.Y, 1e-4f);
        Assert.Equal(2f, MathF.Abs(position.Z), 0.01f);
        Assert.True(world.RunUntil(() => landings == 1, 60, Frame));
        Assert.Equal(end, flying.Transform.Position);
        Assert.False(flying.GameObject.ActiveSelf);
    }
}
