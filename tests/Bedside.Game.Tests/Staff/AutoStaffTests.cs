/*
 * Checks the staff that work on their own: a receptionist that checks waiting patients in after a
 * delay and a timer, and nurses that treat the patient in the bed they belong to. In the first
 * class a Load method builds the ward and then adds the staff to its scene, after which patients
 * are admitted and steps are run. Expected times are compared in game time with a few steps of
 * tolerance. The second class puts bed-side nurses next to a walking nurse and checks which of
 * them takes a patient.
 */
using Bedside.Core;
using Bedside.Facilities;
using Bedside.Game.Tests.Patients;
using Bedside.Items;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Game.Tests.Staff;

/// <summary>The automatic receptionist and the bed-side nurse in the patients' test ward, with no tap and no nurse.</summary>
public sealed class AutoStaffTests : IDisposable
{
    private readonly PatientWard ward = new() { GroupSizes = [3], StartingPositions = 3 };
    private readonly TreatmentItemInfo splint;
    private readonly List<int> payments = [];
    private AutoReceptionist receptionist = null!;

    public AutoStaffTests()
    {
        // Created ahead of any Load, so that a test can lay out a bed group for it beside the
        // bandage one.
        splint = ward.Treatment("splint", 40, new PatientRoutine_Bed { name = "splint routine" });
        Patient.Paid += PaidEventHandler;
    }

    public void Dispose()
    {
        Patient.Paid -= PaidEventHandler;
        ward.Dispose();
    }

    private Scene Scene => ward.World.Scenes.ActiveScene!;

    private List<ReceptionPosition> Positions => ward.Positions;

    /// <summary>
    /// Builds the ward first, because the receptionist is wired to the ward's waiting event,
    /// position provider and bed manager. Without bed layouts it falls back to one bandage group.
    /// </summary>
    private void Load(float delay = 0.5f, float timer = 2f, params BedGroupLayout[] beds)
    {
        ward.BedGroups = beds.Length > 0 ? [.. beds] : [new BedGroupLayout(2, 2, ward.Bandage)];
        ward.Load();
        var go = GameObject.CreateIn(Scene, "auto receptionist");
        var ring = GameObject.CreateIn(Scene, "ring");
        ring.Transform.SetParent(go.Transform, false);
        // Kept inactive while the fields are filled, so that the receptionist first comes to life
        // with its event, positions, beds and timer in place.
        go.SetActive(false);
        receptionist = go.AddComponent<AutoReceptionist>();
        receptionist.delay = delay;
        receptionist.timerDuration = timer;
        receptionist.patientWaitingAtReceptionEvent = ward.WaitingEvent;
        receptionist.receptionPositionProvider = ward.Provider;
        receptionist.bedManager = ward.Beds;
        receptionist.radialTimer = go.AddComponent<RadialTimer>();
        receptionist.radialTimer.content = ring;
        go.SetActive(true);
    }

    private Patient Admit(ReceptionPosition position, TreatmentItemInfo order) => ward.Admit(position, order);

    private GameObject Ring => receptionist.radialTimer!.content!;

    /// <summary>
    /// Stands in a bed to make it occupied without a real patient. The bed takes any behaviour, and
    /// the timer component is merely a simple one to use.
    /// </summary>
    private Behaviour Visitor() => GameObject.CreateIn(Scene, "visitor").AddComponent<RadialTimer>();

    [Fact]
    public void TheReceptionistChecksAWaitingPatientInItsDelayAndTimerAfterItStartsOnIt()
    {
        Load(delay: 0.5f, timer: 2f);
        var patient = ward.Spawn();
        ward.RunUntilWaiting(patient);
        var start = Time.GameTime;
        // The target is there without a further step, so the receptionist reacts to the patient's
        // arrival itself and the clock can start here.
        Assert.Same(patient.ReceptionPosition, receptionist.CurrentTarget);
        Assert.True(receptionist.IsRunning);

        // At 60 steps a second this is 0.75 seconds: past the delay of 0.5, when the ring appears,
        // and well before the check-in at 2.5.
        ward.Run(45);
        Assert.True(Ring.ActiveSelf);
        Assert.Equal(patient.ReceptionPosition!.Transform.Position, receptionist.Transform.Position);
        ward.RunUntil(() => patient.Bed is not null, 600);
        // Delay and timer add up, 0.5 and 2 making 2.5 seconds, with one step allowed below and
        // two above for rounding to whole steps.
        Assert.InRange(Time.GameTime - start, 2.5f - PatientWard.Delta, 2.5f + 2 * PatientWard.Delta);
        Assert.IsType<PatientState_Stay>(patient.StateMachine!.CurrentState);
        Assert.False(Ring.ActiveSelf);
        Assert.False(receptionist.IsRunning);
        Assert.Null(receptionist.CurrentTarget);
        Assert.Null(Positions[0].Patient);
    }

