/*
 * Builds hospitals through ClinicFixture and compares the objects in the scene with the layout
 * data they came from. The two theories choose the hospital by writing its index to a preference
 * store before the fixture is constructed on it, while the facts use the fixture's default. The
 * later tests go on to play: they hire a receptionist, treat a patient or buy station levels, and
 * check that the scene follows.
 */
using Bedside.Facilities;
using Bedside.Hospitals;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The decor each shipped hospital's layout asks for is built, and the blankets follow the patients' treatments.</summary>
public sealed class HospitalDecorTests
{
    [Theory]
    [MemberData(nameof(BedOrientationTests.Hospitals), MemberType = typeof(BedOrientationTests))]
    public void EveryHospitalHasItsWindowsPlantsMatReceptionistAndDrips(int hospital)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Bedside.Core.SaveKeys.CurrentHospitalIndex, hospital);
        using var clinic = new ClinicFixture(store: store);
        var data = clinic.Content.All<HospitalData>()[hospital].layout!.room.decor;
        Assert.NotEmpty(data.windows);
        Assert.NotEmpty(data.plants);
        Assert.NotNull(data.welcomeMat);
        Assert.NotNull(data.receptionist);
        Assert.NotEmpty(data.dripTreatments);

        var root = GameObject.Find(HospitalSceneBuilder.DecorName)!.Transform;
        // Counts only direct children of the decor root and matches by the start of the name, so
        // numbered or otherwise suffixed names count too.
        int Count(string prefix) => Enumerable.Range(0, root.ChildCount).Count(i => root.GetChild(i).Name.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Equal(data.windows.Count, Count("Window"));
        Assert.Equal(data.plants.Count, Count("Plant"));
        Assert.Equal(1, Count("Welcome Mat"));
        Assert.Equal(1, Count(HospitalSceneBuilder.ReceptionistName));

        // Drip stands beside exactly the beds of groups that give a drip treatment.
        foreach (var group in EngineObject.FindObjectsOfType<BedSubManager>(true))
        {
            // One drip treatment among those a group supports is enough. Comparing the two
            // booleans below checks both directions: a missing stand fails, and so does a stand in
            // a group that needs none.
            var drips = group.supportedTreatments.Any(data.dripTreatments.Contains);
            foreach (var bed in group.beds)
                Assert.Equal(drips, bed.content!.Transform.Find(HospitalSceneBuilder.DripName) is not null);
        }
    }

    [Theory]
    [MemberData(nameof(BedOrientationTests.Hospitals), MemberType = typeof(BedOrientationTests))]
    public void OneReceptionistStandsAtTheDeskBeforeAndAfterTheAutomaticOneIsHired(int hospital)
    {
        var store = new MemoryPreferenceStore();
        // The index has to be in the store before the fixture is built on it, or the default
        // hospital would be tested in each case.
        store.SetInt(Bedside.Core.SaveKeys.CurrentHospitalIndex, hospital);
        using var clinic = new ClinicFixture(store: store);
        var reception = clinic.Hospital.Layout!.reception;
        // Distance is measured on the floor plan, X against Z, so the height of a figure plays no
        // part. Staff working within 3 units of the desk are counted.
        int AtTheDesk() => EngineObject.FindObjectsOfType<Bedside.Staff.StaffWorkPose>()
            .Count(f => Vector2.Distance(new Vector2(f.Transform.Position.X, f.Transform.Position.Z), reception.desk.position) < 3f);
        Assert.Equal(1, AtTheDesk());

        reception.automaticReceptionist!.upgrade!.Upgrade();
        clinic.Run(0.2f);
        Assert.True(EngineObject.FindObjectsOfType<Bedside.Staff.AutoReceptionist>().Any(), "the automatic receptionist is not at work");
        // The count staying at 1 shows that the hired receptionist takes the earlier figure's
        // place; if both stood there it would be 2.
        Assert.Equal(1, AtTheDesk());
    }

    [Fact]
    public void ABlanketTakesTheColourOfThePatientsTreatmentUntilTheBedIsFree()
    {
        using var clinic = new ClinicFixture();
        clinic.DismissGreeting();
        Assert.True(clinic.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 10f));
        var patient = ClinicFixture.WaitingPatients.First();
        clinic.TapWaitingPatients();
        // The bed is kept in a local because the test still needs it after the patient has been
        // treated.
        var bed = patient.Bed!;
        var blanket = bed.GetComponent<BedBlanket>()!;
        Assert.Equal(HospitalSceneBuilder.TreatmentColor(patient.Order), blanket.blanket!.Color);
        // The treatment colour must differ from the free colour, otherwise the last assertion
        // could hold without the blanket ever changing back.
        Assert.NotEqual(blanket.freeColor, blanket.blanket.Color);

        Assert.True(clinic.RunUntil(() => !bed.IsOccupied, 60f), "the patient was not treated");
        Assert.Equal(blanket.freeColor, blanket.blanket.Color);
    }

    [Fact]
    public void TheProgressBarFillsWithTheShareOfStationLevelsBought()
    {
        using var clinic = new ClinicFixture();
        clinic.DismissGreeting();
        var bar = EngineObject.FindObjectsOfType<HospitalProgressBar>().Single();
        var stations = EngineObject.FindObjectsOfType<Station>(true).Select(s => s.UpgradeInfo!).Distinct().ToList();
        // A station with n steps offers n - 1 purchases, since it starts on the first. Definitions
        // of 5 and 3 steps give a total of 6, so one purchase should show 1/6, about 0.1667.
        // Distinct keeps a definition shared by several stations from being counted twice.
        var total = stations.Sum(u => u.Steps - 1);
        Assert.Equal(0f, bar.Progress);
        Assert.Equal("0%", bar.percentText!.Text);

        clinic.Wallet.AddResource(clinic.Builder.Cash, 100000, true);
        var bandage = ClinicFixture.StationOf("bandage");
        Assert.True(clinic.BuyLevel(bandage));
        Assert.Equal(1f / total, bar.Progress, 4);
        Assert.Equal(bar.Progress, bar.fill!.FillAmount, 4);

        // Every level of every station bought fills it.
        foreach (var upgrade in stations)
            upgrade.FullUpgrade();
        // Refreshing by hand keeps the assertions from depending on FullUpgrade to notify the bar.
        bar.Refresh();
        Assert.Equal(1f, bar.Progress);
        Assert.Equal("100%", bar.percentText.Text);
    }
}
