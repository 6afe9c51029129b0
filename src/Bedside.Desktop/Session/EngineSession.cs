using Bedside.Content;
using Bedside.Engine;
using Bedside.Engine.Storage;
using Bedside.Hospitals;
using Bedside.Platform;
using Bedside.Showcases;
using Bedside.UI;

namespace Bedside.Desktop.Session;

/// <summary>
/// The engine's side of a run: the world with the game's build list and the catalog scenes
/// registered, the preference store in the data folder, and the scene the player asked for.
/// Creating it needs no window, so a bad scene name is reported before one opens.
/// </summary>
public sealed class EngineSession : IDisposable
{
    private readonly SqlitePreferenceStore? store;
    private LocalAnalyticsLog? analytics;

    /// <summary>The file, next to the saved game, that showcases save into.</summary>
    public const string ShowcaseStoreFileName = "showcases.db";

    private readonly string dataDir;

    private EngineSession(World world, SceneDefinition? catalogScene, int buildIndex, SqlitePreferenceStore? store, string dataDir)
    {
        this.dataDir = dataDir;
        World = world;
        CatalogScene = catalogScene;
        BuildIndex = buildIndex;
        this.store = store;
    }

    public World World { get; }

    /// <summary>The scene to open when it is a catalog scene (showcases), else null.</summary>
    public SceneDefinition? CatalogScene { get; }

    /// <summary>The build-list scene to open when <see cref="CatalogScene"/> is null.</summary>
    public int BuildIndex { get; }

    /// <summary>The session shows why the game cannot start (bad content); the process exits with an error once it closes.</summary>
    public bool IsFault { get; private init; }

    public string SceneName => CatalogScene?.Name ?? World.Scenes.BuildList[BuildIndex].Name;

    /// <summary>Every scene name the command line accepts.</summary>
    public IEnumerable<string> SceneNames => World.Scenes.BuildList.Select(s => s.Name).Concat(SceneCatalog.Names);

    /// <summary>
    /// Creates the world and finds the scene: <paramref name="sceneName"/> in the build list, then
    /// in the catalog; with no name, the game's boot scene, or the content's faults when it cannot
    /// start (a missing folder and an empty hospital list are faults too).
    /// </summary>
    public static EngineSession? Create(string? sceneName, string dataDir, int width, int height, out string error, string? contentDir = null, bool fullyUpgraded = false)
    {
        error = "";
        var world = new World(new WorldOptions { Exceptions = ExceptionPolicy.Log, ScreenWidth = width, ScreenHeight = height });
        Screen.Width = width;
        Screen.Height = height;
        ShowcaseCatalog.RegisterAll();

        var hospitals = LoadHospitals(contentDir ?? ContentLoader.DefaultDirectory, out var content, out var contentError);
        if (hospitals.Count > 0)
            GameBootstrap.Register(world, hospitals, new HospitalSceneBuilder().Build);

        if (sceneName is null)
        {
            // Bad content stops the game's start with its message in the window.
            if (contentError is not null)
            {
                Prefs.Store = new MemoryPreferenceStore();
                return new EngineSession(world, MessageScene.Definition("The game's content needs fixing", contentError), -1, null, dataDir) { IsFault = true };
            }
            return new EngineSession(world, null, 0, OpenGameStore(dataDir, content, fullyUpgraded), dataDir);
        }
        var index = world.Scenes.IndexOf(sceneName);
        if (index >= 0)
            return new EngineSession(world, null, index, OpenGameStore(dataDir, content, fullyUpgraded), dataDir);
        // A showcase saves into a store of its own, so looking at one never changes the player's game.
        if (SceneCatalog.TryGet(sceneName, out var definition))
            return new EngineSession(world, definition, -1, OpenStore(dataDir, ShowcaseStoreFileName), dataDir);

        var names = string.Join(", ", world.Scenes.BuildList.Select(s => s.Name).Concat(SceneCatalog.Names));
        error = $"there is no scene named \"{sceneName}\"; available: {names}";
        world.Dispose();
        return null;
    }

    /// <summary>
    /// The scenes "--scene" opens, for the help: the hospitals the content in
    /// <paramref name="contentDir"/> lists, then every showcase. Nothing is opened or written.
    /// </summary>
    public static string SceneHelp(string? contentDir)
    {
        ShowcaseCatalog.RegisterAll();
        var hospitals = ContentLoader.TryLoadDirectory(contentDir ?? ContentLoader.DefaultDirectory, out var content, out _)
            ? string.Join(", ", content.All<HospitalData>().Select(h => h.Scene))
            : "(none: the content has faults)";
        return $"Scenes for --scene: the hospitals {hospitals}; the showcases {string.Join(", ", SceneCatalog.Names)}.";
    }

    /// <summary>A session that only shows a message (another copy of the game runs): no store is opened and nothing is written.</summary>
    public static EngineSession Message(string title, string text, string dataDir, int width, int height)
    {
        Prefs.Store = new MemoryPreferenceStore();
        var world = new World(new WorldOptions { Exceptions = ExceptionPolicy.Log, ScreenWidth = width, ScreenHeight = height });
        Screen.Width = width;
        Screen.Height = height;
        return new EngineSession(world, MessageScene.Definition(title, text), -1, null, dataDir) { IsFault = true };
    }

    // The player's store; with every upgrade bought into it when asked.
    private static SqlitePreferenceStore OpenGameStore(string dataDir, GameContent? content, bool fullyUpgraded)
    {
        var store = OpenStore(dataDir, PreferencePaths.FileName);
        if (fullyUpgraded && content is not null)
            HospitalUpgrades.BuyEverything(content);
        return store;
    }

    private static SqlitePreferenceStore OpenStore(string dataDir, string fileName)
    {
        var store = new SqlitePreferenceStore(Path.Combine(dataDir, fileName));
        Prefs.Store = store;
        return store;
    }

    /// <summary>Opens the scene; the first frame wakes it. Analytics events go to a log in the data folder from now on.</summary>
    public void Load()
    {
        if (IsFault)
        {
            World.Scenes.LoadScene(CatalogScene!);
            return;
        }
        // Problems with the saved game show over every scene.
        SaveNotice.Create(World.Scenes.Persistent);
        analytics ??= new LocalAnalyticsLog(dataDir);
        AnalyticsSdk.Instance = analytics;
        // The time the game was closed is read off the machine's clock.
        WallClock.Instance = new SystemWallClock();
        if (CatalogScene is not null)
            World.Scenes.LoadScene(CatalogScene);
        else
            World.Scenes.LoadScene(BuildIndex);
    }

    public void Dispose()
    {
        WallClock.Instance = new ManualWallClock();
        World.Quit();
        World.Dispose();
        if (AnalyticsSdk.Instance == analytics)
            AnalyticsSdk.Reset();
        analytics?.Dispose();
        store?.Dispose();
        Prefs.Store = new MemoryPreferenceStore();
    }

    // The hospitals in the content folder; bad content is logged and its message returned.
    private static List<HospitalData> LoadHospitals(string directory, out GameContent? content, out string? error)
    {
        error = null;
        if (!ContentLoader.TryLoadDirectory(directory, out var loaded, out var faults))
        {
            content = null;
            error = ContentError.Summary(faults);
            foreach (var fault in faults)
                Log.Error($"content: {fault.Message}");
            return [];
        }
        content = loaded;
        var hospitals = loaded.All<HospitalData>();
        if (hospitals.Count == 0)
        {
            error = $"{directory}: the content lists no hospitals (a \"hospitals\" list with at least one entry)";
            Log.Error($"content: {error}");
        }
        return hospitals;
    }
}