    [Fact]
    public void TheReceptionistPassesOverAPatientWithNoFreeBedAndComesBackForItWhenABedOpens()
    {
        // One bed per treatment: with the bandage bed taken, the first patient cannot be placed
        // while the second, who needs a splint, can.
        Load(delay: 0.2f, timer: 0.5f, new BedGroupLayout(1, 1, ward.Bandage), new BedGroupLayout(1, 1, splint));
        var bandageBed = ward.AllBeds[0];
        bandageBed.Patient = Visitor();
        var first = Admit(Positions[0], ward.Bandage);
        ward.RunUntilWaiting(first);
        Assert.Null(receptionist.CurrentTarget);
        var second = Admit(Positions[1], splint);
        ward.RunUntilWaiting(second);
        Assert.Same(Positions[1], receptionist.CurrentTarget);

        ward.RunUntil(() => second.Bed is not null);
        // One more second is longer than the 0.7 that a check-in takes, so the first patient would
        // have been served by now if the receptionist had turned to it without a bed.
        ward.Run(60);
        Assert.Null(first.Bed);
        Assert.False(receptionist.IsRunning);

        // Emptying the bed is enough to give the receptionist its target again, before any step is
        // run.
        bandageBed.Patient = null;
        Assert.Same(Positions[0], receptionist.CurrentTarget);
        ward.RunUntil(() => first.Bed is not null);
        Assert.Same(bandageBed, first.Bed);
    }

    [Fact]
    public void ATapOnTheTargetDuringTheTimerHidesTheRingAndTheReceptionistMovesOnInTheNextFrame()
    {
        // The long timer is still running when the second patient has walked up to its position,
        // so the tap falls in the middle of it.
        Load(delay: 0.2f, timer: 6f);
        var first = Admit(Positions[0], ward.Bandage);
        ward.RunUntilWaiting(first);
        var second = Admit(Positions[1], ward.Bandage);
        ward.RunUntilWaiting(second);
        Assert.Same(Positions[0], receptionist.CurrentTarget);
        Assert.True(Ring.ActiveSelf);

        Assert.True(ward.CheckIn(first));
        ward.Run(1);
        Assert.Same(Positions[1], receptionist.CurrentTarget);
        // The ring is hidden although the receptionist is running, because the second patient's
        // own delay of 0.2 seconds has only begun.
        Assert.False(Ring.ActiveSelf);
        Assert.True(receptionist.IsRunning);
        ward.RunUntil(() => second.Bed is not null);
    }

    [Fact]
    public void WhenTheLastBedIsTakenMidTimerTheReceptionistStopsKeepsItsTargetAndStartsOverWhenABedOpens()
    {
        Load(delay: 0.5f, timer: 2f, new BedGroupLayout(1, 1, ward.Bandage));
        var bed = ward.AllBeds[0];
        var patient = Admit(Positions[0], ward.Bandage);
        ward.RunUntilWaiting(patient);
        // One second is past the delay of 0.5 and about half a second into the timer of 2, so the
        // bed is lost in mid-count.
        ward.Run(60);
        Assert.True(Ring.ActiveSelf);

        bed.Patient = Visitor();
        ward.Run(1);
        Assert.False(Ring.ActiveSelf);
        Assert.False(receptionist.IsRunning);
        Assert.Same(Positions[0], receptionist.CurrentTarget);
        // Five seconds are twice the length of a check-in, so a timer that went on unseen would
        // have ended by now.
        ward.Run(300);
        Assert.Null(patient.Bed);

        bed.Patient = null;
        var opened = Time.GameTime;
        Assert.True(receptionist.IsRunning);
        ward.RunUntil(() => patient.Bed is not null, 600);
        // The full 2.5 seconds are due again. Had the half second already counted been kept, the
        // bed would be given after about 2.
        Assert.InRange(Time.GameTime - opened, 2.5f - PatientWard.Delta, 2.5f + 2 * PatientWard.Delta);
    }

