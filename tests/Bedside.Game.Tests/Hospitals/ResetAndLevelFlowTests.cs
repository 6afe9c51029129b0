/*
 * Checks three flows that span scenes or frames: a full reset back through the boot scene, the
 * rebuild of the navigation mesh when map pieces switch, and the choice of a level scene from a
 * saved number. Each test steps its world by hand, so deferred work happens only when a frame is
 * run. The reset test takes its booted game from the shared flow fixture, while the map and level
 * tests build small scenes in a world of their own. Those two put an empty in-memory preference
 * store in place before loading anything, so no saved value leaks in from another test.
 */
using Bedside.Economy;
using Bedside.Engine.Navigation;
using Bedside.Hospitals;

namespace Bedside.Game.Tests.Hospitals;

public sealed class ResetTests : HospitalFlowFixture
{
    [Fact]
    public void AFullResetDeletesEverythingTheOldSceneSavedAndPlayResumesAtTheFirstHospital()
    {
        StartCash = 800;
        Boot();
        BuyNextHospital();
        DismissOpening();
        Stations[1][0].Upgrade();
        // The hospital and the upgrade together took 500 of the 800. The 800 found at the end
        // therefore shows that the wallet started over instead of keeping what was left.
        Assert.Equal(300, CashHeld);

        // Bound to a scene control: the reset runs inside a frame, and the load at its end.
        var resetter = Find<GameResetter>();
        // Kept because Index is looked up again after the reset; this reference is the one that
        // must be dead by then.
        var oldIndex = Index;
        var keysAfterTeardown = new List<string>();
        // The key is sampled at the moment the boot scene reports itself loaded, because a wallet
        // in a later scene may write it again.
        World.Scenes.SceneLoaded += scene =>
        {
            if (scene.BuildIndex == 0 && Prefs.HasKey("resources_shared"))
                keysAfterTeardown.Add("resources_shared");
        };
        // Nothing happens until the next step, when the probe's Update calls the reset.
        Probe.RunInUpdate(resetter.ResetGame);
        World.Step(Frame);

        Assert.False(oldIndex.IsLive());
        Assert.False(GameResetter.wasReset);
        // The wallet saved its record while the old scene was torn down; the boot scene's resetter deleted it again.
        Assert.Empty(keysAfterTeardown);
        // These frames carry play on from the boot scene into the first hospital.
        World.Step(Frame);
        World.Step(Frame);
        Assert.Equal("H1", ActiveScene);
        Assert.Equal(0, Index.CurrentHospitalIndex);
        Assert.Equal(800, CashHeld);
        Assert.Equal(0, Stations[0][0].Index);
        Assert.Equal(0, Stations[1][0].Index);
        Assert.True(Find<OpenHospitalScreen>().uiScreen!.content!.ActiveSelf);
        // Starts are reported again after a reset.
        Assert.Equal(0, HospitalAnalyticsManager.LastHospitalIndex);
    }

    /// <summary>Runs an action in the next frame's updates, as a button click does.</summary>
    private sealed class Probe : Behaviour
    {
        private Action? action;

        public static void RunInUpdate(Action action)
            => new GameObject("probe").AddComponent<Probe>().action = action;

        protected override void Update()
        {
            action?.Invoke();
            // Cleared after the call so that the action runs in one frame only, however long the
            // probe lives.
            action = null;
        }
    }
}

public sealed class MapTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly World world = new();
    private readonly List<GameObject> pieces = [];
    private NavigationSystem navigation = null!;

    /// <summary>
    /// Loads a floor with two child pieces that start switched off, then runs some frames so that
    /// the first mesh build is over before a test takes its starting count.
    /// </summary>
    public MapTests()
    {
        Prefs.Store = new MemoryPreferenceStore();
        world.Scenes.LoadScene(new SceneDefinition("ward", scene =>
        {
            var floor = GameObject.CreateIn(scene, "Floor");
            floor.AddComponent<NavFloor>().Size = new Vector2(20f, 20f);
            floor.AddComponent<Map>();
            for (var i = 0; i < 2; i++)
            {
                var piece = GameObject.CreateIn(scene, "Bed group " + i);
                piece.Transform.SetParent(floor.Transform, false);
                piece.AddComponent<MapModifier>();
                piece.SetActive(false);
                pieces.Add(piece);
            }
            // The switcher shares this list with the test, which later switches a piece off
            // directly.
            GameObject.CreateIn(scene, "Switcher").AddComponent<Switcher>().Pieces = pieces;
        }));
        navigation = NavigationSystem.Current;
        world.Run(3, Frame);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void TwoPiecesSwitchedOnInOneFrameRebuildTheMeshOnceAfterThatFramesUpdates()
    {
        var builds = navigation.BuildCount;
        var switcher = EngineObject.FindObjectOfType<Switcher>()!;
        switcher.Next = true;
        world.Step(Frame);

        // The count seen inside Update, after both pieces went on, is still the old one: switching
        // only requests a rebuild. The two requests then become one build by the end of the frame.
        Assert.Equal(builds, switcher.BuildsSeenInUpdate);
        Assert.Equal(builds + 1, navigation.BuildCount);
        Assert.All(pieces, p => Assert.True(p.ActiveSelf));

        // An idle frame must add no build, and switching a single piece off must add exactly one.
        world.Step(Frame);
        Assert.Equal(builds + 1, navigation.BuildCount);
        pieces[0].SetActive(false);
        world.Step(Frame);
        Assert.Equal(builds + 2, navigation.BuildCount);
    }

    private sealed class Switcher : Behaviour
    {
        public List<GameObject> Pieces = [];
        public bool Next;
        /// <summary>
        /// Starts at -1, which no build count can equal, so the test fails if Update never did the
        /// switching.
        /// </summary>
        public int BuildsSeenInUpdate = -1;

        protected override void Update()
        {
            if (!Next)
                return;
            Next = false;
            foreach (var piece in Pieces)
                piece.SetActive(true);
            BuildsSeenInUpdate = NavigationSystem.Current.BuildCount;
        }
    }
}

