namespace Bedside.Economy;

/// <summary>Something that holds resource packs and announces their changes (the wallet).</summary>
public interface IResourceCarrier
{
    /// <summary>Any change of the packs.</summary>
    event Action? ResourcesUpdated;

    /// <summary>A visible gain: the carrier's own pack (holding the new total) and the world position it came from.</summary>
    event Action<ResourceInfo.ResourcePack, Vector3>? ResourceAdded;

    List<ResourceInfo.ResourcePack> Resources { get; }

    void AddResource(ResourceInfo info, int count);

    void RemoveResource(ResourceInfo info, int count);

    bool HasResource(ResourceInfo info, int count);

    int GetResourceCount(ResourceInfo info);

    /// <summary>The scene object that carries the packs.</summary>
    GameObject GameObject { get; }
}
