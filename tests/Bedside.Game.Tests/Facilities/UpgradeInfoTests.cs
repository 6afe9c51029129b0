/*
 * Checks how an upgrade keeps its level in the saved preferences and what it derives from it:
 * value, next value, price and texts. Most tests write a level straight into the store under the
 * upgrade's key, then read or upgrade and look at the store, the raised events and the sent
 * analytics. Levels count from 0, and a negative level means not purchased.
 */
using Bedside.Facilities;
using Bedside.Platform;

namespace Bedside.Game.Tests.Facilities;

public sealed class UpgradeInfoTests : UpgradeFixture
{
    [Fact]
    public void FreshInstallStartsPurchasedAtTheFirstLevel()
    {
        var station = Station("Station_A", 3);
        var single = Station("Station_Single", 1);

        // Nothing is saved under the key yet, and a missing level reads as 0, which already counts
        // as purchased.
        Assert.Equal(0, station.Index);
        Assert.True(station.IsPurchased);
        Assert.False(station.IsRecentlyUpgraded);
        Assert.Equal(new Station.Properties(10, 10), station.CurrentValue);
        Assert.Equal(100, station.UpgradePrice.Coin);
        Assert.True(station.HasUpgrade);

        Assert.False(single.HasUpgrade);
        // With a single level there is no next row, so the price is the default and the next value
        // repeats the current one.
        Assert.Equal(default, single.UpgradePrice);
        Assert.Equal(single.CurrentValue, single.NextValue);
    }

    [Fact]
    public void UpgradeSavesTheLevelThenRaisesThenReports()
    {
        var station = Station("Station_A", 3);
        // Saved after the station was made, yet the upgrade below starts from 1: the level is read
        // from the store when needed.
        Prefs.SetInt("Station_A", 1);
        var raised = new List<(int Level, int EventsSent)>();
        // Noting the number of sent events inside the handler proves the order: it is still 0 when
        // subscribers run.
        station.Upgraded += () => raised.Add((station.Index, Analytics.Events.Count));

        station.Upgrade();

        Assert.Equal(2, Prefs.GetInt("Station_A"));
        Assert.Equal(1, Prefs.GetInt("Station_A_recent"));
        // Subscribers see the new level, and the design event follows them.
        Assert.Equal([(2, 0)], raised);
        var sent = Assert.Single(Analytics.Events);
        Assert.Equal(AnalyticsEventKind.Design, sent.Kind);
        Assert.Equal("Upgrade:Station_A", sent.Name);
        Assert.Equal(0f, sent.Value);

        // Level 2 is the last of three, so this second call changes no level, raises nothing and
        // sends nothing.
        station.Upgrade();
        Assert.Equal(2, station.Index);
        Assert.Single(raised);
        Assert.Single(Analytics.Events);
        Assert.Equal(0, station.UpgradePrice.Coin);
    }

    [Fact]
    public void LevelBeyondAShortenedTableIsRepairedByTheFirstReadOfTheValue()
    {
        var station = Station("Station_A", 5);
        Prefs.SetInt("Station_A", 7);

        // The order of these reads matters. HasUpgrade and UpgradePrice must cope with level 7 as
        // it stands, because reading CurrentValue writes the last level, 4, back to the store.
        Assert.False(station.HasUpgrade);
        Assert.Equal(default, station.UpgradePrice);
        Assert.Equal(new Station.Properties(6, 14), station.CurrentValue);
        Assert.Equal(4, Prefs.GetInt("Station_A"));
        Assert.False(station.HasUpgrade);
    }

