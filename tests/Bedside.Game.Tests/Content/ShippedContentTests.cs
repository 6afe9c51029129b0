/*
 * Loads the content folder once and holds it against fixed expectations: the files are copied to
 * the output, station tables progress within set bounds, and one-shot upgrades exist for each
 * listed name prefix. The tests share that one GameContent and only read it. Many bounds concern
 * game balance, so changing a number in the JSON can fail a test here with no code changed.
 */
using System.IO;
using Bedside.Content;
using Bedside.Facilities;

namespace Bedside.Game.Tests.Content;

/// <summary>The content check over every shipped file, and the intent of the hospitals' numbers.</summary>
public sealed class ShippedContentTests
{
    /// <summary>
    /// A fault in the content is thrown while this static field is set up, so it fails all the
    /// tests of the class.
    /// </summary>
    private static readonly GameContent Shipped = ShippedContent.Load();

    [Fact]
    public void EveryShippedFileLoadsAndIsCopiedNextToTheExecutable()
    {
        // With no files the loop below would pass without checking anything.
        Assert.NotEmpty(Shipped.Files);
        foreach (var file in Shipped.Files)
            Assert.True(File.Exists(Path.Combine(ContentLoader.DefaultDirectory, file)), file + " is not copied to the output");
    }

    [Fact]
    public void EveryHospitalsStationsLevelUpAsDesigned()
    {
        var hospitals = Shipped.All<Bedside.Hospitals.HospitalData>();
        Assert.Equal(3, hospitals.Count);
        // Collects tables across all hospitals, so sharing one is refused within a hospital as
        // well as between two.
        var tables = new List<UpgradeInfo_Station>();
        foreach (var hospital in hospitals)
        {
            var stations = hospital.Layout!.stations;
            Assert.InRange(stations.Count, 3, 5);
            foreach (var layout in stations)
            {
                var station = layout.treatment!.UpgradeInfo!;
                // Each hospital's stations have tables of their own.
                Assert.DoesNotContain(station, tables);
                tables.Add(station);
                Assert.InRange(station.Steps, 20, 30);
                // Starts at 1 because each level is compared with the one before. Equal durations
                // and prices pass. The growth check starts at level 2: after a level 1 price of
                // 16, level 2 may cost 17 to 22 (ratios 1.0625 to 1.375), while 23 gives 1.4375
                // and fails.
                for (var i = 1; i < station.Steps; i++)
                {
                    var (before, after) = (station.values[i - 1], station.values[i]);
                    Assert.True(after.Value.PreparationDuration <= before.Value.PreparationDuration, $"{station.name} level {i} prepares slower");
                    Assert.True(after.Value.ItemPrice >= before.Value.ItemPrice, $"{station.name} level {i} earns less");
                    if (i > 1)
                        Assert.InRange(after.Price.Coin / (float)before.Price.Coin, 1.05f, 1.4f);
                }
                // A station no nurse fetches from (its patients are served by bed-side staff) has no use for more sections.
                if (layout.sections > 1)
                    Assert.Contains(station.milestones, m => m.Upgrades.Any(u => u.Type == StationMilestoneUpgrade.TypeEnum.sectionCount));
                Assert.Contains(station.milestones, m => m.Upgrades.Any(u => u.Type == StationMilestoneUpgrade.TypeEnum.itemPrice));
                Assert.NotEmpty(station.itemPriceUpgrades);
            }
        }
    }

    [Theory]
    [InlineData("h1_bed_ward_")]
    [InlineData("h1_nurse_")]
    [InlineData("h1_reception_")]
    [InlineData("h2_bed_ward_")]
    [InlineData("h2_chair_")]
    [InlineData("h2_nurse_")]
    [InlineData("h2_reception_")]
    [InlineData("h3_bed_ward_")]
    [InlineData("h3_chair_")]
    [InlineData("h3_spot_")]
    [InlineData("h3_nurse_")]
    [InlineData("h3_reception_")]
    public void EveryHospitalSellsOneShotGrowth(string idPrefix)
    {
        var upgrades = Shipped.All<SingleUpgradeBasic_Int>().Where(u => u.name.StartsWith(idPrefix, StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so a prefix that matches nothing has to fail here.
        Assert.NotEmpty(upgrades);
        Assert.All(upgrades, u => Assert.True(u.Price > 0 && u.operatorType == SingleUpgradeBasic<int>.OperatorEnum.add && u.OperandValue >= 1));
        // Compares the prices in content order with the same prices sorted, so they may repeat but
        // never fall along the list.
        Assert.Equal(upgrades.Select(u => u.Price).Order(), upgrades.Select(u => u.Price));
    }
}
