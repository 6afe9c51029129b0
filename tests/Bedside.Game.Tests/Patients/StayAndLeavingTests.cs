/*
 * Plays a patient's stay in a simulated ward, from reception through treatment to leaving, and
 * checks payment, bed release, popup, pooled attachments and carried objects. Settings and
 * template changes go in before Load, since the ward is built from them; only then can patients be
 * spawned and steps be run. Admit covers the common path up to the moment the stay accepts
 * treatment, and FulfillOrder then drives most of the outcomes. xUnit creates a new instance of
 * the class for a test, so the ward is not shared between them.
 */
using Bedside.Characters;
using Bedside.Core;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Patients;

namespace Bedside.Game.Tests.Patients;

public sealed class StayAndLeavingTests : IDisposable
{
    private readonly PatientWard ward = new();

    public void Dispose() => ward.Dispose();

    [Fact]
    public void APatientWalksInIsTreatedPaysFreesItsBedAtOnceAndWalksOutToItsPool()
    {
        ward.Load();
        var opened = new List<Bed>();
        void OnOpened(Bed bed) => opened.Add(bed);
        // The event is static and outlives the ward, so the handler has to come off in the finally
        // block even when an assertion fails; otherwise beds opened by later tests would still
        // reach this list.
        Bed.Opened += OnOpened;
        try
        {
            var patient = ward.Spawn();
            ward.RunUntilWaiting(patient);
            Assert.True(ward.CheckIn(patient));
            var bed = patient.Bed!;
            var stay = PatientWard.StayOf(patient);
            ward.RunUntil(() => stay.IsReadyForTreatment);
            Assert.Equal(bed.SleepPosition!.Position.X, patient.Transform.Position.X, 3);

            var item = ward.Item("bandage");
            stay.FulfillOrder(item);

            // No step runs between FulfillOrder and these checks, so using up the item, paying,
            // freeing the bed and closing the popup must all happen inside that one call. Only the
            // walk out takes time.
            Assert.False(item.GameObject.ActiveSelf);
            Assert.Equal(25, ward.CashHeld);
            Assert.True(stay.IsTreated);
            Assert.False(bed.IsOccupied);
            Assert.Equal([bed], opened);
            Assert.False(patient.Popup!.IsActive);

            ward.RunUntil(() => !patient.GameObject.ActiveSelf, 2400);
            // Back in the pool the state machine holds no state, so the next life cannot resume
            // the old one.
            Assert.Null(patient.StateMachine!.CurrentState);
        }
        finally
        {
            Bed.Opened -= OnOpened;
        }
    }

    /// <summary>
    /// Takes a new patient as far as FulfillOrder needs it: waiting at reception, checked in to a
    /// bed, then ready for treatment. The check-in is asserted because without a bed the stay would
    /// not come to readiness.
    /// </summary>
    private Patient Admit()
    {
        var patient = ward.Spawn();
        ward.RunUntilWaiting(patient);
        Assert.True(ward.CheckIn(patient));
        ward.RunUntil(() => PatientWard.StayOf(patient).IsReadyForTreatment);
        return patient;
    }

    [Fact]
    public void AnItemOfAnotherTreatmentIsIgnoredAndASecondHandOverNeitherPaysAgainNorFreesTheNextPatientsBed()
    {
        // With a single bed the next patient has to get the one just freed, which sets up the
        // second half of the test.
        ward.BedGroups = [new BedGroupLayout(1, 1, ward.Bandage)];
        ward.Load();
        var patient = Admit();
        var stay = PatientWard.StayOf(patient);

        // This key differs from the ordered one only in its capital letter, so the refusal also
        // shows that keys are compared with case. A refused item stays active and leaves cash, bed
        // and treatment as they were.
        var wrong = ward.Item("Bandage");
        stay.FulfillOrder(wrong);
        Assert.True(wrong.GameObject.ActiveSelf);
        Assert.False(stay.IsTreated);
        Assert.Equal(0, ward.CashHeld);
        Assert.True(patient.Bed!.IsOccupied);

        stay.FulfillOrder(ward.Item("bandage"));
        Assert.Equal(25, ward.CashHeld);
        var next = ward.Spawn();
        ward.RunUntilWaiting(next);
        Assert.True(ward.CheckIn(next));
        var bed = next.Bed!;
        Assert.Same(patient.Bed, bed);

        var again = ward.Item("bandage");
        // The first patient's stay is used again while its former bed holds the next patient. A
        // stay that freed its bed on each hand-over would throw that patient out, and the cash
        // would go from 25 to 50.
        stay.FulfillOrder(again);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.Equal(25, ward.CashHeld);
        Assert.Same(next, bed.Patient);
        Assert.True(bed.IsOccupied);
    }

