/*
 * Checks a wallet by the events it raises and the exact text it stores under "resources_" plus its
 * id. Each test puts a fresh in-memory store behind the static Prefs.Store, loads a scene with a
 * wallet through WalletFixture and steps the world once. That first frame is when the wallet reads
 * its record or, lacking a usable one, grants the defaults, so most tests make their changes only
 * after it. Two helpers at the end, a paying component and a recording store, show what a single
 * flush commits.
 */
using Bedside.Engine.Json;
using Bedside.Economy;

namespace Bedside.Game.Tests.Economy;

public sealed class WalletTests : IDisposable
{
    private readonly World world = new();
    private readonly MemoryPreferenceStore store = new();
    private readonly WalletFixture kinds = new();

    public WalletTests() => Prefs.Store = store;

    public void Dispose() => world.Dispose();

    [Fact]
    public void FirstStartGrantsTheDefaultsQuietly()
    {
        // Loading the scene alone grants nothing yet, so handlers attached here still hear the
        // raises of the first frame.
        var wallet = kinds.LoadWallet(world, defaultCash: 100);
        var updates = 0;
        var added = 0;
        wallet.ResourcesUpdated += () => updates++;
        wallet.ResourceAdded += (_, _) => added++;

        world.Step(1 / 60f);

        Assert.Equal(100, wallet.GetResourceCount(kinds.Cash));
        // One raise for the new pack, one for its count; defaults are not a visible gain.
        Assert.Equal(2, updates);
        Assert.Equal(0, added);
    }

    [Fact]
    public void AVisibleGainAnnouncesTheWalletsOwnPackWithItsNewTotal()
    {
        var wallet = kinds.LoadWallet(world, defaultCash: 100);
        world.Step(1 / 60f);
        var heard = new List<string>();
        wallet.ResourceAdded += (pack, position) => heard.Add($"added {pack.Count} at {position.X}, same pack {ReferenceEquals(pack, wallet.Resources[0])}");
        wallet.ResourcesUpdated += () => heard.Add("updated");

        wallet.AddResource(kinds.Cash, 25, new Vector3(3f, 0f, 0f), false);
        wallet.AddResource(kinds.Gem, 0);
        wallet.RemoveResource(kinds.Star, 5);

        // The cash gain gives the first two entries, with the new total 125 and not the 25 gained.
        // The new gem pack gives the next three: a raise for the pack, the announcement, a raise
        // for the count. Its pack is not Resources[0], which is cash, hence False. Removing stars
        // the wallet does not hold raises nothing and creates no pack.
        Assert.Equal(["added 125 at 3, same pack True", "updated", "updated", "added 0 at 0, same pack False", "updated"], heard);
        // Adding 0 of a new kind keeps an empty pack.
        Assert.Equal(2, wallet.Resources.Count);
        Assert.Equal(0, wallet.GetResourceCount(kinds.Gem));
    }

    [Fact]
    public void TheRecordIsExactlyTheCompactListOfPacksInOrder()
    {
        var wallet = kinds.LoadWallet(world, defaultCash: 1250);
        world.Step(1 / 60f);
        wallet.AddResource(kinds.Gem, 3);
        // Removing 0 must leave the pack of 3 alone.
        wallet.RemoveResource(kinds.Gem, 0);

        Assert.Equal("""{"list":[{"id":"cash","count":1250},{"id":"gem","count":3}]}""", store.GetString("resources_main"));

        // A pack brought down to 0 by a removal leaves the list, so the record has no gem entry
        // with a count of 0.
        wallet.RemoveResource(kinds.Gem, 3);
        Assert.Equal("""{"list":[{"id":"cash","count":1250}]}""", store.GetString("resources_main"));
    }

    /// <summary>
    /// The rows cover a plain id, an empty id with a count of 0, and an id full of characters that
    /// test escaping: quotes, a backslash, line and tab breaks, a control character, a non-ASCII
    /// letter and half of a surrogate pair, with the largest int as count.
    /// </summary>
    [Theory]
    [InlineData("cash", 1250)]
    [InlineData("", 0)]
    [InlineData("say \"hi\"\\ \n\t\u0001 é \ud83d", int.MaxValue)]
    public void TheHandBuiltRecordMatchesTheRecordWriter(string id, int count)
    {
        // The wallet writes its record by hand on every payment; its text must stay the general record's.
        foreach (var packs in new[] { new List<ResourceInfo.ResourcePack>(), [new(new ResourceInfo { id = id }, count), new(kinds.Gem, 7)] })
        {
            // Both writers get the same packs, first none and then two, so the empty list and the
            // comma between entries are compared as well.
            var records = packs.Select(p => p.GetSerializable()).ToList();
            Assert.Equal(JsonRecord.ToJson(new ListHolder_SerializableResourcePack(records)), ResourceManager.RecordJson(packs));
        }
    }

