using Bedside.Engine.Navigation;
using Bedside.Showcases;

namespace Bedside.Game.Tests.UI;

/// <summary>The showcase the window shows, stepped headless with a fixed delta.</summary>
public sealed class WardShowcaseTests : IDisposable
{
    private const float Delta = 1f / 60f;
    private readonly World world = new(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public WardShowcaseTests()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        world.Scenes.LoadScene(new SceneDefinition(WardShowcase.Name, WardShowcase.Build));
        world.Run(5, Delta);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheUpgradeButtonLogsOncePerPressAndBurstsCoins()
    {
        using var log = Log.Capture();
        var director = EngineObject.FindObjectOfType<WardShowcaseDirector>()!;
        // The button's centre in the reference layout, with y growing upwards (the window test clicks 270, 890).
        world.Input.PressAt(new Vector2(270, 70));
        world.Step(Delta);
        world.Input.Release();
        world.Step(Delta);
        Assert.Equal(1, director.Presses);
        Assert.Contains(log.Entries, e => e.Message == WardShowcaseDirector.ButtonLogPrefix + " (1)");
        Assert.True(director.CoinBurst!.ParticleCount > 0);

        // A press that ends outside the button is no click.
        world.Input.PressAt(new Vector2(270, 70));
        world.Step(Delta);
        world.Input.SetPointer(new Vector2(270, 600));
        world.Input.Release();
        world.Step(Delta);
        Assert.Equal(1, director.Presses);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void FiguresWalkTheirRoundsAndTheRingPays()
    {
        using var log = Log.Capture();
        var director = EngineObject.FindObjectOfType<WardShowcaseDirector>()!;
        var agents = EngineObject.FindObjectsOfType<NavMeshAgent>(false);
        Assert.Equal(4, agents.Count);
        var starts = agents.Select(a => a.Transform.Position).ToList();
        var cash = director.CashAmount;

        world.Run(240, Delta);
        for (var i = 0; i < agents.Count; i++)
            Assert.True(Vector3.Distance(starts[i], agents[i].Transform.Position) > 0.5f, $"{agents[i].Name} did not walk");
        // Four seconds fill the ring once (in 3.5 s): 25 paid and a "+25" still floating.
        Assert.Equal(cash + 25, director.CashAmount);
        Assert.Contains(director.Floaters, f => f.GameObject.ActiveSelf);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }
}
