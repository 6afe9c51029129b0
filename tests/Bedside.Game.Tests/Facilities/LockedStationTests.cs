/*
 * Checks how a station for sale is hidden, revealed, paid for and replaced by the real station.
 * The constructor builds the ward while its root is still off, so a test can set saved flags and
 * cash first and then call Wake to bring the objects to life with them. From there a check-in
 * event reveals the crates, a tap on a crate opens the unlock popup, and the popup's button pays
 * from the wallet. Progress is kept in two saved flags formed from the station's key, one for
 * revealed and one for unlocked.
 */
using Bedside.Engine.Physics;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.PlayerInput;

namespace Bedside.Game.Tests.Facilities;

public sealed class LockedStationTests : PurchaseFixture
{
    private const int Price = 250;

    private readonly Station station;
    private readonly LockedStation locked;
    private readonly UnlockPopup popup;

    // A cast station for sale: two tappable crates over the station that the purchase brings.
    public LockedStationTests()
    {
        // The station's title and icon set here are what the unlock popup must show for the
        // placeholder.
        var upgrade = Station("Cast", 5);
        upgrade.title = "Cast Station";
        station = AddTappableStation("Cast", upgrade, Vector3.Zero, 2);
        station.itemInfo!.icon = new Sprite("cast");
        PurchaseInterface.AddStationMarker(station, Canvas.Transform, Pointer, Cash);
        AddStationPopup();
        popup = AddUnlockPopup();

        var go = Child(Root, "Cast For Sale").GameObject;
        locked = go.AddComponent<LockedStation>();
        locked.price = Price;
        locked.key = "CastStation";
        locked.checkedInEvent = CheckedIn;
        // Objects listed here stay off until the purchase and are switched on by it.
        locked.unlockedObjects.Add(station.GameObject);
        for (var i = 0; i < 2; i++)
        {
            var crate = Child(go, "Crate " + i);
            // The crates stand at x = -2.5 and x = 2.5, so a tap aimed at one cannot hit the
            // other.
            crate.Position = new Vector3(-2.5f + 5f * i, 0f, 0f);
            crate.GameObject.AddComponent<BoxCollider>();
            crate.GameObject.AddComponent<TapListener>();
            var section = crate.GameObject.AddComponent<LockedStationSection>();
            section.popupPosition = Child(crate.GameObject, "Anchor");
            section.popupPosition.LocalPosition = new Vector3(0f, 1f, 0f);
            // The tails differ, 0.5 and 0.8, so a test can tell whether the popup took over the
            // second crate's setting.
            section.popupTailAnchor = i == 0 ? 0.5f : 0.8f;
            locked.sections.Add(section);
        }
    }

    /// <summary>
    /// Shown and hidden are not opposites: with only one crate active both are false, so a
    /// half-switched placeholder fails either check.
    /// </summary>
    private bool PlaceholderShown => locked.sections.All(s => s.GameObject.ActiveSelf);

    private bool PlaceholderHidden => locked.sections.All(s => !s.GameObject.ActiveSelf);

    private StationUpgradeAvailableIndicator Marker => station.GetComponent<StationUpgradeAvailableIndicator>()!;

    /// <summary>
    /// Follows the path of a first run: wake, one frame, then the check-in that reveals the crates.
    /// Cash should be set before this if a test depends on it.
    /// </summary>
    private void ShowPlaceholder()
    {
        Wake();
        World.Step(Frame);
        PatientGotBed();
        World.Step(Frame);
        Assert.True(PlaceholderShown);
    }

    /// <summary>
    /// Taps through the crate's collider, then waits 0.3 s so that the popup has finished moving
    /// before it is inspected.
    /// </summary>
    private void TapSection(int index)
    {
        Tap(ScreenPoint(locked.sections[index].Transform.Position));
        RunFor(0.3f);
    }

