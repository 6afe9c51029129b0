namespace Bedside.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log. Lines go to every registered sink (the console by default); tests capture
/// them with <see cref="Capture"/> to assert on the game's warnings and errors.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> sinks = [WriteToConsole];
    private static readonly object gate = new();

    /// <summary>Whether lines also go to standard error. Tests and tools may switch this off.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        Action<LogEntry>[] current;
        lock (gate)
            current = [.. sinks];
        foreach (var sink in current)
            sink(entry);
    }

    /// <summary>Adds a sink; disposing the result removes it.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (gate)
            sinks.Add(sink);
        return new Subscription(() =>
        {
            lock (gate)
                sinks.Remove(sink);
        });
    }

    /// <summary>Collects every line written until the result is disposed.</summary>
    public static LogCapture Capture() => new();

    private static void WriteToConsole(LogEntry entry)
    {
        if (!ConsoleEnabled)
            return;
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        // The log's own last-resort sink: everything else writes through the log.
#pragma warning disable RS0030
        Console.Error.WriteLine(prefix + entry.Message);
#pragma warning restore RS0030
    }

    private sealed class Subscription(Action dispose) : IDisposable
    {
        private Action? dispose = dispose;

        public void Dispose()
        {
            dispose?.Invoke();
            dispose = null;
        }
    }
}

/// <summary>Lines captured from the log, for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly IDisposable subscription;

    internal LogCapture()
    {
        subscription = Log.AddSink(e =>
        {
            lock (entries)
                entries.Add(e);
        });
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
                return [.. entries];
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => subscription.Dispose();
}
