using Bedside.Core;
using Bedside.Engine.Storage;

namespace Bedside.Feedback;

/// <summary>
/// The player's sound and vibration switches as the feedback components obey them: the saved
/// integers under "Sound" and "Vibrate" (1 on, anything else off, on when absent). The settings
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

    public static bool IsVibrationOn
    {
        get => Prefs.GetInt(SaveKeys.Vibrate, SaveKeys.VibrateDefault) == 1;
        set => Prefs.SetInt(SaveKeys.Vibrate, SaveKeys.ToInt(value));
    }
}
