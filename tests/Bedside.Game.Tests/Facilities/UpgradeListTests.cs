/*
 * Checks the list of one-time upgrades and the markers over stations as the player's cash and the
 * saved purchases change. Tests build the interface first, then wake the scene and run a frame so
 * that the rows exist before they are read. From there they change the wallet, press buttons or
 * move the pointer, and compare badges, animation, order and scrolling. Purchases are saved under
 * the upgrade's key with "_upgraded" added, which some tests write directly to stand for a
 * purchase made elsewhere.
 */
using Bedside.Engine.UI;
using Bedside.Facilities;
using static Bedside.Facilities.SingleUpgradeBasic<int>;

namespace Bedside.Game.Tests.Facilities;

public sealed class UpgradeListTests : PurchaseFixture
{
    /// <summary>
    /// The key also ends up in the description, the saved flag and the analytics name, so keys must
    /// differ within a test.
    /// </summary>
    private static SingleUpgradeBasic_Int Priced(string key, int price)
    {
        var upgrade = OneShot(key, OperatorEnum.add, 1);
        upgrade.price = price;
        upgrade.displayDescription = "One more " + key;
        upgrade.icon = "bed";
        return upgrade;
    }

    /// <summary>
    /// The test framework makes a new instance for each test, so a test may add to this list
    /// without affecting the others.
    /// </summary>
    private readonly List<SingleUpgrade> upgrades = [Priced("A", 100), Priced("B", 200), Priced("C", 300)];

    // The shipped row, with an animator that keeps its parameters for the test to read.
    private SingleUpgradesPopulator AddList()
    {
        var list = PurchaseInterface.CreateUpgradeList(Canvas.Transform, Pointer, Cash, upgrades);
        // Changed on the template before any row is made from it, so that the rows carry the same
        // animator setup.
        list.displayerTemplate!.animator!.Controller = null;
        return list;
    }

    /// <summary>
    /// Reading the bounce also clears it, so a second look at the same row reports true only if it
    /// has bounced again in between.
    /// </summary>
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

        // Together 250 cash, which covers A at 100 and B at 200 but not C at 300. B is affordable
        // but not first, so it gets the badge alone.
        Wallet.AddResource(Cash, 100);
        Wallet.AddResource(Cash, 150);
        var (one, two, three) = (list.displayers[0], list.displayers[1], list.displayers[2]);
        Assert.Equal((true, true, true), Look(one));
        Assert.Equal((true, false, false), Look(two));
        Assert.Equal((false, false, false), Look(three));

        // Bought: the row hides, and the next row is first but cannot be afforded.
        one.button!.OnClick.Invoke();
        // 250 less the price of 100 leaves 150, which is too little for B, so B loses its badge
        // although it is now first.
        Assert.Equal(150, CashCount);
        Assert.True(upgrades[0].IsUpgraded);
        Assert.Contains("Upgrade:1:A", Analytics.DesignEventNames());
        Assert.False(one.GameObject.ActiveSelf);
        Assert.Equal((false, false, false), Look(two));

