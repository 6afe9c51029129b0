namespace Bedside.Feedback;

/// <summary>Switches off shadow casting, at creation, for the renderers of chosen kinds on this object and, if asked, its children.</summary>
public class RealtimeShadowDisabler : Behaviour
{
    /// <summary>Which objects to look at.</summary>
    public enum HierarchyFilterEnum
    {
        /// <summary>This object only.</summary>
        self = 0,

        /// <summary>This object and its direct children.</summary>
        firstChildren = 1,

        /// <summary>This object and all its active descendants.</summary>
        allChildren = 2,
    }

    /// <summary>Which renderers to switch off; <see cref="renderer"/> takes every renderer and makes the other flags moot.</summary>
    [Flags]
    public enum TypeFilterEnum
    {
        renderer = 1,
        meshRenderer = 2,
        spriteRenderer = 4,
    }

    public HierarchyFilterEnum hierarchyFilter = HierarchyFilterEnum.self;
    public TypeFilterEnum typeFilter = TypeFilterEnum.renderer;

    protected override void Awake()
    {
        var renderers = new List<Renderer>();
        Collect(GameObject, renderers);
        switch (hierarchyFilter)
        {
            case HierarchyFilterEnum.firstChildren:
                foreach (var child in Transform.Children)
                    Collect(child.GameObject, renderers);
                break;
            case HierarchyFilterEnum.allChildren:
                CollectActiveDescendants(Transform, renderers);
                break;
        }
        foreach (var renderer in renderers)
            renderer.CastShadows = false;
    }

    private void CollectActiveDescendants(Transform parent, List<Renderer> renderers)
    {
        foreach (var child in parent.Children)
        {
            if (!child.GameObject.ActiveInHierarchy)
                continue;
            Collect(child.GameObject, renderers);
            CollectActiveDescendants(child, renderers);
        }
    }

    private void Collect(GameObject go, List<Renderer> renderers)
    {
        if ((typeFilter & TypeFilterEnum.renderer) != 0)
        {
            AddAll<Renderer>(go, renderers);
            return;
        }
        if ((typeFilter & TypeFilterEnum.meshRenderer) != 0)
            AddAll<MeshRenderer>(go, renderers);
        if ((typeFilter & TypeFilterEnum.spriteRenderer) != 0)
            AddAll<SpriteRenderer>(go, renderers);
    }

    private static void AddAll<T>(GameObject go, List<Renderer> renderers)
        where T : Renderer
    {
        foreach (var renderer in go.GetComponents<T>())
            renderers.Add(renderer);
    }
}
