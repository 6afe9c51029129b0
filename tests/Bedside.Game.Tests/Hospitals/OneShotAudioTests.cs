/*
 * Checks which clips reach the shared one-shot player and how its mute is switched.
 * PlaysOnThePlayer looks through the audio system's current voices, so a sound is noticed only
 * while it is playing; the tests therefore ask again and again through RunUntil. xUnit creates the
 * class anew for each test, which gives each its own clinic, and Dispose ends it.
 */
using Bedside.Engine.Audio;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Hospitals;
using Bedside.UI;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The Clinic's shared one-shot player: what plays through it, and its mute button and key.</summary>
public sealed class OneShotAudioTests : IDisposable
{
    private readonly ClinicFixture clinic = new();

    public void Dispose() => clinic.Dispose();

    private static bool PlaysOnThePlayer(AudioClip clip)
    {
        var source = AudioPlayer.Instance!.audioSource;
        foreach (var voice in World.Current!.GetSystem<AudioSystem>().Voices)
        {
            // Source and clip are compared by identity, so the same clip played by another source
            // does not count.
            if (voice.IsOneShot && ReferenceEquals(voice.Source, source) && ReferenceEquals(voice.Clip, clip))
                return true;
        }
        return false;
    }

    [Fact]
    public void AStationsItemReadyAndACrateLandingPlayThroughTheOneShotPlayer()
    {
        using var log = Log.Capture();
        clinic.DismissGreeting();
        // The tap is part of the condition, so patients go on being checked in until a station has
        // an item ready.
        Assert.True(clinic.RunUntil(() =>
        {
            clinic.TapWaitingPatients();
            return PlaysOnThePlayer(FeedbackSounds.Ready);
        }, 40f), "no item-ready sound");

        var nurse = clinic.Get<SingleUpgradeBasic_Int>("h1_nurse_1");
        clinic.Wallet.AddResource(clinic.Builder.Cash, nurse.Price, true);
        Assert.True(clinic.Buy(nurse));
        Assert.True(clinic.RunUntil(() => PlaysOnThePlayer(FeedbackSounds.Thud), 5f), "no landing sound");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheMuteButtonAndTheMKeyFlipTheSavedMuteAndTheIcon()
    {
        clinic.DismissGreeting();
        var mute = EngineObject.FindObjectsOfType<MuteBtn>().Single();
        var source = AudioPlayer.Instance!.audioSource!;
        Assert.Equal(ShellWidgets.Sprites.SoundOn, mute.muteImage!.Sprite);

        clinic.Click(EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == HospitalSceneBuilder.MuteButtonName));
        Assert.True(AudioPlayer.SettingMute);
        Assert.True(source.Mute);
        Assert.Equal(ShellWidgets.Sprites.SoundOff, mute.muteImage.Sprite);

        // One step with the key down lets the game see the press, and one with it up ends it. The
        // press undoes the button's mute, which leaves the setting as it was at the start.
        clinic.World.Input.SetKey(HospitalSceneBuilder.MuteKey, true);
        clinic.World.Step(ClinicFixture.Delta);
        clinic.World.Input.SetKey(HospitalSceneBuilder.MuteKey, false);
        clinic.World.Step(ClinicFixture.Delta);
        Assert.False(AudioPlayer.SettingMute);
        Assert.False(source.Mute);
        Assert.Equal(ShellWidgets.Sprites.SoundOn, mute.muteImage.Sprite);
    }
}