        // 150 + 50 is exactly B's price, which is enough. One more coin keeps it animating without
        // a new bounce, since it was affordable already.
        Wallet.AddResource(Cash, 50);
        Assert.Equal((true, true, true), Look(two));
        Wallet.AddResource(Cash, 1);
        Assert.Equal((true, true, false), Look(two));
        Assert.Equal((false, false, false), Look(three));
    }

    [Fact]
    public void AListBuiltWithCashAtHandShowsItsIndicatorsAtOnce()
    {
        // The cash is there before the rows are, so no later wallet change can prompt them; they
        // have to check it when they are set up.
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
        // Saved before the list is built, so B gets no row at all, whereas a row bought during
        // play stays in the list and is hidden.
        Prefs.SetInt("B_upgraded", 1);
        var list = AddList();
        Wake();
        World.Step(Frame);

        Assert.Equal([upgrades[0], upgrades[2]], list.displayers.Select(r => r.Upgrade));
        Assert.True(list.IsFirst(list.displayers[0]));
        Assert.False(list.IsFirst(list.displayers[1]));
    }

    [Fact]
    public void RowsThatJoinLaterAreSortedInByPriceAndTheCheapestBounces()
    {
        var list = AddList();
        var extra = UIFactory.CreateElement(list.Transform, "Later").GameObject;
        var later = extra.AddComponent<SingleUpgradesPopulator>();
        later.displayerTemplate = list.displayerTemplate;
        later.mergeInto = list;
        later.upgrades.AddRange([Priced("D", 50), Priced("E", 250)]);
        // Kept inactive through the first frame, so its two upgrades join a list that already has
        // its rows.
        extra.SetActive(false);
        Wake();
        World.Step(Frame);
        Assert.Equal(3, list.displayers.Count);

        // 60 covers only D at 50, so the newcomer is the one row that can show anything.
        SetCash(60);
        extra.SetActive(true);
        World.Step(Frame);
        // The rows belong to the list merged into, and the later populator keeps none of its own.
        Assert.Empty(later.displayers);
        Assert.Equal(["50", "100", "200", "250", "300"], list.displayers.Select(r => r.priceText!.Text));
        // Laid out in that order, and the new cheapest row is the first and bounces.
        Assert.Equal(Enumerable.Range(0, 5), list.displayers.Select(r => r.Transform.GetSiblingIndex()));
        // Another frame passes before positions are compared, so that the layout can place the
        // reordered rows; a larger Y is higher up.
        World.Step(Frame);
        Assert.True(RectTransform.Of(list.displayers[0].GameObject).AnchoredPosition.Y > RectTransform.Of(list.displayers[1].GameObject).AnchoredPosition.Y);
        Assert.True(list.IsFirst(list.displayers[0]));
        Assert.Equal((true, true, true), Look(list.displayers[0]));
        Assert.Equal((false, false, false), Look(list.displayers[1]));
    }

    [Fact]
    public void AnUnaffordableBuyButtonIsDrawnDisabledYetAnswersAPress()
    {
        SetCash(150);
        var list = AddList();
        Wake();
        World.Step(Frame);
        var (cheap, dear) = (list.displayers[0], list.displayers[1]);
        Assert.True(cheap.IsAffordable);
        Assert.False(dear.IsAffordable);
        // The disabled look comes from putting the disabled colour in the normal one. Interactable
        // stays true, because otherwise the press would not reach the refusal event checked below.
        Assert.Equal(cheap.button!.DisabledColor, dear.button!.NormalColor);
        Assert.NotEqual(cheap.button.DisabledColor, cheap.button.NormalColor);
        Assert.True(dear.button.Interactable);

        var refused = 0;
        dear.onPurchaseRefused.AddListener(() => refused++);
        dear.button.OnClick.Invoke();
        Assert.Equal(1, refused);

        SetCash(250);
        Assert.True(dear.IsAffordable);
        Assert.Equal(cheap.button.NormalColor, dear.button.NormalColor);
    }

    [Fact]
    public void ALongListScrollsByWheelAndDragAndEveryRowCanBeBroughtIntoView()
    {
        // Adds X0 to X5 at 400 to 650, all dearer than the first three, so X5 is the ninth row at
        // index 8.
        upgrades.AddRange(Enumerable.Range(0, 6).Select(i => (SingleUpgrade)Priced("X" + i, 400 + (i * 50))));
        var list = AddList();
        Wake();
        World.Step(Frame);
        World.Step(Frame);
        var scroll = list.GetComponentInChildren<ScrollList>()!;
        var window = RectTransform.Of(scroll.GameObject).GetScreenRect();
        Assert.Equal(9, list.displayers.Count);
        Assert.True(scroll.MaxOffset > 0f, "nine rows should not fit");
        // A row counts as shown only if its full height lies inside the window, give or take half
        // a pixel.
        bool Shows(SingleUpgradeDisplayer row)
        {
            var r = RectTransform.Of(row.GameObject).GetScreenRect();
            return r.YMin >= window.YMin - 0.5f && r.YMax <= window.YMax + 0.5f;
        }
        Assert.True(Shows(list.displayers[0]));
        Assert.False(Shows(list.displayers[8]));

        // The wheel over the list scrolls it, and never past the last row.
        World.Input.SetPointer(window.Center);
        // Twenty notches are meant to be more than the list needs, so the offset has to stop at
        // its maximum.
        for (var i = 0; i < 20; i++)
        {
            World.Input.AddScroll(new Vector2(0f, -1f));
            World.Step(Frame);
        }
        Assert.Equal(scroll.MaxOffset, scroll.offset, 2);
        Assert.True(Shows(list.displayers[8]));
        Assert.False(Shows(list.displayers[0]));

        // A drag downwards that starts on a buy button brings the first row back and buys nothing.
        var cash = CashCount;
        var start = ScreenPoint(list.displayers[5].button!);
        World.Input.PressAt(start);
        World.Step(Frame);
        // The pointer moves down 30 pixels a frame, 600 in all, so the button sees a drag and not
        // a click, and the offset has to stop at 0.
        for (var i = 1; i <= 20; i++)
        {
            World.Input.SetPointer(start - new Vector2(0f, 30f * i));
            World.Step(Frame);
        }
        World.Input.Release();
        World.Step(Frame);
        Assert.Equal(0f, scroll.offset, 2);
        Assert.True(Shows(list.displayers[0]));
        Assert.Equal(cash, CashCount);
        Assert.All(upgrades, u => Assert.False(u.IsUpgraded));

        // A row that hides itself shortens the range at once.
        scroll.ScrollToShow(RectTransform.Of(list.displayers[8].GameObject));
        // The list stands at its end again, where a shorter range would leave the offset too large
        // unless it is pulled back.
        World.Step(Frame);
        Assert.True(Shows(list.displayers[8]));
        var before = scroll.MaxOffset;
        Prefs.SetInt("X5_upgraded", 1);
        // The saved flag alone tells the row nothing; the click makes it look and hide, which
        // takes its height out of the range.
        list.displayers[8].OnClicked();
        World.Step(Frame);
        Assert.True(scroll.MaxOffset < before);
        Assert.True(scroll.offset <= scroll.MaxOffset);
    }

    [Fact]
    public void AShortPurseBuysNothingAndARowBoughtElsewhereOnlyHides()
    {
        // One short of the price of the first row, so the click must be refused, and the row
        // stays.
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
        // With 1000 in hand the row could be paid for, so unchanged cash shows that the saved flag
        // is checked before any payment.
        Prefs.SetInt("A_upgraded", 1);
        row.OnClicked();
        Assert.False(row.GameObject.ActiveSelf);
        Assert.Equal(1000, CashCount);
        // A hidden row no longer counts when the first one is sought, although it keeps its place
        // in the list.
        Assert.True(list.IsFirst(list.displayers[1]));
    }

    [Fact]
    public void TheStationMarkerHidesOnlyWhileThePopupShowsItsStation()
    {
        var first = AddTappableStation("First", Station("F", 5), Vector3.Zero);
        var second = AddTappableStation("Second", Station("G", 5), new Vector3(3f, 0f, 0f));
        var popup = AddStationPopup();
        // ToArray is needed: without it each later pass over the query would add another pair of
        // markers to the canvas.
        var markers = new[] { first, second }.Select(s => PurchaseInterface.AddStationMarker(s, Canvas.Transform, Pointer, Cash).indicator!).ToArray();
        // Enough for both stations' next levels, so only the popup can be the reason for a hidden
        // marker.
        SetCash(1000);
        Wake();
        World.Step(Frame);
        Assert.All(markers, m => Assert.True(m.ActiveSelf));

        popup.Open(first);
        RunFor(0.3f);
        Assert.Equal([false, true], markers.Select(m => m.ActiveSelf));

        // Opened without closing the first, so the first station's marker has to come back as the
        // second one's goes.
        popup.Open(second);
        RunFor(0.3f);
        Assert.Equal([true, false], markers.Select(m => m.ActiveSelf));

        popup.Close();
        // No frame runs after Close, so the markers must return within the call.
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

        // 99 + 101 makes 200: enough for level 1 at 100, with 100 left over after the purchase,
        // short of the 200 for level 2.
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
        // Upgrading directly to the last level takes no cash and runs no frame, so the marker must
        // react to the upgrade itself.
        upgrade.Upgrade();
        Assert.False(upgrade.HasUpgrade);
        Assert.False(marker.ActiveSelf);
        // A wallet change makes the marker check again, and plenty of cash must not bring it back
        // when there is no level left to buy.
        Wallet.AddResource(Cash, 1);
        Assert.False(marker.ActiveSelf);
    }
}
