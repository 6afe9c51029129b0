/*
 * Runs the tap showcase without a window and checks that a tap on the bed and a click on the
 * button in front of it are told apart. The constructor registers the showcase before looking its
 * scene up in the catalog, loads it and runs two frames. The test then takes its two probe points
 * from the showcase itself and reads the outcome from the captured log.
 */
using Bedside.Engine.Physics;
using Bedside.PlayerInput;
using Bedside.Showcases;

namespace Bedside.Game.Tests.PlayerInput;

/// <summary>The showcase the window test clicks, stepped headless at the window's size.</summary>
public sealed class TapShowcaseTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public TapShowcaseTests()
    {
        TapShowcase.Register();
        Assert.True(SceneCatalog.TryGet(TapShowcase.SceneName, out var definition));
        world.Scenes.LoadScene(definition);
        world.Run(2, 1f / 60f);
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void ATapOnTheBedIsLoggedAndAClickOnTheButtonOverItIsNotATap()
    {
        using var log = Log.Capture();
        Assert.True(TapShowcase.TryGetProbePoints(out var bedPoint, out var buttonPoint));
        var camera = Camera.Main!;
        // Both rays must hit the bed, or the button point would prove nothing: a tap there could
        // go unlogged simply for having missed it.
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(buttonPoint), out var underButton));
        Assert.Equal(TapShowcase.BedName, underButton.Collider.Name);
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(bedPoint), out var underFree));
        Assert.Equal(TapShowcase.BedName, underFree.Collider.Name);
        Assert.InRange(bedPoint.X, 0f, 540f);
        Assert.InRange(bedPoint.Y, 0f, 960f);

        world.Tap(buttonPoint);
        world.Tap(bedPoint);
        world.Tap(buttonPoint);

        // Clicks and taps are counted apart, so the last click is number 2 although it is the
        // third press.
        Assert.Equal([TapShowcase.ClickLogPrefix + " (1)", TapShowcase.TapLogPrefix + " (1)", TapShowcase.ClickLogPrefix + " (2)"],
            log.Entries.Select(e => e.Message));
        // Presses on the button get a ring too: three presses, three rings still showing.
        Assert.Equal(3, EngineObject.FindObjectsOfType<TouchIndicator>().Count(i => i.IsActiveAndEnabled));
    }
}
