/*
 * Starts the built host as a separate process and judges it from outside, by its exit code, its
 * output, its log file and the screenshots it saves. Tools launches the host and the xdotool
 * commands that send mouse and key input, while VirtualScreen supplies the display or the reason
 * to skip. Every host gets the test's own data folder, and the input test polls the log there to
 * learn how far the host has come. ReadPng turns a saved screenshot into raw pixels for the
 * checks.
 */
using Bedside.Showcases;
using Raylib_cs;

namespace Bedside.Desktop.Tests;

/// <summary>The real executable in a real window on an X server (a virtual one when needed).</summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class WindowTests(VirtualScreen screen) : IDisposable
{
    /// <summary>
    /// Applies to each wait on its own, so a test with several waits may take a multiple of it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly string dataDir = Directory.CreateTempSubdirectory("bedside-window-").FullName;

    /// <summary>
    /// The tests hold the host in a using declaration, so it has ended before its folder is
    /// deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void AScriptedRunSavesAFullScreenshotOfTheShowcase(int width, int height)
    {
        Skip.If(screen.Display is null, screen.SkipReason);
        var shot = Path.Combine(dataDir, "shots", "frame.png");
        // The test does not create the shots folder, so the run passes only when the host makes
        // it.
        using var host = Tools.StartHost(screen.Display, "--data-dir", dataDir, "--windowed", $"{width}x{height}",
            "--scene", WardShowcase.Name, "--screenshot", shot, "--frames", "20");
        Assert.True(host.WaitForExit(Patience) == 0, host.Output);

        var (w, h, pixels) = ReadPng(shot);
        Assert.Equal((width, height), (w, h));
        // A blank or broken frame has few colours and little contrast; the ward has many of both.
        var colours = new HashSet<int>();
        double sum = 0, squares = 0;
        // Steps 28 bytes, which is seven RGBA pixels, so i stays on a red byte.
        for (var i = 0; i < pixels.Length; i += 4 * 7)
        {
            colours.Add((pixels[i] << 16) | (pixels[i + 1] << 8) | pixels[i + 2]);
            var luma = (0.3 * pixels[i]) + (0.59 * pixels[i + 1]) + (0.11 * pixels[i + 2]);
            sum += luma;
            squares += luma * luma;
        }
        var n = pixels.Length / (4 * 7);
        // Variance is the mean of the squares less the square of the mean: a frame of one colour
        // gives about 0, one half black and half white gives 127.5.
        var deviation = Math.Sqrt((squares / n) - ((sum / n) * (sum / n)));
        Assert.True(colours.Count > 500, $"only {colours.Count} colours");
        Assert.True(deviation > 12, $"luminance deviation {deviation:F1}");
        Assert.Contains("screenshot saved", Tools.ReadShared(Path.Combine(dataDir, HostLogFile.FileName)), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void ClickingTheButtonAndPressingF12ReachTheShowcase()
    {
        Skip.If(screen.Display is null, screen.SkipReason);
        var xdotool = Tools.Find("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (install the xdotool package)");

        using var host = Tools.StartHost(screen.Display, "--data-dir", dataDir, "--windowed", "540x960", "--scene", WardShowcase.Name);
        var log = Path.Combine(dataDir, HostLogFile.FileName);
        Assert.True(Tools.WaitUntil(() => Tools.ReadShared(log).Contains("first frame", StringComparison.Ordinal), Patience), host.Output);
        // The name is a pattern, so the anchors keep out windows whose title merely contains this
        // one.
        var (code, found) = Tools.Run(xdotool!, screen.Display, "search", "--name", $"^{DesktopHost.Title}$");
        Assert.True(code == 0, found);
        var window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();

        // The button sits at the bottom centre of the reference layout (540 × 960 at scale 1).
        // A press and release in one frame would be missed, so they come 50 ms apart.
        var (clickCode, clickOutput) = Tools.Run(xdotool!, screen.Display, "mousemove", "--window", window, "270", "890",
            "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        Assert.True(clickCode == 0, clickOutput);
        Assert.True(Tools.WaitUntil(() => Tools.ReadShared(log).Contains(WardShowcaseDirector.ButtonLogPrefix + " (1)", StringComparison.Ordinal), Patience),
            Tools.ReadShared(log));

        // A click beside the button does nothing.
        Tools.Run(xdotool!, screen.Display, "mousemove", "--window", window, "270", "600", "mousedown", "1", "sleep", "0.05", "mouseup", "1");

        var (keyCode, keyOutput) = Tools.Run(xdotool!, screen.Display, "keydown", "--window", window, "F12", "sleep", "0.05", "keyup", "--window", window, "F12");
        Assert.True(keyCode == 0, keyOutput);
        Assert.True(Tools.WaitUntil(() => Directory.GetFiles(dataDir, "screenshot-*.png").Length == 1, Patience), Tools.ReadShared(log));
        var (w, h, _) = ReadPng(Directory.GetFiles(dataDir, "screenshot-*.png")[0]);
        Assert.Equal((540, 960), (w, h));
        // F12 was sent after the click beside the button, so once its screenshot exists that click
        // has had its turn as well. Checked earlier, this could pass just because the click was
        // still on its way.
        Assert.DoesNotContain(WardShowcaseDirector.ButtonLogPrefix + " (2)", Tools.ReadShared(log), StringComparison.Ordinal);
    }

    /// <summary>
    /// Null takes DISPLAY out of the host's environment, while :54321 lies outside the range 140 to
    /// 797 in which VirtualScreen starts servers. No screen is needed, so on Linux this runs even
    /// where the other tests skip.
    /// </summary>
    [SkippableTheory]
    [InlineData(null)]
    [InlineData(":54321")]
    public void WithoutADisplayTheHostSaysSoAndExitsWithCodeTwo(string? display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check matters on X11 systems");
        using var host = Tools.StartHost(display, "--data-dir", dataDir, "--frames", "1");
        var code = host.WaitForExit(Patience);
        Assert.Equal(2, code);
        Assert.Contains(DisplayProbe.NoDisplayMessage, host.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Segmentation", host.Output, StringComparison.OrdinalIgnoreCase);
    }

    internal static unsafe (int Width, int Height, byte[] Rgba) ReadPng(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        // Image decoding runs on the CPU and needs no window.
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Data != null, $"{path} is not a readable PNG");
            // Makes the buffer four bytes a pixel whatever the PNG holds. The copy below counts on
            // that: 540 × 960 gives 2,073,600 bytes, and a three-byte format would be read past
            // its end.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            // The pixels live in unmanaged memory that UnloadImage frees, so they are copied out
            // first.
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
