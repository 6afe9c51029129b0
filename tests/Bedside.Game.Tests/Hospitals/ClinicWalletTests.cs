using Bedside.Core;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The Clinic's wallet saves itself when its scene is torn down, whatever the order of the components on its object.</summary>
public sealed class ClinicWalletTests : IDisposable
{
    private readonly ClinicFixture clinic = new();

    public void Dispose() => clinic.Dispose();

    [Fact]
    public void ACashChangeMadeWithoutThePerChangeSaveIsFoundAfterReloadingTheScene()
    {
        using var log = Log.Capture();
        clinic.DismissGreeting();
        clinic.Run(0.5f);
        var before = clinic.Cash;
        var key = SaveKeys.Resources(clinic.Hospital.Layout!.wallet.id);
        var stored = Prefs.GetString(key, "");

        // Straight into the pack, so only the save at destruction can write it.
        clinic.Wallet.resources.Single(p => ReferenceEquals(p.ResourceInfo, clinic.Builder.Cash)).Count += 777;
        clinic.World.Step(ClinicFixture.Delta);
        Assert.Equal(stored, Prefs.GetString(key, ""));

        SceneManager.LoadScene(clinic.Hospital.Scene);
        clinic.Run(0.2f);
        Assert.Equal(before + 777, clinic.Cash);
        Assert.Empty(log.Errors);
    }
}
