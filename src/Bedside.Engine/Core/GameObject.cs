namespace Bedside.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an own active flag, a <see cref="Transform"/>
/// and its components. An object whose <see cref="Scene"/> is null is a template: it lives
/// outside every scene, is never updated and is copied with <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = [];
    private string name;
    private bool activeSelf = true;

    /// <summary>Creates an object in the active scene, or a template when no scene is active.</summary>
    public GameObject(string name = "GameObject")
        : this(name, World.Current?.Scenes.ActiveScene)
    {
    }

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
        ActiveInHierarchy = scene is not null;
    }

    /// <summary>Creates an object outside every scene, to serve as a template.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    /// <summary>Creates an object in a given scene (scene building).</summary>
    public static GameObject CreateIn(Scene scene, string name) => new(name, scene);

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The scene whose root list holds this object, if any.</summary>
    internal Scene? RootOf { get; set; }

    public bool IsTemplate => Scene is null;

    /// <summary>The object's own flag, whatever its parents are.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when the object and every parent are active and the object is in a scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Switches the object on or off. Switching off disables its components and those of every
    /// descendant at once (children before the parent); switching on wakes and enables them
    /// (parent before children).
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.GameObject = this;
        components.Add(component);
        if (component is UI.RectTransform)
            Transform.IsRect = true;
        else if (component is UI.Canvas)
        {
            UI.Canvas.TreeChanged();
            UI.UISystem.LayersChanged();
        }
        else if (component is UI.CanvasScaler)
        {
            UI.Canvas.TreeChanged();
        }
        if (ActiveInHierarchy && Scene is { IsAwake: true })
            Lifecycle.Activate(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    public void GetComponents<T>(List<T> result)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                result.Add(t);
        }
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> result)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
            return;
        GetComponents(result);
        foreach (var child in Transform.children)
            child.GameObject.GetComponentsInChildren(includeInactive, result);
    }

    /// <summary>This object first, then its parents upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !IsTemplate)
                continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !IsTemplate)
                continue;
            t.GameObject.GetComponents(result);
        }
        return result;
    }

    /// <summary>The first object with <paramref name="tag"/> that is active in the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        var world = World.Current;
        if (world is null)
            return null;
        // The loaded scenes in their order, walked by index: game code looks up tags on every payment.
        return FindWithTag(world.Scenes.ActiveScene, tag) ?? FindWithTag(world.Scenes.Persistent, tag);
    }

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var root in LoadedRoots)
            CollectWithTag(root, tag, result);
        return result;
    }

    /// <summary>An active object by name (a path "a/b" walks children).</summary>
    public static GameObject? Find(string name)
    {
        foreach (var root in LoadedRoots)
        {
            if (!root.ActiveInHierarchy)
                continue;
            var found = root.Transform.FindDeep(name);
            if (found is not null && found.GameObject.ActiveInHierarchy)
                return found.GameObject;
        }
        return null;
    }

    private static GameObject? FindWithTag(Scene? scene, string tag)
    {
        if (scene is null)
            return null;
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindWithTag(roots[i], tag) is { } found)
                return found;
        }
        return null;
    }

    private static GameObject? FindWithTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy)
            return null;
        if (go.CompareTag(tag))
            return go;
        foreach (var child in go.Transform.children)
        {
            var found = FindWithTag(child.GameObject, tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectWithTag(GameObject go, string tag, List<GameObject> result)
    {
        if (!go.ActiveInHierarchy)
            return;
        if (go.CompareTag(tag))
            result.Add(go);
        foreach (var child in go.Transform.children)
            CollectWithTag(child.GameObject, tag, result);
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;
}
