namespace Bedside.Platform;

/// <summary>
/// The phone's vibrator as the game reaches it through the platform's bridge: the system's API
/// level, the vibration-effect class's default amplitude, the "vibrator" service's
/// <c>hasVibrator</c>, <c>vibrate</c> and <c>cancel</c>. Calls come from the main thread and
/// return at once.
/// </summary>
public interface IVibratorService
{
    /// <summary>The system's API level (<c>SDK_INT</c> of "android.os.Build$VERSION"); 0 where there is no such system.</summary>
    int SdkInt { get; }

    /// <summary><c>DEFAULT_AMPLITUDE</c> of "android.os.VibrationEffect"; only read on systems above API level 25.</summary>
    int DefaultAmplitude { get; }

    /// <summary>The service reports vibrator hardware.</summary>
    bool HasVibrator { get; }

    /// <summary>Older systems: vibrates for a duration in milliseconds.</summary>
    void Vibrate(long milliseconds);

    /// <summary>
    /// Newer systems: calls the static method <paramref name="effectFunction"/> of
    /// "android.os.VibrationEffect" with <paramref name="args"/> and hands the effect it makes to
    /// <c>vibrate</c>.
    /// </summary>
    void VibrateEffect(string effectFunction, object[] args);

    void Cancel();
}

/// <summary>
/// The vibrator service of this run. The host sets it at start-up; until then, and on the
/// desktop, it is <see cref="DesktopVibratorService"/>, which has no vibrator.
/// </summary>
public static class VibratorService
{
    private static IVibratorService current = DesktopVibratorService.Shared;

    public static IVibratorService Current
    {
        get => current;
        set => current = value ?? DesktopVibratorService.Shared;
    }
}
