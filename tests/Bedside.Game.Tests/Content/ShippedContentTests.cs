using System.IO;
using Bedside.Content;
using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Game.Tests.Content;

/// <summary>The content check over every shipped file, and the intent of the first hospital's numbers.</summary>
public sealed class ShippedContentTests
{
    private static readonly GameContent Shipped = ShippedContent.Load();

    [Fact]
    public void EveryShippedFileLoadsAndIsCopiedNextToTheExecutable()
    {
        Assert.NotEmpty(Shipped.Files);
        foreach (var file in Shipped.Files)
            Assert.True(File.Exists(Path.Combine(ContentLoader.DefaultDirectory, file)), file + " is not copied to the output");
    }

    [Fact]
    public void FirstHospitalStationsLevelUpAsDesigned()
    {
        var treatments = Shipped.All<TreatmentItemInfo>();
        Assert.InRange(treatments.Count, 3, 4);
        Assert.Equal(treatments.Count, treatments.Select(t => t.UpgradeInfo).Distinct().Count());
        foreach (var station in treatments.Select(t => t.UpgradeInfo!))
        {
            Assert.InRange(station.Steps, 20, 30);
            for (var i = 1; i < station.Steps; i++)
            {
                var (before, after) = (station.values[i - 1], station.values[i]);
                Assert.True(after.Value.PreparationDuration <= before.Value.PreparationDuration, $"{station.name} level {i} prepares slower");
                Assert.True(after.Value.ItemPrice >= before.Value.ItemPrice, $"{station.name} level {i} earns less");
                if (i > 1)
                    Assert.InRange(after.Price.Coin / (float)before.Price.Coin, 1.05f, 1.4f);
            }
            Assert.Contains(station.milestones, m => m.Upgrades.Any(u => u.Type == StationMilestoneUpgrade.TypeEnum.sectionCount));
            Assert.Contains(station.milestones, m => m.Upgrades.Any(u => u.Type == StationMilestoneUpgrade.TypeEnum.itemPrice));
            Assert.NotEmpty(station.itemPriceUpgrades);
        }
    }

    [Theory]
    [InlineData("h1_bed_ward_")]
    [InlineData("h1_nurse_")]
    [InlineData("h1_reception_")]
    public void FirstHospitalSellsOneShotGrowth(string idPrefix)
    {
        var upgrades = Shipped.All<SingleUpgradeBasic_Int>().Where(u => u.name.StartsWith(idPrefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(upgrades);
        Assert.All(upgrades, u => Assert.True(u.Price > 0 && u.operatorType == SingleUpgradeBasic<int>.OperatorEnum.add && u.OperandValue >= 1));
        Assert.Equal(upgrades.Select(u => u.Price).Order(), upgrades.Select(u => u.Price));
    }
}
