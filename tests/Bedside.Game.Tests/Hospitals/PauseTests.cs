/*
 * Plays a booted clinic ward through key presses, button clicks and stepped frames, and checks
 * which panel is open, what the time scale is and whether the ward moves. A new fixture is built
 * for each test, and it starts with the greeting open and time at zero, so tests that need a
 * running ward dismiss the greeting first. The panels are reached through static instances and
 * scene searches, so they belong to the fixture's live scene. Pausing is tested as a layer over
 * the other panels: Escape works down from the topmost one, and resuming gives back the time scale
 * that the pause found.
 */
using System.Globalization;
using System.Text;
using Bedside.Characters;
using Bedside.Core;
using Bedside.Economy;
using Bedside.Engine.Audio;
using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.Insight;
using Bedside.Patients;
using Bedside.UI;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The pause panel over the Clinic, the order in which Escape closes things, and pausing in the background.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly ClinicFixture clinic = new();

    public void Dispose()
    {
        // The volume is static and outlives the world, and the background test ends with the
        // window still out of focus, so it is put back here for whatever test runs next.
        AudioListener.Volume = 1f;
        clinic.Dispose();
    }

    private static PauseMenu Pause => PauseMenu.Instance!;

    private static Setting Settings => EngineObject.FindObjectsOfType<Setting>().Single();

    // Where everything that moves or counts in the ward stands: figures, coins in flight, station rings, the spawn clock.
    private string WardState()
    {
        var text = new StringBuilder();
        var figures = clinic.World.Enabled<Humanoid>();
        for (var i = 0; i < figures.Count; i++)
            text.Append(CultureInfo.InvariantCulture, $"{figures[i].Name}@{figures[i].Transform.Position};");
        var coins = clinic.World.Enabled<FlyingResource>();
        for (var i = 0; i < coins.Count; i++)
            text.Append(CultureInfo.InvariantCulture, $"coin@{coins[i].Transform.Position};");
        foreach (var station in EngineObject.FindObjectsOfType<Station>())
        {
            // A section without a timer or a fill adds an empty value instead of throwing, so
            // stations of every kind can be listed.
            foreach (var section in station.Sections)
                text.Append(CultureInfo.InvariantCulture, $"{section.IsPreparing}:{section.radialTimer?.fill?.FillAmount};");
        }
        text.Append(CultureInfo.InvariantCulture, $"spawn {EngineObject.FindObjectsOfType<PatientManager>().Single().Timer}; patients {clinic.World.Enabled<Patient>().Count}");
        return text.ToString();
    }

    [Fact]
    public void PauseStandsTheWardStillAndResumeGivesBackTheTimeScaleItFound()
    {
        using var log = Log.Capture();
        clinic.DismissGreeting();
        // Play until a coin is in flight from a patient who pays and walks out, with the next ones on their way in.
        Assert.True(clinic.RunUntil(() =>
        {
            // The tapping sits inside the condition so that it is repeated while the ward runs:
            // patients who reach the reception later are tapped too, and one of them ends up
            // paying.
            clinic.TapWaitingPatients();
            return clinic.World.Enabled<FlyingResource>().Count > 0;
        }, 90f), "no coin in flight");
        // Two rather than one, so that a resume which simply set the normal speed would fail the
        // check below.
        Time.TimeScale = 2f;
        clinic.World.Step(ClinicFixture.Delta);

        clinic.Press(EscapeRouter.CloseKey);
        Assert.True(Pause.IsActive);
        Assert.Equal(GameManager.GameStateEnum.paused, GameManager.Instance!.GameState);
        var still = WardState();
        var clock = Time.GameTime;
        // Frames keep running here while game time stands still, so anything that moved by frames
        // or by unscaled time would show up in the second snapshot.
        clinic.Run(5f);
        Assert.Equal(still, WardState());
        Assert.Equal(clock, Time.GameTime);

        // The ward's keys rest too: nothing opens behind the pause.
        clinic.Press(Key.U);
        Assert.False(UpgradePanel.Instance!.IsActive);

        clinic.ClickButton(PauseWidgets.ResumeName);
        Assert.False(Pause.IsActive);
        Assert.Equal(2f, Time.TimeScale);
        Assert.Equal(GameManager.GameStateEnum.playing, GameManager.Instance.GameState);
        clinic.Run(0.5f);
        // Also proves that the snapshot can see movement; without this the equality during the
        // pause could hold for a ward that never moves.
        Assert.NotEqual(still, WardState());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void PausingOverTheGreetingLeavesItStandingStillAfterTheResume()
    {
        // The greeting already holds time at zero, so the pause finds 0 and has to give back 0.
        // Going to 1 would set the ward running behind a greeting that is still open.
        Assert.Equal(0f, Time.TimeScale);
        clinic.Press(EscapeRouter.PauseKey);
        Assert.True(Pause.IsActive);
        clinic.Press(EscapeRouter.PauseKey);
        Assert.False(Pause.IsActive);
        Assert.Equal(0f, Time.TimeScale);
        // Escape, with the pause panel gone, dismisses the greeting like its button.
        clinic.Press(EscapeRouter.CloseKey);
        Assert.False(EngineObject.FindObjectsOfType<OpenHospitalScreen>().Single().uiScreen!.content!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Pause.IsActive);
    }

    [Fact]
    public void EscapeClosesTheTopmostOpenPanelFirstAndPausesOnlyWhenNothingIsOpen()
    {
        clinic.DismissGreeting();
        var upgrades = UpgradePanel.Instance!;
        // The order of opening matters: settings come second and so lie on top, which is why the
        // first Escape must close them and leave the upgrades open.
        clinic.ClickButton(HospitalSceneBuilder.UpgradesButtonName);
        clinic.ClickButton("Gear");
        Assert.True(upgrades.IsActive && Settings.isOpen);

        clinic.Press(EscapeRouter.CloseKey);
        Assert.False(Settings.isOpen);
        Assert.True(upgrades.IsActive);
        clinic.Press(EscapeRouter.CloseKey);
        Assert.False(upgrades.IsActive);
        Assert.False(Pause.IsActive);

        // A station's popup, then the pause.
        var station = ClinicFixture.StationOf("bandage");
        clinic.Tap(station.Sections[0].Transform.Position + new Vector3(0f, 1.1f, 0f));
        clinic.Run(0.5f);
        Assert.True(StationPopup.Instance!.IsOpen);
        clinic.Press(EscapeRouter.CloseKey);
        Assert.False(StationPopup.Instance.IsOpen);
        // The press that closes the popup must be used up by it; only the next press, with nothing
        // left open, may pause.
        Assert.False(Pause.IsActive);
        clinic.Press(EscapeRouter.CloseKey);
        Assert.True(Pause.IsActive);

        // Settings from the pause page take its place; Escape closes them and the page comes back; Escape resumes.
        clinic.ClickButton(PauseWidgets.SettingsName);
        clinic.Run(0.3f);
        Assert.True(Settings.isOpen);
        // Only the page's content is hidden while settings are up. The pause itself still holds,
        // as the time scale of 0 on the next line shows.
        Assert.False(Pause.content!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The reset confirmation goes before the settings it was asked from.
        clinic.ClickButton(HospitalSceneBuilder.ResetButtonName);
        var confirmation = EngineObject.FindObjectsOfType<ConfirmDialog>().Single();
        Assert.True(confirmation.IsActive);
        clinic.Press(EscapeRouter.CloseKey);
        Assert.False(confirmation.IsActive);
        Assert.True(Settings.isOpen);
        clinic.Press(EscapeRouter.CloseKey);
        Assert.False(Settings.isOpen);
        Assert.True(Pause.IsActive && Pause.content.ActiveSelf);
        clinic.Press(EscapeRouter.CloseKey);
        Assert.False(Pause.IsActive);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void EscapeDuringTheCheckInTutorialPausesOverItAndLeavesTheStepRunning()
    {
        clinic.DismissGreeting();
        // The full name is needed because Bedside.Tutorial is also a namespace, and from inside
        // this one the short name would find the namespace before the type.
        var tutorial = EngineObject.FindObjectsOfType<Bedside.Tutorial.Tutorial>().Single();
        Assert.True(clinic.RunUntil(() => tutorial.IsRunning, 20f), "the tutorial did not start");
        clinic.Press(EscapeRouter.CloseKey);
        Assert.True(Pause.IsActive);
        // The pause page takes clicks over the tutorial's overlay.
        clinic.ClickButton(PauseWidgets.ResumeName);
        Assert.False(Pause.IsActive);
        // The step must survive both the Escape press and the resume, so Escape may neither skip
        // nor end the tutorial.
        Assert.True(tutorial.IsRunning);
    }

    [Fact]
    public void TheStatisticsRowOpensTheWardsStatisticsAndHidesWithoutAPanelToOpen()
    {
        clinic.DismissGreeting();
        var statistics = StatisticsPanel.Instance!;
        clinic.Press(EscapeRouter.PauseKey);
        Assert.True(Pause.statisticsRow!.ActiveSelf);
        clinic.ClickButton(PauseWidgets.StatisticsName);
        Assert.True(statistics.IsActive);
        Assert.Equal(0f, Time.TimeScale);
        clinic.Press(EscapeRouter.CloseKey);
        Assert.False(statistics.IsActive);
        Assert.True(Pause.IsActive && Pause.content!.ActiveSelf);
        // With the page back on top, the pause key closes it. The row is checked again only after
        // a fresh opening, so the page has to be shut before the panel is taken away.
        clinic.Press(EscapeRouter.PauseKey);

        Pause.statisticsPanel = null;
        clinic.Press(EscapeRouter.PauseKey);
        Assert.False(Pause.statisticsRow.ActiveSelf);
    }

    [Fact]
    public void TheWindowInTheBackgroundMutesTheSoundAndPausesOnlyWithTheSwitchOn()
    {
        clinic.DismissGreeting();
        // The switch has not been turned on yet, so losing focus and being suspended may only
        // mute. The way back runs in the opposite order, and the volume must return to 1.
        clinic.World.Focus(false);
        clinic.World.Pause(true);
        clinic.World.Step(ClinicFixture.Delta);
        Assert.False(Pause.IsActive);
        Assert.Equal(0f, AudioListener.Volume);
        clinic.World.Pause(false);
        clinic.World.Focus(true);
        Assert.Equal(1f, AudioListener.Volume);

        clinic.ClickButton("Gear");
        // The panel grows out of the gear; a click lands once it stands still.
        clinic.Run(0.3f);
        clinic.ClickButton(HospitalSceneBuilder.PauseInBackgroundName);
        Assert.True(PauseMenu.PauseInBackground);
        // The fallback of 0 makes a missing key fail, so this shows that the choice was stored and
        // not only held in memory.
        Assert.Equal(1, Prefs.GetInt(PauseMenu.PauseInBackgroundKey, 0));
        clinic.ClickButton("Gear");
        // Only the focus is lost this time, without a suspend, so losing focus alone has to be
        // enough to pause.
        clinic.World.Focus(false);
        clinic.World.Step(ClinicFixture.Delta);
        Assert.True(Pause.IsActive);
        Assert.Equal(0f, Time.TimeScale);
    }
}
