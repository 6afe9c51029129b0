using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.UI;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>"Reset progress" in the Clinic's settings, behind its confirmation.</summary>
public sealed class ResetFromSettingsTests : IDisposable
{
    private readonly ClinicFixture clinic = new();

    public void Dispose()
    {
        GameResetter.wasReset = false;
        clinic.Dispose();
    }

    [Fact]
    public void AConfirmedResetStartsAFreshGameAtTheFirstHospitalThatSurvivesARestart()
    {
        using var log = Log.Capture();
        // A player past the check-in tutorial, whose overlay would keep the gear out of reach.
        EngineObject.FindObjectsOfType<Bedside.Tutorial.Tutorial>().Single().HasRun = true;
        clinic.DismissGreeting();
        var station = clinic.Get<UpgradeInfo_Station>("h1_bandage_station");
        clinic.Wallet.AddResource(clinic.Builder.Cash, 5000, true);
        Assert.True(clinic.BuyLevel(ClinicFixture.StationOf("bandage")));
        var start = clinic.Hospital.Layout!.wallet.startingCash;

        // Cancel keeps everything.
        clinic.ClickButton("Gear");
        // The panel grows out of the gear; a click lands once it stands still.
        clinic.Run(0.3f);
        clinic.ClickButton(HospitalSceneBuilder.ResetButtonName);
        clinic.ClickButton(ConfirmDialog.CancelName);
        Assert.Equal(1, station.Index);

        clinic.ClickButton(HospitalSceneBuilder.ResetButtonName);
        clinic.ClickButton(ConfirmDialog.ConfirmName);
        clinic.Run(0.5f);
        AssertFresh();
        // The teardown of the old scene (the wallet saves as it goes) left nothing behind.
        clinic.Restart();
        AssertFresh();
        Assert.Empty(log.Errors);

        void AssertFresh()
        {
            Assert.Equal(clinic.Hospital.Scene, SceneManager.ActiveScene!.Name);
            Assert.Equal(0, HospitalIndexManager.Instance!.CurrentHospitalIndex);
            Assert.Equal(0, station!.Index);
            Assert.Equal(start, clinic.Cash);
            Assert.False(EngineObject.FindObjectsOfType<Bedside.Tutorial.Tutorial>().Single().HasRun);
            Assert.True(EngineObject.FindObjectsOfType<OpenHospitalScreen>().Single().uiScreen!.content!.ActiveSelf, "no greeting on the fresh start");
        }
    }
}