public sealed class LevelFlowTests : IDisposable
{
    private readonly World world = new();
    private readonly LevelNumber level = new() { name = "LevelNumber", defaultValue = 1 };

    public LevelFlowTests()
    {
        Prefs.Store = new MemoryPreferenceStore();
        foreach (var name in new[] { "Level A", "Level B", "Level C" })
            world.Scenes.Register(name, _ => { });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The number is stored before the load so that the flow finds it on start. The scene callback
    /// runs during LoadScene, which is why the manager is already set on return. No level opens
    /// until the caller steps a frame.
    /// </summary>
    private LevelManager LoadFlow(int storedLevel)
    {
        Prefs.SetInt("LN", storedLevel);
        LevelManager? manager = null;
        world.Scenes.LoadScene(new SceneDefinition("loading", scene =>
        {
            var go = GameObject.CreateIn(scene, "Flow");
            go.AddComponent<GameResourceManager>().levelNumber = level;
            manager = go.AddComponent<LevelManager>();
            manager.allScenes.AddRange(["Level A", "Level B", "Level C"]);
            go.AddComponent<Loading>();
            // The object is put at the scene's root and then kept across loads, so the manager
            // outlives the loading scene when a level replaces it.
            go.Transform.SetParent(null);
            EngineObject.DontDestroyOnLoad(go);
        }));
        return manager!;
    }

    /// <summary>
    /// Levels count from 1 and the list from 0, so the scene is at (number - 1) modulo 3: 4 gives
    /// 0, Level A, and 8 gives 7 modulo 3 = 1, Level B.
    /// </summary>
    [Theory]
    [InlineData(1, "Level A")]
    [InlineData(3, "Level C")]
    [InlineData(4, "Level A")]
    [InlineData(8, "Level B")]
    public void TheLoadingSceneOpensTheSceneOfTheSavedLevelWrappingPastTheEnd(int stored, string scene)
    {
        LoadFlow(stored);
        world.Step(0.1f);
        Assert.Equal(scene, SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void NextLevelSavesTheNumberAndRestartReloadsTheOpenScene()
    {
        LoadFlow(3);
        world.Step(0.1f);
        LevelManager.NextLevel();
        // The saved number keeps growing past the list, 3 to 4; only the scene lookup wraps.
        Assert.Equal(4, Prefs.GetInt("LN"));
        Assert.Equal("Level A", SceneManager.ActiveScene!.Name);

        var before = SceneManager.ActiveScene;
        LevelManager.RestartLevel();
        // The name alone could not tell a reload from doing nothing, so the scene object itself
        // must be a different one.
        Assert.NotSame(before, SceneManager.ActiveScene);
        Assert.Equal("Level A", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void AnAsyncLoadIsDoneOnceTheSceneHasLoaded()
    {
        LoadFlow(2);
        world.Step(0.1f);
        var operation = LevelManager.LoadLevelAsync();
        // Between frames the load runs at once.
        Assert.NotNull(operation);
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("Level B", SceneManager.ActiveScene!.Name);
    }

    /// <summary>
    /// Wrapping below one still has to land in the list: 0 gives -1, which wraps to 2, Level C, and
    /// -4 gives -5, which wraps to 1, Level B.
    /// </summary>
    [Theory]
    [InlineData(0, "Level C")]
    [InlineData(-4, "Level B")]
    public void ALevelNumberBelowOneWrapsIntoTheListWithAWarning(int levelNumber, string scene)
    {
        var manager = LoadFlow(1);
        // Capture starts after the flow has loaded, so the single warning counted comes from the
        // lookup itself.
        using var log = Log.Capture();
        Assert.Equal(scene, manager.GetLevelScene(levelNumber));
        Assert.Single(log.Warnings);
    }
}
