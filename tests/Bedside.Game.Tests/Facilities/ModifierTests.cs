/*
 * Checks the arithmetic and bookkeeping of upgrades that modify a number: one-shot upgrades,
 * bought once and saved as a flag, and milestone bonuses, which count from a station level on.
 * Each modifier takes a value and returns the changed one, and lists of them are folded from first
 * to last, so order affects results. A station's item price passes through its level's value, then
 * the one-shots, then the milestones. Levels and flags are read from saved preferences, which is
 * why tests can change a result by writing a preference between two reads.
 */
using Bedside.Facilities;
using Bedside.Hospitals;
using Op = Bedside.Facilities.SingleUpgradeBasic<int>.OperatorEnum;
using MilestoneOp = Bedside.Facilities.StationMilestoneUpgrade.OperatorEnum;
using MilestoneType = Bedside.Facilities.StationMilestoneUpgrade.TypeEnum;

namespace Bedside.Game.Tests.Facilities;

public sealed class ModifierTests : UpgradeFixture
{
    /// <summary>
    /// Starting from 2, adding first gives (2 + 1) × 2 = 6 and multiplying first gives 2 × 2 + 1 =
    /// 5. An upgrade that is not bought returns its input, and a null list counts as an empty one.
    /// </summary>
    [Fact]
    public void OneShotUpgradesFoldInListOrderAndSkipWhatIsNotBought()
    {
        var plusOne = OneShot("Plus", Op.add, 1, bought: true);
        var timesTwo = OneShot("Times", Op.multiply, 2, bought: true);
        var notBought = OneShot("Later", Op.add, 1);

        Assert.Equal(6, SingleUpgrade<int>.ApplyAll([plusOne, timesTwo, notBought], 2));
        Assert.Equal(5, SingleUpgrade<int>.ApplyAll([timesTwo, plusOne, notBought], 2));
        Assert.Equal(2, notBought.GetValue(2));
        Assert.Equal(7, SingleUpgrade<int>.ApplyAll(null, 7));
    }

    /// <summary>
    /// The halves show the rule: 7.5 becomes 8, but 4.5 becomes 4, 2.5 becomes 2, 3.5 becomes 4 and
    /// -2.5 becomes -2. One-shots and milestone bonuses must round alike, so every row is run
    /// through both.
    /// </summary>
    [Theory]
    [InlineData(Op.multiply, 1.5f, 5, 8)]
    [InlineData(Op.multiply, 1.5f, 3, 4)]
    [InlineData(Op.add, 0.5f, 2, 2)]
    [InlineData(Op.add, 0.5f, 3, 4)]
    [InlineData(Op.add, 0.5f, -3, -2)]
    [InlineData(Op.multiply, 1.1f, 100, 110)]
    public void IntegerModifiersRoundHalfToEven(Op op, float operand, int value, int expected)
    {
        Assert.Equal(expected, OneShot("Up", op, operand, bought: true).GetValue(value));
        var bonus = Bonus(MilestoneType.itemPrice, op == Op.add ? MilestoneOp.add : MilestoneOp.multiply, operand);
        Assert.Equal(expected, bonus.GetValue(value));
    }

    /// <summary>
    /// 2.5 × 1.5 is exactly 3.75 in binary floating point, so the result can be compared without a
    /// tolerance.
    /// </summary>
    [Fact]
    public void FloatOneShotDoesNotRound()
    {
        var upgrade = new SingleUpgradeBasic_Float { key = "Speed", operatorType = SingleUpgradeBasic<float>.OperatorEnum.multiply, OperandValue = 1.5f };
        upgrade.Upgrade();
        Assert.Equal(3.75f, upgrade.GetValue(2.5f));
    }

    /// <summary>
    /// The stored hospital index counts from zero and the event from one, so index 2 is reported as
    /// 3.
    /// </summary>
    [Fact]
    public void BuyingAOneShotSavesTheFlagRaisesAndReportsWithTheHospitalNumber()
    {
        var bed = OneShot("Bed_1", Op.add, 1);
        var raised = 0;
        bed.Upgraded += () => raised++;
        Prefs.SetInt("CurrentHospitalIndex", 2);

        bed.Upgrade();

        Assert.True(bed.IsUpgraded);
        Assert.Equal(1, Prefs.GetInt("Bed_1_upgraded"));
        Assert.Equal(1, raised);
        Assert.Equal(["Upgrade:3:Bed_1"], Analytics.DesignEventNames());
        Assert.Equal(0f, Analytics.Events[0].Value);

        // Only the value 1 means bought; another non-zero number such as 2 does not.
        Prefs.SetInt("Bed_1_upgraded", 2);
        Assert.False(bed.IsUpgraded);
    }

