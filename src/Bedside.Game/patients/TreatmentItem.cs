using Bedside.Core;

namespace Bedside.Patients;

/// <summary>
/// The physical treatment item that a station hands out and a nurse carries to the bed. It adds
/// nothing to the generic item.
/// </summary>
/// <remarks>todo: derive from the generic item over <see cref="TreatmentItemInfo"/> once items land.</remarks>
public class TreatmentItem : PooledBehaviour
{
    public TreatmentItemInfo? itemInfo;

    public TreatmentItemInfo? ItemInfo => itemInfo;
}
