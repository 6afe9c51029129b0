/*
 * Checks numbers kept in the preference store, cash and the level number, and the registry
 * component that loads them with a scene. Load puts the given resources on a GameResourceManager;
 * creating it wakes them, and each takes its stored value or else its default. Tests then read and
 * write through the static Value members, which reach the registered object. Those statics and the
 * preference store outlive a test, so the constructor replaces the store and clears the cash
 * object first.
 */
using Bedside.Economy;

namespace Bedside.Game.Tests.Economy;

public sealed class GameResourceTests : IDisposable
{
    private readonly World world = new();
    private readonly MemoryPreferenceStore store = new();

    public GameResourceTests()
    {
        Prefs.Store = store;
        // An object left by an earlier test would break the tests that expect null here when no
        // plain Cash is registered.
        Cash.ResourceObject = null;
    }

    public void Dispose() => world.Dispose();

    private GameResourceManager Load(Cash? cash, LevelNumber? level = null)
    {
        GameResourceManager? manager = null;
        world.Scenes.LoadScene(new SceneDefinition("hospital", scene =>
        {
            manager = GameObject.CreateIn(scene, "resources").AddComponent<GameResourceManager>();
            manager.cash = cash;
            manager.levelNumber = level;
        }));
        return manager!;
    }

    [Fact]
    public void CashStartsAtItsDefaultThenSavesBeforeNotifying()
    {
        var cash = new Cash { defaultValue = 100 };
        Load(cash);
        Assert.Same(cash, Cash.ResourceObject);
        Assert.Equal(100, Cash.Value);
        // Falling back to the default does not write it to the store; the key appears only once a
        // value is set.
        Assert.False(store.HasKey("PlayerMoney"));

        var heard = new List<string>();
        Cash.Register(v => heard.Add($"{v}, stored {Prefs.GetInt("PlayerMoney")}"));
        Cash.Register(v => heard.Add($"second {v}"));
        Cash.Value = 5;
        // Setting the same value again still notifies both listeners, which is why the expected
        // list repeats itself.
        Cash.Value = 5;
        Assert.Equal(["5, stored 5", "second 5", "5, stored 5", "second 5"], heard);
        Assert.Equal(5, Prefs.GetInt("PlayerMoney"));
    }

    [Fact]
    public void SubclassIsNotFoundAsItsBaseClass()
    {
        Load(new RecordingCash());
        // The lookup goes by exact type, so a registered RecordingCash does not count as Cash.
        Assert.Null(Cash.ResourceObject);
    }

    [Fact]
    public void CashLoadsTheStoredValueAtEachRegistryCreation()
    {
        Prefs.SetInt("PlayerMoney", 40);
        var cash = new Cash { defaultValue = 100 };
        Load(cash);
        Assert.Equal(40, Cash.Value);

        var stale = 0;
        Cash.Register(v => stale = v);
        Prefs.SetInt("PlayerMoney", 70);
        // The same cash object is registered again and drops the 40 it held for the 70 now in the
        // store.
        Load(cash);
        Assert.Equal(70, Cash.Value);
        // The old scene's listeners went with its registry.
        Cash.Value = 71;
        Assert.Equal(0, stale);
    }

    [Fact]
    public void NextLevelIsStoredBeforeAnyListenerRuns()
    {
        var level = new LevelNumber { defaultValue = 1 };
        Load(new Cash(), level);
        Assert.Equal(1, LevelNumber.Value);
        var storedWhenHeard = -1;
        level.RegisterListener(_ => storedWhenHeard = Prefs.GetInt("LN"));
        // Reads 1 through the getter and writes 2 through the setter. The listener's variable
        // starts at -1, so a listener that was not called would fail the test too.
        LevelNumber.Value++;
        Assert.Equal(2, storedWhenHeard);
        Assert.Equal(2, LevelNumber.Value);
    }

    [Fact]
    public void ResourceLeftOutOfTheRegistryIsNeverLoaded()
    {
        Prefs.SetInt("PlayerMoney", 40);
        var level = new LevelNumber { defaultValue = 1 };
        var manager = Load(null, level);
        Assert.Null(Cash.ResourceObject);
        Assert.Null(GameResourceManager.FindEventByType(typeof(Cash)));
        Assert.Same(level, GameResourceManager.FindEventByType(typeof(LevelNumber)));
        // The empty cash slot adds no null entry to the data sources.
        Assert.Equal([level], manager.dataSources);
        // Without a registered object the value cannot be read, even though the store holds 40.
        Assert.Throws<InvalidOperationException>(() => Cash.Value);
    }

    [Fact]
    public void RegistryWakesResourcesInInitOrder()
    {
        // The cash has the higher order but sits in the first field of Load, so the expected
        // result can only come from InitOrder.
        var cash = new RecordingCash { InitOrder = 2 };
        var level = new RecordingLevel { InitOrder = 1 };
        var woken = new List<string>();
        // The lists are assigned before Load because waking happens during it; a resource whose
        // list is null, as in the subclass test, records nothing.
        cash.Woken = woken;
        level.Woken = woken;
        Load(cash, level);
        Assert.Equal(["level", "cash"], woken);
    }

    private sealed class RecordingCash : Cash
    {
        public List<string>? Woken;

        public override void OnAwake()
        {
            Woken?.Add("cash");
            base.OnAwake();
        }
    }

    private sealed class RecordingLevel : LevelNumber
    {
        public List<string>? Woken;

        public override void OnAwake()
        {
            Woken?.Add("level");
            base.OnAwake();
        }
    }
}