    /// <summary>
    /// With three hospitals a stored 9 is clamped to index 2 and reported as 3; unclamped it would
    /// be reported as 10. The index is stored after the scene has loaded, so the clamp has to work
    /// on a value read later.
    /// </summary>
    [Fact]
    public void OneShotReportsTheHospitalNumberOfALiveIndexManager()
    {
        using var world = new World();
        world.Scenes.LoadScene(new SceneDefinition("boot", scene =>
        {
            var manager = GameObject.CreateIn(scene, "Hospitals").AddComponent<HospitalIndexManager>();
            manager.hospitals = [new HospitalData(), new HospitalData(), new HospitalData()];
        }));
        using var log = Log.Capture();
        Prefs.SetInt("CurrentHospitalIndex", 9);

        OneShot("Nurse_1", Op.add, 1).Upgrade();

        // The manager clamps a stored index beyond its list, so the event names the hospital the player is in.
        Assert.Equal(["Upgrade:3:Nurse_1"], Analytics.DesignEventNames());
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// At level 7 both milestones count: 1 + 1 sections and a price of 10 × 2. No milestone lies
    /// beyond 6, so the next index falls back to the last level, 9. At level 2 none is reached, and
    /// the previous index falls back to 0.
    /// </summary>
    [Fact]
    public void MilestonesWorkedExample()
    {
        var station = Station("Station_A", 10,
            Milestone(3, Bonus(MilestoneType.sectionCount, MilestoneOp.add, 1)),
            Milestone(6, Bonus(MilestoneType.itemPrice, MilestoneOp.multiply, 2)));
        // Every level gets the same 5 s and item price 10 while keeping its own cost, so a change
        // in the results can come only from milestones.
        for (var i = 0; i < station.values.Count; i++)
            station.values[i] = new UpgradeState_Station(new Station.Properties(5, 10), station.values[i].price);

        Prefs.SetInt("Station_A", 7);
        Assert.Equal(2, station.SectionCount);
        Assert.Equal(20, station.ItemPrice);
        Assert.Equal(2, station.GetReachedMilestoneCount());
        Assert.Equal(6, station.GetPreviousMilestoneIndex());
        Assert.Equal(9, station.GetNextMilestoneIndex());

        Prefs.SetInt("Station_A", 2);
        Assert.Equal(0, station.GetPreviousMilestoneIndex());
        Assert.Equal(3, station.GetNextMilestoneIndex());
        Assert.Equal(1, station.SectionCount);
        Assert.Equal(10, station.ItemPrice);
        Assert.Equal(0, station.GetReachedMilestoneCount());
    }

    /// <summary>
    /// At level 0 the price is 10 + 5 = 15, without the unbought 100. Level 1 has a base of 11 and
    /// reaches its milestone, giving 32; doubling before the one-shot would give 27.
    /// </summary>
    [Fact]
    public void ItemPriceAppliesTheLevelThenOneShotsThenMilestones()
    {
        var station = Station("Station_A", 3, Milestone(1, Bonus(MilestoneType.itemPrice, MilestoneOp.multiply, 2)));
        station.itemPriceUpgrades.Add(OneShot("Price_1", Op.add, 5, bought: true));
        station.itemPriceUpgrades.Add(OneShot("Price_2", Op.add, 100));

        Assert.Equal(15, station.ItemPrice);
        station.Upgrade();
        Assert.Equal((11 + 5) * 2, station.ItemPrice);
    }

    /// <summary>
    /// Milestones need neither unique nor sorted indexes. Two entries share level 4 and still count
    /// separately, so the total is 3, and their bonuses come back in list order. At level 4 the
    /// section count is the base 1, plus 1 from the first entry, plus 2 from the one at level 2.
    /// </summary>
    [Fact]
    public void MilestonesSharingAnIndexGiveTheirBonusesInListOrder()
    {
        var first = Bonus(MilestoneType.sectionCount, MilestoneOp.add, 1);
        var second = Bonus(MilestoneType.itemPrice, MilestoneOp.multiply, 2);
        var third = Bonus(MilestoneType.sectionCount, MilestoneOp.add, 2);
        var station = Station("Station_A", 6, Milestone(4, first), Milestone(2, third), Milestone(4, second));

        Assert.Equal([first, second], station.GetMilestoneUpgrades(4));
        Assert.Equal([third], station.GetMilestoneUpgrades(2));
        Assert.Empty(station.GetMilestoneUpgrades(5));
        Assert.Equal(3, station.MilestoneCount);

        Prefs.SetInt("Station_A", 4);
        Assert.Equal(1 + 1 + 2, station.SectionCount);
        Assert.Equal(4, station.GetPreviousMilestoneIndex());
        Assert.Equal(5, station.GetNextMilestoneIndex());
    }
}
