namespace Bedside.Engine;

/// <summary>
/// The lifecycle rules: which calls a component gets, and in what order, when its object wakes,
/// switches on or off, or is destroyed.
/// </summary>
internal static class Lifecycle
{
    [ThreadStatic]
    private static Stack<List<GameObject>>? scratch;

    [ThreadStatic]
    private static Stack<List<Component>>? componentScratch;

    /// <summary>Creation (once) and enable for one component of an active object in an awake scene.</summary>
    public static void Activate(Component component)
    {
        var go = component.GameObject;
        if (component.IsDestroyed || !go.ActiveInHierarchy || go.Scene is not { IsAwake: true })
            return;
        if (!component.Awoken)
        {
            component.Awoken = true;
            if (component is Behaviour awaking)
                World.Invoke(awaking, static b => b.CallAwake());
        }
        if (component is Behaviour b && b.Enabled && !b.IsEnabledLive && !b.IsDestroyed && go.ActiveInHierarchy)
        {
            b.IsEnabledLive = true;
            if (b is UI.ILayoutPart)
                UI.UISystem.Touch(go.Transform);
            if (b is UI.Canvas)
                UI.UISystem.LayersChanged();
            World.Current?.Register(b);
            World.Invoke(b, static x => x.CallOnEnable());
        }
    }

    /// <summary>The disable call, once, for a behaviour that was enabled.</summary>
    public static void Deactivate(Behaviour b)
    {
        if (!b.IsEnabledLive)
            return;
        b.IsEnabledLive = false;
        if (b is UI.ILayoutPart)
            UI.UISystem.Touch(b.GameObject.Transform);
        if (b is UI.Canvas)
            UI.UISystem.LayersChanged();
        World.Current?.Unregister(b);
        World.Invoke(b, static x => x.CallOnDisable());
    }

    /// <summary>Recomputes the active-in-hierarchy flag of an object and its descendants and runs the calls that follow.</summary>
    public static void RefreshActivation(GameObject go)
    {
        var parent = go.Transform.Parent;
        var shouldBeActive = go.ActiveSelf && go.Scene is not null && !go.IsDestroyPending && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (shouldBeActive == go.ActiveInHierarchy)
            return;
        UI.UISystem.Touch(go.Transform);
        var list = Rent();
        try
        {
            if (shouldBeActive)
            {
                CollectTurningOn(go, list);
                foreach (var o in list)
                    o.ActiveInHierarchy = true;
                if (go.Scene is { IsAwake: true })
                    ActivateObjects(list);
            }
            else
            {
                CollectTurningOff(go, list);
                foreach (var o in list)
                    o.ActiveInHierarchy = false;
                // Only behaviours that were enabled get a call, so this is quiet in a scene that never woke.
                DeactivateObjects(list);
            }
        }
        finally
        {
            Return(list);
        }
    }

    /// <summary>
    /// Wakes a freshly built scene: creation then enable calls, ordered by execution order, then hierarchy.
    /// <paramref name="roots"/> are the roots it was built with, including those kept across loads.
    /// </summary>
    public static void WakeScene(Scene scene, IReadOnlyList<GameObject> roots)
    {
        scene.IsAwake = true;
        var all = new List<(int Order, int Index, Component Component)>();
        foreach (var root in roots)
            CollectActiveComponents(root, all);
        all.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        foreach (var entry in all)
        {
            if (entry.Component is not Behaviour)
                entry.Component.Awoken = true;
            else if (!entry.Component.Awoken && entry.Component.GameObject.ActiveInHierarchy)
            {
                entry.Component.Awoken = true;
                World.Invoke((Behaviour)entry.Component, static b => b.CallAwake());
            }
        }
        foreach (var entry in all)
            Activate(entry.Component);
    }

    /// <summary>Wakes a tree that has just been copied into an awake scene.</summary>
    public static void WakeTree(GameObject root)
    {
        if (!root.ActiveInHierarchy || root.Scene is not { IsAwake: true })
            return;
        var list = Rent();
        try
        {
            CollectActive(root, list);
            ActivateObjects(list);
        }
        finally
        {
            Return(list);
        }
    }

