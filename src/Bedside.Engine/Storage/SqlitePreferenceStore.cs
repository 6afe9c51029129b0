using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Bedside.Engine.Storage;

/// <summary>
/// The preference store on disk: one SQLite file, read whole into memory when opened, with the
/// changes since the last <see cref="Flush"/> written in a single transaction. The file uses the
/// write-ahead log with synchronous=NORMAL, so a committed flush survives the process being
/// killed; only a power cut can lose the last few.
/// </summary>
/// <remarks>
/// Opening never throws. A file that is not a readable store is moved aside to
/// prefs.db.corrupt-&lt;UTC timestamp&gt; (its -wal and -shm files with it) and a fresh store
/// starts; when the file cannot be used for another reason (no permission, disk error, locked by
/// another process) the store keeps working in memory only and the log says that progress will
/// not be saved. A flush that fails is logged and retried at the next flush; one that finds the
/// file corrupt moves it aside and writes everything held in memory to a fresh file. Use it from
/// one thread (the frame loop's).
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const int SchemaVersion = 1;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private bool clearAll;
    private bool failureLogged;
    private bool recoveredOnWrite;
    private bool disposed;

    private SqliteConnection? connection;
    private WalCheckpointer? checkpointer;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteCommand? deleteAll;
    private SqliteParameter? upsertKey;
    private SqliteParameter? upsertType;
    private SqliteParameter? upsertValue;
    private SqliteParameter? deleteKey;

    /// <summary>Opens (or creates) the store at <paramref name="filePath"/>, creating its directory when needed.</summary>
    public SqlitePreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        Open();
    }

    private enum StoredType
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    /// <summary>Opens the store at <see cref="PreferencePaths.DefaultFile()"/>.</summary>
    public static SqlitePreferenceStore OpenDefault() => new(PreferencePaths.DefaultFile());

    public string FilePath { get; }

    /// <summary>False when the file could not be used and the store lives in memory only.</summary>
    public bool IsPersistent => connection is not null;

    public bool IsDirty => clearAll || changed.Count > 0;

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var e) && e.Type == StoredType.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var e) && e.Type == StoredType.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var e) && e.Type == StoredType.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(StoredType.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(StoredType.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(StoredType.String, 0, 0f, value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            changed.Add(key);
    }

    public void DeleteAll()
    {
        if (values.Count == 0 && changed.Count == 0)
            return;
        values.Clear();
        changed.Clear();
        clearAll = true;
    }

    /// <summary>Writes every change since the last flush in one transaction. Never throws; a failure is logged and the changes are kept for the next flush.</summary>
    public void Flush()
    {
        if (!IsDirty)
            return;
        if (connection is null)
        {
            // Memory only: there is nowhere to write, and the reason was logged when it happened.
            Forget();
            return;
        }
        try
        {
            Write();
            failureLogged = false;
        }
        catch (SqliteException e) when (IsUnreadable(e) && !recoveredOnWrite)
        {
            // Once per session: a fault that follows the data into a fresh file would otherwise move a file aside every frame.
            recoveredOnWrite = true;
            RecoverFromCorruptionOnWrite(e);
        }
        catch (Exception e)
        {
            if (!failureLogged)
                Log.Error($"Could not save preferences to {FilePath}: {e.Message.TrimEnd('.')}. The changes are kept and saving is retried at the next flush.");
            failureLogged = true;
        }
    }

    /// <summary>Flushes what is pending and closes the file. Values can still be read afterwards.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        Flush();
        Close();
        disposed = true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Setting a key to the value it holds changes nothing, so it need not be written.
        if (values.TryGetValue(key, out var old) && old.Equals(entry))
            return;
        values[key] = entry;
        changed.Add(key);
    }

    private void Forget()
    {
        changed.Clear();
        clearAll = false;
    }

    private void Write()
    {
        using var transaction = connection!.BeginTransaction();
        if (clearAll)
        {
            deleteAll!.Transaction = transaction;
            deleteAll.ExecuteNonQuery();
        }
        foreach (var key in changed)
        {
            if (values.TryGetValue(key, out var entry))
            {
                upsert!.Transaction = transaction;
                upsertKey!.Value = key;
                upsertType!.Value = (int)entry.Type;
                upsertValue!.Value = entry.Type switch
                {
                    StoredType.Int => entry.Int,
                    // The driver refuses NaN; SQLite would store it as NULL anyway, and NULL reads back as NaN.
                    StoredType.Float => float.IsNaN(entry.Float) ? DBNull.Value : (double)entry.Float,
                    _ => entry.String,
                };
                upsert.ExecuteNonQuery();
            }
            else
            {
                delete!.Transaction = transaction;
                deleteKey!.Value = key;
                delete.ExecuteNonQuery();
            }
        }
        transaction.Commit();
        Forget();
        checkpointer?.Flushed();
    }

    private void Open()
    {
        try
        {
            Connect();
            Load();
            return;
        }
        catch (Exception e) when (e is SqliteException s && IsUnreadable(s) && Exists(FilePath))
        {
            Close();
            values.Clear();
            var movedTo = MoveAside();
            if (movedTo is null)
            {
                FallBackToMemory($"it could not be read ({Describe(e)}) and could not be moved aside");
                return;
            }
            Log.Error($"The preference store {FilePath} could not be read ({Describe(e)}). It was moved to {movedTo} and a fresh store was started.");
        }
        catch (Exception e)
        {
            Close();
            values.Clear();
            FallBackToMemory(Describe(e));
            return;
        }

        try
        {
            Connect();
        }
        catch (Exception e)
        {
            Close();
            FallBackToMemory(Describe(e));
        }
    }

    private void Connect()
    {
        var directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, and a corrupt file could not be moved aside.
            Pooling = false,
            // Busy waits only happen when another process holds the file; a frame must not hang on it.
            DefaultTimeout = 1,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        // Checkpoints run on a thread of their own; see WalCheckpointer.
        Execute($"PRAGMA wal_autocheckpoint={WalCheckpointer.BackstopPages};");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value);");
        using (var version = connection.CreateCommand())
        {
            version.CommandText = "PRAGMA user_version;";
            if (Convert.ToInt64(version.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
                Execute($"PRAGMA user_version={SchemaVersion};");
        }
        Prepare();
        checkpointer = new WalCheckpointer(builder.ToString(), FilePath);
    }

    private void Load()
    {
        values.Clear();
        using var select = connection!.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM prefs;";
        using var reader = select.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = (StoredType)reader.GetInt64(1);
            var raw = reader.GetValue(2);
            Entry? entry = (type, raw) switch
            {
                (StoredType.Int, long n) when n is >= int.MinValue and <= int.MaxValue => new Entry(StoredType.Int, (int)n, 0f, null),
                (StoredType.Float, double d) => new Entry(StoredType.Float, 0, (float)d, null),
                // SQLite stores a NaN as NULL.
                (StoredType.Float, DBNull) => new Entry(StoredType.Float, 0, float.NaN, null),
                (StoredType.String, string s) => new Entry(StoredType.String, 0, 0f, s),
                _ => null,
            };
            if (entry is { } valid)
                values[key] = valid;
            else
                skipped++;
        }
        if (skipped > 0)
            Log.Warning($"The preference store {FilePath} held {skipped} value(s) of an unknown kind; they were ignored.");
    }

    private void Prepare()
    {
        upsert = connection!.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertType = upsert.Parameters.Add("$type", SqliteType.Integer);
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs;";
        deleteAll.Prepare();
    }

    private void Execute(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void Close()
    {
        checkpointer?.Dispose();
        checkpointer = null;
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        upsert = delete = deleteAll = null;
        upsertKey = upsertType = upsertValue = deleteKey = null;
        connection?.Dispose();
        connection = null;
    }

    private void FallBackToMemory(string reason)
    {
        Log.Error($"The preference store {FilePath} cannot be used ({reason}). Preferences are kept in memory only and will not be saved this session.");
        failureLogged = true;
    }

    // The file turned out corrupt while writing: keep it for inspection and write everything
    // held in memory to a fresh file, so the player loses nothing.
    private void RecoverFromCorruptionOnWrite(SqliteException e)
    {
        Close();
        string? movedTo = null;
        if (Exists(FilePath) && (movedTo = MoveAside()) is null)
        {
            FallBackToMemory($"it became unreadable ({Describe(e)}) and could not be moved aside");
            Forget();
            return;
        }
        try
        {
            Connect();
        }
        catch (Exception again)
        {
            Close();
            FallBackToMemory(Describe(again));
            Forget();
            return;
        }
        var where = movedTo is null ? "It was gone" : $"It was moved to {movedTo}";
        Log.Error($"The preference store {FilePath} became unreadable ({Describe(e)}). {where}, and the preferences held in memory were written to a fresh store.");
        clearAll = false;
        changed.Clear();
        foreach (var key in values.Keys)
            changed.Add(key);
        try
        {
            Write();
        }
        catch (Exception failed)
        {
            Log.Error($"Could not save preferences to {FilePath}: {failed.Message.TrimEnd('.')}. The changes are kept and saving is retried at the next flush.");
            failureLogged = true;
        }
    }

    // Returns where the file went, or null when it could not be moved.
    private string? MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; Exists(target); n++)
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (Directory.Exists(FilePath))
                Directory.Move(FilePath, target);
            else
                File.Move(FilePath, target);
            // A write-ahead log left beside the old file belongs to it; SQLite would replay it into the fresh one.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(FilePath + suffix))
                    File.Move(FilePath + suffix, target + suffix);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the unreadable preference store {FilePath} aside: {e.Message}");
            return null;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    // Faults of the file itself, as opposed to the surroundings (permissions, disk, locks).
    private static bool IsUnreadable(SqliteException e) => e.SqliteErrorCode is
        1 // SQLITE_ERROR: not our table layout
        or 11 // SQLITE_CORRUPT
        or 14 // SQLITE_CANTOPEN: the path exists but cannot be opened as a database
        or 24 // SQLITE_FORMAT
        or 26; // SQLITE_NOTADB

    private static string Describe(Exception e) => (e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message).TrimEnd('.');

    private readonly record struct Entry(StoredType Type, int Int, float Float, string? String);
}
