using Microsoft.Data.Sqlite;

namespace Bedside.Engine.Storage;

/// <summary>
/// Copies the preference store's write-ahead log back into the main file on a thread of its own.
/// </summary>
/// <remarks>
/// A flush commits to the log without waiting for the disk (synchronous=NORMAL) and costs about
/// 0.1 ms; the checkpoint, which SQLite otherwise runs inside the commit that fills the log to a
/// thousand pages, waits for the disk twice and took 16–20 ms when measured: a dropped frame.
/// Here the frame thread only signals, and the checkpoint runs in PASSIVE mode, which never
/// blocks the writer. The log starts over from its beginning at the first commit after a
/// checkpoint that caught up with it, so the checkpoint is repeated until it has caught up
/// (commits that land while it runs leave it behind). SQLite's own checkpoint stays on as a
/// backstop at a larger size (<see cref="BackstopPages"/>), for a writer that flushes so
/// fast that the background checkpoint never catches up.
/// </remarks>
internal sealed class WalCheckpointer : IDisposable
{
    // Flushes between checkpoints: a few pages each, so the log stays around a megabyte or two.
    internal const int FlushesPerCheckpoint = 128;

    /// <summary>Log size in pages at which a commit checkpoints by itself.</summary>
    internal const int BackstopPages = 4000;

    private const int AttemptsPerWake = 8;

    private readonly string connectionString;
    private readonly string filePath;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;
    private volatile bool stopping;
    private int flushesSinceCheckpoint;

    public WalCheckpointer(string connectionString, string filePath)
    {
        this.connectionString = connectionString;
        this.filePath = filePath;
        thread = new Thread(Run) { IsBackground = true, Name = "Preference store checkpoint" };
        thread.Start();
    }

    /// <summary>How many checkpoints have completed; tests and benchmarks read it.</summary>
    public int Completed { get; private set; }

    /// <summary>Called by the frame thread after each committed flush.</summary>
    public void Flushed()
    {
        if (++flushesSinceCheckpoint < FlushesPerCheckpoint)
            return;
        flushesSinceCheckpoint = 0;
        wake.Set();
    }

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        thread.Join();
        wake.Dispose();
    }

    // True when the checkpoint caught up with the whole log.
    private bool Checkpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var result = command.ExecuteReader();
        Completed++;
        if (!result.Read())
            return true;
        var busy = result.GetInt64(0);
        var logPages = result.GetInt64(1);
        var copiedPages = result.GetInt64(2);
        return busy == 0 && copiedPages >= logPages;
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        var failureLogged = false;
        try
        {
            while (true)
            {
                wake.WaitOne();
                if (stopping)
                    return;
                try
                {
                    if (connection is null)
                    {
                        connection = new SqliteConnection(connectionString);
                        connection.Open();
                    }
                    for (var attempt = 0; attempt < AttemptsPerWake && !stopping; attempt++)
                    {
                        if (Checkpoint(connection))
                            break;
                    }
                    failureLogged = false;
                }
                catch (Exception e)
                {
                    // The log keeps the data safe either way; it only grows until a checkpoint succeeds.
                    if (!failureLogged)
                        Log.Warning($"Could not checkpoint the preference store {filePath}: {e.Message}");
                    failureLogged = true;
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }
}
