/*
 * Checks the preference store contract on the memory and SQLite stores, then what concerns files:
 * reopening, recovery from damage, the fallback to memory and the default directory. Theories pick
 * a store by name through Create. OpenSqlite uses the same file unless given a path, so disposing
 * a store and opening another is how a test sees what reached the disk. Tests that write through
 * Prefs replace its static Store and put a new memory store back in a finally block.
 */
using Bedside.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Bedside.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly StoreDirectory directory = new();
    private readonly List<IDisposable> opened = [];

    public static TheoryData<string> Stores => ["memory", "sqlite"];

    /// <summary>
    /// Stores close before the directory is disposed, because their files lie in it. Some tests
    /// have already disposed a store that is listed here, so a second Dispose on it has to be
    /// harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var store in opened)
            store.Dispose();
        directory.Dispose();
    }

    /// <summary>
    /// Any name other than "memory" gives a SQLite store, and only those are recorded for disposal.
    /// </summary>
    private IPreferenceStore Create(string kind) => kind == "memory" ? new MemoryPreferenceStore() : OpenSqlite();

    private SqlitePreferenceStore OpenSqlite(string? path = null)
    {
        var store = new SqlitePreferenceStore(path ?? directory.File);
        opened.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void TypedGetsReturnTheDefaultForMissingKeysAndOtherTypes(string kind)
    {
        var store = Create(kind);
        store.SetInt("level", 3);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "Mercy");

        Assert.Equal(3, store.GetInt("level"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal("Mercy", store.GetString("name"));

        // A value of another type counts as missing and is not converted: "level" holds the int 3,
        // yet GetFloat gives the default 9.
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.Equal(9f, store.GetFloat("level", 9f));
        Assert.Equal("none", store.GetString("level", "none"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal("", store.GetString("missing"));
        Assert.True(store.HasKey("volume"));
        Assert.False(store.HasKey("missing"));

        // A key takes the type of its latest value.
        store.SetString("level", "four");
        // The earlier int 3 is gone, not hidden behind the string, so the int read falls back to
        // 0.
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal("four", store.GetString("level"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ChangesMakeTheStoreDirtyUntilFlushed(string kind)
    {
        var store = Create(kind);
        Assert.False(store.IsDirty);
        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);
        // Deleting a key that is not there changes nothing and leaves the store clean; deleting
        // "a" below does make it dirty.
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);
        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("a"));
        store.Flush();
        store.SetString("b", "x");
        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.True(store.IsDirty);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AStringWrittenFromAReusedBuilderReadsBackAsWrittenEachTime(string kind)
    {
        var store = Create(kind);
        Prefs.Store = store;
        try
        {
            var builder = new System.Text.StringBuilder();
            builder.Append("{\"count\":1250}");
            Prefs.SetString("wallet", builder);
            // Read before the builder is reused and compared again at the end: a string handed out
            // must not change when the buffer behind the key is overwritten.
            var first = store.GetString("wallet");
            // Leaves the store clean, so the dirty flag checked after the next write can only come
            // from overwriting an existing key.
            store.Flush();

            // Shorter, then longer than any chunk the builder had: the buffer behind the key is reused and grown.
            builder.Clear().Append("{}");
            Prefs.SetString("wallet", builder);
            Assert.True(store.IsDirty);
            Assert.Equal("{}", store.GetString("wallet"));
            builder.Clear().Append('x', 300).Append(new string('y', 5000));
            Prefs.SetString("wallet", builder);
            Assert.Equal(new string('x', 300) + new string('y', 5000), store.GetString("wallet"));
            Assert.Equal("{\"count\":1250}", first);

            // Over a key of another type the string replaces it; an empty builder stores an empty string.
            store.SetInt("level", 3);
            // The default "none" below tells a stored empty string from a missing key or a
            // leftover int.
            Prefs.SetString("level", builder.Clear());
            Assert.True(Prefs.HoldsString("level"));
            Assert.Equal("", store.GetString("level", "none"));
        }
        finally
        {
            // Prefs.Store is static and would otherwise keep pointing at this test's store after
            // it is disposed.
            Prefs.Store = new MemoryPreferenceStore();
        }
    }

    [Fact]
    public void FlushingARecordWrittenAgainAndAgainMakesNoGarbageAndReopensAsWritten()
    {
        var store = OpenSqlite();
        Prefs.Store = store;
        try
        {
            var builder = new System.Text.StringBuilder();
            // Rewrites the same three keys and flushes. The float alternates between NaN and 0.5,
            // so both are part of the measured saves.
            void Save(int count)
            {
                builder.Clear().Append("{\"list\":[{\"id\":\"cash\",\"count\":").Append(count).Append("}]}");
                Prefs.SetString("wallet", builder);
                store.SetInt("level", count % 7);
                store.SetFloat("volume", count % 2 == 0 ? float.NaN : 0.5f);
                store.Flush();
            }

            // Warm-up: one-time costs such as compiling methods and growing buffers fall here,
            // outside the measurement. The measured counts have four digits against at most two
            // here, so the buffers must have room for slightly longer text.
            for (var i = 0; i < 50; i++)
                Save(i);
            // Counts allocations of the current thread only, so the zero below speaks for work
            // done on the calling thread. The difference is taken before Assert.Equal runs, which
            // keeps the assertion's own allocations out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 1000; i < 1100; i++)
                Save(i);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            Prefs.Store = new MemoryPreferenceStore();
        }
        store.Dispose();

        var reopened = OpenSqlite();
        // The last save had count 1099. That is odd, so the volume is 0.5 and not NaN, and 1099 %
        // 7 is 0 because 7 * 157 = 1099.
        Assert.Equal("{\"list\":[{\"id\":\"cash\",\"count\":1099}]}", reopened.GetString("wallet"));
        Assert.Equal(1099 % 7, reopened.GetInt("level"));
        Assert.Equal(0.5f, reopened.GetFloat("volume"));
    }

    [Fact]
    public void ValuesAndTheirTypesSurviveReopening()
    {
        var store = OpenSqlite();
        // The values sit at the edges of their types: both int limits, a fraction without an exact
        // binary form, NaN, an infinity, an empty string, text with quotes and SQL in it, and
        // digits that must stay a string.
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("third", 1f / 3f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("empty", "");
        store.SetString("text", "病院 🏥 'quoted' \"and\" ; DROP TABLE prefs; --");
        store.SetString("number-text", "12");
        store.Flush();
        store.Dispose();

        var again = OpenSqlite();
        Assert.True(again.IsPersistent);
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(1f / 3f, again.GetFloat("third"));
        // The default is 1, so NaN can only have come from the file. IsNaN is needed because NaN
        // never equals itself under ==.
        Assert.True(float.IsNaN(again.GetFloat("nan", 1f)));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("病院 🏥 'quoted' \"and\" ; DROP TABLE prefs; --", again.GetString("text"));
        Assert.Equal(0, again.GetInt("number-text"));
        Assert.Equal("12", again.GetString("number-text"));
        // Loading existing values must not count as a change.
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void DeletingOneAndAllIsPersisted()
    {
        var store = OpenSqlite();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Flush();
        // The three keys were flushed first, so this delete has to remove a row that is already on
        // disk.
        store.DeleteKey("b");
        store.Flush();
        store.Dispose();

        var second = OpenSqlite();
        Assert.True(second.HasKey("a"));
        Assert.False(second.HasKey("b"));
        Assert.Equal(3, second.GetInt("c"));

        // Delete all, then set again in the same flush: only the new key remains.
        second.DeleteAll();
        second.SetInt("d", 4);
        second.Flush();
        second.Dispose();

        var third = OpenSqlite();
        Assert.False(third.HasKey("a"));
        Assert.False(third.HasKey("c"));
        Assert.Equal(4, third.GetInt("d"));

        // Dispose flushes what is pending, as quitting does.
        third.DeleteAll();
        third.Dispose();
        Assert.False(OpenSqlite().HasKey("d"));
    }

    [Fact]
    public void UnflushedChangesAreNotOnDisk()
    {
        var writer = OpenSqlite();
        writer.SetInt("flushed", 1);
        writer.Flush();
        writer.SetInt("pending", 2);
        // The writer stays open here, because disposing it would flush "pending" and defeat the
        // check. The reader is a second store on the same file and sees only flushed data.
        var reader = OpenSqlite();
        Assert.True(reader.HasKey("flushed"));
        Assert.False(reader.HasKey("pending"));
    }

    [Fact]
    public void AGarbageFileIsMovedAsideAndAFreshStoreStarts()
    {
        var garbage = new byte[5000];
        // The fixed seed gives the same bytes on each run.
        new Random(5).NextBytes(garbage);
        File.WriteAllBytes(directory.File, garbage);

        // Capturing starts before the store is opened, since the error is logged while it opens.
        using var capture = Log.Capture();
        var store = OpenSqlite();

        // One error has to name both the original path and the new one, and the file moved aside
        // has to keep its bytes unchanged, so its contents can still be examined.
        var error = Assert.Single(capture.Errors);
        var aside = Assert.Single(Directory.GetFiles(directory.Path, "prefs.db.corrupt-*"));
        Assert.Contains(directory.File, error, StringComparison.Ordinal);
        Assert.Contains(aside, error, StringComparison.Ordinal);
        Assert.Equal(garbage, File.ReadAllBytes(aside));

        Assert.True(store.IsPersistent);
        Assert.False(store.HasKey("anything"));
        store.SetInt("fresh", 1);
        store.Flush();
        store.Dispose();
        Assert.Equal(1, OpenSqlite().GetInt("fresh"));
    }

    [Fact]
    public void AStoreWithDamagedPagesIsMovedAsideToo()
    {
        var store = OpenSqlite();
        for (var i = 0; i < 500; i++)
            store.SetString("key" + i, new string('v', 40));
        // Dispose writes the 500 pending keys and closes the file, which has to happen before its
        // bytes are read and overwritten.
        store.Dispose();
        var bytes = File.ReadAllBytes(directory.File);
        // Makes sure there are pages beyond the first 4096 bytes to damage. Those first bytes stay
        // intact, so the file still starts like a valid database and the damage lies deeper than
        // in the garbage case.
        Assert.True(bytes.Length > 3 * 4096);
        // Scribble over everything after the header page: the table's pages.
        for (var i = 4096; i < bytes.Length; i++)
            bytes[i] = (byte)(i * 7);
        File.WriteAllBytes(directory.File, bytes);

        using var capture = Log.Capture();
        var reopened = OpenSqlite();
        Assert.Single(capture.Errors);
        Assert.Single(Directory.GetFiles(directory.Path, "prefs.db.corrupt-*"));
        Assert.True(reopened.IsPersistent);
        Assert.False(reopened.HasKey("key1"));
    }

    [Fact]
    public void AStoreThatBecomesUnreadableWhileOpenRewritesWhatItHoldsToAFreshFile()
    {
        var store = OpenSqlite();
        store.SetInt("cash", 1250);
        store.Flush();
        // Something else wrecks the file's contents behind the store's back.
        using (var other = new SqliteConnection($"Data Source={directory.File};Pooling=False"))
        {
            other.Open();
            using var drop = other.CreateCommand();
            // The result is still a valid SQLite file, only without the table the store writes to,
            // so the trouble appears at the next flush and not on opening.
            drop.CommandText = "DROP TABLE prefs; CREATE TABLE unrelated (x);";
            drop.ExecuteNonQuery();
        }

        using var capture = Log.Capture();
        // Only "level" is pending, yet "cash" is expected back too: recovery has to write all the
        // values held in memory, not just the latest changes.
        store.SetInt("level", 2);
        store.Flush();
        Assert.False(store.IsDirty);
        store.Dispose();

        Assert.Contains("written to a fresh store", Assert.Single(capture.Errors), StringComparison.Ordinal);
        // The -wal and -shm companions of the moved file match the same pattern, so they are left
        // out to count main files only.
        Assert.Single(Directory.GetFiles(directory.Path, "prefs.db.corrupt-*"), p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        var reopened = OpenSqlite();
        Assert.Equal(1250, reopened.GetInt("cash"));
        Assert.Equal(2, reopened.GetInt("level"));
    }

    [Fact]
    public void AnUnusableLocationFallsBackToMemoryWithoutThrowing()
    {
        // A regular file takes the place of the parent directory, so no directory or database can
        // be created beneath it.
        var blocker = Path.Combine(directory.Path, "not-a-directory");
        File.WriteAllText(blocker, "a file where the data directory should be");

        using var capture = Log.Capture();
        var store = OpenSqlite(Path.Combine(blocker, "prefs.db"));

        Assert.False(store.IsPersistent);
        Assert.Contains("will not be saved", Assert.Single(capture.Errors), StringComparison.Ordinal);
        store.SetInt("a", 1);
        // Without a file, Flush still clears the dirty flag, keeps the value readable and logs no
        // second error.
        store.Flush();
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.IsDirty);
        Assert.Single(capture.Errors);
    }

    /// <summary>
    /// The order is the game's own variable, then XDG_DATA_HOME, then HOME, then the profile path.
    /// The own directory is used as given, while "bedside" is appended to the others. An empty own
    /// value counts as unset, and a relative XDG path is passed over, so "relative/xdg" with home
    /// "/home/p" gives "/home/p/.local/share/bedside".
    /// </summary>
    [Theory]
    [InlineData("/data/own", "/xdg", "/home/p", "/data/own")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/bedside")]
    [InlineData("", "/xdg", "/home/p", "/xdg/bedside")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/bedside")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/bedside")]
    [InlineData(null, null, null, "/profile/.local/share/bedside")]
    public void TheDefaultDirectoryFollowsTheEnvironment(string? own, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [PreferencePaths.DataDirectoryVariable] = own,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };
        // Variables are looked up through a delegate, so the test never touches the real process
        // environment; a missing name yields null.
        Assert.Equal(expected, PreferencePaths.DefaultDirectory(name => environment.GetValueOrDefault(name), "/profile"));
    }
}
