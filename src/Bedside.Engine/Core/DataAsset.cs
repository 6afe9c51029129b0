namespace Bedside.Engine;

/// <summary>
/// A designer data asset: shared, loaded once and outliving scenes. Copies of templates keep
/// pointing at the same asset instead of copying it.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name (its id in the content files, or the designer's name).</summary>
    public string name = "";

    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}