    [Fact]
    public void SpendingEverythingSavesAnEmptyListThatDoesNotGrantTheDefaultsAgain()
    {
        var wallet = kinds.LoadWallet(world, defaultCash: 100);
        world.Step(1 / 60f);

        wallet.RemoveResource(kinds.Cash, 100);

        Assert.Empty(wallet.Resources);
        Assert.Equal(0, wallet.GetResourceCount(kinds.Cash));
        Assert.Equal("""{"list":[]}""", store.GetString("resources_main"));

        // The next hospital's wallet with the same id starts from the saved record.
        var next = kinds.LoadWallet(world, defaultCash: 100);
        // An empty list counts as a record: the wallet starts with nothing although a default of
        // 100 is set. Treating it like a missing record would refund a player who had spent
        // everything.
        world.Step(1 / 60f);
        Assert.Empty(next.Resources);
    }

    /// <summary>
    /// Without a record, or with one that has no list, the defaults come back and no error is
    /// logged; an empty list is kept as it is. In the long row "coin" and "Cash" are dropped, since
    /// ids match by exact case, and the rest keep their order. A count of the wrong type or a text
    /// cut short gives the defaults too, but logs an error.
    /// </summary>
    [Theory]
    [InlineData(null, "cash 100", false)]
    [InlineData("", "cash 100", false)]
    [InlineData("{}", "cash 100", false)]
    [InlineData("""{"list":[]}""", "", false)]
    [InlineData("""{"list":[{"id":"coin","count":5},{"id":"gem","count":2},{"id":"Cash","count":1},{"id":"cash","count":7}]}""", "gem 2, cash 7", false)]
    [InlineData("""{"list":[{"id":"cash","count":"lots"}]}""", "cash 100", true)]
    [InlineData("""{"list":[{"id":"cash",""", "cash 100", true)]
    public void LoadingReadsTheRecordDropsUnknownIdsAndFallsBackToTheDefaults(string? stored, string expected, bool logsError)
    {
        // The null row leaves the key out of the store altogether, unlike the row that stores an
        // empty text.
        if (stored is not null)
            store.SetString("resources_main", stored);
        using var log = Log.Capture();
        var wallet = kinds.LoadWallet(world, defaultCash: 100);

        world.Step(1 / 60f);

        Assert.Equal(expected, string.Join(", ", wallet.Resources.Select(p => $"{p.ResourceInfo!.Id} {p.Count}")));
        Assert.Equal(logsError, log.Errors.Any());
    }

    [Fact]
    public void UnknownIdsDisappearFromTheNextSave()
    {
        store.SetString("resources_main", """{"list":[{"id":"coin","count":5},{"id":"cash","count":7}]}""");
        var wallet = kinds.LoadWallet(world);
        world.Step(1 / 60f);

        // Loading drops the coins in memory, and this change rewrites the whole record from the
        // packs held, so the coin entry goes and cash becomes 7 + 1 = 8.
        wallet.AddResource(kinds.Cash, 1);

        Assert.Equal("""{"list":[{"id":"cash","count":8}]}""", store.GetString("resources_main"));
    }

