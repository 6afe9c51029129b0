/*
 * Supplies the shared ground for upgrade tests: a ProcessState that lives as long as the test
 * object, and static factories that build assets without asset files. The factories nest from the
 * inside out: Bonus feeds Milestone, and Milestone feeds Station. A purchase is kept in Prefs and
 * not in the asset, so it lasts until the stored state is cleared.
 */
using Bedside.Facilities;
using Bedside.Platform;

namespace Bedside.Game.Tests.Facilities;

/// <summary>Builds upgrade assets in code and gives each test a fresh store and analytics recorder.</summary>
public abstract class UpgradeFixture : IDisposable
{
    private readonly ProcessState state = new();

    protected MemoryAnalyticsSdk Analytics => state.Analytics;

    public void Dispose()
    {
        state.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A station table: level i prepares in 10 − i seconds, earns 10 + i and costs 100 × i to reach.</summary>
    protected static UpgradeInfo_Station Station(string key, int levels, params UpgradeInfo_Station.Milestone[] milestones)
    {
        var upgrade = new UpgradeInfo_Station { key = key, name = key };
        // With levels = 3 the rows are (10, 10) for 0, (9, 11) for 100 and (8, 12) for 200. Keep
        // levels at 10 or fewer if the preparation time must stay above zero.
        for (var i = 0; i < levels; i++)
            upgrade.values.Add(new UpgradeState_Station(new Station.Properties(10 - i, 10 + i), new UpgradeInfo.UpgradePriceStruct(100 * i)));
        upgrade.milestones.AddRange(milestones);
        return upgrade;
    }

    protected static UpgradeInfo_Station.Milestone Milestone(int index, params StationMilestoneUpgrade[] upgrades)
    {
        var milestone = new UpgradeInfo_Station.Milestone { index = index };
        milestone.upgrades.AddRange(upgrades);
        return milestone;
    }

    protected static StationMilestoneUpgrade Bonus(StationMilestoneUpgrade.TypeEnum type, StationMilestoneUpgrade.OperatorEnum op, float operand)
        => new() { type = type, operatorType = op, operand = operand };

    protected static SingleUpgradeBasic_Int OneShot(string key, SingleUpgradeBasic<int>.OperatorEnum op, float operand, bool bought = false)
    {
        var upgrade = new SingleUpgradeBasic_Int { key = key, name = key, operatorType = op, OperandValue = operand };
        // The flag is stored under the upgrade's own key plus a suffix, so two upgrades built with
        // the same key share one purchase.
        if (bought)
            Prefs.SetInt(key + "_upgraded", 1);
        return upgrade;
    }
}
