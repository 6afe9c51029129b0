namespace Bedside.Showcases;

/// <summary>What the showcases' stand-in item holders share: a fixed row of slots, filled from the first free one.</summary>
internal static class ItemSlots
{
    public static int Count(IItem?[] slots)
    {
        var n = 0;
        foreach (var item in slots)
            n += item is null ? 0 : 1;
        return n;
    }

    /// <summary>Puts <paramref name="item"/> in the first free slot and returns that slot, or −1 when every slot is full.</summary>
    public static int Add(IItem?[] slots, IItem item)
    {
        var free = Array.IndexOf(slots, null);
        if (free >= 0)
            slots[free] = item;
        return free;
    }

    public static bool Has(IItem?[] slots, IItemInfo kind) => Array.Exists(slots, i => i is not null && i.ItemInfo.Equals(kind));

    /// <summary>Empties the first slot that holds an item (of <paramref name="kind"/>, when given) and returns the item, or none.</summary>
    public static IItem? Release(IItem?[] slots, IItemInfo? kind = null) => Release(slots, kind, out _);

    /// <inheritdoc cref="Release(IItem?[], IItemInfo?)"/>
    /// <param name="index">The emptied slot, or −1.</param>
    public static IItem? Release(IItem?[] slots, IItemInfo? kind, out int index)
    {
        for (index = 0; index < slots.Length; index++)
        {
            if (slots[index] is { } item && (kind is null || item.ItemInfo.Equals(kind)))
            {
                slots[index] = null;
                return item;
            }
        }
        index = -1;
        return null;
    }
}
