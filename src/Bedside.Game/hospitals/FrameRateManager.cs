namespace Bedside.Hospitals;

/// <summary>The start-up frame-rate setting.</summary>
public static class FrameRateManager
{
    /// <summary>The frame rate the game asks the host for.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Asks the host for 60 frames per second; called once before play.</summary>
    public static void SetFrameRate() => Time.TargetFrameRate = TargetFrameRate;
}
