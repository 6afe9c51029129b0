namespace Bedside.Platform;

/// <summary>
/// The desktop has no vibrator: the service reports none, so requests end after their interval
/// bookkeeping, and a call that still arrives does nothing and logs nothing.
/// </summary>
public sealed class DesktopVibratorService : IVibratorService
{
    public static readonly DesktopVibratorService Shared = new();

    public int SdkInt => 0;

    public int DefaultAmplitude => 0;

    public bool HasVibrator => false;

    public void Vibrate(long milliseconds)
    {
    }

    public void VibrateEffect(string effectFunction, object[] args)
    {
    }

    public void Cancel()
    {
    }
}
