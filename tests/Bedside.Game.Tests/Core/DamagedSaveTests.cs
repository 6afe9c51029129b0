/*
 * Plays a clinic on a SqlitePreferenceStore whose file is damaged or whose opening, writing or
 * committing is made to fail, then checks the banner, the cash and the disk. In the main theory
 * the order matters: Damage prepares the folder, snapshots are taken, the clinic plays, the store
 * is disposed, and only then is the disk inspected. Scalar reads the database over a connection of
 * its own, so those checks do not rely on the store under test. The static Prefs.Store is replaced
 * when each test ends.
 */
using System.IO;
using Bedside.Core;
using Bedside.Game.Tests.Hospitals;
using Bedside.UI;
using Microsoft.Data.Sqlite;

namespace Bedside.Game.Tests.Core;

/// <summary>
/// The clinic started on a saved game that was damaged on purpose: what the banner tells the
/// player, what is left on disk, and that the ward runs and pays on either way.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    private const string WalletKey = "resources_hospital";
    /// <summary>
    /// Compared with the stored text as a whole, so any rewrite of the wallet shows. Its 1250 is
    /// the starting cash of the cases whose wallet can still be read.
    /// </summary>
    private const string SavedWallet = """{"list":[{"id":"cash","count":1250}]}""";

    /// <summary>
    /// xUnit builds a new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("bedside-damaged-").FullName;

    public void Dispose()
    {
        // Replaced before the folder goes, so the static Prefs is not left with a store whose file
        // has been deleted.
        Prefs.Store = new MemoryPreferenceStore();
        Directory.Delete(folder, recursive: true);
    }

    private string StoreFile => Path.Combine(folder, PreferencePaths.FileName);

    /// <summary>What the disk must hold once the game has run.</summary>
    public enum Kept
    {
        /// <summary>The store file is the same, byte for byte.</summary>
        Untouched,

        /// <summary>The original bytes sit in prefs.db.corrupt-…, and a new store took its place.</summary>
        MovedAside,

        /// <summary>The folder standing in for the file is still there.</summary>
        Folder,

        /// <summary>The store was written to; the damaged row is still in it.</summary>
        BadRowKept,

        /// <summary>The store was written to, and the wallet's old record is kept beside the new one.</summary>
        RecordCopied,
    }

    /// <summary>
    /// The first column selects the branch in Damage, and a name without a branch throws there.
    /// Cash starts at 1250 only where the wallet is still read, and at 0 in the other cases.
    /// </summary>
    public static TheoryData<string, string, Kept, int> Cases => new()
    {
        // case, words on the banner, what the disk keeps, cash at the start
        { "garbage file", "was damaged and could not be read", Kept.MovedAside, 0 },
        { "no read permission", "cannot be opened", Kept.Untouched, 0 },
        { "a folder in its place", "cannot be opened", Kept.Folder, 0 },
        { "read-only data folder", "cannot be written", Kept.Untouched, 1250 },
        { "a row with a NULL type", "could not be read and were skipped", Kept.BadRowKept, 1250 },
        { "another program's file", "not a Bedside save", Kept.Untouched, 0 },
        { "written by a newer version", "newer version of Bedside", Kept.Untouched, 0 },
        { "wallet record is not JSON", "saved money could not be read", Kept.RecordCopied, 0 },
        { "wallet record of the wrong type", "saved money could not be read", Kept.RecordCopied, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameGoesOnAndThePlayerIsToldWhatHappenedToTheSave(string damage, string banner, Kept kept, int startingCash)
    {
        var faults = Damage(damage);
        // Both snapshots come before the store opens the file, which may move or rewrite it.
        // File.Exists is false for a directory, so the folder case has null here and never
        // compares it.
        var before = File.Exists(StoreFile) ? File.ReadAllBytes(StoreFile) : null;
        var original = ReadWallet();

        // Even a garbage file must not make this constructor throw: the fault is expected as
        // banner text while the game runs on.
        var store = new SqlitePreferenceStore(StoreFile, faults);
        using (var clinic = new ClinicFixture(store: store))
        {
            var notice = SaveNotice.Create(clinic.World.Scenes.Persistent);
            clinic.World.Step(ClinicFixture.Delta);
            Assert.Contains(banner, notice.Text, StringComparison.Ordinal);
            // Read after a single frame, before the greeting is dismissed and the clinic is
            // played, so this is the loaded amount without earnings.
            Assert.Equal(startingCash, clinic.Cash);

            clinic.DismissGreeting();
            clinic.Play(40f);
            Assert.True(clinic.TreatedCount > 0, "no patient was treated");
            Assert.True(clinic.Cash > startingCash, "nothing was earned");
        }
        // The clinic is gone by now, and closing the store before the switch lets the checks see
        // the disk as the game leaves it.
        store.Dispose();

        switch (kept)
        {
            case Kept.Untouched:
                Assert.Equal(before, File.ReadAllBytes(StoreFile));
                Assert.Empty(Directory.GetFiles(folder, "prefs.db.corrupt-*"));
                break;
            case Kept.MovedAside:
                // Assert.Single both demands exactly one moved file and returns its path.
                Assert.Equal(before, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "prefs.db.corrupt-*"))));
                using (var fresh = new SqlitePreferenceStore(StoreFile))
                    Assert.True(fresh.GetString(WalletKey).Length > 0, "the new store was not saved to");
                break;
            case Kept.Folder:
                Assert.True(Directory.Exists(StoreFile));
                // Damage put one file in the folder, so a store that wrote its own files in there
                // would fail this.
                Assert.Single(Directory.GetFileSystemEntries(StoreFile));
                break;
            case Kept.BadRowKept:
                // SQLite returns a count as a long, so the expected value has to be 1L to be equal
                // as an object.
                Assert.Equal(1L, Scalar("SELECT count(*) FROM prefs WHERE type IS NULL"));
                Assert.NotEqual(SavedWallet, ReadWallet());
                break;
            case Kept.RecordCopied:
                var reopened = new SqlitePreferenceStore(StoreFile);
                // Both sides are raw column values, so this serves the cut-off JSON and the record
                // stored as a number alike.
                Assert.Equal(original, Scalar($"SELECT value FROM prefs WHERE key = '{WalletKey}{SaveKeys.UnreadableSuffix}'"));
                Assert.StartsWith("{\"list\":[{\"id\":\"cash\",\"count\":", reopened.GetString(WalletKey), StringComparison.Ordinal);
                reopened.Dispose();
                break;
        }
    }

    [Fact]
    public void ABusyStoreAndAFullDiskHoldTheChangesUntilSavingWorksAgain()
    {
        WriteSave(SavedWallet);
        var faults = new StoreFaults();
        var store = new SqlitePreferenceStore(StoreFile, faults);
        using var clinic = new ClinicFixture(store: store);
        var notice = SaveNotice.Create(clinic.World.Scenes.Persistent);
        clinic.DismissGreeting();
        clinic.World.Step(ClinicFixture.Delta);
        // A healthy save gives no banner, so the texts below come from the failures that follow.
        Assert.Equal("", notice.Text);

        // Another process takes the write lock: frames go on, the cash stays in memory.
        using (var other = Connect())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once, and the UPDATE matches no row.
            // Reading stays possible, which lets ReadWallet show below that the saved record has
            // not changed.
            Execute(other, "BEGIN IMMEDIATE; UPDATE prefs SET value = value WHERE 0;");
            clinic.Play(20f);
            Assert.Contains("Another program is holding the saved game", notice.Text, StringComparison.Ordinal);
            Assert.True(store.IsDirty);
            Assert.Equal(SavedWallet, ReadWallet());
            Execute(other, "ROLLBACK;");
        }
        // Nothing asks the store to save: with the lock released, playing on must be enough for it
        // to retry, clear the banner and catch up with the cash in memory.
        clinic.Play(5f);
        Assert.Equal("", notice.Text);
        Assert.Equal(clinic.Cash, CashOnDisk());

        // Then the disk fills up.
        faults.BeforeCommit = () => throw new SqliteException("database or disk is full", 13);
        // Taken before the next frame, so it is the last amount committed. The clinic then earns
        // in memory while this figure must stay on disk.
        var savedCash = CashOnDisk();
        clinic.Play(20f);
        Assert.Contains("The disk is full", notice.Text, StringComparison.Ordinal);
        Assert.Equal(savedCash, CashOnDisk());
        Assert.True(clinic.Cash > savedCash);

        // Without the hook commits go through again, and the held changes must arrive in full.
        faults.BeforeCommit = null;
        clinic.Play(2f);
        Assert.Equal("", notice.Text);
        Assert.Equal(clinic.Cash, CashOnDisk());
    }

    [Fact]
    public void ATappedAwayBannerComesBackOnlyWhenThereIsSomethingNewToSay()
    {
        Prefs.Store = new MemoryPreferenceStore();
        using var world = new World();
        var notice = SaveNotice.Create(world.Scenes.Persistent);
        world.Step(1 / 60f);
        Assert.Equal("", notice.Text);

        Prefs.Store.Report(new StoreProblem(StoreProblemKind.DiskFull, "The disk is full."));
        world.Step(1 / 60f);
        Assert.Equal("The disk is full.", notice.Text);
        notice.PutAway();
        world.Step(1 / 60f);
        Assert.Equal("", notice.Text);

        Prefs.Store.Report(new StoreProblem(StoreProblemKind.RecordKept, "A record was kept."));
        world.Step(1 / 60f);
        // Putting the banner away only hides it: the new report brings it back with the earlier
        // message still first.
        Assert.Equal("The disk is full.\nA record was kept.", notice.Text);
    }

    [Fact]
    public void AStatisticsRecordThatCannotBeReadIsKeptBesideTheFreshOne()
    {
        Prefs.Store = new MemoryPreferenceStore();
        // The object is never closed, so it cannot be parsed; the same text must turn up under the
        // suffixed key.
        Prefs.SetString(SaveKeys.GameStatistics, "{\"treated\":12,");

        var figures = Bedside.Insight.WardStatistics.Load(SaveKeys.GameStatistics);

        Assert.NotNull(figures);
        Assert.Equal("{\"treated\":12,", Prefs.GetString(SaveKeys.GameStatistics + SaveKeys.UnreadableSuffix));
    }

    [Fact]
    public void MoneyNeverWrapsAndStoredDebtReadsAsNothing()
    {
        // This is 7 below int.MaxValue (2147483647). Adding 1000 in plain int arithmetic would
        // wrap to -2147482656, so the cash has to stop at the maximum instead.
        WriteSave("""{"list":[{"id":"cash","count":2147483640}]}""");
        var store = new SqlitePreferenceStore(StoreFile);
        using (var clinic = new ClinicFixture(store: store))
        {
            clinic.DismissGreeting();
            Assert.Equal(2147483640, clinic.Cash);
            clinic.Wallet.AddResource(clinic.Builder.Cash, 1000);
            Assert.Equal(int.MaxValue, clinic.Cash);
            clinic.Play(20f);
            Assert.Equal(int.MaxValue, clinic.Cash);
            // Taking away -5 would add 5 and pass the maximum. The amount must stay put, whether
            // the call is ignored or capped.
            clinic.Wallet.RemoveResource(clinic.Builder.Cash, -5);
            Assert.Equal(int.MaxValue, clinic.Cash);
        }
        store.Dispose();
        Assert.Equal(int.MaxValue, CashOnDisk());

        // The first store is disposed by now, so the file can be deleted and WriteSave starts a
        // new one.
        File.Delete(StoreFile);
        WriteSave("""{"list":[{"id":"cash","count":-500}]}""");
        store = new SqlitePreferenceStore(StoreFile);
        using (var clinic = new ClinicFixture(store: store))
            Assert.Equal(0, clinic.Cash);
        store.Dispose();
    }

    // Prepares the folder for one case; returns the failures the store is to meet.
    private StoreFaults? Damage(string damage)
    {
        // A null result means the damage is in the folder itself. The cases that return
        // StoreFaults leave a good save on disk and have the store meet the failure instead.
        switch (damage)
        {
            case "garbage file":
                var garbage = new byte[6000];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(17).NextBytes(garbage);
                File.WriteAllBytes(StoreFile, garbage);
                return null;
            case "no read permission":
                // As root a permission cannot be taken away, so the open fails as it would for another user.
                WriteSave(SavedWallet);
                // 14 is SQLite's result code for a database file that cannot be opened.
                return new StoreFaults { OpenError = 14 };
            case "a folder in its place":
                Directory.CreateDirectory(StoreFile);
                File.WriteAllText(Path.Combine(StoreFile, "note.txt"), "mine");
                return null;
            case "read-only data folder":
                WriteSave(SavedWallet);
                // 8 is SQLite's result code for writing to a read-only database. Opening and
                // reading still work, so this case starts with the saved 1250.
                return new StoreFaults { WriteError = 8 };
            case "a row with a NULL type":
                WriteSave(SavedWallet);
                // SQLite cannot change a column's constraints in place, so the rows are copied to
                // a table whose type column accepts NULL. The wallet row comes along intact and is
                // still loaded.
                using (var connection = Connect())
                    Execute(connection, "CREATE TABLE rebuilt (key TEXT PRIMARY KEY NOT NULL, type INTEGER, value); INSERT INTO rebuilt SELECT * FROM prefs; DROP TABLE prefs; ALTER TABLE rebuilt RENAME TO prefs; INSERT INTO prefs VALUES ('Designer_Note', NULL, 1);");
                return null;
            case "another program's file":
                // Leaves a valid SQLite database without a prefs table, unlike the garbage case,
                // where the bytes are no database at all.
                using (var connection = Connect())
                    Execute(connection, "CREATE TABLE contacts (name TEXT, phone TEXT); INSERT INTO contacts VALUES ('Ada', '555');");
                return null;
            case "written by a newer version":
                WriteSave(SavedWallet);
                // The wallet in this file is intact, yet the case expects 0 cash and unchanged
                // bytes: the version number alone must keep the store from using it.
                using (var connection = Connect())
                    Execute(connection, "PRAGMA user_version = 99;");
                return null;
            case "wallet record is not JSON":
                WriteSave("""{"list":[{"id":"cash","count":12""");
                return null;
            case "wallet record of the wrong type":
                // Passing null leaves the wallet out, so that the key can be written as an
                // integer. The case expects 0 at the start, so this 1250 must not be taken for
                // cash.
                WriteSave(null);
                using (var store = new SqlitePreferenceStore(StoreFile))
                    store.SetInt(WalletKey, 1250);
                return null;
            default:
                throw new ArgumentException(damage);
        }
    }

    // A save of a player who is well into the clinic, closed cleanly.
    private void WriteSave(string? wallet)
    {
        // Disposed on return, so the save is closed before a test changes the file or opens it
        // again.
        using var store = new SqlitePreferenceStore(StoreFile);
        if (wallet is not null)
            store.SetString(WalletKey, wallet);
        store.SetInt(SaveKeys.LastOpenedHospitalIndex, 0);
    }

    private object? ReadWallet() => File.Exists(StoreFile) ? Scalar($"SELECT value FROM prefs WHERE key = '{WalletKey}'") : null;

    private int CashOnDisk()
    {
        var record = (string)Scalar($"SELECT value FROM prefs WHERE key = '{WalletKey}'")!;
        // For the saved wallet the text after the first "count": is 1250}]}, and trimming leaves
        // 1250. This needs a record with one resource whose count comes last; a second one would
        // make int.Parse throw.
        return int.Parse(record.Split("\"count\":")[1].TrimEnd(']', '}'), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Gives null when the query finds no row and also when SQLite reports an error, such as for a
    /// file that is not a database. Read-only mode keeps a check from creating the file it
    /// inspects.
    /// </summary>
    private object? Scalar(string sql)
    {
        try
        {
            using var connection = Connect(SqliteOpenMode.ReadOnly);
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return command.ExecuteScalar();
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>
    /// Returns an open connection that the caller must dispose. Pooling is off so that disposing
    /// really closes the file, which the tests go on to compare, reopen or delete.
    /// </summary>
    private SqliteConnection Connect(SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StoreFile, Mode = mode, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
