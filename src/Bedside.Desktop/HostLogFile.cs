using System.Globalization;
using Bedside.Engine;

namespace Bedside.Desktop;

/// <summary>
/// Copies every engine log line into "bedside.log" in the data folder. The log of the run
/// before is kept as "bedside.previous.log". Lines are flushed as they come, so a crash or a
/// test reading the file sees everything written so far. The log never stops the game: when the
/// file cannot be written (a full disk), logging to it ends with one line on standard error.
/// </summary>
public sealed class HostLogFile : IDisposable
{
    public const string FileName = "bedside.log";
    public const string PreviousFileName = "bedside.previous.log";

    private readonly StreamWriter writer;
    private readonly IDisposable subscription;
    private readonly object gate = new();
    private bool broken;

    private HostLogFile(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
        subscription = Log.AddSink(Write);
    }

    public string Path { get; }

    /// <summary>Opens the log in <paramref name="dataDir"/>; returns null (and says why on stderr) when it cannot be written.</summary>
    public static HostLogFile? Open(string dataDir)
    {
        var path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path))
                File.Move(path, System.IO.Path.Combine(dataDir, PreviousFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"warning: cannot write the log file {path}: {e.Message}");
            return null;
        }
        return OpenFile(path);
    }

    /// <summary>Starts the log afresh at <paramref name="path"/>; null (and a word on stderr) when it cannot be made.</summary>
    internal static HostLogFile? OpenFile(string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream) { AutoFlush = true, NewLine = "\n" };
            return new HostLogFile(path, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"warning: cannot write the log file {path}: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        subscription.Dispose();
        lock (gate)
        {
            try
            {
                writer.Dispose();
            }
            catch (IOException)
            {
                // The last buffered bytes had nowhere to go.
            }
        }
    }

    private static void Warn(string message)
    {
        try
        {
            Console.Error.WriteLine(message);
        }
        catch (IOException)
        {
            // Not even standard error can take it; the game goes on regardless.
        }
    }

    private void Write(LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} {level}: {entry.Message}");
        lock (gate)
        {
            if (broken)
                return;
            try
            {
                writer.WriteLine(line);
            }
            catch (ObjectDisposedException)
            {
                // A line written during shutdown after the file closed is dropped.
            }
            catch (IOException e)
            {
                broken = true;
                Warn($"warning: the log file {Path} cannot be written any more ({e.Message}); the game goes on without it");
            }
        }
    }
}
