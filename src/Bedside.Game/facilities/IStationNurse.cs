using Bedside.Items;

namespace Bedside.Facilities;

/// <summary>
/// What a station section needs of the nurse it serves: the hands the prepared item goes into.
/// </summary>
/// <remarks>
/// todo: the nurse implements this (its inventory is the item holder); then
/// <see cref="StationSection.Nurse"/> and <see cref="StationSection.Run"/> can take the nurse type itself.
/// </remarks>
public interface IStationNurse
{
    /// <summary>The nurse's hands.</summary>
    IItemHolder Inventory { get; }
}
