/*
 * Boots the game with placeholder hospitals and follows it from the boot scene to the hospital
 * named by the saved index. Boot registers the scenes and loads scene 0; the first step of the
 * world then opens the hospital, so a test can still change the stored index between the two.
 * Prefs.Store is static and has to be set before Boot.
 */
using System.IO;
using Bedside.Core;
using Bedside.Hospitals;

namespace Bedside.Game.Tests.Hospitals;

public sealed class StartUpTests : IDisposable
{
    private World world;

    public StartUpTests()
    {
        // An empty store in memory gives each test a fresh install.
        Prefs.Store = new MemoryPreferenceStore();
        world = Boot();
    }

    public void Dispose() => world.Dispose();

    private static World Boot()
    {
        var w = new World();
        GameBootstrap.Register(w, PlaceholderHospitals.Hospitals(), new PlaceholderHospitals().Build);
        SceneManager.LoadScene(0);
        return w;
    }

    private string ActiveSceneName => SceneManager.ActiveScene!.Name;

    private static HospitalIndexManager Manager => HospitalIndexManager.Instance!;

    [Fact]
    public void FreshInstallGoesFromTheBootSceneStraightToTheFirstHospital()
    {
        Assert.Equal(GameBootstrap.BootSceneName, ActiveSceneName);
        Assert.Equal(0, SceneManager.ActiveScene!.BuildIndex);
        Assert.Equal(60, Time.TargetFrameRate);
        world.Step(1 / 60f);

        Assert.Equal("Clinic", ActiveSceneName);
        Assert.Equal(0, Manager.CurrentHospitalIndex);
        // The manager lives in the persistent scene, so it survives the change from the boot scene
        // to a hospital.
        Assert.Same(world.Scenes.Persistent, Manager.GameObject.Scene);
        Assert.True(GameManager.IsPlaying);
        Assert.True(GameEventsManager.Instance.IsLive());
        Assert.NotNull(GameStartEvent.EventObject);
    }

    [Fact]
    public void NextHospitalIsSavedAtOnceAndLoadedOnRequest()
    {
        world.Step(1 / 60f);
        var firstGame = GameManager.Instance;
        Assert.Equal("General Hospital", Manager.TryGetNextHospitalData()!.Title);
        // Moving on only stores the new index; the Clinic stays active until LoadCurrentIndex is
        // called, which changes the scene without waiting for a step.
        Manager.TryMoveToNext();
        Assert.Equal(1, Prefs.GetInt("CurrentHospitalIndex"));
        Assert.Equal("Clinic", ActiveSceneName);

        Manager.LoadCurrentIndex();
        Assert.Equal("GeneralHospital", ActiveSceneName);
        // The game manager belongs to its hospital's scene and goes with it, while the new scene
        // brings its own.
        Assert.False(firstGame.IsLive());
        Assert.True(GameManager.IsPlaying);
    }

    [Fact]
    public void LastHospitalHasNoNext()
    {
        // Index 2 is the last of the three hospitals, so a further move has to leave it unchanged.
        Prefs.SetInt("CurrentHospitalIndex", 2);
        world.Step(1 / 60f);
        Assert.Equal("MedicalCentre", ActiveSceneName);
        Assert.False(Manager.CanMoveToNext());
        Assert.Null(Manager.TryGetNextHospitalData());
        Manager.TryMoveToNext();
        Assert.Equal(2, Manager.CurrentHospitalIndex);
    }

    /// <summary>
    /// With three hospitals the valid indexes are 0 to 2: 7 becomes 2 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7, 2, "MedicalCentre")]
    [InlineData(-3, 0, "Clinic")]
    public void StoredIndexOutsideTheListIsClampedWithAWarning(int stored, int clamped, string scene)
    {
        Prefs.SetInt("CurrentHospitalIndex", stored);
        using var log = Log.Capture();
        world.Step(1 / 60f);
        Assert.Equal(scene, ActiveSceneName);
        Assert.Equal(clamped, Prefs.GetInt("CurrentHospitalIndex"));
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
        // Written back, so moving on starts from the hospital actually shown.
        Assert.Equal(clamped < 2, Manager.CanMoveToNext());
    }

    [Fact]
    public void ReloadedBootSceneRemovesItsNewManagerAndTheFirstKeepsWorking()
    {
        world.Step(1 / 60f);
        var first = Manager;
        // Loading the boot scene again creates a second manager. The steps give it time to notice
        // the first one and remove itself.
        SceneManager.LoadScene(0);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Same(first, HospitalIndexManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<HospitalIndexManager>(true));
        // The newcomer never loaded anything, so the boot scene stays open.
        Assert.Equal(GameBootstrap.BootSceneName, ActiveSceneName);
        first.LoadCurrentIndex();
        Assert.Equal("Clinic", ActiveSceneName);
    }

    /// <summary>
    /// The constructor has already registered the scenes on this world, so a second registration
    /// must throw.
    /// </summary>
    [Fact]
    public void RegisteringOnAWorldWithScenesIsRefused()
        => Assert.Throws<InvalidOperationException>(() => GameBootstrap.Register(world, PlaceholderHospitals.Hospitals(), new PlaceholderHospitals().Build));

    [Fact]
    public void RestartWithTheSqliteStoreOpensTheSavedHospital()
    {
        // The random name keeps parallel or repeated runs from sharing a database.
        var dir = Path.Combine(Path.GetTempPath(), "bedside-startup-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "prefs.db");
        try
        {
            // The constructor's world runs on the memory store and has to go before the store is
            // swapped and a new world is booted.
            world.Dispose();
            using (var store = new SqlitePreferenceStore(file))
            {
                Prefs.Store = store;
                world = Boot();
                world.Step(1 / 60f);
                Assert.Equal("Clinic", ActiveSceneName);
                Manager.TryMoveToNext();
                Manager.LoadCurrentIndex();
                world.Step(1 / 60f);
                Assert.Equal("GeneralHospital", ActiveSceneName);
                // The first session ends completely, and its store is closed by the using block,
                // before the file is opened again. The index found below can therefore only come
                // from the file.
                world.Quit();
                world.Dispose();
            }

            using (var reopened = new SqlitePreferenceStore(file))
            {
                Prefs.Store = reopened;
                world = Boot();
                Assert.Equal(GameBootstrap.BootSceneName, ActiveSceneName);
                world.Step(1 / 60f);
                Assert.Equal("GeneralHospital", ActiveSceneName);
                Assert.Equal(1, Manager.CurrentHospitalIndex);
                world.Dispose();
            }
        }
        finally
        {
            // Runs after both using blocks have closed their stores, so Prefs no longer points to
            // a disposed one and the directory can be deleted.
            Prefs.Store = new MemoryPreferenceStore();
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }
}
