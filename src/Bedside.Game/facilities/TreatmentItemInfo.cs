using Bedside.Content;
using Bedside.Items;

namespace Bedside.Facilities;

/// <summary>
/// One treatment: at once a patient's order, the kind of item its station prepares and a nurse
/// carries, the key by which beds list what they support, and the source of the price the patient
/// pays. Beds, orders and spawners compare treatments by reference; holders compare items by
/// <see cref="ItemInfoBase{T}.Id"/>.
/// </summary>
[ContentAsset("treatments")]
public class TreatmentItemInfo : ItemInfoBase<TreatmentItem>
{
    /// <summary>The upgrade of the station that produces this item; the station references the same asset.</summary>
    [Required]
    public UpgradeInfo_Station? upgradeInfo;

    /// <summary>
    /// The pooled template its items are taken from: the one set in code, else the model its icon
    /// names (a pill bottle for an unknown icon), made on first use. It depends on this asset
    /// alone, so every scene gets the same.
    /// </summary>
    public override TreatmentItem? ItemTemplate
        => itemTemplate ??= ItemModels.CreateTemplate<TreatmentItem, TreatmentItemInfo>(this, ItemModels.TryFromIcon(icon?.name, out var model) ? model : ItemModel.PillBottle, initialPoolSize: 3);

    public UpgradeInfo_Station? UpgradeInfo => upgradeInfo;

    /// <summary>The station's current item price with its bought and reached bonuses; read at the moment the patient pays.</summary>
    public int Price => upgradeInfo?.ItemPrice ?? 0;
}