    [Fact]
    public void ValueStringsUseTheStandardTextFormAndAreEmptyPastTheLastLevel()
    {
        var speed = new UpgradeInfo_Float { key = "Speed", values = [new(2.5f, default), new(0.1f, new(40))] };
        var count = new UpgradeInfo_Int { key = "Count", values = [new(15, default), new(1000000, new(40))] };

        Assert.Equal("2.5", speed.CurrentValueString);
        Assert.Equal("0.1", speed.NextValueString);
        Assert.Equal("15", count.CurrentValueString);
        Assert.Equal("1000000", count.NextValueString);

        speed.Upgrade();
        Assert.Equal("0.1", speed.CurrentValueString);
        Assert.Equal("", speed.NextValueString);
        // Past the last level only the text is empty; the number stays at the last value.
        Assert.Equal(0.1f, speed.NextValue);
        float current = speed;
        Assert.Equal(0.1f, current);
    }

    [Fact]
    public void PurchaseOnlyMovesANegativeLevelAndSendsNothing()
    {
        var station = Station("Station_A", 3);
        var raised = 0;
        station.Upgraded += () => raised++;

        // The level is already 0, so Purchase neither raises the event nor writes the key.
        station.Purchase();
        Assert.Equal(0, raised);
        Assert.False(Prefs.HasKey("Station_A"));

        Prefs.SetInt("Station_A", -1);
        Assert.False(station.IsPurchased);
        Assert.Equal(station.MinValue, station.CurrentValue);
        // Reading the value of an unpurchased level gives the minimum but leaves -1 in the store,
        // unlike a level that is too high, which is rewritten.
        Assert.Equal(-1, station.Index);
        station.Purchase();
        Assert.Equal(0, station.Index);
        Assert.Equal(1, raised);
        Assert.True(station.IsRecentlyUpgraded);
        Assert.Empty(Analytics.Events);
    }

    [Fact]
    public void LevelFarBelowZeroDoesNotReadBeforeTheTable()
    {
        var station = Station("Station_A", 3);
        // The level after -3 is -2, which has no row either, so price and next value must fall
        // back instead of indexing the table.
        Prefs.SetInt("Station_A", -3);

        Assert.True(station.HasUpgrade);
        Assert.Equal(0, station.UpgradePrice.Coin);
        Assert.Equal(station.MinValue, station.NextValue);
        Assert.Equal(station.MinValue.ToString(), station.NextValueString);
        Assert.Equal(-3, station.Index);
    }

    [Fact]
    public void FullUpgradeAndClearRecentTouchOnlyTheStore()
    {
        var station = Station("Station_A", 4);
        var raised = 0;
        station.Upgraded += () => raised++;

        station.Upgrade();
        // The one event and the one analytics entry come from Upgrade, from level 0 to 1;
        // FullUpgrade then goes to 3 without adding to either.
        station.FullUpgrade();
        Assert.Equal(3, station.Index);
        Assert.Equal(1, raised);
        Assert.Single(Analytics.Events);

        station.ClearRecentlyUpgraded();
        // Clearing removes the key rather than saving a zero.
        Assert.False(Prefs.HasKey("Station_A_recent"));
        Assert.False(station.IsRecentlyUpgraded);
    }

    [Fact]
    public void IntRowsGiveValuesAsFractionsOfTheLastLevelAndStationsHaveNone()
    {
        var count = new UpgradeInfo_Int
        {
            key = "Count",
            label = "Beds",
            type = UpgradeInfo.UpgradeItem.UpgradeItemTypeEnum.count,
            values = [new(1, default), new(2, new(10)), new(4, new(20))],
        };

        var row = Assert.Single(count.GetUpgradeItems());
        Assert.Equal("Beds", row.label);
        // Ratios are divided by the last level's value, 4: the current 1 gives 0.25 and the next 2
        // gives 0.5.
        Assert.Equal(("1", 0.25f, "2", 0.5f), (row.currentValue, row.currentRatio, row.upgradedValue, row.upgradedRatio));
        Assert.Equal(UpgradeInfo.UpgradeItem.UpgradeItemTypeEnum.count, row.type);

        Assert.Throws<NotImplementedException>(() => Station("Station_A", 2).GetUpgradeItems());
    }
}
