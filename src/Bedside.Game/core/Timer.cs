namespace Bedside.Core;

/// <summary>
/// A countdown on the scaled game clock, so it stands still while the time scale is 0. A timer
/// can be paused on its own, with its tag group, or with every other timer.
/// </summary>
/// <remarks>
/// Live timers are reached by the group pauses through weak references: a timer that its owner
/// has let go of is neither kept alive nor paused. <see cref="Dispose"/> leaves the groups at once.
/// </remarks>
public sealed class Timer : IDisposable
{
    private static readonly List<WeakReference<Timer>> liveTimers = [];
    private static Dictionary<string, bool>? universalPauseStates;
    private static bool universalPause;
    private static int pruneAt = 64;

    private readonly WeakReference<Timer> self;
    private float initialTime;
    private float timerDuration;
    private float remainingTimeAtPause;
    private bool registered;

    /// <summary>
    /// Starts a countdown of <paramref name="time"/> seconds with <paramref name="fillAmount"/> (clamped to 0..1)
    /// of it remaining. A timer of a paused tag, or an untagged timer while every timer is paused, starts paused.
    /// </summary>
    public Timer(float time, float fillAmount = 1f, string? tag = null)
    {
        Tag = tag;
        Begin(time, fillAmount);
        self = new WeakReference<Timer>(this);
        Register(self);
        registered = true;
    }

    /// <summary>Raised by <see cref="PauseTimers"/> with its tag (none for every timer), after the timers have been paused.</summary>
    public static event Action<string?>? UniversalPauseEvent;

    /// <summary>Raised by <see cref="UnpauseTimers"/> with its tag, after the timers have been unpaused.</summary>
    public static event Action<string?>? UniversalUnpauseEvent;

    /// <summary>The pause state of each tag, created on first use.</summary>
    public static Dictionary<string, bool> UniversalPauseStates => universalPauseStates ??= new Dictionary<string, bool>(StringComparer.Ordinal);

    /// <summary>The pause group this timer belongs to, or none.</summary>
    public string? Tag { get; }

    /// <summary>Whether the timer is frozen.</summary>
    public bool Paused { get; private set; }

    private static float Clock => Time.GameTime;

    /// <summary>Seconds left; negative once the countdown has passed its end.</summary>
    public float GetRemainingTime() => Paused ? remainingTimeAtPause : timerDuration - (Clock - initialTime);

    public float GetElapsedTime() => timerDuration - GetRemainingTime();

    /// <summary>Remaining time over the full length, clamped to 0..1 (0 for a timer of no length).</summary>
    public float GetRemainingRatio()
    {
        if (timerDuration <= 0f)
            return 0f;
        return Math.Clamp(GetRemainingTime() / timerDuration, 0f, 1f);
    }

    public bool IsFinished() => GetRemainingTime() <= 0f;

    /// <summary>
    /// Starts afresh exactly as a new timer of the same tag would, paused or not as its group is
    /// now: owners that time one thing after another keep one timer instead of making one each time.
    /// </summary>
    public void Restart(float time, float fillAmount = 1f)
    {
        Begin(time, fillAmount);
        if (registered)
            return;
        Register(self);
        registered = true;
    }

    /// <summary>Restarts <paramref name="kept"/> as <see cref="Restart"/> does, making it on first use, and returns it.</summary>
    public static Timer Start(ref Timer? kept, float time, float fillAmount = 1f)
    {
        if (kept is null)
            kept = new Timer(time, fillAmount);
        else
            kept.Restart(time, fillAmount);
        return kept;
    }

    /// <summary>Sets a new length and restarts the full countdown (still paused if paused).</summary>
    public void Reset(float time)
    {
        timerDuration = time;
        Reset();
    }

    /// <summary>Restarts the full countdown (still paused if paused).</summary>
    public void Reset()
    {
        initialTime = Clock;
        if (Paused)
            remainingTimeAtPause = timerDuration;
    }

