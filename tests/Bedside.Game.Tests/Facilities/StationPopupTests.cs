/*
 * Checks the popup that sells station levels: what it shows, how its button buys, and when it
 * opens, moves and closes. Each test sets cash and, where needed, a saved level, wakes the ward,
 * steps one frame and only then opens the popup. Some purchases invoke the button's click event
 * directly, while the hold tests go through the pointer with frames of 1/16 s. The popup, the
 * upgrade info and the wallet are the shared state, so most checks compare the level reached with
 * the cash left.
 */
using Bedside.Engine.UI;
using Bedside.Facilities;
using static Bedside.Facilities.StationMilestoneUpgrade;

namespace Bedside.Game.Tests.Facilities;

public sealed class StationPopupTests : PurchaseFixture
{
    /// <summary>
    /// One more section, and a doubled item price; reaching level 3 gives both at once, level 6
    /// only the section.
    /// </summary>
    private static readonly StationMilestoneUpgrade Section = Bonus(TypeEnum.sectionCount, OperatorEnum.add, 1);
    private static readonly StationMilestoneUpgrade Profit = Bonus(TypeEnum.itemPrice, OperatorEnum.multiply, 2);

    private readonly UpgradeInfo_Station upgrade;
    private readonly Station station;
    private readonly StationPopup popup;

    // Ten levels (level i costs 100 × i to reach) with milestones at 3 (two bonuses) and 6.
    public StationPopupTests()
    {
        upgrade = Station("S", 10, Milestone(3, Section, Profit), Milestone(6, Section));
        upgrade.title = "Bandage Station";
        station = AddTappableStation("Bandage", upgrade, Vector3.Zero, 3);
        popup = AddStationPopup();
    }

    private string Text(Label? label) => label!.Text;

    /// <summary>
    /// Waits 0.3 s so that the opening clip is over; a test that wants to see the popup in motion
    /// calls Open itself.
    /// </summary>
    private void OpenOn(Station target)
    {
        popup.Open(target);
        RunFor(0.3f);
        Assert.True(popup.IsOpen);
    }

    /// <summary>
    /// Raises the click event without a pointer, so it reaches the purchase code even while the
    /// button is not interactable.
    /// </summary>
    private void Buy() => popup.upgradeButton!.OnClick.Invoke();

    /// <summary>
    /// The saved level counts from zero and the label from one, so index 0 reads as Level 1. The
    /// price shown is that of the next level, 100, which the 150 in hand covers.
    /// </summary>
    [Fact]
    public void OpeningAtLevelZeroShowsLevelOneTheNextPriceAndNoMilestoneReached()
    {
        SetCash(150);
        Wake();
        World.Step(Frame);
        OpenOn(station);

        Assert.Equal("Level 1", Text(popup.levelText));
        Assert.Equal("Bandage Station", Text(popup.titleText));
        Assert.Equal("100", Text(popup.upgradePriceText));
        Assert.Equal("10", Text(popup.itemPriceText));
        Assert.Equal("10", Text(popup.preparationDurationText));
        Assert.True(popup.upgradeButton!.Interactable);
        Assert.Equal(0f, popup.milestoneFill!.FillAmount);
        Assert.Equal(2, popup.milestoneDisplayers.Count(m => m.GameObject.ActiveSelf));
        Assert.All(popup.milestoneDisplayers, m => Assert.False(m.HasReached));
        // The popup stands over the station's anchor, its tail under the anchor.
        Assert.Equal(station.PopupPosition, popup.GetComponent<WorldAnchoredPanel>()!.WorldPoint);
        Assert.Equal(0.5f, popup.tail!.AnchorMin.X);
    }

