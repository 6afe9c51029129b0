/*
 * Checks how whole save files are handled: timed backups, export from a store in use, import of a
 * candidate file, and marking a store that has no mark yet. The SaveArchive calls answer by return
 * value: TakeBackup gives the copy's path, or null when there is no save, while Check, Export and
 * Replace give null on success, and a refused Replace gives the reason as text. The live save, the
 * backup folder and the candidate share one test directory, and Noon is passed in as the time, so
 * backup times can be compared exactly.
 */
using Bedside.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Bedside.Engine.Tests.Storage;

public sealed class SaveArchiveTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    private readonly StoreDirectory directory = new();

    public void Dispose() => directory.Dispose();

    private string Backups => Path.Combine(directory.Path, SaveArchive.BackupFolderName);

    private string Candidate => Path.Combine(directory.Path, "candidate.db");

    [Fact]
    public void EachStartKeepsAByteCopyAndOnlyTheLastFiveStay()
    {
        Assert.Null(SaveArchive.TakeBackup(directory.File, Backups, Noon));
        for (var run = 0; run < 7; run++)
        {
            // The store is closed before the backup is taken, so the pending value is written and
            // the file is at rest when its bytes are compared.
            using (var store = new SqlitePreferenceStore(directory.File))
                store.SetInt("run", run);
            var copy = SaveArchive.TakeBackup(directory.File, Backups, Noon.AddMinutes(run));
            Assert.Equal(File.ReadAllBytes(directory.File), File.ReadAllBytes(copy!));
        }

        var kept = SaveArchive.ListBackups(Backups);
        Assert.Equal(SaveArchive.KeptBackups, kept.Count);
        // Counts the files on disk as well as the listed backups, so older copies must really be
        // deleted, with nothing else left in the folder.
        Assert.Equal(SaveArchive.KeptBackups, Directory.GetFiles(Backups).Length);
        // Seven runs give backups at minutes 0 to 6. The oldest two go, and the rest are listed
        // newest first: 6, 5, 4, 3, 2.
        Assert.Equal([Noon.AddMinutes(6), Noon.AddMinutes(5), Noon.AddMinutes(4), Noon.AddMinutes(3), Noon.AddMinutes(2)], kept.Select(b => b.TakenUtc));
        Assert.Null(SaveArchive.Check(kept[0].Path));
    }

    [Fact]
    public void AnExportWhileTheGameWritesIsAStoreThatOpens()
    {
        using var running = new SqlitePreferenceStore(directory.File);
        running.SetString("resources_hospital", """{"list":[{"id":"cash","count":1250}]}""");
        running.SetInt("level", 3);
        running.Flush();
        // A write of another process is under way while the export reads.
        using var other = new SqliteConnection($"Data Source={directory.File};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes the write lock, and nothing commits it. The transaction
            // outlives this command because its connection stays open to the end of the test, so
            // the export has to succeed beside it and leave "half" out.
            begin.CommandText = "BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('half', 1, 1);";
            begin.ExecuteNonQuery();
        }

        // The test does not create the "out" folder; the export has to.
        var exported = Path.Combine(directory.Path, "out", "export.db");
        Assert.Null(SaveArchive.Export(directory.File, exported));

        // The export must be complete in one file, without a write-ahead log that would have to
        // travel with it.
        Assert.False(File.Exists(exported + "-wal"));
        Assert.Null(SaveArchive.Check(exported));
        using var opened = new SqlitePreferenceStore(exported);
        Assert.Empty(opened.Problems);
        Assert.Equal("""{"list":[{"id":"cash","count":1250}]}""", opened.GetString("resources_hospital"));
        Assert.Equal(3, opened.GetInt("level"));
        Assert.False(opened.HasKey("half"));
    }

    /// <summary>
    /// The second value is a fragment of the expected refusal, or null where the import should
    /// succeed. "no such file" has no case in MakeCandidate, so no candidate is written for it.
    /// </summary>
    public static TheoryData<string, string?> Imports => new()
    {
        { "a good save", null },
        { "a truncated save", "damaged" },
        { "another program's store", "not a Bedside save" },
        { "a value of the wrong type", "does not hold a value of a known type" },
        { "a newer version's save", "newer version" },
        { "no such file", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Imports))]
    public void AnImportReplacesTheSaveOnlyWhenTheFileIsAGoodOne(string file, string? refusal)
    {
        // The live save holds level 7 and the good candidate 42, so the level read afterwards
        // tells which file is in place.
        using (var current = new SqlitePreferenceStore(directory.File))
            current.SetInt("level", 7);
        var currentBytes = File.ReadAllBytes(directory.File);
        MakeCandidate(file);
        var candidateBytes = File.Exists(Candidate) ? File.ReadAllBytes(Candidate) : null;

        var outcome = SaveArchive.Replace(directory.File, Candidate, Backups, Noon);

        // Whether accepted or refused, the import must leave the chosen file as it was.
        if (candidateBytes is not null)
            Assert.Equal(candidateBytes, File.ReadAllBytes(Candidate));
        if (refusal is null)
        {
            Assert.Null(outcome);
            using var loaded = new SqlitePreferenceStore(directory.File);
            Assert.Empty(loaded.Problems);
            Assert.Equal(42, loaded.GetInt("level"));
            // The replaced save has to survive as a backup with identical bytes. A refusal, by
            // contrast, leaves the live file unchanged and makes no backup.
            var backup = Assert.Single(SaveArchive.ListBackups(Backups));
            Assert.Equal(currentBytes, File.ReadAllBytes(backup.Path));
        }
        else
        {
            Assert.Contains(refusal, outcome, StringComparison.Ordinal);
            Assert.Equal(currentBytes, File.ReadAllBytes(directory.File));
            Assert.Empty(SaveArchive.ListBackups(Backups));
        }
    }

    [Fact]
    public void AStoreWrittenBeforeTheMarkOpensAndIsMarked()
    {
        // The layout this game wrote before it marked its files.
        using (var old = new SqliteConnection($"Data Source={directory.File};Pooling=False"))
        {
            old.Open();
            using var setup = old.CreateCommand();
            // Sets a user_version but no application_id, which SQLite then reports as 0. In the
            // rows, type 3 goes with a string and type 1 with an int, as the reads below confirm.
            setup.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value); PRAGMA user_version=1;"
                + """INSERT INTO prefs VALUES ('resources_hospital', 3, '{"list":[{"id":"cash","count":1250}]}'), ('LN', 1, 4);""";
            setup.ExecuteNonQuery();
        }

        using (var store = new SqlitePreferenceStore(directory.File))
        {
            Assert.Empty(store.Problems);
            Assert.True(store.IsPersistent);
            Assert.Equal("""{"list":[{"id":"cash","count":1250}]}""", store.GetString("resources_hospital"));
            Assert.Equal(4, store.GetInt("LN"));
        }
        using var check = new SqliteConnection($"Data Source={directory.File};Pooling=False");
        check.Open();
        using var id = check.CreateCommand();
        id.CommandText = "PRAGMA application_id;";
        // ExecuteScalar returns a SQLite integer as a boxed long, so the constant is cast to long;
        // a boxed int would not compare equal.
        Assert.Equal((long)SqlitePreferenceStore.ApplicationId, id.ExecuteScalar());
    }

    private void MakeCandidate(string kind)
    {
        switch (kind)
        {
            case "a good save":
                using (var good = new SqlitePreferenceStore(Candidate))
                    good.SetInt("level", 42);
                break;
            case "a truncated save":
                using (var good = new SqlitePreferenceStore(Candidate))
                {
                    // 300 values of 100 characters make about 30,000 characters, so cutting the
                    // file in half removes pages that are in use while its start stays intact.
                    for (var i = 0; i < 300; i++)
                        good.SetString("key" + i, new string('x', 100));
                }
                var bytes = File.ReadAllBytes(Candidate);
                File.WriteAllBytes(Candidate, bytes[..(bytes.Length / 2)]);
                break;
            case "another program's store":
                // A prefs table with the expected column names must not be enough to pass: this
                // file lacks the application mark and has a table of its own.
                Run("CREATE TABLE prefs (key TEXT, type INTEGER, value); CREATE TABLE accounts (id INTEGER);");
                break;
            case "a value of the wrong type":
                using (var good = new SqlitePreferenceStore(Candidate))
                    good.SetInt("level", 42);
                // The row's type still says int while its value is now text, so the file itself is
                // sound and only the content check can refuse it.
                Run("UPDATE prefs SET value = 'forty-two' WHERE key = 'level';");
                break;
            case "a newer version's save":
                using (var good = new SqlitePreferenceStore(Candidate))
                    good.SetInt("level", 42);
                // The rest of the file is a good save, so the version number alone has to cause
                // the refusal.
                Run("PRAGMA user_version = 2;");
                break;
        }
    }

    /// <summary>
    /// Opening creates the candidate if it does not exist, which the case of another program's
    /// store relies on. With pooling off, disposing the connection really closes the file, so its
    /// bytes can be read and the import can open it afterwards.
    /// </summary>
    private void Run(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Candidate};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
