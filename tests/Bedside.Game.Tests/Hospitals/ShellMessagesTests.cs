/*
 * Plays the Clinic through a ClinicFixture and checks what the player is told. The constructor
 * hooks a list to the static Toast.onShow, a test then performs a step such as a purchase, and
 * ToastShown returns the newest message and empties the list, so null means that nothing new was
 * said. Toast.onShow and DebugMenu.visible are static and outlive a test, so Dispose puts both
 * back before it disposes the fixture.
 */
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.PlayerInput;
using Bedside.UI;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The Clinic's toasts for the player's steps, the card of the game's end and the debug menu.</summary>
public sealed class ShellMessagesTests : IDisposable
{
    private readonly List<string> toasts = [];
    private ClinicFixture clinic = new();

    /// <summary>
    /// Field initializers run before this body, so messages raised while the first fixture is built
    /// are not recorded.
    /// </summary>
    public ShellMessagesTests() => Toast.onShow += toasts.Add;

    public void Dispose()
    {
        // This mention of toasts.Add makes a new delegate, but delegates with the same target and
        // method are equal, so it removes the one the constructor added.
        Toast.onShow -= toasts.Add;
        DebugMenu.visible = false;
        clinic.Dispose();
    }

    // The message shown since the last look, if any; the banner shows it too.
    private string? ToastShown()
    {
        if (toasts.Count == 0)
            return null;
        // Only the newest message is compared with the banner; if two came since the last look,
        // the first is dropped.
        Assert.Equal(toasts[^1], Toast.Instance!.text!.Text);
        var last = toasts[^1];
        toasts.Clear();
        return last;
    }

    /// <summary>
    /// Acts on the tutorial loaded at the moment, so call it after building a new fixture or
    /// reloading the scene, not before. Single throws unless there is exactly one.
    /// </summary>
    private void SkipTutorial() => EngineObject.FindObjectsOfType<Bedside.Tutorial.Tutorial>().Single().HasRun = true;