    [Fact]
    public void AReceptionistSwitchedOffMidCheckInTakesItsTargetUpAgainWhenSwitchedBackOn()
    {
        Load(delay: 0.2f, timer: 1f);
        var patient = Admit(Positions[0], ward.Bandage);
        ward.RunUntilWaiting(patient);
        // Half a second lies after the delay of 0.2 and before the end at 1.2, so the check-in is
        // under way.
        ward.Run(30);
        Assert.True(Ring.ActiveSelf);

        receptionist.GameObject.SetActive(false);
        Assert.False(receptionist.IsRunning);
        // Two seconds would have been enough to finish, so a patient still without a bed shows
        // that the check-in stopped with the object.
        ward.Run(120);
        Assert.Null(patient.Bed);

        receptionist.GameObject.SetActive(true);
        Assert.True(receptionist.IsRunning);
        ward.RunUntil(() => patient.Bed is not null, 120);
    }

    /// <summary>
    /// Puts a nurse under the bed and returns it with the onTreating values in the order raised.
    /// The bed is not assigned, so being its child is the nurse's only link to it. The object is
    /// inactive until parent, timer and listener are set.
    /// </summary>
    private (AutoNurse Nurse, List<bool> Treating) AddAutoNurse(Bed bed)
    {
        var go = GameObject.CreateIn(Scene, "bed-side nurse");
        go.Transform.SetParent(bed.Transform, false);
        var ring = GameObject.CreateIn(Scene, "ring");
        ring.Transform.SetParent(go.Transform, false);
        go.SetActive(false);
        var nurse = go.AddComponent<AutoNurse>();
        nurse.radialTimer = go.AddComponent<RadialTimer>();
        nurse.radialTimer.content = ring;
        var treating = new List<bool>();
        nurse.onTreating.AddListener(treating.Add);
        go.SetActive(true);
        return (nurse, treating);
    }

    private void LoadWithBedSideNurse(out AutoNurse nurse, out List<bool> treating)
    {
        ward.BedGroups = [new BedGroupLayout(1, 1, ward.Bandage)];
        // Gives the order a real item model before the ward is loaded, so that the items in play
        // are of the type ItemsOut looks for.
        ward.Bandage.itemTemplate = ItemModels.CreateTemplate<TreatmentItem, TreatmentItemInfo>(ward.Bandage, ItemModel.BandageRoll, initialPoolSize: 3);
        ward.Load();
        (nurse, treating) = AddAutoNurse(ward.AllBeds[0]);
    }

    /// <summary>
    /// Items resting in the pool of three do not count, so zero means that none is left in the
    /// scene.
    /// </summary>
    private static int ItemsOut() => EngineObject.FindObjectsOfType<TreatmentItem>().Count;

    [Fact]
    public void ABedSideNurseTreatsThePatientInItsBedThreeSecondsAfterItIsReadyForTheOrderPrice()
    {
        LoadWithBedSideNurse(out var nurse, out var treating);
        var patient = ward.Spawn();
        ward.RunUntilWaiting(patient);
        Assert.True(ward.CheckIn(patient));
        var stay = PatientWard.StayOf(patient);
        ward.RunUntil(() => stay.IsReadyForTreatment, 1200);
        var ready = Time.GameTime;
        // One step lets the nurse notice that the patient is ready; ring and onTreating are
        // expected by then, with a single true and no false yet.
        ward.Run(1);
        Assert.True(nurse.radialTimer!.content!.ActiveSelf);
        Assert.Equal([true], treating);

        ward.RunUntil(() => payments.Count > 0, 600);
        // The time runs from readiness, not from check-in, and the margin above is three steps
        // because noticing the patient takes a step too.
        Assert.InRange(Time.GameTime - ready, AutoNurse.TreatmentDuration - PatientWard.Delta, AutoNurse.TreatmentDuration + 3 * PatientWard.Delta);
        Assert.Equal([25], payments);
        Assert.Equal(25, ward.CashHeld);
        Assert.Equal([true, false], treating);
        Assert.False(nurse.radialTimer.content.ActiveSelf);
        Assert.Equal(1, nurse.TreatedCount);
        Assert.False(ward.AllBeds[0].IsOccupied);
        Assert.Equal(0, ItemsOut());
    }

