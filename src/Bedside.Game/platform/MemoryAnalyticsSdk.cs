namespace Bedside.Platform;

/// <summary>An SDK that only records what it receives, in order: tests and tools.</summary>
public sealed class MemoryAnalyticsSdk : IAnalyticsSdk
{
    private readonly List<AnalyticsEvent> events = [];

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void NewDesignEvent(string eventName, float eventValue)
        => events.Add(AnalyticsEvent.Design(eventName, eventValue, AnalyticsEvent.StampNow()));

    public void NewProgressionEvent(AnalyticsSdkProgressionStatus status, string progression01, string? progression02, string? progression03, int score)
        => events.Add(AnalyticsEvent.Progression(status, progression01, progression02, progression03, score, AnalyticsEvent.StampNow()));

    /// <summary>The names of the design events received so far, in order.</summary>
    public List<string> DesignEventNames()
    {
        var names = new List<string>();
        foreach (var e in events)
        {
            if (e.Kind == AnalyticsEventKind.Design)
                names.Add(e.Name);
        }
        return names;
    }

    public void Clear() => events.Clear();
}
