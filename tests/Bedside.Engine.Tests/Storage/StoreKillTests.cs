/*
 * Starts a separate probe process on a temporary data directory, reads its progress from standard
 * output, kills it and then opens the same database in the test process. The order matters: a line
 * from the child is the proof that a flush has finished, so a test reads the lines it needs before
 * the kill and opens the store after the child is gone. The nested Probe owns the process, bounds
 * every wait for a line and collects standard error for the failure messages.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Bedside.Engine.Storage;

namespace Bedside.Engine.Tests.Storage;

/// <summary>
/// Durability across a real SIGKILL: a child process writes to a store and flushes as the frame
/// loop does, reports it, and is killed; the store reopened here must hold what was flushed.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    /// <summary>
    /// Applies to each line separately, not to the whole test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly StoreDirectory directory = new();

    public void Dispose() => directory.Dispose();

    [Fact]
    public async Task AValueFlushedBeforeTheKillIsThereAtTheNextStart()
    {
        using var probe = Probe.Start(directory.Path, "one");
        try
        {
            Assert.Equal("flushed", await probe.ReadLine());
        }
        finally
        {
            // The kill sits in a finally block so that the child is also stopped when the line is
            // missing or wrong.
            probe.KillHard();
        }

        using var store = new SqlitePreferenceStore(directory.File);
        Assert.Equal(4242, store.GetInt("probe.int"));
        Assert.Equal(0.1f, store.GetFloat("probe.float"));
        Assert.Equal("written before the kill", store.GetString("probe.text"));
        Assert.False(store.HasKey("probe.unflushed"));
    }

    [Fact]
    public async Task TwoKeysFlushedTogetherSurviveAKillTogether()
    {
        const int reported = 300;
        using var probe = Probe.Start(directory.Path, "pairs");
        try
        {
            // The child keeps flushing while it is killed, so the kill lands at an arbitrary point of a later
            // flush; by then the log has been checkpointed into the main file in the background too.
            for (var frame = 1; frame <= reported; frame++)
                Assert.Equal(frame.ToString(CultureInfo.InvariantCulture), await probe.ReadLine());
        }
        finally
        {
            probe.KillHard();
        }

        using var store = new SqlitePreferenceStore(directory.File);
        var a = store.GetInt("pair.a");
        var b = store.GetString("pair.b");
        // The child may finish more flushes between its report of frame 300 and the kill, so a
        // later frame is accepted but an earlier one means lost data.
        Assert.True(a >= reported, $"frame {a} was kept, but frame {reported} had been reported flushed");
        // Both keys must come from the same frame: if pair.a is 305, pair.b has to start with
        // "305:". A mismatch would mean that half of a flush was kept.
        Assert.StartsWith(a.ToString(CultureInfo.InvariantCulture) + ":", b, StringComparison.Ordinal);
        // The value is the frame number, a colon and 65536 further characters, so frame 305 gives
        // 65536 + 3 + 1 = 65540. A shorter value would be a torn write.
        Assert.Equal(64 * 1024 + a.ToString(CultureInfo.InvariantCulture).Length + 1, b.Length);
    }

    private sealed class Probe : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder errors = new();

        private Probe(Process process)
        {
            this.process = process;
            // Standard error is drained in the background, because a child that fills an unread
            // pipe blocks. The handler is attached before reading begins so that no line is
            // missed.
            process.ErrorDataReceived += (_, e) =>
            {
                // The event arrives on another thread while Errors may be reading the builder.
                lock (errors)
                    errors.AppendLine(e.Data);
            };
            process.BeginErrorReadLine();
        }

        public static Probe Start(string dataDirectory, string mode)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Bedside.StoreProbe.dll");
            Assert.True(File.Exists(dll), $"the probe was not built next to the tests: {dll}");
            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(mode);
            // The child finds its store through this variable, which points it at the directory
            // the test opens later.
            start.Environment[PreferencePaths.DataDirectoryVariable] = dataDirectory;
            return new Probe(Process.Start(start)!);
        }

        /// <summary>
        /// Returns the next line of the child's output. End of output and a silence longer than
        /// Patience both fail the test with the collected error text, so callers never get null.
        /// </summary>
        public async Task<string?> ReadLine()
        {
            try
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
                if (line is null)
                    Assert.Fail($"the probe ended early: {Errors()}");
                return line;
            }
            catch (TimeoutException)
            {
                Assert.Fail($"the probe said nothing for {Patience}: {Errors()}");
                return null;
            }
        }

        /// <summary>SIGKILL: the child gets no chance to flush, close or clean up.</summary>
        public void KillHard()
        {
            // A child that has already ended is left alone and its exit code is not checked.
            if (!process.HasExited)
            {
                process.Kill();
                // ExitCode can be read only after the exit, and the caller opens the database
                // next, when the child must no longer hold it.
                process.WaitForExit();
                // 128 + 9: the child ended by SIGKILL, not by exiting on its own.
                Assert.Equal(137, process.ExitCode);
            }
        }

        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
        }

        private string Errors()
        {
            lock (errors)
                return errors.ToString();
        }

        /// <summary>
        /// Picks the host that runs the probe: DOTNET_HOST_PATH if it names an existing file, then
        /// the current process if that is dotnet itself, and otherwise whatever "dotnet" resolves
        /// to on the search path.
        /// </summary>
        private static string DotnetHost()
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
                return host;
            var self = Environment.ProcessPath;
            if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
                return self;
            return "dotnet";
        }
    }
}
