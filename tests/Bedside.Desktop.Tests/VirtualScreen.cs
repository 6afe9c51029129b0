using System.Diagnostics;

namespace Bedside.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the one in DISPLAY when a server answers there, or an
/// Xvfb server started for the test run. When neither can be had, <see cref="SkipReason"/>
/// says why and the window tests skip themselves.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? server;

    public VirtualScreen()
    {
        if (!OperatingSystem.IsLinux())
        {
            SkipReason = "the window tests drive an X server, which is only set up on Linux";
            return;
        }
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(current) && DisplayProbe.CanOpenWindow(current, out _))
        {
            Display = current;
            return;
        }
        var xvfb = Tools.Find("Xvfb");
        if (xvfb is null)
        {
            SkipReason = "no X server: DISPLAY does not reach one and Xvfb is not installed (install the xvfb package)";
            return;
        }
        // Start at a number of our own so that test runs side by side on one machine do not race for a display.
        var first = 140 + Environment.ProcessId % 300 * 2;
        for (var n = first; n < first + 60 && Display is null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var process = Process.Start(new ProcessStartInfo(xvfb, [$":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (process is null)
                continue;
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(5) && !process.HasExited)
            {
                if (DisplayProbe.CanOpenWindow($":{n}", out _))
                {
                    Display = $":{n}";
                    server = process;
                    break;
                }
                Thread.Sleep(50);
            }
            if (server is null)
                Stop(process);
        }
        if (Display is null)
            SkipReason = "Xvfb is installed but no virtual screen could be started";
    }

    /// <summary>The display to give the window, or null when there is none.</summary>
    public string? Display { get; }

    public string? SkipReason { get; }

    public void Dispose()
    {
        if (server is not null)
            Stop(server);
    }

    // .NET can only kill; the kill command asks the server to end cleanly.
    private static void Terminate(int pid)
    {
        try
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            {
                UseShellExecute = false,
            });
            kill?.WaitForExit(2000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No kill command: the caller falls back to killing the process.
        }
    }

    // A terminated server removes its lock file and socket; a killed one would leave them behind.
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                Terminate(process.Id);
                if (!process.WaitForExit(3000))
                {
                    process.Kill();
                    process.WaitForExit(2000);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class VirtualScreenCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "virtual screen";
}
