using Bedside.Content;
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Staff;

namespace Bedside.Patients;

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
    /// What the patient plays in its bed for this treatment: lie down, sit or stand, and back. Every
    /// treatment needs one; set by hospital building.
    /// </summary>
    /// <remarks>todo: read it from content once routine assets are content.</remarks>
    [ContentIgnore]
    public PatientRoutine? patientRoutine;

    /// <summary>
    /// What a nurse plays at the bed for this treatment. May be empty: such an order is not
    /// dispatched to a nurse and is served only by bed-side staff. Set by hospital building.
    /// </summary>
    /// <remarks>todo: read it from content once routine assets are content.</remarks>
    [ContentIgnore]
    public NurseRoutine? nurseRoutine;

    public PatientRoutine? PatientRoutine => patientRoutine;

    public NurseRoutine? NurseRoutine => nurseRoutine;

    public UpgradeInfo_Station? UpgradeInfo => upgradeInfo;

    /// <summary>The station's current item price with its bought and reached bonuses; read at the moment the patient pays.</summary>
    public int Price => upgradeInfo?.ItemPrice ?? 0;
}
