using Bedside.Economy;
using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The first hospital played headless from its shipped layout: the first minute, a few minutes of a newcomer buying their way, and a restart.</summary>
public sealed class ClinicTests : IDisposable
{
    private readonly ClinicFixture clinic = new();

    public void Dispose() => clinic.Dispose();

    [Fact]
    public void InTheFirstMinuteAPatientWalksInIsCheckedInByATapTreatedByTheNurseAndPays()
    {
        using var log = Log.Capture();
        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 10f), "no patient was waiting within ten seconds");
        Assert.Single(ClinicFixture.Nurses);
        var patient = ClinicFixture.WaitingPatients.First();
        Assert.Null(patient.Bed);
        clinic.TapWaitingPatients();
        Assert.NotNull(patient.Bed);
        Assert.IsType<PatientState_Stay>(patient.StateMachine!.CurrentState);

        // The nurse fetches the item from its station, whose ring fills while it prepares.
        var order = patient.Order!;
        var section = ClinicFixture.StationOf(order.Id).Sections[0];
        Assert.True(clinic.RunUntil(() => section.IsPreparing, 20f), "the nurse did not reach the station");
        clinic.Run(1f);
        Assert.True(section.radialTimer!.content!.ActiveInHierarchy);
        Assert.InRange(section.radialTimer.fill!.FillAmount, 0.1f, 0.5f);
        Assert.NotNull(ClinicFixture.Nurses[0].Patient);

        // She treats at the bed: the patient pays, "+" rises and a coin flies to the wallet.
        Assert.True(clinic.RunUntil(() => clinic.TreatedCount > 0, 30f), "the first patient was not treated");
        Assert.True(ClinicFixture.Nurses[0].Inventory!.ItemCount == 0, "the nurse kept the item");
        Assert.Equal(order.Price, clinic.Cash);
        Assert.True(clinic.World.Enabled<TextEffectWorld>().Count > 0, "no payment text");
        Assert.True(clinic.World.Enabled<FlyingResource>().Count > 0, "no coin flying to the wallet");

        // By the end of the first minute the cheapest purchase is affordable.
        clinic.Play(60f - Time.GameTime);
        var cheapest = new[] { clinic.Get<UpgradeInfo_Station>("h1_bandage_station").UpgradePrice.Coin, clinic.Get<SingleUpgradeBasic_Int>("h1_nurse_1").Price };
        Assert.True(clinic.Cash >= cheapest.Min(), $"{clinic.Cash} cash after a minute ({clinic.TreatedCount} treated)");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ANewcomerWhoTapsAndBuysTheCheapestThingGrowsTheWardAndARestartKeepsIt()
    {
        using var log = Log.Capture();
        var bandage = clinic.Get<UpgradeInfo_Station>("h1_bandage_station");
        var injection = clinic.Get<UpgradeInfo_Station>("h1_injection_station");
        var nurse = clinic.Get<SingleUpgradeBasic_Int>("h1_nurse_1");
        var bed = clinic.Get<SingleUpgradeBasic_Int>("h1_bed_ward_1");
        var reception = clinic.Get<SingleUpgradeBasic_Int>("h1_reception_1");
        var bandagePreparation = ClinicFixture.StationOf("bandage").PreparationDuration;

        var spent = 0;
        var end = 180f;
        while (Time.GameTime < end)
        {
            clinic.TapWaitingPatients();
            clinic.Run(0.5f);
            // The cheapest of what is on offer, as a newcomer buys; at the same price, growth first.
            var offers = new List<(int Price, Func<bool> Buy)>();
            foreach (var upgrade in new[] { nurse, bed, reception })
            {
                if (!upgrade.IsUpgraded)
                    offers.Add((upgrade.Price, () => clinic.Buy(upgrade)));
            }
            if (bandage.HasUpgrade)
                offers.Add((bandage.UpgradePrice.Coin, () => clinic.BuyLevel(bandage)));
            if (injection.HasUpgrade)
                offers.Add((injection.UpgradePrice.Coin, () => clinic.BuyLevel(injection)));
            var (price, buy) = offers.MinBy(o => o.Price);
            if (clinic.Cash >= price && buy())
                spent += price;
        }

        Assert.True(clinic.Treated.GetValueOrDefault("bandage") > 0 && clinic.Treated.GetValueOrDefault("injection") > 0, string.Join(", ", clinic.Treated));
        Assert.False(clinic.Treated.ContainsKey("cast"), "cast patients came before any cast bed was bought");
        Assert.True(clinic.TreatedCount >= 12, $"only {clinic.TreatedCount} treated in three minutes");
        Assert.True(nurse.IsUpgraded && bed.IsUpgraded && bandage.Index >= 1, $"bought: nurse {nurse.IsUpgraded}, bed {bed.IsUpgraded}, bandage level {bandage.Index}");
        Assert.True(ClinicFixture.StationOf("bandage").PreparationDuration < bandagePreparation);
        // The bought nurse walked out of her box, the bought bed stands unlocked.
        Assert.Equal(2, ClinicFixture.Nurses.Count);
        Assert.Equal(3, EngineObject.FindObjectsOfType<Bed>().Count(b => b.IsUnlocked));
        var cash = clinic.Cash;
        Assert.True(spent > 0 && cash >= 0);
        Assert.Empty(log.Errors);

        // A restart builds the same ward again from the saved levels, purchases and wallet, without boxes.
        clinic.World.Scenes.LoadScene(new SceneDefinition(clinic.Hospital.Scene, scene => clinic.Builder.Build(scene, clinic.Hospital)));
        clinic.Run(0.2f);
        Assert.Equal(cash, clinic.Cash);
        Assert.Equal(2, ClinicFixture.Nurses.Count);
        Assert.Equal(3, EngineObject.FindObjectsOfType<Bed>().Count(b => b.IsUnlocked));
        Assert.Equal(0, clinic.World.Enabled<UpgradeBox>().Count);
        Assert.Equal(ClinicFixture.ReceptionPositions.Count(p => p.IsUnlocked), reception.IsUpgraded ? 3 : 2);
        Assert.Empty(log.Errors);
    }
}