    /// <summary>
    /// Three purchases cost 100 + 200 + 300 and leave 400. The third reaches the milestone at 3,
    /// whose two bonuses must give two separate toasts, in list order.
    /// </summary>
    [Fact]
    public void BuyingTheMilestoneLevelAnnouncesEachBonusUntilThePopupOpensAgain()
    {
        SetCash(1000);
        Wake();
        World.Step(Frame);
        OpenOn(station);

        Buy();
        Buy();
        Assert.Empty(popup.milestoneToasts);
        // At level 2 on the way from 0 to the milestone at 3 the bar stands at 2/3.
        Assert.Equal(0.6666667f, popup.milestoneFill!.FillAmount, 5);
        Buy();

        Assert.Equal(3, upgrade.Index);
        Assert.Equal(1000 - 100 - 200 - 300, CashCount);
        Assert.Equal("Level 4", Text(popup.levelText));
        Assert.Equal("400", Text(popup.upgradePriceText));
        Assert.Equal("26", Text(popup.itemPriceText)); // 13 doubled by the milestone
        Assert.Equal(0f, popup.milestoneFill.FillAmount); // from 3 towards 6
        Assert.Equal([true, false], popup.milestoneDisplayers.Select(m => m.HasReached));
        Assert.Equal(["+1 Machine", "x2 Profit"], popup.milestoneToasts.Select(t => t.descriptionText!.Text));
        Assert.Equal(2, station.Sections.Count(s => s.IsUnlocked));
        Assert.Equal(3, Analytics.DesignEventNames().Count(n => n == "Upgrade:S"));

        // The toasts are copied because the popup's own list is emptied on reopening, and the old
        // objects must still be checked then. Closing alone leaves them active.
        var toasts = popup.milestoneToasts.ToList();
        popup.Close();
        RunFor(0.3f);
        Assert.All(toasts, t => Assert.True(t.GameObject.ActiveSelf));
        OpenOn(station);
        Assert.Empty(popup.milestoneToasts);
        Assert.All(toasts, t => Assert.False(t.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Of ten levels the last has index 9, so starting at 8 leaves a single purchase, for 900.
    /// </summary>
    [Fact]
    public void TheLastLevelShowsMaxDisablesTheButtonAndFillsTheBar()
    {
        Prefs.SetInt("S", 8);
        SetCash(5000);
        Wake();
        World.Step(Frame);
        OpenOn(station);

        Buy();
        Assert.Equal(9, upgrade.Index);
        Assert.Equal("Max!", Text(popup.upgradePriceText));
        Assert.False(popup.upgradeButton!.Interactable);
        Assert.False(popup.upgradePriceIcon!.ActiveSelf);
        Assert.Equal(1f, popup.milestoneFill!.FillAmount);

        // This click goes past the disabled button, so the purchase itself must stop at the last
        // level: neither the level nor the cash of 4100 may change.
        Buy();
        Assert.Equal(9, upgrade.Index);
        Assert.Equal(5000 - 900, CashCount);
    }

    /// <summary>
    /// Repeats fall on frame 8 (0.5 s), then on frames 12 and 16, since 0.2 s is first passed after
    /// four frames of 0.0625 s. Sixteen frames therefore give 3 repeats, and the release adds the
    /// fourth level. With 300 in cash the first two repeats spend 100 + 200 and the third is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(10000, 4, 0, 1)] // a press of a quarter second is a click: one level on release
    [InlineData(10000, 7, 0, 1)] // still short of the hold delay
    [InlineData(10000, 8, 1, 2)] // half a second starts the repeats
    [InlineData(10000, 16, 3, 4)] // then one every 0.2 s (four frames of 1/16 s), one more on release
    [InlineData(300, 16, 3, 2)] // enough for two levels: later repeats buy nothing
    public void HoldingTheButtonBuysAgainEveryFifthOfASecondAfterADeliberateHold(int cash, int heldFrames, int repeats, int levels)
    {
        SetCash(cash);
        var refused = 0;
        popup.onPurchaseRefused.AddListener(() => refused++);
        Wake();
        World.Step(Frame);
        OpenOn(station);

        var button = ScreenPoint(popup.upgradeButton!);
        World.Input.PressAt(button);
        for (var i = 0; i < heldFrames; i++)
            World.Step(HoldFrame);
        Assert.True(popup.IsButtonPressed);
        // Before the release only repeats can have bought, and no more of them than the cash
        // allows: 3 repeats with 300 in cash give level 2.
        Assert.Equal(Math.Min(levels, repeats), upgrade.Index);
        World.Input.Release();
        World.Step(HoldFrame);

        Assert.False(popup.IsButtonPressed);
        Assert.True(popup.IsOpen);
        Assert.Equal(levels, upgrade.Index);
        // Level i costs 100 × i, so n levels cost 100 × n(n + 1) / 2: four levels cost 1000.
        Assert.Equal(cash - (levels * (levels + 1) / 2 * 100), CashCount);
        // Repeats that found too little cash were answered, and spent nothing.
        Assert.Equal(cash >= 10000 ? 0 : repeats - levels, refused);
    }

    /// <summary>
    /// If held time carried over, the second press would reach half a second on its second frame
    /// and start repeating, and the level would end above 2.
    /// </summary>
    [Fact]
    public void EveryPressStartsItsHoldFromZero()
    {
        SetCash(10000);
        Wake();
        World.Step(Frame);
        OpenOn(station);
        var button = ScreenPoint(popup.upgradeButton!);

        // Two presses of 0.375 s: together longer than the hold delay, each a plain click.
        for (var press = 0; press < 2; press++)
        {
            World.Input.PressAt(button);
            for (var i = 0; i < 6; i++)
                World.Step(HoldFrame);
            World.Input.Release();
            World.Step(HoldFrame);
        }
        Assert.Equal(2, upgrade.Index);
    }

    /// <summary>
    /// Opening on the station already shown must not restart a clip. For another station the
    /// current station changes at once, but the popup opens at the new place only after the close
    /// clip, so for a moment it is closed while already naming its new target.
    /// </summary>
    [Fact]
    public void TheSameStationAgainDoesNothingAndAnotherStationMovesThePopupAfterTheCloseClip()
    {
        var other = AddTappableStation("Other", Station("O", 5), new Vector3(3f, 0f, 0f));
        Wake();
        World.Step(Frame);
        OpenOn(station);

        popup.Open(station);
        Assert.True(popup.IsOpen);
        Assert.False(popup.animation!.IsPlaying);

        popup.Open(other);
        Assert.False(popup.IsOpen);
        Assert.True(popup.animation.IsPlayingClip(PurchaseInterface.CloseClipName));
        Assert.Same(other, popup.CurrentStation);
        RunFor(0.3f);
        Assert.True(popup.IsOpen);
        Assert.Equal(other.PopupPosition, popup.GetComponent<WorldAnchoredPanel>()!.WorldPoint);
    }

    /// <summary>
    /// The popup closes on taps outside itself, and the tap on the crate that opens it is such a
    /// tap, so it must not close what it has just opened.
    /// </summary>
    [Fact]
    public void TheTapThatOpensThePopupAndTapsOnItKeepItOpenATapOnTheWardClosesIt()
    {
        SetCash(50);
        Wake();
        World.Step(Frame);

        Tap(ScreenPoint(station.Sections[0].Transform.Position));
        RunFor(0.3f);
        Assert.True(popup.IsOpen);
        Assert.Same(station, popup.CurrentStation);

        Tap(popup.titleText!);
        Tap(popup.upgradeButton!); // too little cash: the button is off, and the tap is still on the popup
        Assert.True(popup.IsOpen);
        Assert.Equal(0, upgrade.Index);

        // A point near the screen corner, away from both the popup and the station.
        Tap(new Vector2(10f, 10f));
        Assert.False(popup.IsOpen);
    }

    /// <summary>
    /// 50 + 50 is exactly the cost of the first level. The button is checked without a frame
    /// between, so it must follow the wallet's change directly.
    /// </summary>
    [Fact]
    public void CashComingInWhileOpenEnablesTheButtonAtOnce()
    {
        SetCash(50);
        Wake();
        World.Step(Frame);
        OpenOn(station);
        Assert.False(popup.upgradeButton!.Interactable);

        Wallet.AddResource(Cash, 50);
        Assert.True(popup.upgradeButton.Interactable);
    }
}
