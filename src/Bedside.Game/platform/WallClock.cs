namespace Bedside.Platform;

/// <summary>
/// The date and time of the player's machine, which the game reads only to know how long it was
/// closed. Game time never comes from here. The value is not trusted: the player may set the
/// clock back or forward, so callers clamp what they derive from it.
/// </summary>
public interface IWallClock
{
    /// <summary>Seconds since 1970-01-01 UTC, as the machine's clock says now.</summary>
    long UtcSeconds { get; }
}

/// <summary>A clock that says what it is told; tests and tools set it by hand.</summary>
public sealed class ManualWallClock(long utcSeconds = 0) : IWallClock
{
    public long UtcSeconds { get; set; } = utcSeconds;
}

/// <summary>
/// The wall clock of this run. The host sets it at start-up to the machine's clock; until then it
/// is a stopped clock at zero, which earns no time away.
/// </summary>
public static class WallClock
{
    private static IWallClock current = new ManualWallClock();

    public static IWallClock Instance
    {
        get => current;
        set => current = value ?? new ManualWallClock();
    }

    /// <summary>True once a host has installed a clock that can be trusted to move.</summary>
    public static bool IsRunning => current is not ManualWallClock { UtcSeconds: 0 };

    public static long UtcSeconds => current.UtcSeconds;
}
