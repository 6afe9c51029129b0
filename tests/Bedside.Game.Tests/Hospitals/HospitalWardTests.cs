/*
 * Runs whole wards from the shipped content and watches the patients' states while game time
 * passes. The setup helpers write saved keys through the fixture's setup action, so the ward comes
 * up with places, stations, greeting and tutorial as a returning player would have them. The
 * longer tests share one pattern: tap waiting patients, run a short slice of game time, inspect,
 * and repeat until enough was seen or a deadline in game time passes. The two hiring tests pay for
 * a staff upgrade and compare what happens before and after it. The log is checked last, so an
 * error anywhere in the run fails the test.
 */
using Bedside.Content;
using Bedside.Core;
using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>
/// The General Hospital and the Medical Centre played headless from the shipped content: every
/// treatment served end to end in its own place (bed, chair, standing spot) by the nurses, by the
/// injection routine or by bed-side staff alone; the automatic staff hired through the upgrade list.
/// </summary>
public sealed class HospitalWardTests
{
    /// <summary>Every place of every group bought and every locked station unlocked, so that every order comes.</summary>
    private static void OpenEverything(GameContent content, int hospital)
    {
        // Only saved keys are written here, not live objects, so this has to run as the fixture's
        // setup action, before the ward reads them.
        var layout = content.All<HospitalData>()[hospital].Layout!;
        foreach (var group in layout.bedGroups)
        {
            foreach (var upgrade in group.upgrades)
                SaveKeys.SetBool(SaveKeys.Upgraded(upgrade.key), true);
        }
        foreach (var station in layout.stations)
        {
            if (station.locked is { } locked)
                SaveKeys.SetBool(SaveKeys.Unlocked(locked.key), true);
        }
        SeenBefore(hospital);
    }

    /// <summary>A player who comes from the hospital before: the greeting of this one seen, the check-in tutorial done in the first.</summary>
    private static void SeenBefore(int hospital)
    {
        // Without these two keys the greeting and the check-in tutorial would come up in a test
        // that does not deal with them.
        Prefs.SetInt(OpenHospitalScreen.PlayerPrefsKey, hospital);
        SaveKeys.SetBool(SaveKeys.TutorialHasRun(Bedside.Tutorial.CheckInTutorial.Key), true);
    }

    /// <summary>How a patient was placed when it was ready for treatment: at its place's treatment point, lying or sitting, its popup shown.</summary>
    private sealed record Placement(bool AtPoint, bool Sleeping, bool PopupShown);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryTreatmentIsServedInItsOwnPlaceAndPaid(int hospital)
    {
        using var log = Log.Capture();
        using var ward = new ClinicFixture(content => OpenEverything(content, hospital), hospital);
        var layout = ward.Hospital.Layout!;
        var orders = layout.patients.orders;
        var seen = new Dictionary<string, Placement>();
        // The deadline counts game time, not real time. It ends the loop if some order never gets
        // treated, and the check after the loop then names that order.
        var end = Time.GameTime + 400f;
        while (Time.GameTime < end && !orders.All(o => ward.Treated.ContainsKey(o.treatment!.Id)))
        {
            ward.TapWaitingPatients();
            // Ten slices of 0.05 s make 0.5 s between taps. The fine slices are there to catch a
            // patient during the short time it is ready and not yet treated.
            for (var i = 0; i < 10; i++)
            {
                ward.Run(0.05f);
                foreach (var patient in EngineObject.FindObjectsOfType<Patient>())
                {
                    // Skips patients that are not staying, not yet ready, or without a place. Past
                    // this line "point" is the treatment point of the patient's own place.
                    if (patient.StateMachine?.CurrentState is not PatientState_Stay { IsReadyForTreatment: true } || patient.Bed?.SleepPosition is not { } point)
                        continue;
                    var animator = patient.GraphicManager!.HumanoidGraphic!.Animator!;
                    // TryAdd keeps the first sighting for an order, so later patients with the
                    // same order do not change what is checked.
                    seen.TryAdd(patient.Order!.Id, new Placement(
                        Vector3.Distance(patient.Transform.Position, point.Position) < 0.05f,
                        animator.GetBool(PatientRoutine.SleepingHash),
                        patient.Popup!.IsActive));
                }
            }
        }

