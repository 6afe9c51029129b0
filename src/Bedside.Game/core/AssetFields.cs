using System.Reflection;

namespace Bedside.Core;

/// <summary>What the scene registries share: they gather the assets that their public fields hold and find them by class.</summary>
internal static class AssetFields
{
    /// <summary>The <typeparamref name="T"/> values of <paramref name="owner"/>'s public fields (with <paramref name="andStatic"/>, its static ones too), in field order.</summary>
    public static List<T> Of<T>(object owner, bool andStatic = false)
        where T : class
    {
        var flags = BindingFlags.Public | BindingFlags.Instance | (andStatic ? BindingFlags.Static : 0);
        var found = new List<T>();
        foreach (var field in owner.GetType().GetFields(flags))
        {
            if (field.GetValue(field.IsStatic ? null : owner) is T value)
                found.Add(value);
        }
        return found;
    }

    /// <summary>The first of <paramref name="assets"/> whose class is exactly <paramref name="type"/> (a subclass does not match), or none.</summary>
    public static T? FirstOfClass<T>(IEnumerable<T?> assets, Type type)
        where T : class
    {
        foreach (var asset in assets)
        {
            if (asset is not null && asset.GetType() == type)
                return asset;
        }
        return null;
    }
}
