using Bedside.Core;

namespace Bedside.Economy;

/// <summary>
/// The scene registry of game resources: at creation it collects the resources held in its public
/// fields, sorts them by <see cref="GameResource.InitOrder"/> and loads them; at destruction it drops
/// their listeners, which register again in the next scene. It wakes early, right after the event
/// registry, so that other components may read the values at their creation.
/// </summary>
[ExecutionOrder(-2000)]
public class GameResourceManager : Behaviour
{
    public Cash? cash;

    public LevelNumber? levelNumber;

    /// <summary>The registered resources, in wake order.</summary>
    public List<GameResource> dataSources = [];

    /// <summary>The registry created last.</summary>
    public static GameResourceManager? Instance { get; private set; }

    /// <summary>The first registered resource whose class is exactly <paramref name="type"/>, or none.</summary>
    public static GameResource? FindEventByType(Type type)
        => Instance.IsLive() ? AssetFields.FirstOfClass(Instance.dataSources, type) : null;

    protected override void Awake()
    {
        Instance = this;
        // OrderBy is stable, so resources with equal orders keep their field order.
        dataSources = [.. AssetFields.Of<GameResource>(this).OrderBy(static r => r.InitOrder)];
        foreach (var resource in dataSources)
            resource.OnAwake();
    }

    protected override void OnDestroy()
    {
        foreach (var resource in dataSources)
            resource.ClearEvents();
        if (Instance == this)
            Instance = null;
    }
}
