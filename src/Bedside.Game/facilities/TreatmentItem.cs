using Bedside.Items;

namespace Bedside.Facilities;

/// <summary>
/// The physical treatment item that a station hands out and a nurse carries to the bed. It adds
/// nothing to the generic item.
/// </summary>
public class TreatmentItem : ItemBase<TreatmentItemInfo>
{
}
