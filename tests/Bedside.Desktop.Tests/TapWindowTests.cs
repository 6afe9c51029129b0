using System.Globalization;
using System.Numerics;
using Bedside.Engine;
using Bedside.Showcases;

namespace Bedside.Desktop.Tests;

/// <summary>
/// The "taps" showcase in the real host window: a click on the bed reaches its tap handler, a
/// click on the button lying over the bed does not. The host writes the engine log to a file in
/// its data folder, where the showcase logs every tap and click.
/// </summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class TapWindowTests(VirtualScreen screen) : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string dataDir = Directory.CreateTempSubdirectory("bedside-taps-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [SkippableFact]
    public void AClickOnTheBedReachesItsHandlerAndAClickOnTheButtonOverItDoesNot()
    {
        Skip.If(screen.Display is null, screen.SkipReason);
        var xdotool = Tools.Find("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (install the xdotool package)");

        var (bedPoint, buttonPoint) = ProbePoints();
        using var host = Tools.StartHost(screen.Display, "--data-dir", dataDir, "--windowed", $"{Width}x{Height}", "--scene", TapShowcase.SceneName);
        var log = Path.Combine(dataDir, HostLogFile.FileName);
        var ready = Tools.WaitUntil(() => Tools.ReadShared(log).Contains(TapShowcase.ReadyLogLine, StringComparison.Ordinal) || host.Process.HasExited, Patience);
        Assert.True(ready && !host.Process.HasExited, "the host did not open the taps showcase: " + host.Output + Tools.ReadShared(log));

        var (found, windows) = Tools.Run(xdotool!, screen.Display, "search", "--sync", "--onlyvisible", "--name", $"^{DesktopHost.Title}$");
        Assert.True(found == 0, windows + host.Output);
        var window = windows.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();

        Click(xdotool!, window, buttonPoint);
        Assert.True(Tools.WaitUntil(() => Tools.ReadShared(log).Contains(TapShowcase.ClickLogPrefix + " (1)", StringComparison.Ordinal), Patience), Tools.ReadShared(log));
        Assert.DoesNotContain(TapShowcase.TapLogPrefix, Tools.ReadShared(log), StringComparison.Ordinal);

        Click(xdotool!, window, bedPoint);
        Assert.True(Tools.WaitUntil(() => Tools.ReadShared(log).Contains(TapShowcase.TapLogPrefix + " (1)", StringComparison.Ordinal), Patience), Tools.ReadShared(log));

        Click(xdotool!, window, buttonPoint);
        Assert.True(Tools.WaitUntil(() => Tools.ReadShared(log).Contains(TapShowcase.ClickLogPrefix + " (2)", StringComparison.Ordinal), Patience), Tools.ReadShared(log));
        Assert.DoesNotContain(TapShowcase.TapLogPrefix + " (2)", Tools.ReadShared(log), StringComparison.Ordinal);
        Assert.False(host.Process.HasExited, host.Output);
    }

    // The showcase built headless at the window's size tells where its bed and button lie on screen.
    private static (Vector2 Bed, Vector2 Button) ProbePoints()
    {
        using var world = new World(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height });
        world.Scenes.LoadScene(new SceneDefinition(TapShowcase.SceneName, TapShowcase.Build));
        world.Run(2, 1f / 60f);
        Assert.True(TapShowcase.TryGetProbePoints(out var bed, out var button));
        return (bed, button);
    }

    // A press and release in one frame could be missed, so they come 50 ms apart. Screen points
    // have their origin at the bottom left; the window's at the top left.
    private void Click(string xdotool, string window, Vector2 screenPoint)
    {
        var x = ((int)MathF.Round(screenPoint.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(Height - screenPoint.Y)).ToString(CultureInfo.InvariantCulture);
        var (code, output) = Tools.Run(xdotool, screen.Display, "mousemove", "--window", window, x, y, "sleep", "0.1", "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        Assert.True(code == 0, output);
    }
}
