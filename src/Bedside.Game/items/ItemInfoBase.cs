using Bedside.Content;

namespace Bedside.Items;

/// <summary>
/// A designer asset describing one kind of item: its id, the pooled template its items are taken
/// from, and the event raised when the kind is not available.
/// </summary>
public abstract class ItemInfoBase<T> : DataAsset, IItemInfo
    where T : Component, IItem
{
    public string id = "";

    public Sprite? icon;

    /// <summary>The pooled template that items of this kind are taken from; set by template building.</summary>
    [ContentIgnore]
    public T? itemTemplate;

    /// <summary>Wired by scene building.</summary>
    [ContentIgnore]
    public ResponseList onUnavailable = new();

    public string Id => id;

    public Sprite? Icon => icon;

    public virtual T? ItemTemplate => itemTemplate;

    public void OnUnavailable() => onUnavailable.Invoke();

    /// <inheritdoc cref="IItemInfo.Equals(IItemInfo?)"/>
    public bool Equals(IItemInfo? itemInfo) => itemInfo is not null && string.Equals(id, itemInfo.Id, StringComparison.Ordinal);

    public override string ToString() => string.IsNullOrEmpty(name) ? id : name;
}

/// <summary>The generic kind of item, for items that are not treatments.</summary>
public class ItemInfo : ItemInfoBase<Item>
{
}
