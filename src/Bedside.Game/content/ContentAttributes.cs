namespace Bedside.Content;

/// <summary>
/// Makes a data asset type loadable from content files: each file's top-level key
/// <see cref="Collection"/> holds a list of assets of this type, each with a unique "id".
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentAssetAttribute(string collection) : Attribute
{
    public string Collection { get; } = collection;
}

/// <summary>The field must appear in the content; a string must also not be empty.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}

/// <summary>A non-public field that content may set (public fields are read without it).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFieldAttribute : Attribute
{
}

/// <summary>A public field that content never sets (runtime state, objects wired by scene building).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentIgnoreAttribute : Attribute
{
}

/// <summary>
/// A string field that names a saved preference key: no two assets may use the same value,
/// since assets that share a key share one saved state.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class UniqueKeyAttribute : Attribute
{
}

/// <summary>A list or array field that must hold at least one entry.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotEmptyAttribute(string fault = "the list must hold at least one entry") : Attribute
{
    public string Fault { get; } = fault;
}

/// <summary>A number field whose value must lie in [<see cref="Min"/>, <see cref="Max"/>].</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
