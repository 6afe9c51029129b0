namespace Bedside.Facilities;

/// <summary>
/// What the order system asks of the scene's beds: whether a treatment has any bed at all (beds
/// still travelling in their box count), and when a group of beds gets its very first bed.
/// The scene's bed manager provides it.
/// </summary>
public interface IBedAvailability
{
    event Action? NewBedTypeUnlocked;

    bool HasUnlockedBed(TreatmentItemInfo itemInfo);
}
