using System.Diagnostics;
using System.Numerics;
using System.Text;
using Bedside.Engine;
using Bedside.PlayerInput;

namespace Bedside.Desktop.Tests;

/// <summary>
/// The "taps" showcase in the real host window: a click on the bed reaches its tap handler, a
/// click on the button lying over the bed does not. The host writes the engine log to a file in
/// its data folder, where the showcase logs every tap and click.
/// </summary>
public sealed class TapWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The host's log file in its data folder and its window title.
    private const string HostLogName = "bedside.log";
    private const string WindowTitle = "Bedside";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string dataDir = Directory.CreateTempSubdirectory("bedside-taps-").FullName;
    private readonly List<Process> started = [];

    public void Dispose()
    {
        // Only the processes this test started, newest first, by their handles.
        for (var i = started.Count - 1; i >= 0; i--)
            Stop(started[i]);
        Directory.Delete(dataDir, recursive: true);
    }

    [SkippableFact]
    public void A_click_on_the_bed_reaches_its_handler_and_a_click_on_the_button_over_it_does_not()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window tests drive an X server, which is only set up on Linux");
        var xdotool = FindProgram("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (install the xdotool package)");
        var display = OpenDisplay(xdotool!, out var why);
        Skip.If(display is null, why);

        var (bedPoint, buttonPoint) = ProbePoints();
        var host = StartHost(display!, "--data-dir", dataDir, "--windowed", $"{Width}x{Height}", "--scene", TapShowcase.SceneName);
        var log = Path.Combine(dataDir, HostLogName);
        var ready = WaitUntil(() => ReadShared(log).Contains(TapShowcase.ReadyLogLine, StringComparison.Ordinal) || host.Process.HasExited, Patience);
        Assert.True(ready && !host.Process.HasExited, "the host did not open the taps showcase: " + host.Output + ReadShared(log));

        var (found, windows) = Run(xdotool!, display, "search", "--sync", "--onlyvisible", "--name", $"^{WindowTitle}$");
        Assert.True(found == 0, windows + host.Output);
        var window = windows.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();

        Click(xdotool!, display!, window, buttonPoint);
        Assert.True(WaitUntil(() => ReadShared(log).Contains(TapShowcase.ClickLogPrefix + " (1)", StringComparison.Ordinal), Patience), ReadShared(log));
        Assert.DoesNotContain(TapShowcase.TapLogPrefix, ReadShared(log), StringComparison.Ordinal);

        Click(xdotool!, display!, window, bedPoint);
        Assert.True(WaitUntil(() => ReadShared(log).Contains(TapShowcase.TapLogPrefix + " (1)", StringComparison.Ordinal), Patience), ReadShared(log));

        Click(xdotool!, display!, window, buttonPoint);
        Assert.True(WaitUntil(() => ReadShared(log).Contains(TapShowcase.ClickLogPrefix + " (2)", StringComparison.Ordinal), Patience), ReadShared(log));
        Assert.DoesNotContain(TapShowcase.TapLogPrefix + " (2)", ReadShared(log), StringComparison.Ordinal);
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
    private static void Click(string xdotool, string display, string window, Vector2 screenPoint)
    {
        var x = ((int)MathF.Round(screenPoint.X)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(Height - screenPoint.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (code, output) = Run(xdotool, display, "mousemove", "--window", window, x, y, "sleep", "0.1", "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        Assert.True(code == 0, output);
    }

    // DISPLAY when a server answers there, else a virtual screen of our own.
    private string? OpenDisplay(string xdotool, out string why)
    {
        why = "";
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(current) && Answers(xdotool, current))
            return current;
        var xvfb = FindProgram("Xvfb");
        if (xvfb is null)
        {
            why = "no X server: DISPLAY does not reach one and Xvfb is not installed (install the xvfb package)";
            return null;
        }
        var first = 141 + Environment.ProcessId % 300 * 2;
        for (var n = first; n < first + 60; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var server = Process.Start(new ProcessStartInfo(xvfb, [$":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (server is null)
                continue;
            started.Add(server);
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            if (WaitUntil(() => server.HasExited || Answers(xdotool, $":{n}"), TimeSpan.FromSeconds(5)) && !server.HasExited)
                return $":{n}";
            Stop(server);
            started.Remove(server);
        }
        why = "Xvfb is installed but no virtual screen could be started";
        return null;
    }

    private static bool Answers(string xdotool, string display) => Run(xdotool, display, "getdisplaygeometry").ExitCode == 0;

    private HostRun StartHost(string display, params string[] args)
    {
        var hostAssembly = Path.Combine(AppContext.BaseDirectory, "Bedside.dll");
        Assert.True(File.Exists(hostAssembly), $"the host is not built next to the tests: {hostAssembly}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(hostAssembly);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        var process = Process.Start(info) ?? throw new InvalidOperationException("the host did not start");
        started.Add(process);
        return new HostRun(process);
    }

    private static (int ExitCode, string Output) Run(string program, string? display, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (display is not null)
            info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(20000))
        {
            process.Kill();
            throw new TimeoutException($"{program} did not finish");
        }
        return (process.ExitCode, output.Result + error.Result);
    }

    private static string? FindProgram(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program)))
                return Path.Combine(dir, program);
        }
        return null;
    }

    // A window reacts in its own time; the condition is polled until it holds or time is up.
    private static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition())
                return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    // A polite end first, so that an X server removes its lock and socket; then a hard one.
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
                    term?.WaitForExit(2000);
                if (!process.WaitForExit(3000))
                {
                    process.Kill();
                    process.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    /// <summary>A running host with its output collected.</summary>
    private sealed class HostRun
    {
        private readonly StringBuilder output = new();

        public HostRun(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => Append(e.Data);
            process.ErrorDataReceived += (_, e) => Append(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output
        {
            get
            {
                lock (output)
                    return output.ToString();
            }
        }

        private void Append(string? line)
        {
            if (line is null)
                return;
            lock (output)
                output.AppendLine(line);
        }
    }
}
