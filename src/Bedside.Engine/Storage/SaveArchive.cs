using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Bedside.Engine.Storage;

/// <summary>
/// Copies of the saved game: the backups taken at every start (the last <see cref="KeptBackups"/>
/// are kept), the export of the store to one file, and the checked import of such a file (or of a
/// backup) in place of the current save. Nothing here runs while the frame loop uses the store,
/// except the export, which reads a consistent snapshot beside a running game.
/// </summary>
public static class SaveArchive
{
    public const int KeptBackups = 5;

    public const string BackupFolderName = "backups";

    private const string BackupPrefix = "prefs-";
    private const string BackupExtension = ".db";

    /// <summary>One backup: its file (with a -wal file beside it when the store had one) and when it was taken.</summary>
    public sealed record Backup(string Path, DateTime TakenUtc, long Bytes);

    /// <summary>
    /// Copies the store file (and its write-ahead log) byte for byte into <paramref name="backupFolder"/>
    /// and removes all but the newest <see cref="KeptBackups"/>; returns the copy, or null when there
    /// is no store yet. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot copy.
    /// </summary>
    public static string? TakeBackup(string storeFile, string backupFolder, DateTime utcNow)
    {
        if (!File.Exists(storeFile))
            return null;
        Directory.CreateDirectory(backupFolder);
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var target = Path.Combine(backupFolder, BackupPrefix + stamp + BackupExtension);
        for (var n = 2; File.Exists(target); n++)
            target = Path.Combine(backupFolder, BackupPrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + BackupExtension);
        try
        {
            // The log first: a copy that has the main file always has the log that goes with it.
            if (File.Exists(storeFile + "-wal"))
                File.Copy(storeFile + "-wal", target + "-wal");
            File.Copy(storeFile, target);
        }
        catch
        {
            TryDelete(target + "-wal");
            TryDelete(target);
            throw;
        }
        foreach (var old in ListBackups(backupFolder).Skip(KeptBackups))
        {
            TryDelete(old.Path + "-wal");
            TryDelete(old.Path);
        }
        return target;
    }

