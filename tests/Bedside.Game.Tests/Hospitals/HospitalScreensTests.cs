/*
 * Drives the hospital screens as a player would, by invoking their buttons and events, and checks
 * the pages, the wallet and the active scene. The base fixture supplies three small hospitals and
 * a shared wallet. Boot starts the first world and Restart replaces it while keeping the stored
 * preferences, which is how the tests tell saved state from state held in the scene. Most
 * purchases follow one path: dismiss the opening page, max the stations, show the next-hospital
 * page, then press its button.
 */
using Bedside.Core;
using Bedside.Hospitals;
using Bedside.UI;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>
/// Building a scene reads StartCash, LoadingDuration and Stations, so a test that changes them does
/// so before Boot. xUnit creates a new instance for each test, which keeps such changes from
/// reaching the next one.
/// </summary>
public sealed class HospitalScreensTests : HospitalFlowFixture
{
    /// <summary>
    /// Looked up anew on each use, because a restart or a scene load replaces the objects and a
    /// kept reference would point into the old scene.
    /// </summary>
    private static GameObject MoveButton => Find<MoveToNextButton>().button!.GameObject;

    private static NextHospitalScreen NextScreen => Find<NextHospitalScreen>();

    /// <summary>
    /// Visibility is read from the content object of the UIScreen beside the component, as the
    /// component itself can be found while its page is hidden.
    /// </summary>
    private static bool Shown<T>()
        where T : Behaviour
        => Find<T>().GetComponent<UIScreen>()!.content!.ActiveSelf;

