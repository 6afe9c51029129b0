using System.Diagnostics;

namespace Bedside.Desktop.Tests;

/// <summary>
/// The published release, started as a player starts it: the single executable on its own, no
/// dotnet beside it. CI publishes it after the other tests and names it in
/// <c>BEDSIDE_PUBLISHED</c>; without that the test says it was skipped.
/// </summary>
[Collection(VirtualScreenCollection.Name)]
public sealed class ReleaseBuildTests(VirtualScreen screen) : IDisposable
{
    public const string PublishedVariable = "BEDSIDE_PUBLISHED";

    private readonly string dataDir = Directory.CreateTempSubdirectory("bedside-release-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [SkippableFact]
    public void ThePublishedExecutableOpensOnTheGreeting()
    {
        var executable = Environment.GetEnvironmentVariable(PublishedVariable);
        Skip.If(string.IsNullOrEmpty(executable), $"no published build named in {PublishedVariable} (.ci/run publishes one)");
        Skip.If(screen.Display is null, screen.SkipReason);
        Assert.True(File.Exists(executable), $"{executable} does not exist");
        var folder = Path.GetDirectoryName(Path.GetFullPath(executable))!;
        Assert.True(Directory.Exists(Path.Combine(folder, "content")), "the content folder is not beside the executable");
        Assert.False(File.Exists(Path.Combine(folder, "Bedside.dll")), "the release is not a single file");

        var shot = Path.Combine(dataDir, "greeting.png");
        var info = new ProcessStartInfo(executable)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--data-dir", dataDir, "--windowed", "540x960", "--screenshot", shot, "--frames", "30" })
            info.ArgumentList.Add(arg);
        info.Environment["DISPLAY"] = screen.Display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        // Nothing of the build's own runtime may help it start.
        info.Environment.Remove("DOTNET_ROOT");
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the release did not finish its frames");
        Assert.True(process.ExitCode == 0, output.Result + errors.Result);

        // The greeting's cream card covers the middle of the window, over the darkened ward.
        var (width, height, pixels) = WindowTests.ReadPng(shot);
        Assert.Equal((540, 960), (width, height));
        var cream = 0;
        var counted = 0;
        for (var y = 320; y < 700; y += 4)
        {
            for (var x = 70; x < 130; x += 4)
            {
                var i = ((y * width) + x) * 4;
                counted++;
                if (pixels[i] > 235 && pixels[i + 1] > 230 && pixels[i + 2] > 215)
                    cream++;
            }
        }
        Assert.True(cream > counted * 0.9, $"only {cream} of {counted} pixels of the card's edge are cream: no greeting");
    }
}
