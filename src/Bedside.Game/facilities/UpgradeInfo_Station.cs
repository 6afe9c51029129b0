using Bedside.Content;

namespace Bedside.Facilities;

/// <summary>
/// A station's levels (preparation time and item price per level) with milestones: bonuses that
/// switch on once the saved level reaches their index and add sections or change the item price.
/// </summary>
[ContentAsset("stationUpgrades")]
public class UpgradeInfo_Station : UpgradeInfo<UpgradeState_Station, Station.Properties>, IContentValidated
{
    /// <summary>In designer order; nothing sorts them.</summary>
    public List<Milestone> milestones = [];

    /// <summary>One-shot upgrades that change the item price, applied in list order before the milestones.</summary>
    public List<SingleUpgrade<int>> itemPriceUpgrades = [];

    public int MilestoneCount => milestones.Count;

    /// <summary>Sections usable at the saved level: 1, changed by every reached section bonus in milestone order.</summary>
    public int SectionCount => ApplyReached(StationMilestoneUpgrade.TypeEnum.sectionCount, 1);

    /// <summary>
    /// The treatment's price: the current level's base price, then the bought item-price upgrades in
    /// list order, then the reached price bonuses in milestone order.
    /// </summary>
    public int ItemPrice
    {
        get
        {
            var price = SingleUpgrade<int>.ApplyAll(itemPriceUpgrades, CurrentValue.ItemPrice);
            return ApplyReached(StationMilestoneUpgrade.TypeEnum.itemPrice, price);
        }
    }

    public int GetReachedMilestoneCount()
    {
        var count = 0;
        foreach (var milestone in milestones)
        {
            if (milestone.index <= Index)
                count++;
        }
        return count;
    }

    /// <summary>The highest reached milestone index, or 0 when none is reached.</summary>
    public int GetPreviousMilestoneIndex()
    {
        var level = Index;
        var result = 0;
        foreach (var milestone in milestones)
        {
            if (milestone.index <= level && milestone.index > result)
                result = milestone.index;
        }
        return result;
    }

    /// <summary>The lowest milestone index above the saved level, never beyond the last level (the last level when none lies above).</summary>
    public int GetNextMilestoneIndex()
    {
        var level = Index;
        var result = Steps - 1;
        foreach (var milestone in milestones)
        {
            if (milestone.index > level && milestone.index < result)
                result = milestone.index;
        }
        return result;
    }

    /// <summary>The bonuses of every milestone at exactly <paramref name="index"/>, milestone by milestone in list order.</summary>
    public List<StationMilestoneUpgrade> GetMilestoneUpgrades(int index)
    {
        var list = new List<StationMilestoneUpgrade>();
        foreach (var milestone in milestones)
        {
            if (milestone.index == index)
                list.AddRange(milestone.upgrades);
        }
        return list;
    }

    /// <summary>Stations have no display rows; nothing asks for them.</summary>
    public override List<UpgradeItem> GetUpgradeItems() => throw new NotImplementedException();

    void IContentValidated.Validate(ContentValidation validation)
    {
        for (var i = 0; i < milestones.Count; i++)
        {
            var index = milestones[i].index;
            if (index < 0 || index > Steps - 1)
            {
                validation.Fail(
                    string.Format(CultureInfo.InvariantCulture, "milestones[{0}].index", i),
                    string.Format(CultureInfo.InvariantCulture, "milestone index {0} is outside the level table (levels 0 to {1})", index, Steps - 1));
            }
        }
    }

    // Folds the reached bonuses of one type straight over the value: the same result as collecting
    // them in milestone order and applying the list, without a list per read.
    private int ApplyReached(StationMilestoneUpgrade.TypeEnum type, int value)
    {
        foreach (var milestone in milestones)
        {
            if (milestone.index > Index)
                continue;
            foreach (var upgrade in milestone.upgrades)
            {
                if (upgrade.type == type)
                    value = upgrade.GetValue(value);
            }
        }
        return value;
    }

    /// <summary>Bonuses that switch on when the saved level is at least <see cref="Index"/>.</summary>
    [Serializable]
    public class Milestone
    {
        public List<StationMilestoneUpgrade> upgrades = [];

        /// <summary>The level at which the milestone is reached.</summary>
        public int index;

        public List<StationMilestoneUpgrade> Upgrades => upgrades;

        public int Index => index;
    }
}
