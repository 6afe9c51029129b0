using Bedside.Items;

namespace Bedside.Facilities;

/// <summary>
/// What a station section needs of the nurse it serves: the hands the prepared item goes into.
/// </summary>
/// <remarks>
/// The nurse implements it with its inventory; sections know only this, because the staff sit
/// above the facilities in the folder layers.
/// </remarks>
public interface IStationNurse
{
    /// <summary>The nurse's hands.</summary>
    IItemHolder Inventory { get; }
}
