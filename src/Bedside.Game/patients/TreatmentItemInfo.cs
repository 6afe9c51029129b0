using Bedside.Content;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Staff;

namespace Bedside.Patients;

/// <summary>
/// One treatment: at once a patient's order, the kind of item its station prepares and a nurse
/// carries, the key by which beds list what they support, and the source of the price the patient
/// pays. Beds, orders and spawners compare treatments by reference; holders compare items by
/// <see cref="Id"/>.
/// </summary>
/// <remarks>
/// todo: derive from the item kind base (id, icon, item template, unavailable response) once items
/// land.
/// </remarks>
[ContentAsset("treatments")]
public class TreatmentItemInfo : DataAsset
{
    /// <summary>The item kind's identity; content fills it from the asset id.</summary>
    [Required]
    public string id = "";

    /// <summary>Name of the icon sprite, the one picture of this treatment everywhere.</summary>
    public string icon = "";

    /// <summary>The pooled template items of this kind are made from; set by template building.</summary>
    [ContentIgnore]
    public TreatmentItem? itemTemplate;

    /// <summary>The upgrade of the station that produces this item; the station references the same asset.</summary>
    [Required]
    public UpgradeInfo_Station? upgradeInfo;

    /// <summary>
    /// What the patient plays in its bed for this treatment: lie down, sit or stand, and back. Every
    /// treatment needs one; set by template building.
    /// </summary>
    /// <remarks>todo: read it from content once routine assets are content.</remarks>
    [ContentIgnore]
    public PatientRoutine? patientRoutine;

    /// <summary>
    /// What a nurse plays at the bed for this treatment. May be empty: such an order is not
    /// dispatched to a nurse and is served only by bed-side staff. Set by template building.
    /// </summary>
    /// <remarks>todo: read it from content once routine assets are content.</remarks>
    [ContentIgnore]
    public NurseRoutine? nurseRoutine;

    private Sprite? iconSprite;

    public string Id => id;

    public string Icon => icon;

    /// <summary>The <see cref="icon"/> as an interface sprite, made once per icon name.</summary>
    public Sprite? IconSprite
    {
        get
        {
            if (string.IsNullOrEmpty(icon))
                return null;
            if (iconSprite is null || !string.Equals(iconSprite.name, icon, StringComparison.Ordinal))
                iconSprite = new Sprite(icon);
            return iconSprite;
        }
    }

    public TreatmentItem? ItemTemplate => itemTemplate;

    public PatientRoutine? PatientRoutine => patientRoutine;

    public NurseRoutine? NurseRoutine => nurseRoutine;

    public UpgradeInfo_Station? UpgradeInfo => upgradeInfo;

    /// <summary>The station's current item price with its bought and reached bonuses; read at the moment the patient pays.</summary>
    public int Price => upgradeInfo?.ItemPrice ?? 0;

    /// <summary>Item kinds are equal when their ids are (ordinal).</summary>
    public bool Equals(TreatmentItemInfo? other) => other is not null && string.Equals(id, other.id, StringComparison.Ordinal);
}
