namespace Bedside.Hospitals;

/// <summary>
/// The hospital's walkable floor as a whole. Pieces that change the walkable space ask it for a
/// rebuild (<see cref="MapModifier"/>); the requests of a frame are gathered after all per-frame
/// updates and answered by one rebuild at the end of that frame, so every change of the frame is in it.
/// </summary>
public class Map : Behaviour
{
    /// <summary>The navigation that holds the mesh; found at creation.</summary>
    [NonCopied]
    public NavigationSystem? surface;

    [NonCopied]
    public bool buildRequested;

    public void RequestBuild() => buildRequested = true;

    protected override void Awake()
    {
        surface = NavigationSystem.Current;
        // Planned for the characters' own size: a wider margin would narrow every walkway.
        surface.AgentRadius = Characters.HumanoidTemplates.AgentRadius;
        // The floors of the scene register when they are enabled, right after this; the mesh is built once over all of them.
        surface.RequestRebuild();
    }

    protected override void LateUpdate()
    {
        if (!buildRequested)
            return;
        buildRequested = false;
        surface?.RequestRebuild();
    }
}
