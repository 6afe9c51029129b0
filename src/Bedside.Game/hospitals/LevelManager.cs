using Bedside.Economy;

namespace Bedside.Hospitals;

/// <summary>
/// The level-number scene flow kept beside the hospital flow: the saved level number picks a
/// scene from an ordered list, level 1 being the first and numbers past the end wrapping round.
/// The static operations act on the live <see cref="Instance"/>.
/// </summary>
public class LevelManager : Behaviour
{
    /// <summary>The level scenes in order, by name.</summary>
    public List<string> allScenes = [];

    public static LevelManager? Instance { get; private set; }

    /// <summary>
    /// The scene of a level number: entry (level − 1) modulo the number of scenes. A level below 1
    /// (a bad saved value) wraps the same way instead of pointing before the list. None without scenes.
    /// </summary>
    public string? GetLevelScene(int levelNumber)
    {
        if (allScenes.Count == 0)
            return null;
        var index = (levelNumber - 1) % allScenes.Count;
        if (index < 0)
        {
            Log.Warning($"LevelManager: level number {levelNumber} is below 1; wrapping it into the scene list.");
            index += allScenes.Count;
        }
        return allScenes[index];
    }

    /// <summary>Loads the scene of the saved level number, replacing the open scene.</summary>
    public static void LoadLevel()
    {
        if (CurrentLevelScene() is { } scene)
            SceneManager.LoadScene(scene);
    }

    /// <summary>Starts loading the scene of the saved level number and returns the load, which ends when the scene has been loaded; none without a level scene.</summary>
    public static LevelLoadOperation? LoadLevelAsync()
    {
        if (CurrentLevelScene() is not { } scene)
            return null;
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        return LevelLoadOperation.Start(world, scene);
    }

    /// <summary>Raises the saved level number by one, then loads its scene.</summary>
    public static void NextLevel()
    {
        LevelNumber.Value = LevelNumber.Value + 1;
        LoadLevel();
    }

    /// <summary>Loads the open scene again by name.</summary>
    public static void RestartLevel()
    {
        if (SceneManager.ActiveScene is { } active)
            SceneManager.LoadScene(active.Name);
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private static string? CurrentLevelScene()
    {
        var manager = Instance;
        if (!manager.IsLive())
        {
            Log.Error("LevelManager: there is no level manager to load a level with.");
            return null;
        }
        var scene = manager.GetLevelScene(LevelNumber.Value);
        if (scene is null)
            Log.Error($"LevelManager on {manager.Name} has no scenes.");
        return scene;
    }
}

/// <summary>
/// A level load in progress. Scene loads run at the end of the frame in which they are asked
/// for, so the operation is done from the frame after <see cref="Start"/>.
/// </summary>
public sealed class LevelLoadOperation
{
    private readonly SceneManagerState scenes;

    private LevelLoadOperation(SceneManagerState scenes, string sceneName)
    {
        this.scenes = scenes;
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 until the scene is loaded, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once, after the scene has been loaded.</summary>
    public event Action<LevelLoadOperation>? Completed;

    internal static LevelLoadOperation? Start(World world, string sceneName)
    {
        if (!world.Scenes.Contains(sceneName))
        {
            // The load logs why it cannot run; an operation that could never end is not handed out.
            world.Scenes.LoadScene(sceneName);
            return null;
        }
        var operation = new LevelLoadOperation(world.Scenes, sceneName);
        world.Scenes.SceneLoaded += operation.SceneLoadedEventHandler;
        world.Scenes.LoadScene(sceneName);
        return operation;
    }

    private void SceneLoadedEventHandler(Scene scene)
    {
        if (!string.Equals(scene.Name, SceneName, StringComparison.Ordinal))
            return;
        scenes.SceneLoaded -= SceneLoadedEventHandler;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
