using System.IO;
using System.Text.Json;
using System.Threading.Channels;

namespace Bedside.Platform;

/// <summary>
/// The desktop's analytics SDK: every event becomes one JSON line (time, kind, name and value, or
/// status, progressions and score) appended to <see cref="FileName"/> in the data directory.
/// Calls only queue the event; a background writer appends whatever has queued in one batch, so
/// a frame never waits for the disk. Disposing writes what is still queued.
/// </summary>
public sealed class LocalAnalyticsLog : IAnalyticsSdk, IDisposable
{
    public const string FileName = "analytics.log";

    /// <summary>Events that may wait for the writer; beyond this, new events are dropped and counted.</summary>
    public const int Capacity = 10_000;

    private static readonly JsonWriterOptions writerOptions = new() { Indented = false };

    private readonly Channel<AnalyticsEvent> channel;
    private readonly System.Threading.CancellationTokenSource stopping = new();
    private readonly System.Threading.Tasks.Task writer;
    private readonly TimeSpan batchDelay;
    private readonly string directory;
    private int dropped;
    private bool warned;
    private bool disposed;

    /// <param name="directory">The data directory; created on the first write if missing.</param>
    /// <param name="batchDelay">How long the writer lets events gather after the first one of a batch arrives.</param>
    public LocalAnalyticsLog(string directory, TimeSpan? batchDelay = null)
        : this(directory, batchDelay ?? TimeSpan.FromSeconds(1), beforeBatchWrite: null)
    {
    }

    /// <param name="beforeBatchWrite">Called on the writer thread with the size of each batch before it is written (tests).</param>
    internal LocalAnalyticsLog(string directory, TimeSpan batchDelay, Action<int>? beforeBatchWrite)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        this.directory = directory;
        this.batchDelay = batchDelay < TimeSpan.Zero ? TimeSpan.Zero : batchDelay;
        FilePath = Path.Combine(directory, FileName);
        BeforeBatchWrite = beforeBatchWrite;
        channel = Channel.CreateBounded<AnalyticsEvent>(
            new BoundedChannelOptions(Capacity) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true },
            _ => System.Threading.Interlocked.Increment(ref dropped));
        writer = System.Threading.Tasks.Task.Run(WriteLoopAsync);
    }

    /// <summary>The log file.</summary>
    public string FilePath { get; }

    /// <summary>Events dropped because the queue was full or the log was already disposed.</summary>
    public int DroppedCount => System.Threading.Volatile.Read(ref dropped);

    private Action<int>? BeforeBatchWrite { get; }

    public void NewDesignEvent(string eventName, float eventValue)
        => Enqueue(AnalyticsEvent.Design(eventName ?? "", eventValue, AnalyticsEvent.StampNow()));

    public void NewProgressionEvent(AnalyticsSdkProgressionStatus status, string progression01, string? progression02, string? progression03, int score)
        => Enqueue(AnalyticsEvent.Progression(status, progression01 ?? "", progression02, progression03, score, AnalyticsEvent.StampNow()));

    /// <summary>How long disposal waits for the writer, so that a hung disk cannot hold up quitting.</summary>
    public static readonly TimeSpan DisposeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Stops accepting events, writes every queued one and waits (up to <see cref="DisposeTimeout"/>) for the writer to finish.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        channel.Writer.TryComplete();
        stopping.Cancel();
        if (!writer.Wait(DisposeTimeout))
            Log.Warning($"The analytics log {FilePath} was still writing at shutdown; the last events may be lost.");
    }

    private void Enqueue(AnalyticsEvent e)
    {
        if (!channel.Writer.TryWrite(e))
            System.Threading.Interlocked.Increment(ref dropped);
    }

    private async System.Threading.Tasks.Task WriteLoopAsync()
    {
        var reader = channel.Reader;
        var batch = new List<AnalyticsEvent>();
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            if (batchDelay > TimeSpan.Zero && !stopping.IsCancellationRequested)
            {
                try
                {
                    await System.Threading.Tasks.Task.Delay(batchDelay, stopping.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    // Disposal cuts the wait short; what has queued is written below.
                }
            }
            while (reader.TryRead(out var e))
                batch.Add(e);
            if (batch.Count == 0)
                continue;
            BeforeBatchWrite?.Invoke(batch.Count);
            Append(batch);
            batch.Clear();
        }
    }

    private void Append(List<AnalyticsEvent> batch)
    {
        try
        {
            Directory.CreateDirectory(directory);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using (var json = new Utf8JsonWriter(stream, writerOptions))
            {
                foreach (var e in batch)
                {
                    WriteLine(json, e);
                    json.Flush();
                    stream.WriteByte((byte)'\n');
                    json.Reset();
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics must never take the game down: the batch is dropped and the fault reported once.
            System.Threading.Interlocked.Add(ref dropped, batch.Count);
            if (!warned)
            {
                warned = true;
                Log.Warning($"The analytics log {FilePath} could not be written: {ex.Message}");
            }
        }
    }

    private static void WriteLine(Utf8JsonWriter json, AnalyticsEvent e)
    {
        json.WriteStartObject();
        json.WriteString("time", e.TimeUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        if (e.Kind == AnalyticsEventKind.Design)
        {
            json.WriteString("kind", "design");
            json.WriteString("name", e.Name);
            if (float.IsFinite(e.Value))
                json.WriteNumber("value", e.Value);
            else
                json.WriteString("value", e.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            json.WriteString("kind", "progression");
            json.WriteString("status", e.Status.ToString());
            json.WriteStartArray("progression");
            json.WriteStringValue(e.Name);
            if (e.Progression02 is not null)
                json.WriteStringValue(e.Progression02);
            if (e.Progression03 is not null)
                json.WriteStringValue(e.Progression03);
            json.WriteEndArray();
            json.WriteNumber("score", e.Score);
        }
        json.WriteEndObject();
    }
}
