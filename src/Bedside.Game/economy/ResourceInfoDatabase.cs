namespace Bedside.Economy;

/// <summary>Every resource kind of the game; resolves the ids of the wallet's saved record.</summary>
public class ResourceInfoDatabase : DataAsset
{
    public List<ResourceInfo> resourceInfos = [];

    /// <summary>The first kind whose id equals <paramref name="id"/> exactly (case-sensitive), or none.</summary>
    public ResourceInfo? FindById(string id)
    {
        foreach (var info in resourceInfos)
        {
            if (info is not null && string.Equals(info.Id, id, StringComparison.Ordinal))
                return info;
        }
        return null;
    }
}