    [Fact]
    public void APatientTreatedBySomeoneElseMeanwhileIsNotPaidForTwiceAndNoItemIsLeftLyingAbout()
    {
        LoadWithBedSideNurse(out var nurse, out _);
        var patient = ward.Spawn();
        ward.RunUntilWaiting(patient);
        Assert.True(ward.CheckIn(patient));
        var stay = PatientWard.StayOf(patient);
        ward.RunUntil(() => stay.IsReadyForTreatment, 1200);
        // One second into the nurse's treatment, so the hand-over below overtakes it.
        ward.Run(60);

        stay.FulfillOrder(ward.Item("bandage"));
        // Runs past the moment at which the nurse would have finished. Its count stays at zero,
        // and the single payment is the one made by the hand-over.
        ward.Run(180);
        Assert.Equal([25], payments);
        Assert.Equal(0, nurse.TreatedCount);
        Assert.Equal(0, ItemsOut());
    }

    [Fact]
    public void ABedSideNurseLetsGoOfAPatientThatLeavesTheBedBeforeItIsReady()
    {
        LoadWithBedSideNurse(out var nurse, out var treating);
        var patient = ward.Spawn();
        ward.RunUntilWaiting(patient);
        Assert.True(ward.CheckIn(patient));
        var stay = PatientWard.StayOf(patient);
        // After two steps the patient has its bed but is not yet ready, so the nurse can only be
        // waiting for it.
        ward.Run(2);
        Assert.False(stay.IsReadyForTreatment);

        // Taken away before lying down; the same patient, back in a stay later, is not treated by the old routine.
        ward.AllBeds[0].Patient = null;
        // Ten seconds would cover readiness and treatment together; the empty list shows that the
        // nurse did not even begin.
        ward.Run(600);
        Assert.Empty(treating);
        Assert.Empty(payments);
        Assert.Equal(0, nurse.TreatedCount);
    }

    private void PaidEventHandler(Patient patient, int count) => payments.Add(count);
}

/// <summary>A bed-side nurse and the walking nurses: a patient in a bed with bed-side staff at work is left to them.</summary>
public sealed class AutoNurseWithNursesTests : StaffFixture
{
    [Fact]
    public void APatientInABedWithAWorkingBedSideNurseIsNotSentANurseButOneInABedWhoseStaffIsOffIs()
    {
        // Preparing an item takes a walking nurse five seconds, which is as long as the first wait
        // below allows, so a payment in that time has to come from the bed-side nurse.
        var (treatment, kind) = Treatment("bandage", preparation: 5f);
        treatment.itemTemplate = ItemModels.CreateTemplate<TreatmentItem, TreatmentItemInfo>(treatment, ItemModel.BandageRoll, initialPoolSize: 3);
        Bed staffed = null!;
        Bed off = null!;
        AutoNurse bedSide = null!;
        Load(scene =>
        {
            AddStation(scene, treatment, new Vector3(10f, 0f, 10f));
            staffed = AddBed(scene, new Vector3(10f, 0f, 4f));
            off = AddBed(scene, new Vector3(6f, 0f, 4f));
            foreach (var bed in new[] { staffed, off })
            {
                var go = GameObject.CreateIn(scene, "bed-side nurse");
                go.Transform.SetParent(bed.Transform, false);
                var nurse = go.AddComponent<AutoNurse>();
                // Only the nurse at the staffed bed is kept for counting; the one at the other bed
                // is switched off before the scene starts running.
                if (bed == staffed)
                    bedSide = nurse;
                else
                    go.SetActive(false);
            }
        });
        var nurse = CreateNurse(new Vector3(10f, 0f, 2f));
        Run(0.2f);

        var patient = GiveBed(treatment, staffed);
        RunUntil(() => Payments.Count == 1, 5f);
        Assert.Equal(1, bedSide.TreatedCount);
        Assert.IsNotType<PatientState_Stay>(patient.StateMachine!.CurrentState);
        // Being idle with no item in hand shows that the walking nurse was not sent for the
        // treatment at all, rather than merely arriving too late.
        Assert.IsType<NurseState_Idle>(StateOf(nurse));
        Assert.False(nurse.Inventory!.HasItem(kind));

        // Bed-side staff not yet hired (switched off) leave the patient to the nurses.
        GiveBed(treatment, off);
        // The longer limit leaves room for preparing the item and walking to the bed.
        RunUntil(() => Payments.Count == 2, 20f);
        // The bed-side count is still one after the second payment, so the walking nurse earned
        // that one, and the empty inventory shows the item was handed over.
        Assert.Equal(1, bedSide.TreatedCount);
        Assert.False(nurse.Inventory.HasItem(kind));
    }
}
