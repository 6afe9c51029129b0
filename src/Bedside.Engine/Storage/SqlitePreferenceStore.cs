using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Bedside.Engine.Storage;

/// <summary>
/// The preference store on disk: one SQLite file, read whole into memory when opened, with the
/// changes since the last <see cref="Flush"/> written in a single transaction. The file uses the
/// write-ahead log with synchronous=NORMAL, so a committed flush survives the process being
/// killed; only a power cut can lose the last few.
/// </summary>
/// <remarks>
/// Opening never throws, and nothing the player saved is thrown away:
/// <list type="bullet">
/// <item>Only a file shown to be damaged (SQLite finds it corrupt or not a database) is moved
/// aside, to prefs.db.corrupt-&lt;UTC timestamp&gt; with its -wal and -shm files, and a fresh
/// store starts.</item>
/// <item>A file that cannot be opened (no permission, a folder in its place, locked) is left as
/// it is; when it can at least be read, play goes on with its values, else from nothing, and in
/// both cases nothing is written this session.</item>
/// <item>The file is marked as this game's (SQLite's application id) with a schema version. A
/// file of another program, or one written by a newer version, is left untouched and the store
/// starts empty in memory. Files from before the mark (our table, no id) are ours and get it.</item>
/// <item>A row that cannot be read is skipped; the rest loads.</item>
/// </list>
/// A flush never waits: when another process holds the write lock, or the disk is full, the
/// changes stay pending and are written at a later flush. Each of these is listed in
/// <see cref="Problems"/>, worded for the player, as well as logged. Use the store from one
/// thread (the frame loop's).
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>SQLite's application id of the game's store: "Beds".</summary>
    public const int ApplicationId = 0x42656473;

    /// <summary>The layout this build reads and writes; a file with a higher one is a newer game's.</summary>
    public const int SchemaVersion = 1;

    private const int SqliteOk = 0;
    private const int SqliteError = 1;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly List<StoreProblem> problems = [];
    private readonly StoreFaults? faults;
    private bool clearAll;
    private bool recoveredOnWrite;
    private bool disposed;

    private SqliteConnection? connection;
    private WalCheckpointer? checkpointer;
    // The flush's statements, prepared once and bound straight from the values held, so that a
    // flush (the wallet saves at every payment) makes no garbage.
    private sqlite3_stmt? begin;
    private sqlite3_stmt? commit;
    private sqlite3_stmt? upsert;
    private sqlite3_stmt? delete;
    private sqlite3_stmt? deleteAll;

    /// <summary>Opens (or creates) the store at <paramref name="filePath"/>, creating its directory when needed.</summary>
    public SqlitePreferenceStore(string filePath)
        : this(filePath, null)
    {
    }

    internal SqlitePreferenceStore(string filePath, StoreFaults? faults)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.faults = faults;
        Open();
    }

    internal enum StoredType
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    /// <summary>Opens the store at <see cref="PreferencePaths.DefaultFile()"/>.</summary>
    public static SqlitePreferenceStore OpenDefault() => new(PreferencePaths.DefaultFile());

    public string FilePath { get; }

    /// <summary>False when the file cannot be written and the store lives in memory only.</summary>
    public bool IsPersistent => connection is not null;

    public bool IsDirty => clearAll || changed.Count > 0;

    public IReadOnlyList<StoreProblem> Problems => problems;

    public int ProblemsVersion { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var e) && e.Type == StoredType.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var e) && e.Type == StoredType.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var e) && e.Type == StoredType.String ? e.Text!.ToString() : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(StoredType.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(StoredType.Float, 0, value, null));

    public void SetString(string key, string value) => SetText(key, value ?? "", (value ?? "").AsSpan());

    public void SetString(string key, ReadOnlySpan<char> value) => SetText(key, null, value);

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

    public void Report(StoreProblem problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        problems.Add(problem);
        ProblemsVersion++;
    }

    /// <summary>Writes every change since the last flush in one transaction. Never throws or waits; a failure keeps the changes for the next flush.</summary>
    public void Flush()
    {
        if (!IsDirty)
            return;
        if (connection is null)
        {
            // Nowhere to write, and the player has been told why.
            Forget();
            return;
        }
        try
        {
            Commit();
            ClearPassingProblems();
        }
        catch (SqliteException e) when (Code(e) is SqliteBusy or SqliteLocked)
        {
            Raise(StoreProblemKind.Busy, "Another program is holding the saved game. Progress is kept and will be saved once it lets go.", Describe(e));
        }
        catch (SqliteException e) when (IsDamagedOnWrite(e) && !recoveredOnWrite)
        {
            // Once per session: a fault that follows the data into a fresh file would otherwise move a file aside every frame.
            recoveredOnWrite = true;
            RecoverFromCorruptionOnWrite(e);
        }
        catch (SqliteException e) when (Code(e) == SqliteFull)
        {
            Raise(StoreProblemKind.DiskFull, "The disk is full: progress cannot be saved until some space is freed. The game goes on and keeps trying.", Describe(e));
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            Raise(StoreProblemKind.WriteFailed, $"Progress cannot be saved right now ({Plain(e)}). The game goes on and keeps trying.", Describe(e));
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

    /// <summary>Whether a stored row holds a value this store can read back: the kind and the value's storage type match.</summary>
    internal static bool IsReadable(object? key, object? type, object? value)
        => key is string && type is long kind && ToEntry(kind, value) is not null;

    private static Entry? ToEntry(long kind, object? raw) => ((StoredType)kind, raw) switch
    {
        (StoredType.Int, long n) when n is >= int.MinValue and <= int.MaxValue => new Entry(StoredType.Int, (int)n, 0f, null),
        (StoredType.Float, double d) => new Entry(StoredType.Float, 0, (float)d, null),
        // SQLite stores a NaN as NULL.
        (StoredType.Float, DBNull) => new Entry(StoredType.Float, 0, float.NaN, null),
        (StoredType.String, string s) => new Entry(StoredType.String, 0, 0f, new TextBuffer(s)),
        _ => null,
    };

    // A string key keeps its text holder: a record saved again and again is copied into it.
    private void SetText(string key, string? asString, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Type == StoredType.String)
        {
            if (old.Text!.Holds(value))
                return;
            Set(old.Text, asString, value);
        }
        else
        {
            var text = new TextBuffer();
            Set(text, asString, value);
            values[key] = new Entry(StoredType.String, 0, 0f, text);
        }
        changed.Add(key);
    }

    private static void Set(TextBuffer text, string? asString, ReadOnlySpan<char> value)
    {
        if (asString is not null)
            text.Set(asString);
        else
            text.Set(value);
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

    private void Commit()
    {
        // BEGIN IMMEDIATE takes the write lock at once or fails at once: with the busy timeout at
        // zero a flush never stalls a frame on another process's lock.
        Step(begin!);
        try
        {
            faults?.BeforeCommit?.Invoke();
            if (clearAll)
                Step(deleteAll!);
            foreach (var key in changed)
            {
                if (values.TryGetValue(key, out var entry))
                {
                    Check(raw.sqlite3_bind_text16(upsert!, 1, key.AsSpan()));
                    Check(raw.sqlite3_bind_int(upsert, 2, (int)entry.Type));
                    Check(entry.Type switch
                    {
                        StoredType.Int => raw.sqlite3_bind_int(upsert, 3, entry.Int),
                        // SQLite stores a NaN as NULL, and NULL reads back as NaN.
                        StoredType.Float => float.IsNaN(entry.Float) ? raw.sqlite3_bind_null(upsert, 3) : raw.sqlite3_bind_double(upsert, 3, entry.Float),
                        _ => raw.sqlite3_bind_text16(upsert, 3, entry.Text!.Span),
                    });
                    Step(upsert!);
                }
                else
                {
                    Check(raw.sqlite3_bind_text16(delete!, 1, key.AsSpan()));
                    Step(delete!);
                }
            }
            Step(commit!);
        }
        catch
        {
            // A failed statement or commit may leave the transaction open; a rollback of none is harmless.
            raw.sqlite3_exec(connection!.Handle, "ROLLBACK;");
            throw;
        }
        Forget();
        checkpointer?.Flushed();
    }

    private void Open()
    {
        if (Directory.Exists(FilePath))
        {
            CannotOpen("a folder stands where the file should be", FilePath + " is a folder");
            return;
        }
        var existed = File.Exists(FilePath);
        Identity identity;
        try
        {
            Connect(FilePath, SqliteOpenMode.ReadWriteCreate);
            identity = ReadIdentity(connection!);
            if (!IsOurs(identity, FilePath))
            {
                Close();
                return;
            }
            Load(connection!, identity);
        }
        catch (SqliteException e) when (IsDamaged(e) && existed)
        {
            Close();
            values.Clear();
            StartAfresh(e);
            return;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Close();
            values.Clear();
            if (!existed)
                CannotOpen(e);
            else if (!LoadCopy(e))
                CannotOpen(e);
            return;
        }

        try
        {
            StartWriting(identity);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Close();
            ReadOnly(e);
        }
    }

    // The file could be read but not opened for writing as it is (a read-only folder cannot hold
    // the write-ahead log): read a copy of it instead, and play on with what it holds.
    private bool LoadCopy(Exception cause)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bedside-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, Path.GetFileName(FilePath));
            File.Copy(FilePath, copy);
            if (File.Exists(FilePath + "-wal"))
                File.Copy(FilePath + "-wal", copy + "-wal");
            Connect(copy, SqliteOpenMode.ReadWrite, isCopy: true);
            var identity = ReadIdentity(connection!);
            if (IsOurs(identity, FilePath))
            {
                Load(connection!, identity);
                ReadOnly(cause);
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            return false;
        }
        finally
        {
            Close();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the temporary copy {folder}: {e.Message}");
            }
        }
    }

    private void Connect(string path, SqliteOpenMode mode, bool isCopy = false)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // Pooling would keep the file open after Dispose, and a corrupt file could not be moved aside.
            Pooling = false,
            // Only the reads at opening may wait (a second at most) for another process.
            DefaultTimeout = 1,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        // A file that cannot be opened cannot be copied either.
        if (faults?.OpenError is { } code)
            throw new SqliteException("simulated failure to open", code);
        if (!isCopy)
            faults?.Connected?.Invoke(connection);
    }

    /// <summary>What a file says it is: its application id, its schema version and its tables.</summary>
    internal static Identity ReadIdentity(SqliteConnection connection)
    {
        long Scalar(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }

        var application = Scalar("PRAGMA application_id;");
        var version = Scalar("PRAGMA user_version;");
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table';";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        return new Identity(application, version, tables);
    }

    /// <summary>Whether a file with this identity is a store this build may read; when not, says so.</summary>
    private bool IsOurs(Identity identity, string shownPath)
    {
        if (!identity.IsOurs)
        {
            Raise(StoreProblemKind.NotOurs,
                $"The file {Path.GetFileName(shownPath)} in the data folder is not a Bedside save, so it was left untouched. This session starts a new game that will not be saved; move the file away to save again.",
                $"application id {identity.Application}, tables: {string.Join(", ", identity.Tables)}");
            return false;
        }
        if (identity.Version > SchemaVersion)
        {
            Raise(StoreProblemKind.NotOurs,
                "Your saved game was written by a newer version of Bedside, so it was left untouched. This session starts a new game that will not be saved; update the game to carry on.",
                $"schema version {identity.Version}, this build reads {SchemaVersion}");
            return false;
        }
        return true;
    }

    private void StartWriting(Identity identity)
    {
        if (faults?.WriteError is { } code)
            throw new SqliteException("simulated failure to write", code);
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        // Checkpoints run on a thread of their own; see WalCheckpointer.
        Execute($"PRAGMA wal_autocheckpoint={WalCheckpointer.BackstopPages};");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value);");
        if (identity.Application != ApplicationId)
            Execute($"PRAGMA application_id={ApplicationId};");
        if (identity.Version < SchemaVersion)
            Execute($"PRAGMA user_version={SchemaVersion};");
        SQLitePCL.raw.sqlite3_busy_timeout(connection!.Handle, 0);
        Prepare();
        checkpointer = new WalCheckpointer(connection.ConnectionString, FilePath);
    }

    private void Load(SqliteConnection source, Identity identity)
    {
        values.Clear();
        // A new file has no table yet.
        if (!identity.Tables.Contains("prefs"))
            return;
        using var select = source.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM prefs;";
        using var reader = select.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            var key = reader.GetValue(0);
            var type = reader.GetValue(1);
            if (key is string name && type is long kind && ToEntry(kind, reader.GetValue(2)) is { } entry)
                values[name] = entry;
            else
                skipped++;
        }
        if (skipped > 0)
        {
            Raise(StoreProblemKind.SkippedRows,
                string.Create(CultureInfo.InvariantCulture, $"{skipped} saved value(s) could not be read and were skipped; the rest of your game was loaded."),
                "rows with a missing key, an unknown kind or a value of the wrong type");
        }
    }

    private void Prepare()
    {
        // BEGIN IMMEDIATE takes the write lock at once or fails at once: with the busy timeout at
        // zero a flush never stalls a frame on another process's lock.
        begin = Statement("BEGIN IMMEDIATE;");
        commit = Statement("COMMIT;");
        upsert = Statement("INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
        delete = Statement("DELETE FROM prefs WHERE key = $key;");
        deleteAll = Statement("DELETE FROM prefs;");
    }

    private sqlite3_stmt Statement(string sql)
    {
        var handle = connection!.Handle;
        Check(raw.sqlite3_prepare_v2(handle, sql, out var statement));
        return statement;
    }

    // Runs a prepared statement to its end and makes it ready for the next run; a failure throws
    // as the driver would, so that the callers tell a busy or full disk from a damaged file.
    private void Step(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        if (rc is not (raw.SQLITE_DONE or raw.SQLITE_ROW))
        {
            var error = Failure(rc);
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
            throw error;
        }
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
    }

    private void Check(int rc)
    {
        if (rc != SqliteOk)
            throw Failure(rc);
    }

    private SqliteException Failure(int rc)
    {
        var handle = connection!.Handle;
        return new SqliteException(raw.sqlite3_errmsg(handle).utf8_to_string(), rc, raw.sqlite3_extended_errcode(handle));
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
        // Statements go before their connection, which cannot close while they are open.
        begin?.Dispose();
        commit?.Dispose();
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        begin = commit = upsert = delete = deleteAll = null;
        connection?.Dispose();
        connection = null;
    }

    private void CannotOpen(Exception cause) => CannotOpen(IsUnreadableByUs() ? "there is no permission to read it" : Plain(cause), Describe(cause));

    // SQLite says only "cannot open"; a file the system will not let us read is the common case worth naming.
    private bool IsUnreadableByUs()
    {
        try
        {
            using var probe = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private void CannotOpen(string reason, string detail)
    {
        var message = File.Exists(FilePath) || Directory.Exists(FilePath)
            ? $"Your saved game cannot be opened ({reason}). It was left as it is; this session starts a new game that will not be saved."
            : $"The data folder cannot be used ({reason}). This session will not be saved.";
        Raise(StoreProblemKind.CannotOpen, message, detail);
    }

    private void ReadOnly(Exception cause) => Raise(StoreProblemKind.ReadOnly,
        $"Your saved game was loaded, but it cannot be written ({Plain(cause)}). You can play on; progress made now will not be saved.",
        Describe(cause));

    // The file is damaged: keep it for inspection and begin a fresh store beside it.
    private void StartAfresh(SqliteException cause)
    {
        var movedTo = MoveAside();
        if (movedTo is null)
        {
            CannotOpen("it is damaged and could not be moved aside", Describe(cause));
            return;
        }
        Raise(StoreProblemKind.MovedAside,
            $"Your saved game was damaged and could not be read. It was kept as {Path.GetFileName(movedTo)} in the data folder, and a new game has started.",
            $"{Describe(cause)}; moved to {movedTo}");
        try
        {
            Connect(FilePath, SqliteOpenMode.ReadWriteCreate);
            StartWriting(ReadIdentity(connection!));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Close();
            CannotOpen(e);
        }
    }

    // The file turned out corrupt while writing: keep it for inspection and write everything
    // held in memory to a fresh file, so the player loses nothing.
    private void RecoverFromCorruptionOnWrite(SqliteException e)
    {
        Close();
        string? movedTo = null;
        if (File.Exists(FilePath) && (movedTo = MoveAside()) is null)
        {
            Forget();
            Raise(StoreProblemKind.WriteFailed, "Your saved game became unreadable and could not be moved aside. Progress made now will not be saved.", Describe(e));
            return;
        }
        try
        {
            Connect(FilePath, SqliteOpenMode.ReadWriteCreate);
            StartWriting(ReadIdentity(connection!));
        }
        catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Close();
            Forget();
            Raise(StoreProblemKind.WriteFailed, $"Your saved game became unreadable, and a new file cannot be written ({Plain(again)}). Progress made now will not be saved.", Describe(again));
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
            Commit();
        }
        catch (Exception failed) when (failed is SqliteException or IOException or InvalidOperationException)
        {
            Raise(StoreProblemKind.WriteFailed, $"Progress cannot be saved right now ({Plain(failed)}). The game goes on and keeps trying.", Describe(failed));
        }
    }

    // Returns where the file went, or null when it could not be moved.
    private string? MoveAside()
    {
        // The set-aside copy is named by the machine's date, for a person looking at the folder.
#pragma warning disable RS0030
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++)
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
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

    // Lists a problem once; the log gets the technical detail.
    private void Raise(StoreProblemKind kind, string message, string detail)
    {
        if (problems.Exists(p => p.Kind == kind))
            return;
        problems.Add(new StoreProblem(kind, message));
        ProblemsVersion++;
        Log.Error($"Preference store {FilePath}: {message} ({detail})");
    }

    private void ClearPassingProblems()
    {
        if (problems.RemoveAll(p => p.Passes) > 0)
        {
            ProblemsVersion++;
            Log.Info($"Preference store {FilePath}: saving works again.");
        }
    }

    private static int Code(SqliteException e) => e.SqliteErrorCode & 0xFF;

    // Faults of the file itself, as opposed to its surroundings (permissions, disk, locks).
    private static bool IsDamaged(SqliteException e) => Code(e) is SqliteCorrupt or SqliteFormat or SqliteNotADatabase;

    // While writing, our own table having gone from our own file is damage too.
    private static bool IsDamagedOnWrite(SqliteException e) => IsDamaged(e) || Code(e) == SqliteError;

    // The reason in the player's words; the log gets the technical one.
    private string Plain(Exception e) => IsDiskFull() ? "the disk is full" : e switch
    {
        SqliteException s => Code(s) switch
        {
            3 or 23 => "there is no permission to use it",
            SqliteBusy or SqliteLocked => "another program holds it",
            8 => "the file or its folder is read-only",
            SqliteFull => "the disk is full",
            14 => "the system refused to open it",
            _ => "the disk reported an error",
        },
        UnauthorizedAccessException => "there is no permission to use it",
        _ => "the disk reported an error",
    };

    // A write-ahead log that cannot be made on a full disk reports only a disk error.
    private bool IsDiskFull()
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            return folder is not null && Directory.Exists(folder) && new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static string Describe(Exception e) => (e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message).TrimEnd('.');

    private readonly record struct Entry(StoredType Type, int Int, float Float, TextBuffer? Text);

    internal sealed record Identity(long Application, long Version, List<string> Tables)
    {
        /// <summary>Marked as ours, or a new file, or one written before the mark: nothing but our table.</summary>
        public bool IsOurs => Application == ApplicationId || (Application == 0 && (Tables.Count == 0 || Tables is ["prefs"]));
    }
}

/// <summary>Failures a test makes the store meet, where the real ones need another user or a broken disk.</summary>
internal sealed class StoreFaults
{
    /// <summary>Opening the file fails with this SQLite error code (14: cannot open, 23: not authorised).</summary>
    public int? OpenError { get; init; }

    /// <summary>Making the file writable fails with this code (8: read-only).</summary>
    public int? WriteError { get; init; }

    /// <summary>Runs on the store's connection once it is open, to set a quota with <c>PRAGMA max_page_count</c>.</summary>
    public Action<SqliteConnection>? Connected { get; init; }

    /// <summary>Runs inside each write transaction before the rows are written; may throw to simulate a failing write.</summary>
    public Action? BeforeCommit { get; set; }
}
