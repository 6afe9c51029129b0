using Bedside.Platform;

namespace Bedside.Analytics;

/// <summary>
/// The game's only gateway to the analytics SDK. Every part of the game that reports something
/// calls one of these operations; the SDK is reached through its shared instance
/// (<see cref="AnalyticsSdk.Instance"/>). Names are built by <see cref="AnalyticsEventNames"/>.
/// </summary>
public static class AnalyticsManager
{
    /// <summary>Where a progression stands.</summary>
    public enum ProgressionStatus
    {
        Undefined = 0,
        Start = 1,
        Complete = 2,
        Fail = 3,
    }

    /// <summary>Sends a design event with this name and the value 0.</summary>
    public static void TrackDesignEvent(string eventName) => AnalyticsSdk.Instance.NewDesignEvent(eventName, 0f);

    public static void TrackProgressionEvent(ProgressionStatus progressionStatus, string progression1, int score)
        => AnalyticsSdk.Instance.NewProgressionEvent(ConvertProgressionStatus(progressionStatus), progression1, null, null, score);

    public static void TrackProgressionEvent(ProgressionStatus progressionStatus, string progression1, string progression2, int score)
        => AnalyticsSdk.Instance.NewProgressionEvent(ConvertProgressionStatus(progressionStatus), progression1, progression2, null, score);

    public static void TrackProgressionEvent(ProgressionStatus progressionStatus, string progression1, string progression2, string progression3, int score)
        => AnalyticsSdk.Instance.NewProgressionEvent(ConvertProgressionStatus(progressionStatus), progression1, progression2, progression3, score);

    /// <summary>Start, Complete and Fail map to the SDK's status of the same number; anything else is undefined.</summary>
    public static AnalyticsSdkProgressionStatus ConvertProgressionStatus(ProgressionStatus progressionStatus) => progressionStatus switch
    {
        ProgressionStatus.Start => AnalyticsSdkProgressionStatus.Start,
        ProgressionStatus.Complete => AnalyticsSdkProgressionStatus.Complete,
        ProgressionStatus.Fail => AnalyticsSdkProgressionStatus.Fail,
        _ => AnalyticsSdkProgressionStatus.Undefined,
    };
}
