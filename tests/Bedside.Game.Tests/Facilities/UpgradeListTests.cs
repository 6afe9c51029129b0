using Bedside.Engine.Animation;
using Bedside.Facilities;
using static Bedside.Facilities.SingleUpgradeBasic<int>;

namespace Bedside.Game.Tests.Facilities;

public sealed class UpgradeListTests : PurchaseFixture
{
    private static SingleUpgradeBasic_Int Priced(string key, int price)
    {
        var upgrade = OneShot(key, OperatorEnum.add, 1);
        upgrade.price = price;
        upgrade.displayDescription = "One more " + key;
        upgrade.icon = "bed";
        return upgrade;
    }

    private readonly List<SingleUpgrade> upgrades = [Priced("A", 100), Priced("B", 200), Priced("C", 300)];

    // The shipped row, with an animator that keeps its parameters for the test to read.
    private SingleUpgradesPopulator AddList()
    {
        var list = PurchaseInterface.CreateUpgradeList(Canvas.Transform, Pointer, Cash, upgrades);
        list.displayerTemplate!.animator!.Controller = null;
        return list;
    }

    private static (bool Badge, bool Animates, bool Bounced) Look(SingleUpgradeDisplayer row)
        => (row.availableIndicator!.ActiveSelf, row.animator!.GetBool(SingleUpgradeDisplayer.AnimateIconParameter), row.animator.ConsumeTrigger(SingleUpgradeDisplayer.BounceTrigger));

    [Fact]
    public void TheFirstAffordableRowAnimatesAndBouncesOnceTheOthersOnlyShowTheirBadge()
    {
        var list = AddList();
        Wake();
        World.Step(Frame);
        Assert.Equal(3, list.displayers.Count);
        Assert.Equal(["100", "200", "300"], list.displayers.Select(r => r.priceText!.Text));
        Assert.Equal("One more A", list.displayers[0].descriptionText!.Text);
        Assert.All(list.displayers, r => Assert.Equal((false, false, false), Look(r)));

        Wallet.AddResource(Cash, 100);
        Wallet.AddResource(Cash, 150);
        var (one, two, three) = (list.displayers[0], list.displayers[1], list.displayers[2]);
        Assert.Equal((true, true, true), Look(one));
        Assert.Equal((true, false, false), Look(two));
        Assert.Equal((false, false, false), Look(three));

        // Bought: the row hides, and the next row is first but cannot be afforded.
        one.button!.OnClick.Invoke();
        Assert.Equal(150, CashCount);
        Assert.True(upgrades[0].IsUpgraded);
        Assert.Contains("Upgrade:1:A", Analytics.DesignEventNames());
        Assert.False(one.GameObject.ActiveSelf);
        Assert.Equal((false, false, false), Look(two));

        Wallet.AddResource(Cash, 50);
        Assert.Equal((true, true, true), Look(two));
        Wallet.AddResource(Cash, 1);
        Assert.Equal((true, true, false), Look(two));
        Assert.Equal((false, false, false), Look(three));
    }

    [Fact]
    public void AListBuiltWithCashAtHandShowsItsIndicatorsAtOnce()
    {
        SetCash(250);
        var list = AddList();
        Wake();
        World.Step(Frame);

        Assert.Equal((true, true, true), Look(list.displayers[0]));
        Assert.Equal((true, false, false), Look(list.displayers[1]));
    }

    [Fact]
    public void AfterARestartOnlyTheRowsOfUpgradesNotBoughtExist()
    {
        Prefs.SetInt("B_upgraded", 1);
        var list = AddList();
        Wake();
        World.Step(Frame);

        Assert.Equal([upgrades[0], upgrades[2]], list.displayers.Select(r => r.Upgrade));
        Assert.True(list.IsFirst(list.displayers[0]));
        Assert.False(list.IsFirst(list.displayers[1]));
    }

    [Fact]
    public void AShortPurseBuysNothingAndARowBoughtElsewhereOnlyHides()
    {
        SetCash(99);
        var list = AddList();
        Wake();
        World.Step(Frame);
        var row = list.displayers[0];
        var refused = 0;
        row.onPurchaseRefused.AddListener(() => refused++);

        row.OnClicked();
        Assert.Equal(1, refused);
        Assert.Equal(99, CashCount);
        Assert.False(upgrades[0].IsUpgraded);
        Assert.True(row.GameObject.ActiveSelf);

        // Saved as bought without the event reaching this row.
        SetCash(1000);
        Prefs.SetInt("A_upgraded", 1);
        row.OnClicked();
        Assert.False(row.GameObject.ActiveSelf);
        Assert.Equal(1000, CashCount);
        Assert.True(list.IsFirst(list.displayers[1]));
    }

    [Fact]
    public void TheStationMarkerHidesOnlyWhileThePopupShowsItsStation()
    {
        var first = AddTappableStation("First", Station("F", 5), Vector3.Zero);
        var second = AddTappableStation("Second", Station("G", 5), new Vector3(3f, 0f, 0f));
        var popup = AddStationPopup();
        var markers = new[] { first, second }.Select(s => PurchaseInterface.AddStationMarker(s, Canvas.Transform, Pointer, Cash).indicator!).ToArray();
        SetCash(1000);
        Wake();
        World.Step(Frame);
        Assert.All(markers, m => Assert.True(m.ActiveSelf));

        popup.Open(first);
        RunFor(0.3f);
        Assert.Equal([false, true], markers.Select(m => m.ActiveSelf));

        popup.Open(second);
        RunFor(0.3f);
        Assert.Equal([true, false], markers.Select(m => m.ActiveSelf));

        popup.Close();
        Assert.All(markers, m => Assert.True(m.ActiveSelf));
    }

    [Fact]
    public void TheStationMarkerFollowsThePurseAndTheLevelAndNeverShowsAtTheLastLevel()
    {
        // Level 1 costs 100 and level 2 costs 200.
        var upgrade = Station("S", 3);
        var station = AddTappableStation("Station", upgrade, Vector3.Zero);
        var popup = AddStationPopup();
        var marker = PurchaseInterface.AddStationMarker(station, Canvas.Transform, Pointer, Cash).indicator!;
        SetCash(99);
        Wake();
        World.Step(Frame);
        Assert.False(marker.ActiveSelf);

        Wallet.AddResource(Cash, 101);
        Assert.True(marker.ActiveSelf);

        // Bought in the popup: the next level costs more than is left.
        popup.Open(station);
        RunFor(0.3f);
        popup.upgradeButton!.OnClick.Invoke();
        popup.Close();
        Assert.Equal(100, CashCount);
        Assert.False(marker.ActiveSelf);

        SetCash(10000);
        Assert.True(marker.ActiveSelf);
        upgrade.Upgrade();
        Assert.False(upgrade.HasUpgrade);
        Assert.False(marker.ActiveSelf);
        Wallet.AddResource(Cash, 1);
        Assert.False(marker.ActiveSelf);
    }
}
