namespace Bedside.Hospitals;

/// <summary>
/// Marks a piece of the hospital whose presence changes the walkable space (a bed group, a
/// station): switching it on or off asks the nearest <see cref="Map"/> above it for a rebuild.
/// </summary>
public class MapModifier : Behaviour
{
    /// <summary>The nearest map among the object and its ancestors; found at creation.</summary>
    [NonCopied]
    public Map? map;

    protected override void Awake() => map = GetComponentInParent<Map>(true);

    protected override void OnEnable() => RequestBuild();

    protected override void OnDisable() => RequestBuild();

    private void RequestBuild()
    {
        if (map.IsLive())
            map.RequestBuild();
    }
}
