using Bedside.Core;

namespace Bedside.Characters;

/// <summary>
/// A list of looks dealt at random without replacement: within one cycle every entry is dealt once
/// (an entry listed twice is dealt twice), so a stream of characters shows every look before any returns.
/// </summary>
public class ScriptableHumanoidGraphicInfoList : ScriptableValueList<HumanoidGraphicInfo>
{
    private List<HumanoidGraphicInfo>? currentList;

    /// <summary>The looks not yet dealt in this cycle.</summary>
    public int RemainingInCycle => currentList?.Count ?? 0;

    /// <summary>The next look of the bag, refilled in list order when empty; none when the list is missing or empty.</summary>
    public new HumanoidGraphicInfo? GetRandom()
    {
        var all = value;
        if (all is null || all.Count == 0)
            return null;
        currentList ??= new List<HumanoidGraphicInfo>(all.Count);
        if (currentList.Count == 0)
            currentList.AddRange(all);
        var index = Rng.Range(0, currentList.Count);
        var look = currentList[index];
        currentList.RemoveAt(index);
        return look;
    }

    /// <summary>Starts a new cycle at the next <see cref="GetRandom"/>.</summary>
    public void Reset() => currentList?.Clear();
}
