namespace Bedside.Facilities;

/// <summary>
/// The subscriptions of something that grows through one-shot upgrades delivered in boxes (a bed
/// group, the nurse spawner): to its upgrades, and to the pooled boxes still on their way. Clearing
/// them at destruction matters because upgrade assets outlive the scene and boxes are reused.
/// </summary>
internal sealed class DeliverySubscriptions
{
    private readonly List<SingleUpgrade<int>> upgrades = [];
    private readonly List<UpgradeBox> boxes = [];
    private readonly Action upgraded;
    private readonly Action<UpgradeBox> opened;

    public DeliverySubscriptions(Action upgraded, Action<UpgradeBox> opened)
    {
        this.upgraded = upgraded;
        this.opened = opened;
    }

    public void SubscribeTo(List<SingleUpgrade<int>> list)
    {
        foreach (var upgrade in list)
        {
            if (upgrade is null)
                continue;
            upgrade.Upgraded += upgraded;
            upgrades.Add(upgrade);
        }
    }

    /// <summary>Hears the box open once; the handler is removed before the owner is called.</summary>
    public void Listen(UpgradeBox box)
    {
        box.Opened += BoxOpened;
        boxes.Add(box);
    }

    public void Clear()
    {
        foreach (var upgrade in upgrades)
            upgrade.Upgraded -= upgraded;
        upgrades.Clear();
        foreach (var box in boxes)
            box.Opened -= BoxOpened;
        boxes.Clear();
    }

    private void BoxOpened(UpgradeBox box)
    {
        box.Opened -= BoxOpened;
        boxes.Remove(box);
        opened(box);
    }
}
