/*
 * Steps the wallet showcase scene without a window and checks that one payment shows up at
 * different times: the wallet's count changes at once, while the coin, the rising text and the
 * displayed total follow over later frames. Each test gets its own world, with the scene loaded by
 * the constructor.
 */
using Bedside.Economy;
using Bedside.Engine.UI;
using Bedside.Showcases;

namespace Bedside.Game.Tests.Economy;

/// <summary>The scene opened in the window for a look, stepped headless.</summary>
public sealed class WalletShowcaseTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Frame = 1 / 60f;

    private readonly World world = new();

    public WalletShowcaseTests()
    {
        world.Scenes.LoadScene(new SceneDefinition(WalletShowcase.SceneName, WalletShowcase.Build));
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void APaymentFliesACoinRaisesTheTextAndTheCountCatchesUpOnLanding()
    {
        using var log = Log.Capture();
        var wallet = EngineObject.FindObjectOfType<ResourceManager>()!;
        // 90 frames of 1/60 s make 1.5 s, half a second past the payment: the wallet already holds
        // 100 + 25, while the display keeps 100 until the coin lands.
        world.Run(90, Frame);

        // The first payment came by itself after a second: its coin is on its way.
        Assert.Equal(125, wallet.Resources[0].Count);
        var coin = Assert.Single(EngineObject.FindObjectsOfType<FlyingResource>());
        var text = Assert.Single(EngineObject.FindObjectsOfType<TextEffectWorld>());
        Assert.Equal("+25", text.textOutput!.Text);
        Assert.InRange(text.textOutput.Offset.Y, 0.1f, 1.2f);
        var display = EngineObject.FindObjectOfType<ResourceDisplayer>()!;
        Assert.Equal("100", display.countText!.Text);

        Assert.True(world.RunUntil(() => !coin.GameObject.ActiveSelf, 60, Frame));
        Assert.True(world.RunUntil(() => display.countText.Text == "125", 60, Frame));
        Assert.True(world.RunUntil(() => !text.GameObject.ActiveSelf, 60, Frame));
        Assert.Empty(log.Warnings.Concat(log.Errors));
    }

    [Fact]
    public void TheButtonPays25()
    {
        var wallet = EngineObject.FindObjectOfType<ResourceManager>()!;
        world.Step(Frame);
        var button = EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == "Pay");

        var centre = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        world.Input.PressAt(centre);
        // Press and release get a frame each, so the button sees them one after the other. The
        // test takes 3 frames, 0.05 s, too short for the payment that comes by itself, so the 25
        // is the button's.
        world.Step(Frame);
        world.Input.Release();
        world.Step(Frame);

        Assert.Equal(125, wallet.Resources[0].Count);
    }
}
