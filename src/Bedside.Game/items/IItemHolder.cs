namespace Bedside.Items;

/// <summary>
/// Anything that holds items in numbered slots (hands, a tray). Booking a slot
/// (<see cref="TryAddItem"/>) and moving the item there are separate steps; <see cref="ItemHelper"/>
/// does the moving and then calls <see cref="OnItemMoved"/>.
/// </summary>
public interface IItemHolder
{
    /// <summary>The anchor: held items take its rotation and become its children.</summary>
    Transform ItemHolder { get; }

    int Capacity { get; }

    int ItemCount { get; }

    /// <summary>The world scale an item has while it is held.</summary>
    float ItemScale { get; }

    /// <summary>The slot that holds <paramref name="item"/>, or −1.</summary>
    int GetItemIndex(IItem item);

    /// <summary>A slot's position in the anchor's space.</summary>
    Vector3 GetLocalPosition(int index);

    Vector3 GetWorldPosition(int index);

    Quaternion GetWorldRotation(int index);

    /// <summary>Books the item into a free slot without moving it.</summary>
    bool TryAddItem(IItem item);

    /// <summary>The item has arrived at its slot.</summary>
    void OnItemMoved(IItem item);

    /// <summary>Gives up some item, or none.</summary>
    IItem? ReleaseItem();

    bool HasItem(IItemInfo itemInfo);

    /// <summary>Gives up an item of the kind, or none.</summary>
    IItem? TryReleaseItem(IItemInfo itemInfo);

    /// <summary>Whether the holder has flight settings of its own.</summary>
    bool HasHelperData { get; }

    ItemHelperDataProvider? HelperData { get; }
}

/// <summary>Questions every holder answers the same way.</summary>
public static class ItemHolderExtensions
{
    public static bool HasItem(this IItemHolder holder) => holder.ItemCount > 0;

    public static bool HasCapacity(this IItemHolder holder) => holder.ItemCount < holder.Capacity;
}