    /// <summary>
    /// Adds remaining time. An overdue timer ends up <paramref name="time"/> seconds from its end;
    /// with <paramref name="clampToDuration"/> the remaining time never exceeds the full length;
    /// negative amounts never shorten the timer.
    /// </summary>
    public void AddTime(float time, bool clampToDuration)
    {
        var remaining = GetRemainingTime();
        if (remaining <= 0f)
            time -= remaining;
        var cap = clampToDuration ? timerDuration - GetRemainingTime() : float.MaxValue;
        var amount = time < 0f ? 0f : Math.Min(time, cap);
        initialTime += amount;
        if (Paused)
            remainingTimeAtPause += amount;
    }

    /// <summary>Freezes the timer, unless it already is or <paramref name="tag"/> is given and is not its tag.</summary>
    public void Pause(string? tag = null)
    {
        if (Paused || (tag is not null && tag != Tag))
            return;
        remainingTimeAtPause = GetRemainingTime();
        Paused = true;
    }

    /// <summary>Lets the timer go on from where it froze, unless it is not paused or <paramref name="tag"/> is given and is not its tag.</summary>
    public void Unpause(string? tag = null)
    {
        if (!Paused || (tag is not null && tag != Tag))
            return;
        Paused = false;
        initialTime = Clock - (timerDuration - remainingTimeAtPause);
    }

    /// <summary>Leaves the group pauses. A timer that is simply dropped leaves them when it is collected.</summary>
    public void Dispose()
    {
        registered = false;
        var index = liveTimers.IndexOf(self);
        if (index >= 0)
            liveTimers.RemoveAt(index);
    }

    /// <summary>True only when the tag is known and paused.</summary>
    public static bool IsTagPaused(string tag) => universalPauseStates is not null && universalPauseStates.TryGetValue(tag, out var paused) && paused;

    /// <summary>Pauses every live timer of <paramref name="tag"/>, or every live timer and later untagged ones when no tag is given.</summary>
    public static void PauseTimers(string? tag = null)
    {
        if (tag is not null)
            UniversalPauseStates[tag] = true;
        else
            universalPause = true;
        ForEachLive(static (t, g) => t.Pause(g), tag);
        UniversalPauseEvent?.Invoke(tag);
    }

    /// <summary>Unpauses every live timer of <paramref name="tag"/>, or every live timer when no tag is given.</summary>
    public static void UnpauseTimers(string? tag = null)
    {
        if (tag is not null)
            UniversalPauseStates[tag] = false;
        else
            universalPause = false;
        ForEachLive(static (t, g) => t.Unpause(g), tag);
        UniversalUnpauseEvent?.Invoke(tag);
    }

    private void Begin(float time, float fillAmount)
    {
        fillAmount = Math.Clamp(fillAmount, 0f, 1f);
        initialTime = Clock - (1f - fillAmount) * time;
        timerDuration = time;
        Paused = false;
        remainingTimeAtPause = 0f;
        bool startPaused;
        if (Tag is not null)
        {
            if (!UniversalPauseStates.TryGetValue(Tag, out var tagPaused))
                UniversalPauseStates[Tag] = false;
            startPaused = tagPaused;
        }
        else
        {
            startPaused = universalPause;
        }
        if (startPaused)
        {
            Paused = true;
            remainingTimeAtPause = fillAmount * timerDuration;
        }
    }

    private static void Register(WeakReference<Timer> timer)
    {
        if (liveTimers.Count >= pruneAt)
        {
            liveTimers.RemoveAll(static w => !w.TryGetTarget(out _));
            pruneAt = Math.Max(64, liveTimers.Count * 2);
        }
        liveTimers.Add(timer);
    }

    private static void ForEachLive(Action<Timer, string?> call, string? tag)
    {
        // A copy, so that a timer made or disposed by a listener does not disturb the pass.
        var timers = liveTimers.ToArray();
        foreach (var weak in timers)
        {
            if (weak.TryGetTarget(out var timer))
                call(timer, tag);
        }
    }
}
