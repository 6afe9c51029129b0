/*
 * Registers the showcase of the game's screens, loads its scene from the catalog and lets the
 * showcase play by itself while the test steps the world and watches. Progress is read from the
 * game's own state: the greeting, the sound setting, the button to the next hospital and the name
 * of the active scene.
 */
using Bedside.Hospitals;
using Bedside.Showcases;
using Bedside.UI;

namespace Bedside.Game.Tests.Hospitals;

public sealed class ScreensShowcaseTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly ProcessState state = new();
    private readonly World world = new();

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void TheDirectorPlaysTheFirstHospitalThroughToTheGreetingOfTheSecond()
    {
        ScreensShowcase.Register();
        Assert.True(SceneCatalog.TryGet(ScreensShowcase.SceneName, out var definition));
        using var log = Log.Capture();
        world.Scenes.LoadScene(definition);
        world.Step(Frame);
        Assert.Equal("Screens: Small Clinic", SceneManager.ActiveScene!.Name);

        // The opening page is up and the hospital stands still behind it.
        world.Run(30, Frame);
        var open = EngineObject.FindObjectOfType<OpenHospitalScreen>()!;
        Assert.True(open.uiScreen!.content!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // The three waits run in sequence, so each stage has to come within its own limit after
        // the one before: 600 frames of 1/60 s are 10 s, 1200 are 20 s.
        Assert.True(world.RunUntil(() => Setting.isSoundOn == false, 600, Frame));
        Assert.True(world.RunUntil(() => EngineObject.FindObjectOfType<MoveToNextButton>()!.button!.GameObject.ActiveSelf, 600, Frame));
        Assert.True(world.RunUntil(() => SceneManager.ActiveScene!.Name == "Screens: General Hospital", 1200, Frame));
        Assert.Equal(1, HospitalIndexManager.Instance!.CurrentHospitalIndex);
        world.Step(Frame);
        Assert.True(EngineObject.FindObjectOfType<OpenHospitalScreen>()!.uiScreen!.content!.ActiveSelf);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }
}
