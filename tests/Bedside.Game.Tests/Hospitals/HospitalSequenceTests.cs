/*
 * Plays the end of the hospital sequence: paying to move from the hospital at index 1 to the one
 * at index 2, then completing index 2, which has no successor. Complete builds a setup action that
 * the ClinicFixture constructor is given, so the saved levels are in place before the ward is
 * played. The tests then act through the wallet, clicks and game time, and read the outcome from
 * MoveToNextButton, HospitalIndexManager and the active scene. The captured log must end without
 * errors.
 */
using Bedside.Core;
using Bedside.Economy;
using Bedside.Facilities;
using Bedside.Hospitals;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>Moving on from the General Hospital and finishing the Medical Centre, through the hospital screens with the shipped content.</summary>
public sealed class HospitalSequenceTests
{
    // Every station of the hospital at its last level (a locked one bought first), the greeting seen.
    private static Action<Bedside.Content.GameContent> Complete(int hospital) => content =>
    {
        foreach (var station in content.All<HospitalData>()[hospital].Layout!.stations)
        {
            station.treatment!.UpgradeInfo!.FullUpgrade();
            if (station.locked is { } locked)
                SaveKeys.SetBool(SaveKeys.Unlocked(locked.key), true);
        }
        Prefs.SetInt(OpenHospitalScreen.PlayerPrefsKey, hospital);
    };

    [Fact]
    public void TheGeneralHospitalIsLeftOnlyByPayingAndTheChangeShowsInTheMedicalCentresWallet()
    {
        using var log = Log.Capture();
        using var ward = new ClinicFixture(Complete(1), 1);
        var next = ward.Content.All<HospitalData>()[2];
        ward.Run(0.5f);
        var move = EngineObject.FindObjectsOfType<MoveToNextButton>().Single();
        Assert.True(move.button!.GameObject.ActiveSelf);
        Assert.False(move.IsLastHospitalComplete);

        // Short of the price, the page's buy button does nothing.
        ward.Wallet.AddResource(ward.Builder.Cash, next.Price - 1, true);
        ward.Click(move.button);
        var page = EngineObject.FindObjectsOfType<NextHospitalScreen>().Single();
        Assert.True(page.uiScreen!.content!.ActiveSelf);
        Assert.False(page.button!.Interactable);
        ward.Click(page.button);
        ward.Run(3f);
        Assert.Equal((1, ward.Hospital.Scene), (HospitalIndexManager.Instance!.CurrentHospitalIndex, SceneManager.ActiveScene!.Name));

        // Earning the rest while the page is up makes it buyable; the change goes along.
        ward.Wallet.AddResource(ward.Builder.Cash, 76, true);
        Assert.True(page.button.Interactable);
        ward.Click(page.button);
        Assert.True(ward.RunUntil(() => SceneManager.ActiveScene?.Name == next.Scene, 5f), "the Medical Centre did not load");
        ward.Run(0.2f);
        // The wallet started empty: Price - 1 plus 76 makes Price + 75, and paying Price leaves
        // 75.
        Assert.Equal(75, ward.Cash);
        var display = EngineObject.FindObjectsOfType<ResourceDisplayer>().Single();
        Assert.Equal("75", display.countText!.Text);
        // A new place greets the player.
        Assert.True(ward.DismissGreeting());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void WithEveryStationOfTheMedicalCentreMaxedThereIsNoNextHospitalButtonAndTheGameSaysItIsComplete()
    {
        using var log = Log.Capture();
        var completed = 0;
        using var ward = new ClinicFixture(Complete(2), 2);
        ward.Run(0.5f);
        var move = EngineObject.FindObjectsOfType<MoveToNextButton>().Single();
        Assert.False(move.button!.GameObject.ActiveSelf);
        Assert.True(move.IsLastHospitalComplete);
        // Subscribed once the hospital is already complete, so the count covers only the
        // completion raised by the reload below.
        move.lastHospitalCompleteEvent!.Event += () => completed++;

        // Reloading it raises the completion again for whatever shows it; the button stays hidden.
        HospitalIndexManager.Instance!.LoadCurrentIndex();
        ward.Run(0.5f);
        Assert.Equal(1, completed);
        // The button is looked up afresh because loading the hospital replaces the scene's
        // objects.
        Assert.False(EngineObject.FindObjectsOfType<MoveToNextButton>().Single().button!.GameObject.ActiveSelf);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void OneLevelShortTheLastHospitalIsNotCompleteUntilThatLevelIsBought()
    {
        using var log = Log.Capture();
        UpgradeInfo_Station? last = null;
        using var ward = new ClinicFixture(content =>
        {
            // The order matters: Complete saves full levels for the stations, and only then is
            // station 0 set back. The other way round, FullUpgrade would undo the change.
            Complete(2)(content);
            last = content.All<HospitalData>()[2].Layout!.stations[0].treatment!.UpgradeInfo!;
            // Steps count from 0, so a full station stands at Steps - 1 and this one is a single
            // purchase short. With 10 steps, 8 is saved and the purchase reaches 9.
            Prefs.SetInt(SaveKeys.UpgradeStep(last.key), last.Steps - 2);
        }, 2);
        ward.Run(0.5f);
        var move = EngineObject.FindObjectsOfType<MoveToNextButton>().Single();
        var completed = 0;
        move.lastHospitalCompleteEvent!.Event += () => completed++;
        Assert.False(move.IsLastHospitalComplete);

        // The setup action filled in "last" while the fixture was being built, so it is set by
        // now.
        ward.Wallet.AddResource(ward.Builder.Cash, last!.UpgradePrice.Coin, true);
        Assert.True(ward.BuyLevel(ClinicFixture.StationOf(ward.Hospital.Layout!.stations[0].treatment!.Id)));
        Assert.True(move.IsLastHospitalComplete);
        Assert.Equal(1, completed);
        Assert.False(move.button!.GameObject.ActiveSelf);
        Assert.Empty(log.Errors);
    }
}
