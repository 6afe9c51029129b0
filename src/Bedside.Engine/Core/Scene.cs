namespace Bedside.Engine;

/// <summary>A loaded scene: its root objects in order. Built by a builder function from the build list.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the scene of kept objects and for ad-hoc scenes.</summary>
    public int BuildIndex { get; }

    /// <summary>False while the builder runs: objects created then wake all together afterwards.</summary>
    public bool IsAwake { get; internal set; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    public int RootCount => roots.Count;

    // Each object knows the scene whose root list holds it, so adding a root does not search a
    // list that can hold thousands (a floor laid out tile by tile).
    internal void AddRoot(GameObject go)
    {
        if (go.RootOf == this)
            return;
        go.RootOf = this;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go.RootOf != this)
            return;
        go.RootOf = null;
        roots.Remove(go);
    }

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => Name;
}

/// <summary>An entry of the build list: a name and the function that builds the scene's objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>
/// The scenes of a world: the build list (index 0 is the boot scene), the open scene and the
/// scene of kept objects. Loads requested during a frame run at the end of that frame, so no
/// component of the old scene runs after one of the new scene has woken.
/// </summary>
public sealed class SceneManagerState
{
    private readonly World world;
    private readonly List<SceneDefinition> buildList = [];
    private readonly List<GameObject> keptWhileBuilding = [];
    private SceneDefinition? pendingLoad;
    private bool loading;

    internal SceneManagerState(World world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsAwake = true, IsLoaded = true };
    }

    /// <summary>The open scene; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Holds the roots kept across loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    /// <summary>The active scene, then the kept objects.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            if (ActiveScene is not null)
                yield return ActiveScene;
            yield return Persistent;
        }
    }

    /// <summary>The root objects of <see cref="LoadedScenes"/>, in that order.</summary>
    public IEnumerable<GameObject> LoadedRoots
    {
        get
        {
            foreach (var scene in LoadedScenes)
            {
                foreach (var root in scene.RootObjects)
                    yield return root;
            }
        }
    }

    /// <summary>Raised after a scene has been built and woken: (old scene, new scene).</summary>
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Raised after a scene has been loaded (after <see cref="ActiveSceneChanged"/>).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a scene to the end of the build list and returns its index.</summary>
    public int Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0)
            throw new InvalidOperationException($"A scene named \"{name}\" is already in the build list.");
        buildList.Add(new SceneDefinition(name, build));
        return buildList.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < buildList.Count; i++)
        {
            if (buildList[i].Name == name)
                return i;
        }
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>
    /// Asks for a scene by name; it replaces the open scene at the end of this frame (or at once between frames).
    /// Of several loads asked for before one runs, the last wins. A load asked for while a scene
    /// is being replaced (from a creation, enable, disable or destruction call) runs once that replacement is done.
    /// </summary>
    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return;
        }
        LoadScene(index);
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Engine.Log.Error($"Cannot load scene: invalid build index {buildIndex}.");
            return;
        }
        pendingLoad = buildList[buildIndex];
        if (!world.InFrame)
            RunPendingLoad();
    }

    /// <summary>Builds and wakes a scene that is not in the build list (showcases, tests), replacing the open scene now or at the end of this frame.</summary>
    public void LoadScene(SceneDefinition definition)
    {
        pendingLoad = definition;
        if (!world.InFrame)
            RunPendingLoad();
    }

    internal void RunPendingLoad()
    {
        if (loading)
            return;
        loading = true;
        try
        {
            // Loads asked for during a load follow it; a bounded number, so scenes that keep asking cannot hang the frame.
            for (var i = 0; i < 8 && pendingLoad is { } definition; i++)
            {
                pendingLoad = null;
                Load(definition);
            }
        }
        finally
        {
            loading = false;
        }
    }

    private void Load(SceneDefinition definition)
    {
        var old = ActiveScene;
        if (old is not null)
            Unload(old);

        var scene = new Scene(definition.Name, IndexOf(definition.Name));
        ActiveScene = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception ex)
        {
            Discard(scene);
            if (world.Options.Exceptions == ExceptionPolicy.Rethrow)
                throw;
            Engine.Log.Error($"Scene '{definition.Name}' could not be built: {ex}");
            return;
        }
        scene.IsLoaded = true;
        // Objects kept while the scene was being built stayed in it until now, asleep like the rest;
        // they move to the kept objects and wake with the scene, in build order.
        var roots = scene.RootObjects.ToArray();
        foreach (var kept in keptWhileBuilding)
        {
            if (kept.Scene == scene && kept.Transform.Parent is null)
                MovePersistent(kept);
        }
        keptWhileBuilding.Clear();
        Lifecycle.WakeScene(scene, roots);
        ActiveSceneChanged?.Invoke(old, scene);
        SceneLoaded?.Invoke(scene);
    }

    // A half-built scene never wakes: what the builder made is dropped without a call, and the
    // scene stays open empty (no loaded event), so the world goes on in a known state.
    private void Discard(Scene scene)
    {
        keptWhileBuilding.Clear();
        foreach (var root in scene.RootObjects.ToArray())
            Lifecycle.DestroyGameObject(root);
        scene.IsLoaded = true;
        scene.IsAwake = true;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.Scene == Persistent)
            return;
        if (root.Scene is { IsAwake: false })
        {
            // The scene is being built: nothing in it may wake before the build ends.
            if (!keptWhileBuilding.Contains(root))
                keptWhileBuilding.Add(root);
            return;
        }
        MovePersistent(root);
    }

    private void MovePersistent(GameObject root)
    {
        root.Scene?.RemoveRoot(root);
        SetScene(root, Persistent);
        Persistent.AddRoot(root);
    }

    internal void UnloadAll()
    {
        if (ActiveScene is not null)
            Unload(ActiveScene);
        ActiveScene = null;
        Unload(Persistent);
    }

    private static void Unload(Scene scene)
    {
        // Disable and destruction calls may make new objects in the scene; they go with it. After a
        // few rounds the scene is put to sleep, so what is left goes without calls and cannot spawn more.
        for (var round = 0; scene.RootCount > 0; round++)
        {
            if (round == 4)
                scene.IsAwake = false;
            var roots = scene.RootObjects.ToArray();
            // Every disable call of a root's tree comes before any destruction call.
            foreach (var root in roots)
            {
                if (root.ActiveInHierarchy)
                {
                    root.IsDestroyPending = true;
                    Lifecycle.RefreshActivation(root);
                }
            }
            foreach (var root in roots)
                Lifecycle.DestroyGameObject(root);
        }
        scene.IsLoaded = false;
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.Children)
            SetScene(child.GameObject, scene);
    }
}

/// <summary>Scene loading for game code: the build list of the current world.</summary>
public static class SceneManager
{
    private static SceneManagerState State => World.Current?.Scenes ?? throw new InvalidOperationException("No world is running.");

    public static Scene? ActiveScene => World.Current?.Scenes.ActiveScene;

    public static int SceneCountInBuildSettings => State.BuildList.Count;

    public static void LoadScene(string name) => State.LoadScene(name);

    public static void LoadScene(int buildIndex) => State.LoadScene(buildIndex);
}
