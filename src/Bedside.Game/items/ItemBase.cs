using Bedside.Core;

namespace Bedside.Items;

/// <summary>A pooled item object of kind <typeparamref name="T"/>.</summary>
public abstract class ItemBase<T> : PooledBehaviour, IItem
    where T : class, IItemInfo
{
    /// <summary>The kind of this item (designer value on the template).</summary>
    public T? itemInfo;

    /// <summary>The kind, typed. Every item template must name its kind.</summary>
    public T ItemInfo => itemInfo ?? throw new InvalidOperationException($"The item '{Name}' has no kind.");

    IItemInfo IItem.ItemInfo => ItemInfo;

    /// <summary>Called on a template: takes an instance of it from its pool, switched on.</summary>
    public IItem Create() => Get<ItemBase<T>>(true)
        ?? throw new InvalidOperationException($"The pool of '{Name}' handed out something that is not an item.");
}

/// <summary>The generic item, of an <see cref="Items.ItemInfo"/> kind.</summary>
public class Item : ItemBase<ItemInfo>
{
}