        Assert.All(orders, o => Assert.True(ward.Treated.ContainsKey(o.treatment!.Id), $"no {o.treatment.Id} patient was treated: {string.Join(", ", ward.Treated)}"));
        foreach (var order in orders)
        {
            // The lookup throws if an order was treated but no patient of it was ever seen ready,
            // so a missed sighting fails the test too.
            var placement = seen[order.treatment!.Id];
            Assert.True(placement.AtPoint, $"{order.treatment.Id}: not at its place");
            // Lying and sitting set "Sleeping"; a standing patient keeps on its feet with its popup hidden.
            Assert.Equal(order.patientRoutine != PatientRoutineKind.standing, placement.Sleeping);
            Assert.Equal(order.patientRoutine == PatientRoutineKind.bed, placement.PopupShown);
        }
        // Orders with no nurse routine were served at their places by bed-side staff alone.
        foreach (var order in orders.Where(o => o.nurseRoutine == NurseRoutineKind.none))
        {
            var group = EngineObject.FindObjectsOfType<BedSubManager>().Single(g => g.SupportsTreatment(order.treatment!));
            // The nurses' counts are not split by treatment, so the sum may hold other orders of
            // the same group. That is why it is compared with "at least" and not with equality.
            Assert.True(group.beds.Sum(b => b.GetComponentInChildren<AutoNurse>(true)!.TreatedCount) >= ward.Treated[order.treatment!.Id]);
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void PatientsWearAPackThatSparklesWhileTreatedAndIsGoneAfterwardsAndPutWhatTheyCarryAwayWhileTheyLieOrSit()
    {
        using var log = Log.Capture();
        using var ward = new ClinicFixture(content => OpenEverything(content, 1), 1);
        var sparkled = 0;
        var castsSeen = 0;
        var end = Time.GameTime + 300f;
        // Goes on until a sparkle and a worn cast have both been seen and six patients were
        // treated, or 300 s of game time have passed.
        while (Time.GameTime < end && (sparkled == 0 || castsSeen == 0 || ward.TreatedCount < 6))
        {
            ward.TapWaitingPatients();
            for (var i = 0; i < 10; i++)
            {
                ward.Run(0.05f);
                foreach (var patient in EngineObject.FindObjectsOfType<Patient>())
                {
                    // Inactive objects are not asked for, so this holds only the packs that are
                    // showing.
                    var pots = patient.GetComponentsInChildren<Pot>();
                    var carried = patient.Transform.Find(HospitalSceneBuilder.CarriedObjectsName)!.GetChild(0).GameObject;
                    switch (patient.StateMachine?.CurrentState)
                    {
                        case PatientState_CheckIn:
                            Assert.Single(pots);
                            Assert.False(pots[0].particles!.ActiveSelf);
                            Assert.True(carried.ActiveSelf);
                            break;
                        // This case has to stand before the general stay case, which would
                        // otherwise take treated patients as well and expect a pack on them.
                        case PatientState_Stay { IsTreated: true }:
                            Assert.Empty(pots);
                            break;
                        case PatientState_Stay stay:
                            Assert.Single(pots);
                            // A staying patient may still be on its way or waiting, so a pack
                            // without sparkle is no failure here. The count is of samples, not
                            // patients, and only has to end above zero.
                            if (pots[0].particles!.ActiveSelf)
                                sparkled++;
                            // The bag is checked only once the patient is ready; on the walk to
                            // its place it may still hold it.
                            if (stay.IsReadyForTreatment)
                                Assert.False(carried.ActiveSelf, "a patient in bed or chair still holds its bag");
                            break;
                        case PatientState_Leave:
                            Assert.Empty(pots);
                            if (patient.Order!.Id == "h2_cast")
                            {
                                Assert.Contains(patient.GetComponentsInChildren<PooledBehaviour>(), p => p.Name.StartsWith("WornCast", StringComparison.Ordinal));
                                castsSeen++;
                            }
                            break;
                    }
                }
            }
        }
        Assert.True(sparkled > 0, "no pack sparkled during a treatment");
        Assert.True(castsSeen > 0, $"no cast patient left in a cast: {string.Join(", ", ward.Treated)}");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheAutomaticReceptionistBoughtInTheGeneralHospitalChecksPatientsInWithNoTap()
    {
        using var log = Log.Capture();
        using var ward = new ClinicFixture(content => SeenBefore(1), 1);
        var hire = ward.Get<SingleUpgradeBasic_Int>("h2_auto_receptionist");
        // The receptionist is inactive until hired, so the search has to include inactive objects.
        var receptionist = EngineObject.FindObjectsOfType<AutoReceptionist>(true).Single();
        ward.Run(1f);
        Assert.False(receptionist.GameObject.ActiveInHierarchy);
        // Without it, a waiting patient waits.
        Assert.True(ward.RunUntil(() => ClinicFixture.WaitingPatients.Any(), 20f));
        // Ten seconds with a patient waiting and no tap: nobody may be treated, which shows that
        // the later treatments come from the receptionist.
        ward.Run(10f);
        Assert.Equal(0, ward.TreatedCount);

        ward.Wallet.AddResource(ward.Builder.Cash, hire.Price, true);
        Assert.True(ward.Buy(hire));
        Assert.True(receptionist.GameObject.ActiveInHierarchy);
        // The tap count is kept so that the check after the run proves that none of the three
        // treatments needed a tap.
        var taps = ward.Taps;
        Assert.True(ward.RunUntil(() => ward.TreatedCount >= 3, 120f), $"{ward.TreatedCount} treated with the receptionist at work");
        Assert.Equal(taps, ward.Taps);

        // Hired for good: the next visit starts with the receptionist at work.
        HospitalIndexManager.Instance!.LoadCurrentIndex();
        ward.Run(0.2f);
        Assert.True(EngineObject.FindObjectsOfType<AutoReceptionist>(true).Single().GameObject.ActiveInHierarchy);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void BedSideNursesHiredForTheDripChairsOfTheMedicalCentreTreatEveryDripPatientThere()
    {
        using var log = Log.Capture();
        using var ward = new ClinicFixture(content => SeenBefore(2), 2);
        var hire = ward.Get<SingleUpgradeBasic_Int>("h3_staff_chairs");
        var chairs = EngineObject.FindObjectsOfType<BedSubManager>().Single(g => g.Name == "Drip Chairs");
        var staff = chairs.beds.Select(b => b.GetComponentInChildren<AutoNurse>(true)!).ToList();
        ward.Run(1f);
        // The nurses already exist beside the chairs and are only switched off; hiring switches
        // them on.
        Assert.All(staff, s => Assert.False(s.GameObject.ActiveSelf));

        ward.Wallet.AddResource(ward.Builder.Cash, hire.Price, true);
        Assert.True(ward.Buy(hire));
        Assert.All(staff, s => Assert.True(s.GameObject.ActiveSelf));
        // Only the unlocked chairs show theirs.
        Assert.Equal(chairs.beds.Count(b => b.IsUnlocked), staff.Count(s => s.GameObject.ActiveInHierarchy));

        var end = Time.GameTime + 300f;
        // A treatment nobody has had yet is missing from Treated and reads as 0, so the loop also
        // runs before the first drip patient.
        while (Time.GameTime < end && ward.Treated.GetValueOrDefault("h3_drip") < 2)
        {
            ward.TapWaitingPatients();
            ward.Run(0.5f);
        }
        Assert.True(ward.Treated.GetValueOrDefault("h3_drip") >= 2, string.Join(", ", ward.Treated));
        // Equality shows both directions: no drip patient was treated by anyone else, and these
        // nurses treated nothing but drip patients.
        Assert.Equal(ward.Treated["h3_drip"], staff.Sum(s => s.TreatedCount));
        Assert.Empty(log.Errors);
    }
}
