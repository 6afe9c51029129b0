using System.Diagnostics;
using System.Text;

namespace Bedside.Desktop.Tests;

/// <summary>Helpers to find and run the built executable and the X tools.</summary>
internal static class Tools
{
    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>The host's assembly, copied next to the tests by the project reference.</summary>
    public static string HostAssembly
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Bedside.dll");
            Assert.True(File.Exists(path), $"the host is not built next to the tests: {path}");
            return path;
        }
    }

    /// <summary>The dotnet executable that runs the tests, to run the host with.</summary>
    public static string DotNet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Starts the host with a display (or with none when <paramref name="display"/> is null).</summary>
    public static HostProcess StartHost(string? display, params string[] args)
    {
        var info = new ProcessStartInfo(DotNet)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(HostAssembly);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (display is null)
            info.Environment.Remove("DISPLAY");
        else
            info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        return new HostProcess(Process.Start(info) ?? throw new InvalidOperationException("the host did not start"));
    }

    /// <summary>Runs a program to its end and returns its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(string program, string? display, params string[] args)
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

    /// <summary>Polls until the condition holds or the time is up; true when it held.</summary>
    public static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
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

    /// <summary>Reads a file another process may still be writing, or "" when it is not there yet.</summary>
    public static string ReadShared(string path)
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
}

/// <summary>A running host, with its output collected; disposing it ends the process if it still runs.</summary>
internal sealed class HostProcess : IDisposable
{
    private readonly StringBuilder output = new();

    public HostProcess(Process process)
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

    /// <summary>Waits for the process to end and returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!Process.WaitForExit(timeout))
            throw new TimeoutException($"the host did not exit in {timeout.TotalSeconds} s; output:\n{Output}");
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited)
            {
                Process.Kill();
                Process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        Process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (output)
            output.AppendLine(line);
    }
}
