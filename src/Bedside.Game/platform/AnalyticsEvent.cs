namespace Bedside.Platform;

/// <summary>Which operation of the SDK an event came through.</summary>
public enum AnalyticsEventKind
{
    Design,
    Progression,
}

/// <summary>
/// One event as the SDK boundary received it. Design events carry <see cref="Name"/> and
/// <see cref="Value"/>; progression events carry <see cref="Status"/>, the progression names
/// (<see cref="Name"/> is the first) and <see cref="Score"/>.
/// </summary>
public readonly record struct AnalyticsEvent(
    AnalyticsEventKind Kind,
    string Name,
    float Value,
    AnalyticsSdkProgressionStatus Status,
    string? Progression02,
    string? Progression03,
    int Score,
    DateTime TimeUtc)
{
    /// <summary>
    /// The machine's date for an event's stamp: analytics is read by people outside the game, so it
    /// takes the real date, and nothing in the game reads it back.
    /// </summary>
    public static DateTime StampNow()
    {
#pragma warning disable RS0030
        return DateTime.UtcNow;
#pragma warning restore RS0030
    }

    public static AnalyticsEvent Design(string name, float value, DateTime timeUtc)
        => new(AnalyticsEventKind.Design, name, value, AnalyticsSdkProgressionStatus.Undefined, null, null, 0, timeUtc);

    public static AnalyticsEvent Progression(AnalyticsSdkProgressionStatus status, string progression01, string? progression02, string? progression03, int score, DateTime timeUtc)
        => new(AnalyticsEventKind.Progression, progression01, 0f, status, progression02, progression03, score, timeUtc);
}
