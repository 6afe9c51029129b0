/*
 * Plays the Clinic by keyboard and compares the results with those of clicks and taps, then checks
 * the limits, the default and the effect of the interface scale. Each test gets its own clinic,
 * and keys go in through Press, which steps the world so that the game sees them. Most tests
 * dismiss the greeting first, because the clock stands still under it and no patient would arrive.
 * The scale tests go from the saved percentage through the settings row to the factors of the
 * canvases.
 */
using Bedside.Core;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Game.Tests.Hospitals;
using Bedside.Insight;
using Bedside.UI;

namespace Bedside.Game.Tests.Insight;

/// <summary>Keyboard play in the Clinic: each key does what its click or tap does. And the interface scale's bounds.</summary>
public sealed class KeyboardAndScaleTests : IDisposable
{
    private readonly ClinicFixture clinic = new();

    public void Dispose() => clinic.Dispose();

    /// <summary>
    /// Searches the scene on every use and throws unless there is exactly one.
    /// </summary>
    private static KeyboardPlay Keyboard => EngineObject.FindObjectsOfType<KeyboardPlay>().Single();

    [Fact]
    public void TabMovesOverTheWaitingPatientsAndEnterChecksTheHighlightedOneInAsATapWould()
    {
        clinic.DismissGreeting();
        // Two patients are needed: one to check in, and one for the highlight to move on to.
        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Count() >= 2, 30f), "two patients never waited");
        var keyboard = Keyboard;
        // Nothing is highlighted until a key asks for it, so a player with a mouse sees no frame.
        Assert.Null(keyboard.Highlighted);
        Assert.False(keyboard.highlight!.GameObject.ActiveSelf);

        Press(Key.Tab);
        var first = keyboard.Highlighted!;
        Assert.True(keyboard.highlight.GameObject.ActiveSelf);
        Assert.Same(first.Patient!.Transform, keyboard.highlight.Target);
        Press(Key.Tab);
        var second = keyboard.Highlighted!;
        Assert.NotSame(first, second);
        // Left undoes the step Tab made, which shows that the order of the patients holds between
        // presses.
        Press(Key.Left);
        Assert.Same(first, keyboard.Highlighted);

        // Kept before the press, because the check-in takes the patient away from the place at
        // reception.
        var patient = first.Patient!;
        Press(Key.Enter);
        Assert.NotNull(patient.Bed);
        Assert.IsType<Bedside.Patients.PatientState_Stay>(patient.StateMachine!.CurrentState);
        // The highlight moved on to the one still waiting, and Space checks that one in.
        Assert.Same(second, keyboard.Highlighted);
        var next = second.Patient!;
        Press(Key.Space);
        Assert.NotNull(next.Bed);
    }

    [Fact]
    public void TheWaitingMarkerStepsAsideWhileTheHighlightIsOverItsPatient()
    {
        clinic.DismissGreeting();
        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Count() >= 2, 30f), "two patients never waited");
        var marker = EngineObject.FindObjectsOfType<Bedside.Patients.AtReceptionPatientFollower>().Single();
        var marked = marker.Target!;
        Assert.NotEqual(Bedside.Patients.AtReceptionPatientFollower.HiddenPosition, marker.Transform.Position);

        // The marked patient may stand anywhere in the order, so Tab is pressed until the
        // highlight reaches it. The limit of four makes a highlight that never gets there fail at
        // the next assertion instead of looping for ever.
        for (var i = 0; i < 4 && !ReferenceEquals(Keyboard.Highlighted, marked); i++)
            Press(Key.Tab);
        Assert.Same(marked, Keyboard.Highlighted);
        Assert.Equal(Bedside.Patients.AtReceptionPatientFollower.HiddenPosition, marker.Transform.Position);

        // Over another patient the highlight leaves the marker where it was.
        Press(Key.Tab);
        Assert.NotSame(marked, Keyboard.Highlighted);
        Assert.Same(marked, marker.Target);
        // The marker is back over the same patient at its usual offset, so hiding it did not make
        // it lose its target.
        Assert.Equal(marked.Patient!.Transform.Position + marker.offset, marker.Transform.Position);
    }

    [Fact]
    public void UTogglesTheUpgradesListNumbersOpenStationsAndBBuysWhatTheOpenPanelOffers()
    {
        clinic.DismissGreeting();
        // Enough cash that the purchases below do not fail for want of money.
        clinic.Wallet.AddResource(clinic.Builder.Cash, 100_000);
        var panel = UpgradePanel.Instance!;

        Press(Key.U);
        Assert.True(panel.IsActive);
        // B buys the first row the wallet affords, as a click on its button.
        var rows = Keyboard.upgradeRows!;
        // Rows can be inactive and children can lack the displayer, so both are passed over to
        // find the row that B should act on.
        var firstRow = Enumerable.Range(0, rows.ChildCount).Select(i => rows.GetChild(i).GameObject.GetComponent<SingleUpgradeDisplayer>())
            .First(r => r is not null && r.GameObject.ActiveInHierarchy)!;
        var upgrade = firstRow.Upgrade!;
        // Read right before the press, so that the difference is the price of this one upgrade.
        var cash = clinic.Cash;
        Press(Key.B);
        Assert.True(upgrade.IsUpgraded);
        Assert.Equal(cash - upgrade.Price, clinic.Cash);
        Press(Key.U);
        Assert.False(panel.IsActive);

        // 1 opens the first station's popup; B buys its next level.
        var station = Keyboard.stations[0];
        Press(Key.Alpha1);
        clinic.Run(0.5f);
        var popup = StationPopup.Instance!;
        Assert.True(popup.IsOpen);
        Assert.Same(station, popup.CurrentStation);
        // Kept as a number because the station's own index moves on with the purchase.
        var level = station.UpgradeInfo!.Index;
        Press(Key.B);
        Assert.Equal(level + 1, station.UpgradeInfo.Index);

        // The third station goes on sale after the first check-in; its key then opens the sale popup.
        Press(Key.Alpha3);
        clinic.Run(0.5f);
        Assert.False(UnlockPopup.Instance!.IsOpen);
        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 30f));
        clinic.TapWaitingPatients();
        clinic.Run(1f);
        Press(Key.Alpha3);
        clinic.Run(0.5f);
        var sale = UnlockPopup.Instance!;
        Assert.True(sale.IsOpen);
        // B buys the station on sale, as a click on the popup's button.
        var locked = sale.CurrentStation!;
        Press(Key.B);
        Assert.True(locked.IsUnlocked);
    }

    [Fact]
    public void WhileAPageCoversTheWardItsKeysRestAsItsClicksDo()
    {
        // The greeting stops the clock: U does nothing under it.
        Press(Key.U);
        Assert.False(UpgradePanel.Instance!.IsActive);
        clinic.DismissGreeting();
        // The same must hold under a page the player opens. U and 1 are both tried, as they open
        // different things, and once the page is hidden U works again.
        StatisticsPanel.Instance!.Show();
        Press(Key.U);
        Press(Key.Alpha1);
        clinic.Run(0.5f);
        Assert.False(UpgradePanel.Instance.IsActive);
        Assert.False(StationPopup.Instance!.IsOpen);
        StatisticsPanel.Instance.Hide();
        Press(Key.U);
        Assert.True(UpgradePanel.Instance.IsActive);
    }

    [Fact]
    public void F1AndHShowAndHideTheKeys()
    {
        clinic.DismissGreeting();
        var help = KeysHelpPanel.Instance!;
        // One key opens the panel and the other closes it, so both act on the same open or closed
        // state.
        Press(Key.F1);
        Assert.True(help.IsActive);
        Assert.True(help.content!.ActiveSelf);
        Press(Key.H);
        Assert.False(help.IsActive);
    }

    /// <summary>
    /// Values go to the nearest step of 25 and are held between 75 and 150: 110 is nearer to 100
    /// than to 125, and 140 nearer to 150 than to 125. Saved values out of range, even negative
    /// ones, end at the closer bound.
    /// </summary>
    [Theory]
    [InlineData(50, 75)]
    [InlineData(75, 75)]
    [InlineData(110, 100)]
    [InlineData(140, 150)]
    [InlineData(400, 150)]
    [InlineData(-3, 75)]
    public void TheSavedScaleStaysWithinItsBounds(int saved, int expected)
    {
        Prefs.SetInt(SaveKeys.InterfaceScale, saved);
        Assert.Equal(expected, InterfaceScale.Percent);
    }

    /// <summary>
    /// Smaller windows get larger text: three quarters of 540 by 960 gives 125, and half gives 150,
    /// the upper bound. A window twice that size stays at 100 and is not scaled down.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 100)]
    [InlineData(1080, 1920, 100)]
    [InlineData(405, 720, 125)]
    [InlineData(270, 480, 150)]
    public void TheDefaultScaleFollowsTheWindow(int width, int height, int expected)
        => Assert.Equal(expected, InterfaceScale.DefaultPercent(width, height));

    [Fact]
    public void TheSettingsRowStepsTheScaleAndEveryCanvasFollows()
    {
        clinic.DismissGreeting();
        var canvas = EngineObject.FindObjectsOfType<Canvas>().First(c => c.Name == "UICanvas");
        var before = canvas.ScaleFactor;
        var row = EngineObject.FindObjectsOfType<InterfaceScaleSetting>(true).Single();
        // With nothing saved the scale is the default, 100 here, so the first click leads to 125.
        Assert.False(Prefs.HasKey(SaveKeys.InterfaceScale));
        row.OnClick();
        Assert.Equal(125, Prefs.GetInt(SaveKeys.InterfaceScale));
        Assert.Equal("Interface 125%", row.caption!.Text);
        clinic.Run(0.1f);
        Assert.Equal(before * 1.25f, canvas.ScaleFactor, 3);
        // Every canvas follows, the pooled rings' and popups' too.
        Assert.All(EngineObject.FindObjectsOfType<CanvasScaler>(), s => Assert.Equal(1.25f, s.ComputeScaleFactor(Screen.Width, Screen.Height) / Unscaled(s), 3));
        row.OnClick();
        Assert.Equal(150, InterfaceScale.Percent);

        // The statistics page would outgrow the window at 150%: its card is drawn smaller and stays on the screen.
        StatisticsPanel.Instance!.Show();
        clinic.Run(0.1f);
        var card = StatisticsPanel.Instance.content!.GetComponentsInChildren<FitToScreen>().Single();
        // Below 1 means the card really was shrunk; the lower limit guards against one too small
        // to read.
        Assert.InRange(card.Applied, 0.3f, 0.99f);
        var rect = RectTransform.Of(card.GameObject).GetScreenRect();
        Assert.True(rect.XMin >= 0 && rect.YMin >= 0 && rect.XMax <= Screen.Width && rect.YMax <= Screen.Height, $"the card reaches out of the screen: {rect}");
        StatisticsPanel.Instance.Hide();
        // From 150, the top step, the row wraps round to the lowest.
        row.OnClick();
        Assert.Equal(75, InterfaceScale.Percent);
    }

    /// <summary>
    /// Gives the factor the scaler would have without the user's setting. UserScale is shared by
    /// all scalers, so it is set to 1 just for the computation and then put back; otherwise the
    /// rest of the test would run unscaled.
    /// </summary>
    private static float Unscaled(CanvasScaler scaler)
    {
        var user = CanvasScaler.UserScale;
        CanvasScaler.UserScale = 1f;
        var factor = scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        CanvasScaler.UserScale = user;
        return factor;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the second step, pressing
    /// the same key twice in a row would look like one long press.
    /// </summary>
    private void Press(Key key)
    {
        clinic.World.Input.SetKey(key, true);
        clinic.World.Step(ClinicFixture.Delta);
        clinic.World.Input.SetKey(key, false);
        clinic.World.Step(ClinicFixture.Delta);
    }
}
