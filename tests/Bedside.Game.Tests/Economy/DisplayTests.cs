/*
 * Checks how a row of resource displays follows a wallet. Load builds the scene and fills the
 * wallet and row fields, so each test calls it, directly or through CountingFrom100To200, before
 * touching them. A gain with a position changes the wallet at once and sends a coin to the
 * display, whose figure counts up only when the coin lands. Tests run frames until the coins in
 * flight and the running counts have finished, then read the text or the displayed number.
 */
using Bedside.Economy;
using Bedside.Engine.UI;

namespace Bedside.Game.Tests.Economy;

public sealed class DisplayTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Frame = 1 / 60f;

    private readonly World world = new();
    private readonly WalletFixture kinds = new();
    private ResourceManager wallet = null!;
    private ResourcesDisplayer row = null!;

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    /// <summary>A ward with a camera, the tagged canvas, a wallet that does not save and its row.</summary>
    private void Load(Action<ResourcesDisplayer>? configure = null, params (ResourceInfo Kind, int Count)[] held)
    {
        world.Scenes.LoadScene(new SceneDefinition("ward", scene =>
        {
            var camera = GameObject.CreateIn(scene, "camera");
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 9f, -9f);
            camera.Transform.LookAt(Vector3.Zero);
            var canvas = UIFactory.CreateCanvas("canvas", scene: scene);
            canvas.Tag = FlyingObjectUI.CanvasTag;

            var walletObject = GameObject.CreateIn(scene, "wallet");
            wallet = walletObject.AddComponent<ResourceManager>();
            foreach (var (kind, count) in held)
                wallet.resources.Add(new ResourceInfo.ResourcePack(kind, count));

            var coin = WalletTemplates.CreateCoinTemplate();
            // A flight of 0.5 seconds takes about 30 frames and a count of 0.1 seconds about 6.
            // The frame limits given to RunUntil in the tests rest on these lengths.
            coin.duration = 0.5f;
            var display = WalletTemplates.CreateDisplayTemplate();
            display.animateDuration = 0.1f;
            row = UIFactory.CreateElement(canvas.Transform, "row").GameObject.AddComponent<ResourcesDisplayer>();
            row.target = walletObject;
            row.resourceDisplayerTemplate = display;
            row.flyingResourceTemplate = coin;
            // Runs after the row's own fields are set and before the first frame, so settings such
            // as alwaysShow and maxCount are in place when the tests first look at the displays.
            configure?.Invoke(row);
        }));
        world.Step(Frame);
    }

    private static string Shown(ResourceDisplayer display) => display.countText!.Text;

    [Fact]
    public void AnAlwaysShownKindShowsZeroInAnEmptyWallet()
    {
        Load(r => r.alwaysShow.Add(kinds.Cash));

        var display = Assert.Single(row.resourceDisplayers);
        Assert.Equal("0", Shown(display));
        Assert.True(display.GameObject.ActiveSelf);
    }

    [Fact]
    public void TwoQuickGainsCountUpCoinByCoin()
    {
        Load(r => r.alwaysShow.Add(kinds.Cash), (kinds.Cash, 100));
        var display = row.resourceDisplayers[0];
        var landed = new List<string>();

        wallet.AddResource(kinds.Cash, 10, Vector3.Zero, false);
        // Ten frames are fewer than the 30 of a flight, so both coins are in the air together.
        // They also land about ten frames apart, which leaves the 6-frame count time to settle on
        // 110 before the second landing.
        world.Run(10, Frame);
        wallet.AddResource(kinds.Cash, 10, Vector3.Zero, false);

        // The wallet's refreshes leave the display alone while coins fly to it.
        Assert.Equal(120, wallet.GetResourceCount(kinds.Cash));
        Assert.Equal("100", Shown(display));
        // The list holds one entry for each coin in flight, so the single display is in it twice.
        // It is still in it after the first landing, as checked below.
        Assert.Equal(2, row.pendingResourceDisplayers.Count);

        Assert.True(world.RunUntil(() => row.pendingResourceDisplayers.Count == 1, 60, Frame));
        Assert.True(world.RunUntil(() => display.displayedCount == 110f, 60, Frame));
        Assert.Equal("110", Shown(display));
        Assert.Contains(display, row.pendingResourceDisplayers);

        Assert.True(world.RunUntil(() => row.pendingResourceDisplayers.Count == 0, 60, Frame));
        Assert.True(world.RunUntil(() => display.displayedCount == 120f, 60, Frame));
        Assert.Equal("120", Shown(display));
    }

    // 100 cash shown, 100 more landed by a flight: a few frames after the landing the count is on its way to 200.
    private ResourceDisplayer CountingFrom100To200()
    {
        Load(r => r.alwaysShow.Add(kinds.Cash), (kinds.Cash, 100));
        var display = row.resourceDisplayers[0];
        // Set on the display itself, because Load has already made it from the template. Half a
        // second is about 30 frames, so the count is still under way three frames after the
        // landing.
        display.animateDuration = 0.5f;
        wallet.AddResource(kinds.Cash, 100, Vector3.Zero, false);
        Assert.True(world.RunUntil(() => row.pendingResourceDisplayers.Count == 0, 120, Frame));
        world.Run(3, Frame);
        return display;
    }

    [Fact]
    public void TheRefreshAfterTheLastLandingLetsTheCountRunOn()
    {
        var display = CountingFrom100To200();
        // The wallet already holds 200 here, so a figure strictly between the two ends shows that
        // the refresh did not jump the count to its end.
        Assert.InRange(display.displayedCount, 100.5f, 199.5f);
        Assert.True(world.RunUntil(() => Shown(display) == "200", 60, Frame));
    }

    [Fact]
    public void ARowSwitchedOffWhileCountingShowsTheWholeFigureWhenItComesBack()
    {
        var display = CountingFrom100To200();

        // Switching off stops the count; the refresh on the way back must not wait for it.
        row.GameObject.SetActive(false);
        // The row is inactive while the wallet grows to 100 + 100 + 5 = 205. The text must be
        // right as soon as the row is active again, with no frame run in between.
        wallet.AddResource(kinds.Cash, 5, true);
        row.GameObject.SetActive(true);
        Assert.Equal("205", Shown(display));
    }

    [Fact]
    public void TheFirstGainOfANewKindMakesItsDisplayBeforeTheCoinFlies()
    {
        Load();
        Assert.Empty(row.resourceDisplayers);

        wallet.AddResource(kinds.Gem, 30, Vector3.Zero, false);

        var display = Assert.Single(row.resourceDisplayers);
        // No frame has run since the gain, so the display was made within AddResource. It starts
        // at 0 and not at the 30 already held, which leaves the rise to the landing coin.
        Assert.Equal("0", Shown(display));
        Assert.Single(row.pendingResourceDisplayers);
        Assert.True(world.RunUntil(() => Shown(display) == "30", 120, Frame));
    }

    [Fact]
    public void MaxCountLimitsTheDisplays()
    {
        Load(r => r.maxCount = 2, (kinds.Cash, 1), (kinds.Gem, 2), (kinds.Star, 3));

        Assert.Equal(2, row.resourceDisplayers.Count);
        // With three kinds held and room for two, the first two in the wallet's order are shown.
        Assert.Equal(["1", "2"], row.resourceDisplayers.Select(Shown));
        Assert.All(row.resourceDisplayers, d => Assert.True(d.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheRowGlidesToTheScaleOfTheNumberOfKindsHeld()
    {
        Load(r =>
        {
            // The curve maps the number of kinds to a scale: 1 gives 1 and 2 gives 0.8. Both
            // tangents equal the slope between the keys, (0.8 - 1) / (2 - 1) = -0.2, so the line
            // between them is straight.
            r.scaleCurve = new AnimationCurve(new Keyframe(1f, 1f, -0.2f, -0.2f), new Keyframe(2f, 0.8f, -0.2f, -0.2f));
            r.scaleDuration = 0.1f;
        }, (kinds.Cash, 1));
        Assert.Equal(1f, row.Scale);

        wallet.AddResource(kinds.Gem, 1, true);
        world.Step(Frame);
        // One frame covers only part of the 0.1-second glide: the upper bound shows that it has
        // begun, the lower one that it has not overshot.
        Assert.InRange(row.Scale, 0.8f, 0.999f);

        // The comparison is exact, so the glide has to end on the target itself and not merely
        // come near it.
        Assert.True(world.RunUntil(() => row.Scale == 0.8f, 120, Frame));
        Assert.Equal(new Vector3(0.8f), row.Transform.LocalScale);
    }
}
