using System.Globalization;
using System.Numerics;
using Bedside.Autoplay;
using Bedside.Engine;
using Bedside.Engine.UI;
using Bedside.Hospitals;
using Bedside.Patients;
using EngineColor = Bedside.Engine.Color;

namespace Bedside.Desktop.Tests;

/// <summary>
/// The game as a player starts it, in the real window: the greeting clicked away, a waiting
/// patient checked in with a real click, and a screenshot of the real Clinic that shows the ward's
/// key pieces (floor, windows, welcome mat, plants, receptionist, stations, progress bar) by colour.
/// </summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class ClinicWindowTests(VirtualScreen screen) : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    private readonly string dataDir = Directory.CreateTempSubdirectory("bedside-clinic-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [SkippableFact]
    public void APlayerClicksTheGreetingAwayChecksAPatientInAndSeesAFinishedWard()
    {
        Skip.If(screen.Display is null, screen.SkipReason);
        var xdotool = Tools.Find("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (install the xdotool package)");

        var probe = Probe();
        // As the README starts it: no scene named; only the data folder and the window size are set.
        using var host = Tools.StartHost(screen.Display, "--data-dir", dataDir, "--windowed", $"{Width}x{Height}");
        var log = Path.Combine(dataDir, HostLogFile.FileName);
        var analytics = Path.Combine(dataDir, "analytics.log");
        Assert.True(Tools.WaitUntil(() => Tools.ReadShared(log).Contains("first frame", StringComparison.Ordinal) || host.Process.HasExited, Patience), host.Output);
        var (found, windows) = Tools.Run(xdotool!, screen.Display, "search", "--sync", "--onlyvisible", "--name", $"^{DesktopHost.Title}$");
        Assert.True(found == 0, windows + host.Output);
        var window = windows.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();

        Click(xdotool!, window, probe.Greeting);
        // The check-in tutorial starts over the first patient who waits; a click on the spot checks them in.
        Assert.True(Tools.WaitUntil(() => Tools.ReadShared(analytics).Contains("Tutorial:CheckIn:Start", StringComparison.Ordinal), Patience), Tools.ReadShared(analytics) + Tools.ReadShared(log));
        Assert.True(Tools.WaitUntil(() =>
        {
            foreach (var spot in probe.Spots)
                Click(xdotool!, window, spot);
            return Tools.ReadShared(analytics).Contains("Tutorial:CheckIn:Finish", StringComparison.Ordinal);
        }, Patience), "no check-in: " + Tools.ReadShared(analytics) + Tools.ReadShared(log));

        // The tutorial's last message goes with a tap anywhere once it has been up a moment, and its
        // shade then fades; on a slow machine either can take longer, so the picture is taken again
        // (with another tap) until the ward shows or patience runs out.
        var missing = new List<string>();
        var deadline = DateTime.UtcNow + Patience;
        for (var attempt = 0; attempt == 0 || (missing.Count > 0 && DateTime.UtcNow < deadline); attempt++)
        {
            Tools.Run(xdotool!, screen.Display, "sleep", "1.2");
            Click(xdotool!, window, new Vector2(Width * 0.5f, Height * 0.55f));
            var taken = Directory.GetFiles(dataDir, "screenshot-*.png").Length;
            var (keyCode, keyOutput) = Tools.Run(xdotool!, screen.Display, "sleep", "1.5", "keydown", "--window", window, "F12", "sleep", "0.05", "keyup", "--window", window, "F12");
            Assert.True(keyCode == 0, keyOutput);
            Assert.True(Tools.WaitUntil(() => Directory.GetFiles(dataDir, "screenshot-*.png").Length > taken, Patience), Tools.ReadShared(log));
            var latest = Directory.GetFiles(dataDir, "screenshot-*.png").OrderBy(f => f, StringComparer.Ordinal).Last();
            var (w, h, pixels) = WindowTests.ReadPng(latest);
            Assert.Equal((Width, Height), (w, h));
            missing.Clear();
            foreach (var (name, colour, least) in probe.KeyColours)
            {
                var count = CountNear(pixels, colour, 30);
                if (count < least)
                    missing.Add(string.Create(CultureInfo.InvariantCulture, $"{name} ({count} of {least} pixels)"));
            }
        }
        Assert.True(missing.Count == 0, "not in the picture: " + string.Join(", ", missing));
        Assert.False(host.Process.HasExited, host.Output);
    }

    [SkippableFact]
    public void TheScriptedPlayerClicksTheGreetingAwayInTheWindow()
    {
        Skip.If(screen.Display is null, screen.SkipReason);
        // The scripted player presses and releases the pointer itself; the window's mouse, resting
        // wherever it is, must not move the release off the button it pressed.
        var shot = Path.Combine(dataDir, "autoplay.png");
        using var host = Tools.StartHost(screen.Display, "--data-dir", dataDir, "--windowed", $"{Width}x{Height}",
            "--autoplay", "--screenshot", shot, "--frames", "240");
        Assert.True(host.WaitForExit(Patience) == 0, host.Output);
        using var saved = new Bedside.Engine.Storage.SqlitePreferenceStore(Path.Combine(dataDir, Bedside.Engine.Storage.PreferencePaths.FileName));
        Assert.True(saved.GetInt("LastOpenedHospitalIndex", -1) == 0, "the greeting is still up: " + Tools.ReadShared(Path.Combine(dataDir, HostLogFile.FileName)));
    }

    [SkippableFact]
    public void TheFirstPictureOfAFreshGameIsTheGreetingOverTheWard()
    {
        Skip.If(screen.Display is null, screen.SkipReason);
        // The hospital is loaded at the end of the first step and has not run a frame then: drawn at
        // once, it showed its panels as built (the debug menu, a station card) with no greeting.
        var shot = Path.Combine(dataDir, "first.png");
        using var host = Tools.StartHost(screen.Display, "--data-dir", dataDir, "--windowed", $"{Width}x{Height}",
            "--screenshot", shot, "--frames", "1");
        Assert.True(host.WaitForExit(Patience) == 0, host.Output);
        var (w, _, pixels) = WindowTests.ReadPng(shot);
        // At the left edge, halfway down, the greeting's shade darkens whatever lies under it.
        var at = (((Height / 2) * w) + 4) * 4;
        var luma = (0.3 * pixels[at]) + (0.59 * pixels[at + 1]) + (0.11 * pixels[at + 2]);
        Assert.True(luma < 170, $"no shade over the ward in the first picture (luminance {luma:F0})");
    }

    private sealed record ProbeResult(Vector2 Greeting, List<Vector2> Spots, List<(string Name, EngineColor Colour, int Least)> KeyColours);

    // The Clinic started headless at the window's size tells where its greeting button and its open
    // reception spots are on screen, and what colours its pieces have.
    private static ProbeResult Probe()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Bedside.slnx")))
            root = root.Parent!;
        var content = Bedside.Content.ContentLoader.LoadDirectory(Path.Combine(root.FullName, "content"));
        var previous = (Screen.Width, Screen.Height);
        using var game = new HeadlessGame(content, seed: 1);
        Screen.Width = Width;
        Screen.Height = Height;
        try
        {
            for (var i = 0; i < 10; i++)
                game.Step();
            var greeting = EngineObject.FindObjectsOfType<OpenHospitalScreen>().Single().button!;
            var camera = Camera.Main!;
            var spots = EngineObject.FindObjectsOfType<ReceptionPosition>()
                .Where(p => p.IsUnlocked)
                .Select(p => camera.WorldToScreenPoint(p.Transform.Position + new Vector3(0f, 0.9f, 0f)))
                .Select(p => new Vector2(p.X, p.Y))
                .ToList();
            var layout = content.All<HospitalData>()[0].layout!;
            var decor = layout.room.decor;
            var colours = new List<(string, EngineColor, int)>
            {
                ("ward floor", layout.room.floors[0].color, 20000),
                ("window glass", decor.windowGlassColor, 300),
                ("welcome mat", decor.welcomeMat!.color, 800),
                ("plant leaves", decor.leafColor, 300),
                ("receptionist", decor.receptionist!.uniformColor, 40),
            };
            foreach (var station in layout.stations.Where(s => s.locked is null))
                colours.Add((station.treatment!.Id + " station", HospitalSceneBuilder.TreatmentColor(station.treatment), 150));
            return new ProbeResult(RectTransform.Of(greeting.GameObject).GetScreenRect().Center, spots, colours);
        }
        finally
        {
            (Screen.Width, Screen.Height) = previous;
        }
    }

    private static int CountNear(byte[] rgba, EngineColor colour, int distance)
    {
        var (r, g, b) = ((int)(colour.R * 255f), (int)(colour.G * 255f), (int)(colour.B * 255f));
        var count = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int dr = rgba[i] - r, dg = rgba[i + 1] - g, db = rgba[i + 2] - b;
            if ((dr * dr) + (dg * dg) + (db * db) <= distance * distance)
                count++;
        }
        return count;
    }

    // Screen points have their origin at the bottom left; the window's at the top left.
    private void Click(string xdotool, string window, Vector2 screenPoint)
    {
        var x = ((int)MathF.Round(screenPoint.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(Height - screenPoint.Y)).ToString(CultureInfo.InvariantCulture);
        Tools.Run(xdotool, screen.Display, "mousemove", "--window", window, x, y, "sleep", "0.1", "mousedown", "1", "sleep", "0.05", "mouseup", "1");
    }
}
