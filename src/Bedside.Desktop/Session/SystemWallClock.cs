using Bedside.Platform;

namespace Bedside.Desktop.Session;

/// <summary>The machine's clock, for the time the game was closed.</summary>
internal sealed class SystemWallClock : IWallClock
{
    public long UtcSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