    public static void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        MarkPending(go);
        if (go.ActiveInHierarchy)
            RefreshActivation(go);
        var list = Rent();
        try
        {
            CollectAll(go, list);
            // Children before their parent, as for the disable calls.
            var world = World.Current;
            componentScratch ??= new Stack<List<Component>>();
            var components = componentScratch.Count > 0 ? componentScratch.Pop() : new List<Component>(8);
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var o = list[i];
                // Destruction handlers may destroy or add components of their object: walk a copy.
                components.AddRange(o.components);
                foreach (var c in components)
                {
                    if (c.IsDestroyed || c.Destroying)
                        continue;
                    c.Destroying = true;
                    if (c is Behaviour b)
                    {
                        world?.Routines.StopAll(b);
                        if (b.Awoken)
                            World.Invoke(b, static x => x.CallOnDestroy());
                    }
                    c.IsDestroyed = true;
                }
                components.Clear();
                // Components added by a handler never woke: they go without a call.
                foreach (var c in o.components)
                    c.IsDestroyed = true;
                o.IsDestroyed = true;
            }
            componentScratch.Push(components);
            UI.Canvas.TreeChanged();
            var parent = go.Transform.Parent;
            if (parent is not null)
                parent.children.Remove(go.Transform);
            else
                go.Scene?.RemoveRoot(go);
        }
        finally
        {
            Return(list);
        }
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.Destroying)
            return;
        c.Destroying = true;
        if (c is Behaviour b)
        {
            Deactivate(b);
            World.Current?.Routines.StopAll(b);
            if (b.Awoken)
                World.Invoke(b, static x => x.CallOnDestroy());
        }
        c.IsDestroyed = true;
        c.GameObject.components.Remove(c);
        if (c is UI.RectTransform or UI.ILayoutPart)
            UI.UISystem.Touch(c.GameObject.Transform);
        // Even a disabled canvas decides which canvases below it are layers.
        if (c is UI.Canvas)
        {
            UI.Canvas.TreeChanged();
            UI.UISystem.LayersChanged();
        }
        else if (c is UI.CanvasScaler)
        {
            UI.Canvas.TreeChanged();
        }
    }

    private static void ActivateObjects(List<GameObject> list)
    {
        foreach (var o in list)
        {
            // A creation or enable call may switch objects off again; skip those.
            if (!o.ActiveInHierarchy)
                continue;
            for (var i = 0; i < o.components.Count; i++)
                Activate(o.components[i]);
        }
    }

    private static void DeactivateObjects(List<GameObject> list)
    {
        var world = World.Current;
        foreach (var o in list)
        {
            // A disable call may switch objects on again (the cascade's own root among them); those keep what is enabled.
            for (var i = 0; i < o.components.Count && !o.ActiveInHierarchy; i++)
            {
                if (o.components[i] is Behaviour b)
                {
                    if (b.RoutineCount > 0)
                        world?.Routines.StopAll(b);
                    Deactivate(b);
                }
            }
        }
    }

    private static void MarkPending(GameObject go)
    {
        go.IsDestroyPending = true;
        foreach (var child in go.Transform.children)
            MarkPending(child.GameObject);
    }

    // Parent before children.
    private static void CollectTurningOn(GameObject go, List<GameObject> list)
    {
        if (!go.ActiveSelf || go.ActiveInHierarchy || go.IsDestroyPending)
            return;
        list.Add(go);
        foreach (var child in go.Transform.children)
            CollectTurningOn(child.GameObject, list);
    }

    // Children before their parent.
    private static void CollectTurningOff(GameObject go, List<GameObject> list)
    {
        if (!go.ActiveInHierarchy)
            return;
        foreach (var child in go.Transform.children)
            CollectTurningOff(child.GameObject, list);
        list.Add(go);
    }

    private static void CollectActive(GameObject go, List<GameObject> list)
    {
        if (!go.ActiveInHierarchy)
            return;
        list.Add(go);
        foreach (var child in go.Transform.children)
            CollectActive(child.GameObject, list);
    }

    private static void CollectAll(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var child in go.Transform.children)
            CollectAll(child.GameObject, list);
    }

    private static void CollectActiveComponents(GameObject go, List<(int, int, Component)> all)
    {
        if (!go.ActiveInHierarchy)
            return;
        foreach (var c in go.components)
            all.Add((ExecutionOrderOf(c.GetType()), all.Count, c));
        foreach (var child in go.Transform.children)
            CollectActiveComponents(child.GameObject, all);
    }

    private static readonly Dictionary<Type, int> orderCache = [];

    private static int ExecutionOrderOf(Type type)
    {
        lock (orderCache)
        {
            if (!orderCache.TryGetValue(type, out var order))
            {
                order = (Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true) as ExecutionOrderAttribute)?.Order ?? 0;
                orderCache[type] = order;
            }
            return order;
        }
    }

    private static List<GameObject> Rent()
    {
        scratch ??= new Stack<List<GameObject>>();
        return scratch.Count > 0 ? scratch.Pop() : new List<GameObject>(16);
    }

    private static void Return(List<GameObject> list)
    {
        list.Clear();
        scratch!.Push(list);
    }
}