    /// <summary>The backups in <paramref name="backupFolder"/>, newest first.</summary>
    public static List<Backup> ListBackups(string backupFolder)
    {
        if (!Directory.Exists(backupFolder))
            return [];
        var list = new List<Backup>();
        foreach (var path in Directory.GetFiles(backupFolder, BackupPrefix + "*" + BackupExtension))
        {
            var name = Path.GetFileNameWithoutExtension(path)[BackupPrefix.Length..];
            var stamp = name.Length >= 19 ? name[..19] : name;
            if (!DateTime.TryParseExact(stamp, "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var taken))
                continue;
            list.Add(new Backup(path, taken, new FileInfo(path).Length));
        }
        return [.. list.OrderByDescending(b => Path.GetFileName(b.Path), StringComparer.Ordinal)];
    }

    /// <summary>
    /// Writes a consistent snapshot of the store to <paramref name="destination"/> as one
    /// self-contained file, even while a game writes to the store. Returns null, or why it failed.
    /// </summary>
    public static string? Export(string storeFile, string destination)
    {
        if (!File.Exists(storeFile))
            return $"there is no saved game at {storeFile}";
        if (Directory.Exists(destination))
            return $"{destination} is a folder";
        var full = Path.GetFullPath(destination);
        var partial = full + ".partial";
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            TryDelete(partial);
            using (var source = Open(storeFile, SqliteOpenMode.ReadOnly))
            using (var target = Open(partial, SqliteOpenMode.ReadWriteCreate))
            {
                // The online backup reads one snapshot of the source: commits of a running game land before or after it.
                source.BackupDatabase(target);
                Execute(target, "PRAGMA journal_mode=DELETE;");
            }
            var problem = Check(partial);
            if (problem is not null)
            {
                TryDelete(partial);
                return $"the saved game cannot be exported: {problem}";
            }
            File.Move(partial, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            return e.Message.TrimEnd('.');
        }
    }

    /// <summary>
    /// Whether <paramref name="file"/> is a store this game can load: an SQLite file, undamaged,
    /// marked as ours (or from before the mark), not newer, and every row a value of a known type.
    /// Reads a copy, so the file itself is never changed. Returns null, or what is wrong.
    /// </summary>
    public static string? Check(string file)
    {
        if (!File.Exists(file))
            return $"{file} does not exist";
        return WithCopy(file, copy =>
        {
            using var connection = Open(copy, SqliteOpenMode.ReadWrite);
            var verdict = Scalar(connection, "PRAGMA quick_check;");
            if (!string.Equals(verdict, "ok", StringComparison.Ordinal))
                return $"the file is damaged ({verdict})";
            var identity = SqlitePreferenceStore.ReadIdentity(connection);
            if (!identity.IsOurs || !identity.Tables.Contains("prefs"))
                return "it is not a Bedside save (another program's file)";
            if (identity.Version > SqlitePreferenceStore.SchemaVersion)
                return "it was written by a newer version of Bedside";
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT key, type, value FROM prefs;";
                using var reader = command.ExecuteReader();
                var row = 0;
                while (reader.Read())
                {
                    row++;
                    if (!SqlitePreferenceStore.IsReadable(reader.GetValue(0), reader.GetValue(1), reader.GetValue(2)))
                        return string.Create(CultureInfo.InvariantCulture, $"row {row} ({reader.GetValue(0)}) does not hold a value of a known type");
                }
            }
            return null;
        });
    }

    /// <summary>
    /// Puts <paramref name="file"/> in place of the store, after <see cref="Check"/> passes and the
    /// current store is backed up; a file that fails leaves everything as it was. The game must
    /// not be running on the store. Returns null, or why nothing was changed.
    /// </summary>
    public static string? Replace(string storeFile, string file, string backupFolder, DateTime utcNow)
    {
        if (Check(file) is { } problem)
            return problem;
        var incoming = storeFile + ".incoming";
        try
        {
            TryDelete(incoming);
            // A single clean file: the candidate's log folded in, read from a copy so the file given stays as it is.
            var fault = WithCopy(file, copy =>
            {
                using (var connection = Open(copy, SqliteOpenMode.ReadWrite))
                    Execute(connection, "PRAGMA journal_mode=DELETE;");
                File.Copy(copy, incoming);
                return null;
            });
            if (fault is not null)
                return fault;
            TakeBackup(storeFile, backupFolder, utcNow);
            if (File.Exists(storeFile))
            {
                // Fold the current log into its file (it is in the backup too), so no stale log is left to replay into the new one.
                using (var current = Open(storeFile, SqliteOpenMode.ReadWrite))
                    Execute(current, "PRAGMA wal_checkpoint(TRUNCATE);");
            }
            TryDelete(storeFile + "-wal");
            TryDelete(storeFile + "-shm");
            File.Move(incoming, storeFile, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            TryDelete(incoming);
            return e.Message.TrimEnd('.');
        }
    }

    // Runs a check on a private copy of a store file and its log, in a folder of its own.
    private static string? WithCopy(string file, Func<string, string?> check)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bedside-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, "store.db");
            File.Copy(file, copy);
            if (File.Exists(file + "-wal"))
                File.Copy(file + "-wal", copy + "-wal");
            return check(copy);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 11 or 24 or 26)
        {
            return $"the file is damaged or cut short, or not a save at all ({e.Message.TrimEnd('.')})";
        }
        catch (SqliteException e)
        {
            return $"it is not a readable Bedside save ({e.Message.TrimEnd('.')})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message.TrimEnd('.')})";
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the temporary folder {folder}: {e.Message}");
            }
        }
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 5 }.ToString());
        connection.Open();
        return connection;
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {path}: {e.Message}");
        }
    }
}
