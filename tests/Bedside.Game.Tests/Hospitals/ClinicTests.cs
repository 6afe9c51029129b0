using Bedside.Economy;
using Bedside.Engine.Audio;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Hospitals;
using Bedside.Patients;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The game played headless from the shipped content: the first minute, a few minutes of a newcomer buying their way through the interface, and a reload.</summary>
public sealed class ClinicTests : IDisposable
{
    private readonly ClinicFixture clinic = new();

    public void Dispose() => clinic.Dispose();

    [Fact]
    public void InTheFirstMinuteAPatientWalksInIsCheckedInByATapTreatedByTheNurseAndPays()
    {
        using var log = Log.Capture();
        // The first visit opens on the greeting, with the ward standing still behind it.
        var before = Time.GameTime;
        clinic.Run(3f);
        Assert.Equal(before, Time.GameTime);
        Assert.True(clinic.DismissGreeting());
        Assert.Equal(1f, Time.TimeScale);

        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 10f), "no patient was waiting within ten seconds");
        Assert.Single(ClinicFixture.Nurses);
        var patient = ClinicFixture.WaitingPatients.First();
        Assert.Null(patient.Bed);
        clinic.TapWaitingPatients();
        Assert.NotNull(patient.Bed);
        Assert.IsType<PatientState_Stay>(patient.StateMachine!.CurrentState);
        Assert.Contains(EngineObject.FindObjectsOfType<AudioSource>(), s => s.Clip == FeedbackSounds.CheckIn && s.IsPlaying);
        Assert.Contains(EngineObject.FindObjectsOfType<AudioSource>(), s => s.Clip == FeedbackSounds.MusicLoop && s.IsPlaying && s.Loop);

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
        Assert.Contains(EngineObject.FindObjectsOfType<AudioSource>(), s => s.Clip == FeedbackSounds.Coin && s.IsPlaying);

        // By the end of the first minute the cheapest purchase is affordable.
        clinic.Play(60f - Time.GameTime);
        var cheapest = new[] { clinic.Get<UpgradeInfo_Station>("h1_bandage_station").UpgradePrice.Coin, clinic.Get<SingleUpgradeBasic_Int>("h1_nurse_1").Price };
        Assert.True(clinic.Cash < cheapest.Min() || EngineObject.FindObjectsOfType<StationUpgradeAvailableIndicator>().Any(i => i.indicator!.ActiveSelf), "nothing affordable is marked");
        Assert.True(clinic.Cash >= cheapest.Min(), $"{clinic.Cash} cash after a minute ({clinic.TreatedCount} treated)");
        // Each payment rang the next coin of the climbing run.
        var coins = Assert.IsType<HyperAudioEvent_Sequenced>(EngineObject.FindObjectsOfType<WardSounds>().Single().paidSound);
        Assert.Equal([FeedbackSounds.Coin, FeedbackSounds.CoinUp, FeedbackSounds.CoinTop], coins.clips);
        Assert.Equal(clinic.TreatedCount % 3, coins.CurrentIndex);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ATapOnTheMarkerOverAnAffordableStationOpensItsPopup()
    {
        clinic.DismissGreeting();
        var station = ClinicFixture.StationOf("bandage");
        clinic.Wallet.AddResource(clinic.Builder.Cash, station.UpgradeInfo!.UpgradePrice.Coin, true);
        clinic.Run(0.5f);
        var marker = station.GetComponent<StationUpgradeAvailableIndicator>()!.indicator!;
        Assert.True(marker.ActiveInHierarchy);

        clinic.Click(marker.GetComponent<Bedside.Engine.UI.Image>()!);
        clinic.Run(0.5f);
        var popup = StationPopup.Instance!;
        Assert.True(popup.IsOpen);
        Assert.Same(station, popup.CurrentStation);
    }

    [Fact]
    public void TheGuideFromTheDoorToReceptionLightsUpEveryFewSecondsAndItsDiamondTurns()
    {
        var guide = EngineObject.FindObjectsOfType<GlowLine>().Single();
        var diamond = EngineObject.FindObjectsOfType<ObjectSpinner>().Single(s => s.GameObject.Name == "Diamond");
        Assert.True(guide.Renderers.Count > 4, $"dashes: {guide.Renderers.Count}");
        Assert.True(clinic.DismissGreeting());
        var turned = diamond.Transform.Rotation;

        var lit = false;
        clinic.RunUntil(() => lit |= guide.Renderers.Any(r => r.SharedMaterial!.Tint.R > 1.2f), HospitalSceneBuilder.GuideGlowInterval + 2f);
        Assert.True(lit);
        Assert.NotEqual(turned, diamond.Transform.Rotation);
    }

    [Fact]
    public void APlayerWhoLeavesTheFirstPatientWaitingIsShownTheCheckInTutorialOverThatPatient()
    {
        using var log = Log.Capture();
        clinic.DismissGreeting();
        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 10f));
        var tutorial = EngineObject.FindObjectsOfType<Bedside.Tutorial.Tutorial>().Single();
        Assert.True(clinic.RunUntil(() => tutorial.IsRunning, 8f), "the tutorial did not start");

        // The tap through the hole over the patient checks it in; the praise that follows ends at a tap anywhere.
        // The hole is over the patient the waiting marker hovers over.
        var spot = EngineObject.FindObjectsOfType<AtReceptionPatientFollower>().Single().Target!;
        var patient = spot.Patient!;
        // Taps away from the hole are caught by the overlay: the station's popup stays shut.
        clinic.Tap(ClinicFixture.StationOf("bandage").Sections[0].Transform.Position + new Vector3(0f, 1.1f, 0f));
        Assert.False(Bedside.Facilities.StationPopup.Instance!.IsOpen);
        clinic.Tap(spot.Transform.Position + new Vector3(0f, 0.9f, 0f));
        Assert.NotNull(patient.Bed);
        clinic.Run(4f);
        Assert.True(tutorial.IsRunning);
        clinic.Click(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        Assert.True(clinic.RunUntil(() => !tutorial.IsRunning, 2f), "the tutorial did not end");
        Assert.True(tutorial.HasRun);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheTutorialWaitsForAPageThePlayerHasOpenToBeClosed()
    {
        clinic.DismissGreeting();
        clinic.ClickButton(Bedside.Insight.InsightInterface.StatisticsButtonName);
        var page = EngineObject.FindObjectsOfType<Bedside.Insight.StatisticsPanel>().Single();
        Assert.True(page.IsActive);
        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 10f));
        var tutorial = EngineObject.FindObjectsOfType<Bedside.Tutorial.Tutorial>().Single();
        clinic.Run(10f);
        Assert.False(tutorial.IsRunning, "the tutorial's shade came over the open statistics");
        // The page's own close button is still within reach.
        Assert.True(EngineObject.FindObjectsOfType<Bedside.Engine.UI.Button>().Single(b => b.Name == Bedside.Insight.InsightInterface.StatisticsCloseName).IsInteractable());

        // A hospital page up, even one Escape leaves alone (as loading is), holds it back too.
        var screen = EngineObject.FindObjectsOfType<NextHospitalScreen>(true).Single().uiScreen!;
        screen.closeOnEscape = false;
        screen.Show();
        page.Hide();
        clinic.Run(3f);
        Assert.False(tutorial.IsRunning, "the tutorial's shade came over the next hospital's page");

        // Once nothing covers the ward the tutorial comes.
        screen.content!.SetActive(false);
        Assert.True(clinic.RunUntil(() => tutorial.IsRunning, 2f), "the tutorial did not start");
    }

    [Fact]
    public void TheCastStationIsForSaleAfterTheFirstCheckInAndOnceBoughtItsBedsBringCastPatientsWhoLeaveInACast()
    {
        using var log = Log.Capture();
        clinic.DismissGreeting();
        var locked = EngineObject.FindObjectsOfType<LockedStation>().Single();
        var castStation = ClinicFixture.StationOf("cast");
        var castBed = clinic.Get<SingleUpgradeBasic_Int>("h1_bed_cast_1");
        clinic.Run(1f);
        Assert.False(castStation.GameObject.ActiveInHierarchy);
        Assert.All(locked.sections, s => Assert.False(s.GameObject.ActiveSelf));

        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 10f));
        clinic.TapWaitingPatients();
        Assert.All(locked.sections, s => Assert.True(s.GameObject.ActiveSelf));
        // Its beds are not on offer before the station is.
        clinic.Wallet.AddResource(clinic.Builder.Cash, 1000, true);
        Assert.False(clinic.Buy(castBed));

        // A tap on a crate opens the unlock popup; its button buys the station.
        clinic.Tap(locked.sections[1].Transform.Position + new Vector3(0f, 0.8f, 0f));
        clinic.Run(0.5f);
        var popup = UnlockPopup.Instance!;
        Assert.True(popup.IsOpen);
        clinic.Click(popup.unlockButton!);
        Assert.True(locked.IsUnlocked);
        Assert.True(castStation.GameObject.ActiveInHierarchy);
        Assert.Equal(1000 - locked.Price, clinic.Cash);

        // Now its bed is on the list; it arrives in a box, and cast patients come.
        Assert.True(clinic.Buy(castBed));
        Assert.True(clinic.RunUntil(() => EngineObject.FindObjectsOfType<Bed>().Count(b => b.IsUnlocked) == 3, 5f), "the cast bed did not arrive");
        var end = Time.GameTime + 150f;
        while (Time.GameTime < end && !clinic.Treated.ContainsKey("cast"))
        {
            clinic.TapWaitingPatients();
            clinic.Run(0.5f);
        }
        Assert.True(clinic.Treated.ContainsKey("cast"), string.Join(", ", clinic.Treated));
        Assert.Contains(EngineObject.FindObjectsOfType<Bedside.Core.PooledBehaviour>(), p => p.Name.StartsWith("WornCast", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ANewcomerWhoTapsAndBuysTheCheapestThingGrowsTheWardAndARestartKeepsIt()
    {
        using var log = Log.Capture();
        clinic.DismissGreeting();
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
                offers.Add((bandage.UpgradePrice.Coin, () => clinic.BuyLevel(ClinicFixture.StationOf("bandage"))));
            if (injection.HasUpgrade)
                offers.Add((injection.UpgradePrice.Coin, () => clinic.BuyLevel(ClinicFixture.StationOf("injection"))));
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

        // Loading the hospital again builds the same ward from the saved levels, purchases and wallet, without boxes or greeting.
        HospitalIndexManager.Instance!.LoadCurrentIndex();
        clinic.Run(0.2f);
        Assert.False(clinic.DismissGreeting());
        Assert.Equal(cash, clinic.Cash);
        Assert.Equal(2, ClinicFixture.Nurses.Count);
        Assert.Equal(3, EngineObject.FindObjectsOfType<Bed>().Count(b => b.IsUnlocked));
        Assert.Equal(0, clinic.World.Enabled<UpgradeBox>().Count);
        Assert.Equal(ClinicFixture.ReceptionPositions.Count(p => p.IsUnlocked), reception.IsUpgraded ? 3 : 2);
        Assert.Empty(log.Errors);
    }
}