    [Fact]
    public void TheOpeningPageGreetsEachHospitalOnceWhileTheGameStandsStill()
    {
        Boot();
        Assert.True(Shown<OpenHospitalScreen>());
        var open = Find<OpenHospitalScreen>();
        Assert.Equal("Small Clinic", open.titleText!.Text);
        Assert.Equal("bed", open.hospitalIcon!.Sprite!.name);

        // Timers, flights and walking all run on game time, which stands still behind the page.
        var timer = new Timer(1f);
        var gameTime = Time.GameTime;
        // Twenty frames of 0.05 s would use up the whole one-second timer if game time were
        // running.
        World.Run(20, Frame);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(1f, timer.GetRemainingTime());

        open.button!.OnClick.Invoke();
        Assert.False(Shown<OpenHospitalScreen>());
        Assert.Equal(0, OpenHospitalScreen.LastOpenedHospitalIndex);
        World.Run(4, Frame);
        Assert.True(timer.GetRemainingTime() < 1f);

        // The new world reads the index stored by the button press, so the same hospital is not
        // greeted again.
        Restart();
        Assert.False(Shown<OpenHospitalScreen>());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void KillingTheGameWhileTheOpeningPageIsUpShowsItAgain()
    {
        Boot();
        Assert.True(Shown<OpenHospitalScreen>());
        Restart();
        Assert.True(Shown<OpenHospitalScreen>());
        // Only dismissing the page records the hospital; merely showing it leaves the index at -1,
        // below the first hospital's 0.
        Assert.Equal(-1, OpenHospitalScreen.LastOpenedHospitalIndex);
    }

    [Fact]
    public void TheUpgradeThatMaxesTheLastStationShowsTheMoveToNextButtonAtOnce()
    {
        Boot();
        DismissOpening();
        Assert.False(MoveButton.ActiveSelf);

        // The switched-off station is the one left below its last step.
        var first = Stations[0][0];
        // Three levels mean two upgrades per station, four in all. After three of them the button
        // must still be hidden, which shows that the inactive station is counted.
        var last = Stations[0][1];
        first.Upgrade();
        first.Upgrade();
        last.Upgrade();
        Assert.False(MoveButton.ActiveSelf);

        last.Upgrade();
        Assert.True(MoveButton.ActiveSelf);

        var shows = 0;
        Events.ShowNextHospitalScreen.Event += () => shows++;
        Find<MoveToNextButton>().button!.OnClick.Invoke();
        Assert.Equal(1, shows);
        Assert.True(Shown<NextHospitalScreen>());
    }

    [Fact]
    public void TheButtonIsShownWithNoStationsToUpgradeButNeverAtTheLastHospital()
    {
        // The list is emptied before Boot because one station is created per entry while the scene
        // is built.
        Stations[0].Clear();
        Boot();
        Assert.True(MoveButton.ActiveSelf);

        Prefs.SetInt(HospitalIndexManager.PlayerPrefsKey, 2);
        // With the last hospital's stations maxed, the button can stay hidden only because no
        // hospital follows.
        MaxStations(2);
        Restart();
        Assert.Equal("H3", ActiveScene);
        Assert.False(MoveButton.ActiveSelf);
    }

    [Fact]
    public void BuyingTheNextHospitalPaysMovesOnAndLoadsItWhenTheBarIsFull()
    {
        Boot();
        DismissOpening();
        MaxStations(0);
        Find<MoveToNextButton>().button!.OnClick.Invoke();

        var screen = NextScreen;
        Assert.Equal("Small Clinic", screen.beforeDisplayer!.title!.Text);
        Assert.Equal("General Hospital", screen.afterDisplayer!.title!.Text);
        Assert.Equal("nurse", screen.afterDisplayer.icon!.Sprite!.name);
        Assert.Equal("500", screen.priceText!.Text);
        Assert.False(screen.button!.Interactable);

        // Unaffordable: nothing happens.
        screen.button.OnClick.Invoke();
        // Invoking the event directly bypasses the disabled button, so the purchase itself has to
        // check the cash.
        Assert.Equal(100, CashHeld);
        Assert.Equal(0, Index.CurrentHospitalIndex);

        // Money earned while the page is open enables the button the moment the wallet reaches the price.
        LiveWallet.AddResource(Cash, 399);
        // 100 + 399 = 499, one short of the price; the next coin makes it 500. Another 70 are
        // added so that something remains after paying.
        Assert.False(screen.button.Interactable);
        LiveWallet.AddResource(Cash, 1);
        Assert.True(screen.button.Interactable);
        LiveWallet.AddResource(Cash, 70);

        screen.button.OnClick.Invoke();
        Assert.Equal(70, CashHeld);
        Assert.Equal(1, Index.CurrentHospitalIndex);
        Assert.False(Shown<NextHospitalScreen>());
        Assert.True(Shown<LoadingScreen>());

        var fill = Find<LoadingScreen>().fill!;
        // Ten frames are 0.5 s of the one-second bar, so it should be about half full with the old
        // scene still active.
        World.Run(10, Frame);
        Assert.Equal("H1", ActiveScene);
        Assert.InRange(fill.FillAmount, 0.3f, 0.99f);
        Assert.True(World.RunUntil(() => ActiveScene == "H2", 40, Frame));

        // The wallet of the next hospital has the same id: what was left after paying carries over.
        World.Step(Frame);
        // A fresh wallet would hold the 100 of StartCash, so 70 shows that the saved amount was
        // loaded.
        Assert.Equal(70, CashHeld);
        Assert.True(Shown<OpenHospitalScreen>());
        Assert.Equal("General Hospital", Find<OpenHospitalScreen>().titleText!.Text);
    }

    [Fact]
    public void ASecondClickAfterBuyingPaysNothingMore()
    {
        // After the first payment 1500 are left, enough for the third hospital at 900. A second
        // click that still worked would therefore show up in both the cash and the index.
        StartCash = 2000;
        Boot();
        DismissOpening();
        MaxStations(0);
        Events.ShowNextHospitalScreen.Invoke();
        var buy = NextScreen.button!;
        buy.OnClick.Invoke();
        buy.OnClick.Invoke();

        Assert.Equal(1500, CashHeld);
        Assert.Equal(1, Index.CurrentHospitalIndex);
        Assert.False(buy.Interactable);
    }

    [Fact]
    public void AHiddenPageNoLongerFollowsTheWallet()
    {
        Boot();
        DismissOpening();
        MaxStations(0);
        Events.ShowNextHospitalScreen.Invoke();
        var screen = NextScreen;
        screen.GetComponent<UIScreen>()!.Hide();
        // This brings the wallet to 1100, well above the price of 500, so a page still listening
        // would enable its button.
        LiveWallet.AddResource(Cash, 1000);
        Assert.False(screen.button!.Interactable);
    }

    [Fact]
    public void ALoadingBarOfNoLengthLoadsAtOnce()
    {
        // The duration is handed to the loading screen when the scene is built, so it must be set
        // before Boot.
        LoadingDuration = 0f;
        StartCash = 600;
        Boot();
        DismissOpening();
        MaxStations(0);
        Events.ShowNextHospitalScreen.Invoke();
        // Between frames a load runs at once (within a frame, at its end).
        NextScreen.button!.OnClick.Invoke();
        Assert.Equal("H2", ActiveScene);
    }

    [Fact]
    public void TheDisplayerRefreshesOnlyWhenItsHospitalChanges()
    {
        Boot();
        var displayer = NextScreen.beforeDisplayer!;
        displayer.Data = Hospitals[1];
        Assert.Equal("General Hospital", displayer.title!.Text);
        // Compared by reference: IconOf has to return the same sprite object for the same hospital
        // each time.
        Assert.Same(HospitalDataDisplayer.IconOf(Hospitals[1]), displayer.icon!.Sprite);

        // The hand-made edit serves as a probe, since a refresh would overwrite it with the
        // hospital's title.
        displayer.title.Text = "edited";
        displayer.Data = Hospitals[1];
        Assert.Equal("edited", displayer.title.Text);

        // Clearing the data counts as a change, so the old title and icon must not linger.
        displayer.Data = null;
        Assert.Equal("", displayer.title.Text);
        Assert.Null(displayer.icon.Sprite);
    }
}