    [Fact]
    public void APriceUpgradeBoughtWhileThePatientLiesInBedRaisesWhatItPays()
    {
        var doubled = new SingleUpgradeBasic_Int { name = "double", key = "test_bandage_double", operatorType = SingleUpgradeBasic<int>.OperatorEnum.multiply, OperandValue = 2 };
        ward.Bandage.UpgradeInfo!.itemPriceUpgrades.Add(doubled);
        ward.Load();
        var patient = Admit();

        // Bought after the patient was admitted, so the price has to be read when paying rather
        // than when ordering: 25 times 2 gives 50.
        doubled.Upgrade();
        PatientWard.StayOf(patient).FulfillOrder(ward.Item("bandage"));

        Assert.Equal(50, ward.CashHeld);
    }

    [Fact]
    public void APatientThatCannotReachItsEntranceIsFinishedAfterTwentySecondsOfGameTimeAndAPauseStopsTheCount()
    {
        ward.Load();
        var finished = new List<Patient>();
        ward.OnFinished(finished.Add);
        var patient = Admit();
        // Without speed the patient gets up (the body follows the animation) but never walks out.
        patient.Movement!.LinearSpeed = 0f;
        PatientWard.StayOf(patient).FulfillOrder(ward.Item("bandage"));
        ward.RunUntil(() => patient.StateMachine!.CurrentState is PatientState_Leave);
        // The twenty seconds count from entering the leave state, not from the treatment, because
        // getting up comes first and takes time of its own.
        var left = Time.GameTime;

        // About ten seconds count here. The 1800 paused steps add nothing, though they would pass
        // the limit if steps were counted instead of game time; the remaining ten seconds then fit
        // into the last 660 steps.
        ward.Run(60 * 10);
        Time.TimeScale = 0f;
        ward.Run(60 * 30);
        Assert.Empty(finished);
        Time.TimeScale = 1f;

        ward.RunUntil(() => finished.Count == 1, 60 * 11);
        Assert.InRange(Time.GameTime - left, 20f, 20.1f);
        Assert.False(patient.GameObject.ActiveSelf);
    }

    [Fact]
    public void StartingTheTreatmentMakesThePopupSubtleAndRaisesTreatmentStarted()
    {
        ward.Load();
        var patient = Admit();
        var stay = PatientWard.StayOf(patient);
        var started = 0;
        stay.TreatmentStarted += () => started++;

        stay.StartTreatment();
        // The popup is looked at some steps after the call, so a change that takes a few frames
        // has time to reach its end value.
        ward.Run(20);

        Assert.Equal(1, started);
        Assert.True(patient.Popup!.IsSubtle);
        Assert.Equal(0.5f, patient.Popup.Prominence);
        Assert.True(patient.Popup.IsActive);
    }

    [Fact]
    public void EveryLifeGetsAFreshPotThatGlowsDuringTreatmentAndGoesBackToItsPoolWhenThePatientIsTreated()
    {
        var potTemplate = GameObject.CreateTemplate("pot").AddComponent<Pot>();
        var particles = GameObject.CreateTemplate("particles");
        particles.Transform.SetParent(potTemplate.Transform, false);
        potTemplate.particles = particles;
        ward.StartingPositions = 1;
        ward.ConfigureTemplate = template =>
        {
            // A pool of one makes the second Spawn return the same patient object, so the test
            // sees two lives of one object and can tell whether anything of the first is left
            // over.
            template.initialPoolSize = 1;
            var pots = template.GameObject.AddComponent<PotManager>();
            pots.potTemplate = potTemplate;
            pots.bone = HumanoidBone.Spine;
        };
        ward.Load();
        var finished = new List<Patient>();
        ward.OnFinished(finished.Add);

        var patient = ward.Spawn();
        var pot = Assert.Single(EngineObject.FindObjectsOfType<Pot>());
        Assert.Same(Bone(patient, HumanoidBone.Spine), pot.Transform.Parent);
        Assert.Equal(Vector3.Zero, pot.Transform.LocalPosition);
        Assert.False(pot.particles!.ActiveSelf);

        ward.RunUntilWaiting(patient);
        Assert.True(ward.CheckIn(patient));
        var stay = PatientWard.StayOf(patient);
        ward.RunUntil(() => stay.IsReadyForTreatment);
        stay.StartTreatment();
        Assert.True(pot.particles.ActiveSelf);
        stay.FulfillOrder(ward.Item("bandage"));
        // The pot goes at the hand-over itself, while the patient is still in the ward and has yet
        // to walk out.
        Assert.False(pot.GameObject.ActiveSelf);
        // The patient must be back in its pool before the next Spawn, or that call could not
        // return the same object.
        ward.RunUntil(() => finished.Count == 1, 2400);

        var again = ward.Spawn();
        Assert.Same(patient, again);
        var fresh = Assert.Single(EngineObject.FindObjectsOfType<Pot>());
        Assert.Same(Bone(again, HumanoidBone.Spine), fresh.Transform.Parent);
        // The glow was switched on in the first life, so it has to be off again at the start of
        // this one. StartTreatment then lights it without a check-in, which shows that the pot
        // follows that call and not the bed.
        Assert.False(fresh.particles!.ActiveSelf);
        PatientWard.StayOf(again).StartTreatment();
        Assert.True(fresh.particles.ActiveSelf);
    }