    /// <summary>
    /// The saved flag must be written before Wake, since the locked station decides from it what to
    /// show. A later check-in must not bring the crates back.
    /// </summary>
    [Fact]
    public void ABoughtStationShowsItsObjectsAtOnceAndNeverItsPlaceholder()
    {
        Prefs.SetInt("CastStation_unlocked", 1);
        SetCash(1000);
        Wake();
        World.Step(Frame);

        Assert.True(locked.IsUnlocked);
        Assert.True(station.GameObject.ActiveSelf);
        Assert.True(PlaceholderHidden);
        Assert.True(Marker.indicator!.ActiveSelf);
        PatientGotBed();
        World.Step(Frame);
        Assert.True(PlaceholderHidden);
    }

    /// <summary>
    /// 1000 in cash covers the price of 250, so it is the missing check-in, not the money, that
    /// keeps the crates hidden.
    /// </summary>
    [Fact]
    public void AStationForSaleStaysOutOfSightUntilThePatientAfterTheLoadGetsABed()
    {
        SetCash(1000);
        Wake();
        RunFor(1f);
        Assert.True(PlaceholderHidden);
        Assert.False(station.GameObject.ActiveSelf);
        // The station woke before its owner hid it; its marker must not advertise it.
        Assert.False(Marker.indicator!.ActiveSelf);

        // No frame passes before the checks: the event itself switches the crates on. Revealing
        // them neither unlocks the station nor writes the unlocked flag.
        PatientGotBed();
        Assert.True(PlaceholderShown);
        Assert.False(station.GameObject.ActiveSelf);
        Assert.False(locked.IsUnlocked);
        Assert.False(Prefs.HasKey("CastStation_unlocked"));
    }

    /// <summary>
    /// The revealed flag replaces the check-in, so the crates show after the first frame. The cue
    /// then follows the wallet across the price: 249 hides it, 250 shows it, 240 hides it and 250
    /// shows it again.
    /// </summary>
    [Fact]
    public void AfterARestartAStationSeenForSaleShowsAtOnceAndCuesWhenItBecomesAffordable()
    {
        var cue = Child(locked.GameObject, "Cue").GameObject;
        locked.affordableIndicator = cue;
        locked.scriptableResourceManager = Pointer;
        locked.cash = Cash;
        // A check-in in an earlier run revealed it.
        Prefs.SetInt("CastStation_revealed", 1);
        SetCash(Price - 1);
        Wake();
        World.Step(Frame);
        Assert.True(PlaceholderShown);
        Assert.False(locked.IsAffordableCueShown);

        // The cue is checked straight after each wallet change, without a frame between, so it
        // must react to the change itself and not to a later update.
        Wallet.AddResource(Cash, 1);
        Assert.True(locked.IsAffordableCueShown);
        Wallet.RemoveResource(Cash, 10);
        Assert.False(locked.IsAffordableCueShown);
        Wallet.AddResource(Cash, 10);
        Assert.True(locked.IsAffordableCueShown);

        // The purchase takes the last 250, and the cue goes out along with the sale.
        TapSection(0);
        Tap(popup.unlockButton!);
        Assert.True(locked.IsUnlocked);
        Assert.False(locked.IsAffordableCueShown);
    }

    /// <summary>
    /// The cue needs both enough cash and a revealed station. Here the cash is there from the
    /// start, so the check-in alone turns the cue on, and it also saves the flag that the next run
    /// reads.
    /// </summary>
    [Fact]
    public void TheFirstCheckInIsRememberedAndNoCueShowsBeforeIt()
    {
        var cue = Child(locked.GameObject, "Cue").GameObject;
        locked.affordableIndicator = cue;
        locked.scriptableResourceManager = Pointer;
        locked.cash = Cash;
        SetCash(1000);
        Wake();
        World.Step(Frame);
        Assert.True(PlaceholderHidden);
        Assert.False(locked.IsAffordableCueShown);
        Assert.False(locked.IsRevealed);

        PatientGotBed();
        Assert.True(locked.IsRevealed);
        Assert.Equal(1, Prefs.GetInt("CastStation_revealed"));
        Assert.True(locked.IsAffordableCueShown);
    }