    [Fact]
    public void ARefusedPurchaseAndANewTreatmentSaySoInAToast()
    {
        SkipTutorial();
        clinic.DismissGreeting();
        Assert.False(clinic.Buy(clinic.Get<SingleUpgradeBasic_Int>("h1_nurse_1")));
        Assert.Equal(ProgressToasts.NotEnoughCash, ToastShown());

        // The cast station goes on sale at the first check-in.
        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 10f));
        clinic.TapWaitingPatients();
        clinic.Run(3f);
        var locked = EngineObject.FindObjectsOfType<LockedStation>().Single();
        // Brings the station within the player's means; without it the unlock button could not
        // complete the purchase.
        clinic.Wallet.AddResource(clinic.Builder.Cash, 1000, true);
        clinic.Tap(locked.sections[1].Transform.Position + new Vector3(0f, 0.8f, 0f));
        clinic.Run(0.5f);
        clinic.Click(UnlockPopup.Instance!.unlockButton!);
        Assert.True(locked.IsUnlocked);
        Assert.Equal("New treatment unlocked: Cast Station", ToastShown());
    }

    [Fact]
    public void TheToastDrawsOverTheSettingsAndThePagesButUnderTheHospitalScreens()
    {
        var toast = Toast.Instance!.Transform;
        var canvas = toast.Parent!;
        // Climbs from a part to its ancestor directly below the toast's canvas and returns that
        // ancestor's sibling index. Later siblings draw over earlier ones, so these indexes
        // compare whole panels however deep the part sits. The part must be inside this canvas, or
        // the climb runs past the root and throws.
        int Layer(Component part)
        {
            var t = part.Transform;
            while (t.Parent != canvas)
                t = t.Parent!;
            return t.GetSiblingIndex();
        }
        var index = toast.GetSiblingIndex();
        Component[] under = [UpgradePanel.Instance!, StationPopup.Instance!, UnlockPopup.Instance!, EngineObject.FindObjectsOfType<Setting>().Single(),
            EngineObject.FindObjectsOfType<Bedside.Insight.StatisticsPanel>().Single(), EngineObject.FindObjectsOfType<Bedside.Insight.KeysHelpPanel>().Single()];
        foreach (var part in under)
            Assert.True(Layer(part) < index, part.GameObject.Name + " draws over the toast");
        Assert.True(Layer(EngineObject.FindObjectsOfType<NextHospitalScreen>(true).Single()) > index);
    }

    [Fact]
    public void HiringTheAutomaticReceptionistSaysSo()
    {
        SkipTutorial();
        clinic.DismissGreeting();
        var receptionist = clinic.Get<SingleUpgradeBasic_Int>("h1_auto_receptionist");
        // Adds the full price on top of the cash at hand, so the purchase cannot fail for want of
        // money.
        clinic.Wallet.AddResource(clinic.Builder.Cash, receptionist.Price, true);
        Assert.True(clinic.Buy(receptionist));
        Assert.Equal("Hired: " + receptionist.DisplayName, ToastShown());
    }

    [Fact]
    public void TheNextHospitalWithinReachIsToldOnce()
    {
        // The content has to be changed while the game is being set up, so the ready-made fixture
        // gives way to a new one. It goes into the same field, where Dispose finds it.
        clinic.Dispose();
        clinic = new ClinicFixture(content =>
        {
            // With the stations at their full level, cash is what still separates the player from
            // the next hospital.
            foreach (var upgrade in content.All<UpgradeInfo_Station>())
                upgrade.FullUpgrade();
        });
        SkipTutorial();
        clinic.DismissGreeting();
        clinic.Run(3f);
        Assert.Null(ToastShown());
        var next = clinic.Content.All<HospitalData>()[1];
        // The sum stays one short only if the wallet is empty here: with a price of 100, 0 + 99 is
        // silent and 1 more makes 100. No frame is stepped before the look, so the message has to
        // come from the change of cash itself.
        clinic.Wallet.AddResource(clinic.Builder.Cash, next.Price - 1, true);
        Assert.Null(ToastShown());
        clinic.Wallet.AddResource(clinic.Builder.Cash, 1, true);
        Assert.Equal($"You can buy the {next.Title} now!", ToastShown());
        // Still above the price, and a frame later: neither more cash nor the passing of time may
        // repeat the message.
        clinic.Wallet.AddResource(clinic.Builder.Cash, 100, true);
        clinic.World.Step(ClinicFixture.Delta);
        Assert.Null(ToastShown());
    }

    [Fact]
    public void TheLastHospitalWithEveryStationMaxedShowsTheCompletionCardUntilDismissed()
    {
        // The Clinic as the only hospital of the list, as in a test set-up.
        var manager = HospitalIndexManager.Instance!;
        // Keeps the entry at index 0; from a list of three it removes two. The reload below builds
        // the scene against the shortened list.
        manager.hospitals.RemoveRange(1, manager.hospitals.Count - 1);
        SceneManager.LoadScene(clinic.Hospital.Scene);
        clinic.Run(0.2f);
        SkipTutorial();
        clinic.DismissGreeting();
        var card = EngineObject.FindObjectsOfType<CompletionCard>().Single();
        Assert.False(card.IsShown);
        clinic.Play(20f);
        // Read shortly before the game is completed, because the card must show this very count;
        // longer play in between could add a patient.
        var treated = clinic.TreatedCount;
        Assert.True(treated > 0);

        // The debug menu's shortcut buys every level; the last one completes the game.
        clinic.Press(HospitalSceneBuilder.DebugMenuKey);
        clinic.ClickButton("Max Stations");
        clinic.Press(HospitalSceneBuilder.DebugMenuKey);
        Assert.True(card.IsShown);
        // Without a next hospital in the list there is nothing to move on to, so the card appears
        // and the button stays hidden.
        Assert.False(EngineObject.FindObjectsOfType<MoveToNextButton>().Single().button!.GameObject.ActiveSelf);
        Assert.Equal($"Patients treated: {treated}", card.patientsText!.Text);
        // Cash and time depend on how the play went, so only their form is checked.
        Assert.StartsWith("Cash earned: ", card.cashText!.Text);
        Assert.Matches(@"^Time played: \d+ min$", card.timeText!.Text);

        // It does not stop play: the ward goes on behind it.
        Assert.Equal(1f, Time.TimeScale);
        clinic.ClickButton(HospitalSceneBuilder.CompletionCloseName);
        Assert.False(card.IsShown);
        // Loading the hospital again after completion must not bring the card back.
        SceneManager.LoadScene(clinic.Hospital.Scene);
        clinic.Run(0.2f);
        Assert.False(EngineObject.FindObjectsOfType<CompletionCard>().Single().IsShown);
    }

    [Fact]
    public void F3ShowsTheDebugMenuWhoseTuningIsSavedAndComesBackWithTheNextScene()
    {
        clinic.DismissGreeting();
        var menu = EngineObject.FindObjectsOfType<DebugMenu>().Single();
        // The hidden menu is present in the scene with an alpha of 0, which is why it can be found
        // before the key is pressed.
        Assert.Equal(0f, menu.canvasGroup!.Alpha);
        clinic.Press(HospitalSceneBuilder.DebugMenuKey);
        Assert.True(DebugMenu.visible);
        Assert.Equal(1f, menu.canvasGroup.Alpha);

        // Setting the control's value is enough: the preference is read back at once, with no
        // frame or separate save between.
        EngineObject.FindObjectsOfType<Slider>().Single(s => s.Name == "Camera Margin").Value = 2f;
        EngineObject.FindObjectsOfType<Toggle>().Single(t => t.Name == "Touch Rings").IsOn = false;
        Assert.Equal(2f, Prefs.GetFloat(DebugTuning.CameraMarginKey, 0f));
        Assert.False(EngineObject.FindObjectsOfType<TouchIndicatorManager>().Any());

        SceneManager.LoadScene(clinic.Hospital.Scene);
        clinic.Run(0.2f);
        Assert.True(DebugMenu.visible);
        // The reload replaces the scene's objects, so the menu is looked up again instead of using
        // the variable from before.
        Assert.Equal(1f, EngineObject.FindObjectsOfType<DebugMenu>().Single().canvasGroup!.Alpha);
        Assert.Equal(2f, EngineObject.FindObjectsOfType<HospitalCameraRig>().Single().margin);
        Assert.False(EngineObject.FindObjectsOfType<TouchIndicatorManager>().Any());

        // Escape closes it like F3, and the defaults come back with their button.
        clinic.ClickButton("Tuning Defaults");
        Assert.True(EngineObject.FindObjectsOfType<TouchIndicatorManager>().Any());
        // Passes when the key is gone and also when it holds another value than the tuned 2.
        Assert.False(Prefs.HasKey(DebugTuning.CameraMarginKey) && Prefs.GetFloat(DebugTuning.CameraMarginKey, 0f) == 2f);
        clinic.Press(EscapeRouter.CloseKey);
        Assert.False(DebugMenu.visible);
        Assert.Equal(0f, EngineObject.FindObjectsOfType<DebugMenu>().Single().canvasGroup!.Alpha);
    }
}