    [Fact]
    public void ATreatedPatientLeavesWearingACastThatGoesBackToItsPoolWithThePatient()
    {
        var castTemplate = GameObject.CreateTemplate("cast").AddComponent<PooledBehaviour>();
        ward.ConfigureTemplate = template =>
        {
            var casts = template.GameObject.AddComponent<CastManager>();
            casts.castTemplate = castTemplate;
            casts.bone = HumanoidBone.LeftLowerArm;
        };
        ward.Load();
        var finished = new List<Patient>();
        ward.OnFinished(finished.Add);
        var patient = Admit();
        // The search goes by the pooled base type, which other objects share, so the name prefix
        // taken from the template picks out the casts.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<PooledBehaviour>(), c => c.Name.StartsWith("cast", StringComparison.Ordinal));

        PatientWard.StayOf(patient).FulfillOrder(ward.Item("bandage"));
        var cast = Assert.Single(EngineObject.FindObjectsOfType<PooledBehaviour>(), c => c.Name.StartsWith("cast", StringComparison.Ordinal));
        Assert.Same(Bone(patient, HumanoidBone.LeftLowerArm), cast.Transform.Parent);

        ward.RunUntil(() => finished.Count == 1, 2400);
        Assert.False(cast.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePatientTypePutsItsControllerOnEachLookItWearsAndRestoresTheDefaultWhenTheLookComesOff()
    {
        var own = new HumanoidPoseController { name = "limping" };
        ward.ConfigureTemplate = template =>
        {
            var overrider = template.GameObject.AddComponent<PatientAnimatorControllerOverrider>();
            overrider.defaultController = ward.Controller;
            overrider.overrideController = own;
        };
        ward.Load();
        var patient = ward.Spawn();
        // Held in a variable because the graphic manager points to another look after the change,
        // while the look taken off still has to be checked.
        var first = patient.GraphicManager!.HumanoidGraphic!;
        Assert.Same(own, first.Animator!.Controller);

        patient.SetRandomGraphics();

        // The two checks need the new look to be a different object from the first: the one taken
        // off carries the default controller again and the one put on carries the patient type's
        // own.
        Assert.Same(ward.Controller, first.Animator.Controller);
        Assert.Same(own, patient.GraphicManager.HumanoidGraphic!.Animator!.Controller);
    }

    [Fact]
    public void CarriedObjectsShowAtEveryStateChangeHideWhenLyingDownStartsAndShowWhenGettingUpEnds()
    {
        ward.ConfigureTemplate = template =>
        {
            var carrier = GameObject.CreateTemplate("carried");
            carrier.Transform.SetParent(template.Transform, false);
            var bag = GameObject.CreateTemplate("bag");
            bag.Transform.SetParent(carrier.Transform, false);
            // The toggler sits on the carrier and switches the bag below it, so the carrier and
            // its item manager stay active while the bag is hidden.
            carrier.AddComponent<ObjectToggler>().toggledObjects.Add(bag);
            carrier.AddComponent<PatientItemManager>();
        };
        ward.Load();
        var patient = ward.Spawn();
        var bag = patient.Transform.Find("carried/bag")!.GameObject;
        ward.Run(2);
        var stay = PatientWard.StayOf(patient);
        Assert.True(bag.ActiveSelf);

        // The sleep callbacks are called by hand, with true for lying down and false for getting
        // up. Starting to lie down hides the bag, having lain down keeps it hidden, and having got
        // up shows it.
        stay.OnSleepStateChangeStarted(true);
        Assert.False(bag.ActiveSelf);
        stay.OnSleepStateChangeFinished(true);
        Assert.False(bag.ActiveSelf);
        stay.OnSleepStateChangeFinished(false);
        Assert.True(bag.ActiveSelf);

        // Hides the bag once more, so that its being visible after check-in can only come from the
        // state changes on the way there.
        stay.OnSleepStateChangeStarted(true);
        ward.RunUntilWaiting(patient);
        Assert.True(ward.CheckIn(patient));
        Assert.True(bag.ActiveSelf);
    }

    /// <summary>
    /// Looks the bone up on the look worn at the time of the call, so the result belongs to that
    /// look only and must be fetched again after a change of graphics.
    /// </summary>
    private static Transform Bone(Patient patient, HumanoidBone bone)
        => patient.GraphicManager!.HumanoidGraphic!.GetComponent<HumanoidRig>()!.GetBone(bone)!;
}
