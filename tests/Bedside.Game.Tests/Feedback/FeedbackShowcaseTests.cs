/*
 * Runs the feedback showcase from end to end by pressing its buttons and reading the results from
 * the scene. The log is captured before the scene loads, so an error or warning at any point of
 * the run fails the test. A recording vibrator replaces the service before the world loads
 * anything, and is taken out again before the process state is disposed.
 */
using Bedside.Engine.Particles;
using Bedside.Engine.UI;
using Bedside.Feedback;
using Bedside.Platform;
using Bedside.Showcases;

namespace Bedside.Game.Tests.Feedback;

public sealed class FeedbackShowcaseTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private readonly RecordingVibratorService vibrator = new();

    public FeedbackShowcaseTests()
    {
        VibratorService.Current = vibrator;
    }

    public void Dispose()
    {
        world.Dispose();
        VibratorService.Current = null!;
        state.Dispose();
    }

    [Fact]
    public void EveryShowcaseButtonWorksWithoutAComplaint()
    {
        // The showcase has to be registered before the catalogue can find it.
        FeedbackShowcase.Register();
        Assert.True(SceneCatalog.TryGet(FeedbackShowcase.Name, out var definition));
        using var log = Log.Capture();
        world.Scenes.LoadScene(definition);
        world.Run(2, 1f / 60f);
        // Finds a button by its object's name and invokes the click directly, without pointer
        // input. A renamed or missing button ends the test with a null reference.
        Button Press(string name)
        {
            var button = GameObject.Find(name)!.GetComponent<Button>()!;
            button.OnClick.Invoke();
            return button;
        }

        Press("Music on");
        var music = AudioManager.Instance!.Sources[ClipType.music].AllSource[0];
        Assert.True(music.IsPlaying && music.Loop);
        Press("Fanfare");
        Press("Coin one-shot");
        Press("Vibrate");
        Press("Shake");
        var sparks = GameObject.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        Press("Recolour sparks");
        world.Run(5, 1f / 60f);
        Assert.Equal(Color.Green, sparks.Main.StartColor.Evaluate(0f));
        // Exactly one call: the Vibrate button makes it, and the other presses so far add none.
        Assert.Single(vibrator.Calls);
        Assert.NotEqual(Vector3.Zero, CameraShaker.Instance!.PositionOffset);

        Press("Music off");
        Press("Sound switch");
        Press("Vibration switch");
        Press("Mute one-shots");
        // One second gives the switches time to reach the sources.
        world.Run(60, 1f / 60f);
        Assert.False(music.IsPlaying);
        Assert.False(FeedbackSettings.IsSoundOn);
        Assert.False(FeedbackSettings.IsVibrationOn);
        Assert.True(AudioPlayer.SettingMute);
        Assert.Equal("Sound off · Vibration off · One-shots muted", GameObject.Find("Status")!.GetComponent<Label>()!.Text);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        // Every press also clicked through the pooled sfx events.
        Assert.NotEmpty(AudioManager.Instance.Sources[ClipType.sfx].AllSource);
    }
}
