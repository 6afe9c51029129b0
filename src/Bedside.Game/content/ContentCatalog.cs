using System.Reflection;

namespace Bedside.Content;

/// <summary>
/// The asset types that content files may hold, by the name of their top-level list
/// (<see cref="ContentAssetAttribute.Collection"/>). A new kind of asset joins by declaring its
/// class with the attribute; no parser is written for it.
/// </summary>
public sealed class ContentCatalog
{
    private static readonly Lazy<ContentCatalog> shared = new(() => FromAssemblies(typeof(ContentCatalog).Assembly));

    private readonly Dictionary<string, Type> collections = new(StringComparer.Ordinal);

    private ContentCatalog()
    {
    }

    /// <summary>Every content asset type of the game.</summary>
    public static ContentCatalog Default => shared.Value;

    public IReadOnlyDictionary<string, Type> Collections => collections;

    /// <summary>The checks over the whole content (<see cref="IContentRule"/>) that a load with this catalog runs.</summary>
    public IReadOnlyList<IContentRule> Rules { get; private set; } = [];

    public static ContentCatalog FromAssemblies(params Assembly[] assemblies)
    {
        var types = new List<Type>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(ContentAssetAttribute), false))
                    types.Add(type);
            }
        }
        var catalog = FromTypes([.. types]);
        catalog.Rules = [.. assemblies.SelectMany(ContentWalk.RulesIn)];
        return catalog;
    }

    public static ContentCatalog FromTypes(params Type[] types)
    {
        var catalog = new ContentCatalog();
        foreach (var type in types)
        {
            var attribute = type.GetCustomAttribute<ContentAssetAttribute>(false)
                ?? throw new InvalidOperationException($"{type.Name} has no [ContentAsset] attribute.");
            if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
                throw new InvalidOperationException($"{type.Name}: content assets are concrete data assets.");
            if (!catalog.collections.TryAdd(attribute.Collection, type))
                throw new InvalidOperationException($"The content list '{attribute.Collection}' is claimed by {catalog.collections[attribute.Collection].Name} and {type.Name}.");
        }
        return catalog;
    }

    public bool TryGetType(string collection, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Type? type)
        => collections.TryGetValue(collection, out type);
}