    /// <summary>
    /// The price is an inclusive limit: 250 in hand buys at 250 and leaves 0.
    /// </summary>
    [Fact]
    public void BuyingWithExactlyThePriceUnlocksTheStationAndLeavesNoCash()
    {
        SetCash(Price);
        ShowPlaceholder();
        TapSection(0);
        Assert.True(popup.IsOpen);
        Assert.Same(locked, popup.CurrentStation);
        Assert.Equal("250", popup.unlockPriceText!.Text);
        Assert.Equal("Cast Station", popup.titleText!.Text);
        Assert.Equal("cast", popup.iconImage!.Sprite!.name);

        Tap(popup.unlockButton!);
        Assert.Equal(0, CashCount);
        Assert.True(locked.IsUnlocked);
        Assert.Equal(1, Prefs.GetInt("CastStation_unlocked", 0));
        Assert.True(PlaceholderHidden);
        Assert.True(station.GameObject.ActiveSelf);
        Assert.False(popup.IsOpen);
        // The purchase has only just switched the station on; its sections are unlocked on its
        // first frame, so one must pass before they are checked.
        World.Step(Frame);
        Assert.True(station.Sections[0].IsUnlocked);
    }

    /// <summary>
    /// One short of the price, 249 against 250. The click must still be answered, by the refusal
    /// event and the shake clip, while the cash, the crates and the popup stay as they were.
    /// </summary>
    [Fact]
    public void TooLittleCashKeepsTheStationForSaleAndAnswersTheClick()
    {
        SetCash(Price - 1);
        var refused = 0;
        popup.onPurchaseRefused.AddListener(() => refused++);
        ShowPlaceholder();
        TapSection(0);

        Tap(popup.unlockButton!);
        Assert.Equal(1, refused);
        Assert.Equal(Price - 1, CashCount);
        Assert.False(locked.IsUnlocked);
        Assert.True(PlaceholderShown);
        Assert.True(popup.IsOpen);
        Assert.True(popup.unlockButton!.GetComponent<Engine.Animation.ClipAnimation>()!.IsPlayingClip(PurchaseInterface.ShakeClipName));
    }

    /// <summary>
    /// No cash is set, because opening and moving the popup does not depend on being able to pay.
    /// </summary>
    [Fact]
    public void TappingTheOtherCrateMovesThePopupThereAfterTheCloseClip()
    {
        ShowPlaceholder();
        TapSection(0);
        Assert.Same(locked.sections[0], locked.ClickedSection);

        // A plain Tap is used because TapSection would wait past the closing phase that is checked
        // next.
        Tap(ScreenPoint(locked.sections[1].Transform.Position));
        Assert.False(popup.IsOpen);
        Assert.True(popup.animation!.IsPlayingClip(PurchaseInterface.CloseClipName));
        RunFor(0.3f);

        Assert.True(popup.IsOpen);
        Assert.Same(locked.sections[1], locked.ClickedSection);
        Assert.Equal(locked.sections[1].PopupPosition, popup.GetComponent<WorldAnchoredPanel>()!.WorldPoint);
        // Both horizontal anchors move to 0.8, the second crate's value, so the tail shifts
        // without being stretched.
        Assert.Equal(0.8f, popup.tail!.AnchorMin.X);
        Assert.Equal(0.8f, popup.tail.AnchorMax.X);
    }

    /// <summary>
    /// The cover is larger than the 1080 by 1920 canvas, so it lies over the crate wherever that
    /// appears on screen. The same tap is repeated once the cover is gone, which proves that the
    /// cover alone blocked it.
    /// </summary>
    [Fact]
    public void ATapOnTheInterfaceOverACrateIsNotATapOnTheCrate()
    {
        ShowPlaceholder();
        var cover = UIFactory.CreateImage(Canvas.Transform, "Cover", Color.White, null, new Vector2(2000f, 4000f));
        World.Step(Frame);

        TapSection(0);
        Assert.False(popup.IsOpen);
        Assert.Null(locked.ClickedSection);

        EngineObject.Destroy(cover.GameObject);
        World.Step(Frame);
        TapSection(0);
        Assert.True(popup.IsOpen);
    }
}
