using Bedside.Engine.Storage;

namespace Bedside.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private static readonly (int, int, int, int)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    public WindowPlacementTests() => Prefs.Store = new MemoryPreferenceStore();

    public void Dispose() => Prefs.Store = new MemoryPreferenceStore();

    [Fact]
    public void APlacementIsSavedAndLoadedAgainWithItsFullScreenState()
    {
        Assert.Null(WindowPlacement.Load());
        new WindowPlacement(2000, 40, 600, 900, Fullscreen: true).Save();
        Assert.Equal(new WindowPlacement(2000, 40, 600, 900, true), WindowPlacement.Load());

        // A size no window has is taken as damaged and not used.
        Prefs.SetInt(WindowPlacement.WidthKey, 0);
        Assert.Null(WindowPlacement.Load());
    }

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)] // on the first monitor as it was
    [InlineData(2100, 30, 540, 960, 2100, 30, 540, 960)] // on the second
    [InlineData(1800, 100, 540, 900, 1800, 100, 540, 900)] // across both: its title bar is still on the first
    [InlineData(1500, 700, 540, 960, 1500, 700, 540, 960)] // hanging off the bottom: its title bar is in reach
    [InlineData(2300, 10, 1600, 1200, 1920, 0, 1280, 1024)] // bigger than its monitor: shrunk to it
    public void APlacementAMonitorShowsIsKeptAndShrunkOnlyWhenLargerThanItsMonitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, false).FitTo(TwoMonitors);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), fitted);
    }

    [Theory]
    [InlineData(5000, 100)] // right of every monitor (a monitor was unplugged)
    [InlineData(100, -900)] // above them: the title bar out of reach
    [InlineData(1900, 1050)] // only a corner of the title bar on screen
    public void APlacementNoMonitorShowsIsNotUsed(int x, int y)
        => Assert.Null(new WindowPlacement(x, y, 540, 960, false).FitTo(TwoMonitors));
}
