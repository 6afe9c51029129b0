namespace Bedside.Content;

/// <summary>
/// Every data asset loaded from the content files, by id, with references between them resolved.
/// Built once at start-up by <see cref="ContentLoader"/>; the assets outlive every scene.
/// </summary>
public sealed class GameContent
{
    private readonly Dictionary<string, DataAsset> byId = new(StringComparer.Ordinal);
    private readonly Dictionary<DataAsset, (string File, string Path)> sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<DataAsset> assets = [];

    internal GameContent(IEnumerable<AssetEntry> entries, IReadOnlyList<string> files)
    {
        foreach (var entry in entries)
        {
            byId.Add(entry.Id, entry.Asset);
            sources.Add(entry.Asset, (entry.File, entry.Path));
            assets.Add(entry.Asset);
        }
        Files = files;
    }

    /// <summary>Every asset in load order (files by name, then as listed in each file).</summary>
    public IReadOnlyList<DataAsset> Assets => assets;

    /// <summary>The files that were read, relative to the content directory.</summary>
    public IReadOnlyList<string> Files { get; }

    public int Count => assets.Count;

    /// <summary>The asset with this id; fails when there is none or it is of another type.</summary>
    public T Get<T>(string id)
        where T : DataAsset
    {
        if (!byId.TryGetValue(id, out var asset))
            throw new KeyNotFoundException($"The content has no asset '{id}'.");
        return asset as T ?? throw new InvalidCastException($"The content asset '{id}' is {ContentReader.Article(asset.GetType())}, not {ContentReader.Article(typeof(T))}.");
    }

    public bool TryGet<T>(string id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? asset)
        where T : DataAsset
    {
        asset = byId.TryGetValue(id, out var a) ? a as T : null;
        return asset is not null;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> (or derived), in load order.</summary>
    public List<T> All<T>()
        where T : DataAsset
    {
        var list = new List<T>();
        foreach (var asset in assets)
        {
            if (asset is T t)
                list.Add(t);
        }
        return list;
    }

    /// <summary>Where an asset was defined ("file: path"), or null for an asset not from this content.</summary>
    public string? SourceOf(DataAsset asset) => sources.TryGetValue(asset, out var where) ? where.File + ": " + where.Path : null;

    /// <summary>The file and the path an asset was defined at, for naming the place of a fault; empty for an asset not from this content.</summary>
    public (string File, string Path) PlaceOf(DataAsset asset) => sources.GetValueOrDefault(asset, ("", ""));
}
