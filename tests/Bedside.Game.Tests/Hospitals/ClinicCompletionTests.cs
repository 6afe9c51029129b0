using Bedside.Facilities;
using Bedside.Hospitals;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>A complete Clinic offers the next hospital: its page, the payment from the shared wallet, the loading page and the next scene.</summary>
public sealed class ClinicCompletionTests : IDisposable
{
    private readonly ClinicFixture clinic = new(content =>
    {
        foreach (var station in content.All<UpgradeInfo_Station>())
            station.FullUpgrade();
    });

    public void Dispose() => clinic.Dispose();

    [Fact]
    public void WithEveryStationAtItsLastLevelThePlayerBuysTheNextHospitalAndTheWalletCarriesOver()
    {
        using var log = Log.Capture();
        clinic.DismissGreeting();
        clinic.Run(0.5f);
        var move = EngineObject.FindObjectsOfType<MoveToNextButton>().Single();
        Assert.True(move.button!.GameObject.ActiveSelf);
        var next = clinic.Content.All<HospitalData>()[1];
        clinic.Wallet.AddResource(clinic.Builder.Cash, next.Price + 40, true);

        clinic.Click(move.button);
        var page = EngineObject.FindObjectsOfType<NextHospitalScreen>().Single();
        Assert.True(page.uiScreen!.content!.ActiveSelf);
        clinic.Click(page.button!);
        Assert.Equal(1, HospitalIndexManager.Instance!.CurrentHospitalIndex);

        Assert.True(clinic.RunUntil(() => SceneManager.ActiveScene?.Name == next.Scene, 5f), "the next hospital did not load");
        // The Clinic's wallet saved what was left under the id every hospital shares.
        Assert.Equal("{\"list\":[{\"id\":\"cash\",\"count\":40}]}", Prefs.GetString(Bedside.Core.SaveKeys.Resources("hospital"), ""));
        Assert.Empty(log.Errors);
    }
}
