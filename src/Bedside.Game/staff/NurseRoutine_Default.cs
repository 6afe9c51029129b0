using Bedside.Core;
using Bedside.Facilities;
using Bedside.Items;

namespace Bedside.Staff;

/// <summary>The nurse stands at the bedside and works, then hands the item from her hands to the patient.</summary>
public class NurseRoutine_Default : NurseRoutine
{
    public override IEnumerator Run_Internal(Nurse nurse, NurseState_Treat treat) => Treatment(nurse, treat);

    protected override Transform? PlaceAt(Bed bed) => bed.NursePosition;

    protected override IItem? BeginTreatment(Nurse nurse, Bed bed, IItemInfo order)
    {
        SetBool(nurse, NurseState_FetchItem.WorkingHash, true);
        return null;
    }

    protected override IItem? EndTreatment(Nurse nurse, IItem? taken, IItemInfo order)
    {
        // The ring keeps the fill it last showed.
        if (nurse.RadialTimer is RadialTimer ring && ring.IsLive())
            ring.SetVisibility(false);
        SetBool(nurse, NurseState_FetchItem.WorkingHash, false);
        return nurse.Inventory?.TryReleaseItem(order);
    }
}
