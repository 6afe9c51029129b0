namespace Bedside.Engine;

/// <summary>
/// Base of everything that lives in a scene (game objects and components). Destruction is
/// deferred to the end of the frame; a destroyed object is no longer "live" (see <see cref="EngineObjectExtensions.IsLive"/>).
/// The static helpers (<see cref="Instantiate(GameObject, Transform?, bool)"/>, <see cref="Destroy"/>, ...) are here so that behaviours can call them unqualified.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>Unique per process, for stable ordering and debugging.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed (at the end of the frame in which <see cref="Destroy"/> was called).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the <see cref="Destroy"/> call until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Copies a template (or a live object) with its whole tree into the active scene; see <see cref="TemplateCopier"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => TemplateCopier.Instantiate(original, parent, worldPositionStays, null, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => TemplateCopier.Instantiate(original, parent, false, position, rotation);

    /// <summary>Copies the object that owns <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        TemplateCopier.Instantiate(original.GameObject, parent, worldPositionStays, null, null, out var map);
        return (T)map[original];
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        TemplateCopier.Instantiate(original.GameObject, parent, false, position, rotation, out var map);
        return (T)map[original];
    }

    /// <summary>Destroys a game object (with its children) or removes a component, at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
            return;
        obj.IsDestroyPending = true;
        var world = World.Current;
        if (world is null || obj is GameObject { Scene: null })
        {
            DestroyImmediate(obj);
            return;
        }
        world.QueueDestroy(obj);
    }

    /// <summary>Destroys at once. For templates, tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.IsDestroyPending = true;
        switch (obj)
        {
            case GameObject go:
                Lifecycle.DestroyGameObject(go);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                break;
        }
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null)
            return;
        if (go.IsTemplate)
        {
            // A template is outside every scene; moving it among the kept objects would make a live object that never woke.
            Engine.Log.Warning($"DontDestroyOnLoad ignored for the template {go.Name}.");
            return;
        }
        World.Current?.Scenes.MakePersistent(go.Transform.Root.GameObject);
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in LoadedRoots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var root in LoadedRoots)
            root.GetComponentsInChildren(includeInactive, result);
        return result;
    }

    /// <summary>The root objects of the current world's loaded scenes; none without a world.</summary>
    private protected static IEnumerable<GameObject> LoadedRoots => World.Current?.Scenes.LoadedRoots ?? [];
}

/// <summary>Liveness tests that treat null and destroyed objects alike.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when <paramref name="obj"/> is not null and not destroyed.</summary>
    public static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj)
        => obj is not null && !obj.IsDestroyed;
}
