using Bedside.Core;

namespace Bedside.Feedback;

/// <summary>
/// The player's sound, music and vibration switches as the feedback components obey them: the
/// saved integers under "Sound", "Music" and "Vibrate" (1 on, anything else off, on when absent).
/// Sound covers the effects, Music the music pool; on the desktop the vibration switch is the
/// screen shake, since there is no vibrator to drive. The settings
/// panel writes these keys; the audio manager, the one-shot player and the vibration manager read
/// them each time they need them, so a change takes effect within a frame whoever writes it.
/// </summary>
public static class FeedbackSettings
{
    public static bool IsSoundOn
    {
        get => Prefs.GetInt(SaveKeys.Sound, SaveKeys.SoundDefault) == 1;
        set => Prefs.SetInt(SaveKeys.Sound, SaveKeys.ToInt(value));
    }

    public static bool IsMusicOn
    {
        get => Prefs.GetInt(SaveKeys.Music, SaveKeys.MusicDefault) == 1;
        set => Prefs.SetInt(SaveKeys.Music, SaveKeys.ToInt(value));
    }

    /// <summary>True when sources of that kind play muted: music follows the music switch, everything else the sound switch.</summary>
    public static bool IsMuted(ClipType clipType) => clipType == ClipType.music ? !IsMusicOn : !IsSoundOn;

    public static bool IsVibrationOn
    {
        get => Prefs.GetInt(SaveKeys.Vibrate, SaveKeys.VibrateDefault) == 1;
        set => Prefs.SetInt(SaveKeys.Vibrate, SaveKeys.ToInt(value));
    }
}
