namespace Bedside.Platform;

/// <summary>The analytics SDK's own progression status; the numbers match the game's statuses.</summary>
public enum AnalyticsSdkProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>
/// The game's boundary to the analytics service: one design-event and one progression-event
/// operation. Implementations decide on batching and transport; calls come from the main thread
/// and must return at once.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>A design event: a name and a value.</summary>
    void NewDesignEvent(string eventName, float eventValue);

    /// <summary>A progression event: a status, one to three progression names (later ones may be null) and a score.</summary>
    void NewProgressionEvent(AnalyticsSdkProgressionStatus status, string progression01, string? progression02, string? progression03, int score);
}

/// <summary>
/// The shared SDK instance that the analytics gateway sends through. The host sets it at start-up
/// (the local log on the desktop, a recorder in tests). Until then events are dropped, so a tool
/// or test that never sets one still runs.
/// </summary>
public static class AnalyticsSdk
{
    private static IAnalyticsSdk instance = Discard.Shared;

    public static IAnalyticsSdk Instance
    {
        get => instance;
        set => instance = value ?? Discard.Shared;
    }

    /// <summary>Goes back to dropping events (the host calls this when its instance shuts down).</summary>
    public static void Reset() => instance = Discard.Shared;

    /// <summary>True while no host has set an instance.</summary>
    public static bool IsDiscarding => ReferenceEquals(instance, Discard.Shared);

    private sealed class Discard : IAnalyticsSdk
    {
        public static readonly Discard Shared = new();

        public void NewDesignEvent(string eventName, float eventValue)
        {
        }

        public void NewProgressionEvent(AnalyticsSdkProgressionStatus status, string progression01, string? progression02, string? progression03, int score)
        {
        }
    }
}
