using Bedside.Items;

namespace Bedside.Staff;

/// <summary>
/// A nurse's two hands as an item holder: slot 0 is the right hand, slot 1 the left, and the right
/// hand always fills first. Items in hand hang under <see cref="itemHolder"/>; every write of a
/// hand raises that hand's event, which the nurse's carrying poses follow.
/// </summary>
public class NurseInventory : Behaviour, IItemHolder
{
    /// <summary>Items in hand become its children.</summary>
    public Transform? itemHolder;

    /// <summary>Where slot 0 is.</summary>
    public Transform? rightHandPosition;

    /// <summary>Where slot 1 (and any later index) is.</summary>
    public Transform? leftHandPosition;

    [NonCopied]
    private IItem? rightHandItem;

    [NonCopied]
    private IItem? leftHandItem;

    /// <summary>Raised with the right hand's new item (none when emptied) whenever the hand is written.</summary>
    public event Action<IItem?>? RightHandItemUpdated;

    /// <summary>Raised with the left hand's new item (none when emptied) whenever the hand is written.</summary>
    public event Action<IItem?>? LeftHandItemUpdated;

    public IItem? RightHandItem
    {
        get => rightHandItem;
        set
        {
            rightHandItem = value;
            RightHandItemUpdated?.Invoke(value);
        }
    }

    public IItem? LeftHandItem
    {
        get => leftHandItem;
        set
        {
            leftHandItem = value;
            LeftHandItemUpdated?.Invoke(value);
        }
    }

    /// <summary>The anchor held items hang under (the nurse's own transform when none is set).</summary>
    public Transform ItemHolder => itemHolder ?? Transform;

    public int Capacity => 2;

    /// <summary>The number of hands that hold an item.</summary>
    public int ItemCount => (rightHandItem is null ? 0 : 1) + (leftHandItem is null ? 0 : 1);

    public float ItemScale => 1f;

    public bool HasHelperData => false;

    public ItemHelperDataProvider? HelperData => null;

    /// <summary>0 for the right hand's item, 1 for the left hand's (by identity), else −1.</summary>
    public int GetItemIndex(IItem item)
    {
        if (rightHandItem is not null && ReferenceEquals(rightHandItem, item))
            return 0;
        if (leftHandItem is not null && ReferenceEquals(leftHandItem, item))
            return 1;
        return -1;
    }

    /// <summary>The world position of slot <paramref name="index"/> in <see cref="ItemHolder"/>'s space.</summary>
    public Vector3 GetLocalPosition(int index) => ItemHolder.InverseTransformPoint(GetWorldPosition(index));

    /// <summary>The right hand's position for index 0, the left hand's for any other index.</summary>
    public Vector3 GetWorldPosition(int index) => HandAnchor(index).Position;

    /// <summary>The right hand's rotation for index 0, the left hand's for any other index.</summary>
    public Quaternion GetWorldRotation(int index) => HandAnchor(index).Rotation;

    /// <summary>Books the item into the right hand if it is empty, else into the left; false when both are full.</summary>
    public bool TryAddItem(IItem item)
    {
        if (rightHandItem is null)
        {
            RightHandItem = item;
            return true;
        }
        if (leftHandItem is null)
        {
            LeftHandItem = item;
            return true;
        }
        return false;
    }

    /// <summary>The item hangs under <see cref="ItemHolder"/>, keeping its world position, rotation and scale.</summary>
    public void OnItemMoved(IItem item) => item.Transform.SetParent(ItemHolder, true);

    /// <summary>Hands give nothing up on their own: always none.</summary>
    public IItem? ReleaseItem() => null;

    /// <summary>Whether either hand holds an item of the kind (compared by id).</summary>
    public bool HasItem(IItemInfo itemInfo)
        => (rightHandItem is not null && rightHandItem.ItemInfo.Equals(itemInfo))
        || (leftHandItem is not null && leftHandItem.ItemInfo.Equals(itemInfo));

    /// <summary>
    /// Empties the first hand, right before left, whose item is of the kind and returns that item,
    /// which keeps its place in the scene; none when neither matches.
    /// </summary>
    public IItem? TryReleaseItem(IItemInfo itemInfo)
    {
        if (rightHandItem is not null && rightHandItem.ItemInfo.Equals(itemInfo))
            return TryReleaseRightHandItem();
        if (leftHandItem is not null && leftHandItem.ItemInfo.Equals(itemInfo))
            return TryReleaseLeftHandItem();
        return null;
    }

    /// <summary>Empties the right hand and returns its item; none, and no event, when it was empty.</summary>
    public IItem? TryReleaseRightHandItem()
    {
        var item = rightHandItem;
        if (item is null)
            return null;
        RightHandItem = null;
        return item;
    }

    /// <summary>Empties the left hand and returns its item; none, and no event, when it was empty.</summary>
    public IItem? TryReleaseLeftHandItem()
    {
        var item = leftHandItem;
        if (item is null)
            return null;
        LeftHandItem = null;
        return item;
    }

    /// <summary>Empties the right hand and switches its item off, back to its pool; false when the hand was empty.</summary>
    public bool TryDiscardRightHandItem() => Discard(TryReleaseRightHandItem());

    /// <summary>Empties the left hand and switches its item off, back to its pool; false when the hand was empty.</summary>
    public bool TryDiscardLeftHandItem() => Discard(TryReleaseLeftHandItem());

    /// <summary>With a hand free, takes an item of the kind from its template's pool and puts it in hand at once.</summary>
    public void TryAddItemImmediate(ItemInfo itemInfo)
    {
        if (!this.HasCapacity() || itemInfo.ItemTemplate is not { } template)
            return;
        ItemHelper.AddItemImmediate(template.Create(), this);
    }

    /// <summary>Has no effect.</summary>
    public void OnNoCapacity()
    {
    }

    protected override void Start()
    {
        LeftHandItem = null;
        RightHandItem = null;
    }

    private Transform HandAnchor(int index) => (index == 0 ? rightHandPosition : leftHandPosition) ?? ItemHolder;

    private static bool Discard(IItem? item)
    {
        if (item is null)
            return false;
        if (item.GameObject.IsLive())
            item.GameObject.SetActive(false);
        return true;
    }
}