    [Fact]
    public void AWalletThatDoesNotSaveNeverTouchesTheStore()
    {
        store.SetString("resources_main", """{"list":[{"id":"cash","count":7}]}""");
        // Clears the dirty flag left by the setup, so that IsDirty at the end can only come from a
        // write made after this point.
        store.Flush();
        var wallet = kinds.LoadWallet(world, save: false, defaultCash: 100);
        world.Step(1 / 60f);
        // With save off the wallet neither reads the stored 7 nor grants the default 100.
        Assert.Empty(wallet.Resources);

        wallet.AddResource(kinds.Cash, 40);
        // Frames, a pause, a quit and a scene change are the moments at which a late save could
        // slip in after the gain.
        world.Run(2);
        world.Pause(true);
        world.Quit();
        world.Scenes.LoadScene(new SceneDefinition("empty", _ => { }));

        Assert.Equal("""{"list":[{"id":"cash","count":7}]}""", store.GetString("resources_main"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void TwoWalletIdsKeepTheirOwnRecords()
    {
        ResourceManager? a = null;
        ResourceManager? b = null;
        world.Scenes.LoadScene(new SceneDefinition("ward", scene =>
        {
            a = kinds.AddWallet(scene, "a", defaultCash: 10);
            b = kinds.AddWallet(scene, "b", defaultCash: 20);
        }));
        world.Step(1 / 60f);
        a!.AddResource(kinds.Gem, 1);
        b!.RemoveResource(kinds.Cash, 5);

        Assert.Equal("""{"list":[{"id":"cash","count":10},{"id":"gem","count":1}]}""", store.GetString("resources_a"));
        Assert.Equal("""{"list":[{"id":"cash","count":15}]}""", store.GetString("resources_b"));

        // The default of 99 loses to the saved record: 20 - 5 = 15, and the gem given to the other
        // wallet does not show up here.
        var again = kinds.LoadWallet(world, "b", defaultCash: 99);
        world.Step(1 / 60f);
        Assert.Equal(15, again.GetResourceCount(kinds.Cash));
        Assert.Equal(0, again.GetResourceCount(kinds.Gem));
    }

    [Fact]
    public void AWalletGoneBeforeItsFirstFrameLeavesThePlayersRecordAlone()
    {
        store.SetString("resources_main", """{"list":[{"id":"cash","count":500}]}""");
        // No step follows, so this wallet has not read the 500 yet. Saving what it holds now, the
        // 5 gained below, would overwrite the player's cash.
        var wallet = kinds.LoadWallet(world);
        // A gain before the load, then a scene change before the wallet's first frame.
        wallet.AddResource(kinds.Cash, 5);
        world.Scenes.LoadScene(new SceneDefinition("next", _ => { }));

        Assert.True(wallet.IsDestroyed);
        Assert.Equal("""{"list":[{"id":"cash","count":500}]}""", store.GetString("resources_main"));
    }

    [Fact]
    public void EveryChangeReachesTheStoreInTheFlushOfItsFrame()
    {
        var recorder = new FlushRecorder();
        // Replaces the constructor's store before the wallet is loaded, so that its record goes to
        // the recorder from the start.
        Prefs.Store = recorder;
        var wallet = kinds.LoadWallet(world, defaultCash: 100);
        world.Step(1 / 60f);
        var payer = wallet.GameObject.AddComponent<PayAndUpgrade>();
        payer.Wallet = wallet;
        payer.Kind = kinds.Cash;

        // The flag only arms the payment; it happens in Update during the next step, as game code
        // would do it, and the flush of that same frame must already hold 100 - 25 = 75. A wallet
        // that saved a frame late would leave an upgrade stored without its price.
        payer.Pay = true;
        world.Step(1 / 60f);

        // The upgrade and the payment for it are committed together.
        var flush = recorder.Flushes[^1];
        Assert.Equal("1", flush["upgrade"]);
        Assert.Equal("""{"list":[{"id":"cash","count":75}]}""", flush["resources_main"]);
    }

    /// <summary>Pays 25 and raises an upgrade level in the same frame, as a buy button does.</summary>
    private sealed class PayAndUpgrade : Behaviour
    {
        public ResourceManager? Wallet;
        public ResourceInfo? Kind;
        public bool Pay;

        protected override void Update()
        {
            if (!Pay)
                return;
            // Cleared first, so each arming pays once however many frames follow.
            Pay = false;
            Wallet!.RemoveResource(Kind!, 25);
            Prefs.SetInt("upgrade", 1);
        }
    }

    /// <summary>A store that remembers what each flush committed.</summary>
    private sealed class FlushRecorder : IPreferenceStore
    {
        private readonly Dictionary<string, string> values = [];

        public List<Dictionary<string, string>> Flushes { get; } = [];

        public bool IsDirty { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? int.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : defaultValue;

        public float GetFloat(string key, float defaultValue = 0f) => defaultValue;

        public string GetString(string key, string defaultValue = "") => values.GetValueOrDefault(key, defaultValue);

        public void SetInt(string key, int value) => Set(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void SetFloat(string key, float value) => Set(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void SetString(string key, string value) => Set(key, value);

        public bool HasKey(string key) => values.ContainsKey(key);

        /// <summary>
        /// Removing a key that is not there changes nothing and leaves the flag as it was.
        /// </summary>
        public void DeleteKey(string key) => IsDirty |= values.Remove(key);

        public void DeleteAll()
        {
            values.Clear();
            IsDirty = true;
        }

        public void Flush()
        {
            // Copies the values, because later writes go into the same dictionary and would
            // otherwise change what earlier flushes appear to have committed.
            Flushes.Add(new Dictionary<string, string>(values));
            IsDirty = false;
        }

        private void Set(string key, string value)
        {
            values[key] = value;
            IsDirty = true;
        }
    }
}
