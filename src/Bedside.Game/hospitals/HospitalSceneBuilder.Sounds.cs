using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Tutorial;

namespace Bedside.Hospitals;

/// <summary>
/// The ward's sounds: one event for everything the player does or waits for (a check-in, a level
/// bought, a purchase refused, a milestone, a tutorial step, the next hospital bought; the crate
/// landing plays through the one-shot player) and the calm music loop, which the music switch
/// governs apart from the effects. Payments ring a run of coins that climbs with each one, and a
/// refused purchase also buzzes the device where it has a vibrator.
/// </summary>
public sealed partial class HospitalSceneBuilder
{
    private readonly HyperAudioEvent_Simple click = Effect("Click", FeedbackSounds.Click, 0.8f, 1f);
    private readonly HyperAudioEvent_Sequenced coins = new() { name = "Coins", clips = [FeedbackSounds.Coin, FeedbackSounds.CoinUp, FeedbackSounds.CoinTop], volumeRange = new Vector2(0.7f, 0.9f) };
    private readonly HyperAudioEvent_Simple levelUp = Effect("LevelUp", FeedbackSounds.LevelUp, 0.9f, 1f);
    private readonly HyperAudioEvent_Simple checkIn = Effect("CheckIn", FeedbackSounds.CheckIn, 0.7f, 0.8f);
    private readonly HyperAudioEvent_Simple refused = Effect("Refused", FeedbackSounds.Refused, 0.8f, 0.9f);
    private readonly HyperAudioEvent_Simple milestone = Effect("Milestone", FeedbackSounds.Milestone, 0.9f, 1f);
    private readonly HyperAudioEvent_Simple tutorialStep = Effect("TutorialStep", FeedbackSounds.Step, 0.7f, 0.8f);
    private readonly HyperAudioEvent_Simple nextHospitalBought = Effect("NextHospital", FeedbackSounds.Fanfare, 1f, 1f);
    private readonly VibrationProperties refusedBuzz = new() { name = "RefusedBuzz", duration = 60 };
    private readonly HyperAudioEvent_loop music = new() { name = "Music", clipType = ClipType.music, clip = FeedbackSounds.MusicLoop, volumeRange = new Vector2(0.35f, 0.35f) };

    /// <summary>The interface pieces whose answers get a sound.</summary>
    private sealed record SoundHooks(StationPopup StationPopup, UnlockPopup UnlockPopup, SingleUpgradeDisplayer? UpgradeRow, NextHospitalScreen NextHospital, TutorialProvider Tutorial);

    private static HyperAudioEvent_Simple Effect(string name, Engine.Audio.AudioClip clip, float quietest, float loudest)
        => new() { name = name, clip = clip, volumeRange = new Vector2(quietest, loudest) };

    private void WireSounds(Scene scene, BuiltStations stations, SoundHooks hooks)
    {
        var sounds = GameObject.CreateIn(scene, nameof(WardSounds)).AddComponent<WardSounds>();
        sounds.paidSound = coins;
        sounds.levelUpSound = levelUp;
        sounds.checkInSound = checkIn;
        sounds.milestoneSound = milestone;
        sounds.music = music;
        sounds.stations = stations.Stations;

        var play = nameof(HyperAudioEvent.PlayClip);
        foreach (var refusal in (ReadOnlySpan<ResponseList?>)[hooks.StationPopup.onPurchaseRefused, hooks.UnlockPopup.onPurchaseRefused, hooks.UpgradeRow?.onPurchaseRefused])
        {
            refusal?.Bind(refused, play);
            refusal?.Bind(refusedBuzz, nameof(VibrationProperties.Vibrate));
        }
        hooks.NextHospital.onBought.Bind(nextHospitalBought, play);
        hooks.Tutorial.onMessageShown.Bind(tutorialStep, play);
    }
}
