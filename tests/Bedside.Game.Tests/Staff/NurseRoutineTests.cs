/*
 * Follows a nurse through the treatment at the bed, for both the default routine and the
 * injection. Each test loads a ward with a station for each item and a single bed, lets the nurse
 * fetch the ordered item, and takes over once she enters the treat state. From there it watches
 * when the treatment starts, where the item goes, and whether the patient is paid for. The later
 * tests break off the normal course, through a paused timer, a patient who has left, a helper who
 * is faster or a missing item, and check what the nurse still holds afterwards.
 */
using Bedside.Core;
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Game.Tests.Staff;

public sealed class NurseRoutineTests : StaffFixture
{
    private readonly (TreatmentItemInfo Treatment, ItemInfo Kind) bandage = Treatment("bandage", preparation: 0.2f);
    /// <summary>
    /// The explicit routine makes this order take the injection path; the bandage above passes none
    /// and gets the default one.
    /// </summary>
    private readonly (TreatmentItemInfo Treatment, ItemInfo Kind) syringe = Treatment("syringe", preparation: 0.2f, routine: InjectionRoutine);
    private Bed bed = null!;
    private Nurse nurse = null!;

    private void LoadWard(bool mirrored = false)
    {
        Load(scene =>
        {
            AddStation(scene, bandage.Treatment, new Vector3(15f, 0f, 8f));
            AddStation(scene, syringe.Treatment, new Vector3(15f, 0f, 4f));
            bed = AddBed(scene, new Vector3(5f, 0f, 8f), mirrored);
        });
        // Created once the ward is loaded and before any patient, so she is free when a test gives
        // the bed away.
        nurse = CreateNurse(new Vector3(10f, 0f, 2f));
    }

    // The nurse has fetched the order's item and starts for the bed.
    private Patient ServeUntilTreating(TreatmentItemInfo order, bool ready = true)
    {
        // Stops at the change of state, while she still has to walk to the bed, so a watch
        // attached by the caller afterwards does not miss the start of the treatment.
        var patient = GiveBed(order, bed, ready);
        RunUntil(() => StateOf(nurse) is NurseState_Treat);
        return patient;
    }

    /// <summary>
    /// Standing still is not enough, as she may not have set off yet or may still be turning, so
    /// position and facing are checked as well.
    /// </summary>
    private bool StandsAt(Transform place)
        => !nurse.Movement!.IsMoving
        && Vector3.Distance(nurse.Transform.Position, place.Position) < 1e-3f
        && MathEx.Angle(nurse.Transform.Forward, place.Forward) <= NurseState.FacingTolerance;

    [Fact]
    public void TheDefaultRoutineHandsOverTheOrderedItemFromWhicheverHandHoldsIt()
    {
        LoadWard();
        World.Step(Delta);
        // Occupies the right hand, so the bandage has to go to the left and the routine must find
        // it there.
        var other = Hand(nurse, syringe.Kind);
        var patient = ServeUntilTreating(bandage.Treatment);
        var started = Watch(patient);
        var ordered = nurse.Inventory!.LeftHandItem!;
        Assert.Equal("bandage", ordered.ItemInfo.Id);

        // A patient already lying ready is treated in the step in which the nurse is seen in place.
        var inPlace = -1;
        RunUntil(() =>
        {
            // Keeps only the first frame in which she is seen in place. If that is frame 120, the
            // treatment must start in frame 121.
            if (inPlace < 0 && StandsAt(bed.NursePosition!))
                inPlace = Time.FrameCount;
            return started.Count > 0;
        });
        Assert.Equal(inPlace + 1, started.Frame);

        RunUntil(() => StateOf(nurse) is NurseState_Idle);
        Assert.True(StayOf(patient).IsTreated);
        Assert.False(ordered.GameObject.ActiveSelf);
        Assert.Same(other, nurse.Inventory.RightHandItem);
        Assert.Null(nurse.Inventory.LeftHandItem);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheInjectionGivesTheSyringeFromTheAnchorOfTheBedsSide(bool mirrored)
    {
        LoadWard(mirrored);
        var patient = ServeUntilTreating(syringe.Treatment);
        var started = Watch(patient);
        var held = nurse.Inventory!.RightHandItem!;

        RunUntil(() => started.Count > 0);
        // The injection is given from its own spot at the bed, not from the position the default
        // routine uses.
        Assert.True(Vector3.Distance(nurse.Transform.Position, bed.InjectionPosition!.Position) < 1e-3f);
        // By the time the treatment starts, the syringe has left the inventory and hangs at one of
        // the nurse's anchors with no offset.
        Assert.Null(nurse.Inventory.RightHandItem);
        Assert.Same(mirrored ? nurse.syringeParent_mirrored : nurse.syringeParent, held.Transform.Parent);
        // If both anchors were the same object, the check above would pass for either side.
        Assert.NotSame(nurse.syringeParent, nurse.syringeParent_mirrored);
        Assert.Equal(Vector3.Zero, held.Transform.LocalPosition);
        Assert.Equal(mirrored, AnimatorOf(nurse).GetBool(NurseRoutine_Injection.InjectionMirrorParameter));
        Assert.True(AnimatorOf(nurse).GetBool(NurseRoutine_Injection.InjectParameter));

        RunUntil(() => StayOf(patient).IsTreated);
        Assert.False(held.GameObject.ActiveSelf);
        Assert.Equal([patient], Payments);
        Assert.Equal(1f, nurse.RadialTimer!.FillAmount);
        Assert.False(nurse.RadialTimer.isVisible);
    }

    [Fact]
    public void TheTreatmentWaitsOutTheSharedTimerPause()
    {
        LoadWard();
        var patient = ServeUntilTreating(bandage.Treatment, ready: false);
        var stay = StayOf(patient);
        var started = Watch(patient);
        RunUntil(() => StandsAt(bed.NursePosition!));
        // Paused before the patient is ready, so the treatment starts but its timer cannot
        // advance: after three seconds the start is counted and the ring is still at 0.
        Timer.PauseTimers();
        stay.IsReadyForTreatment = true;

        Run(3f);
        Assert.Equal(1, started.Count);
        Assert.Equal(0f, nurse.RadialTimer!.FillAmount);
        Assert.False(stay.IsTreated);

        Timer.UnpauseTimers();
        var resumed = Time.GameTime;
        RunUntil(() => stay.IsTreated);
        // Measured from the end of the pause, the full duration must still pass. The margins, one
        // step below and two above, absorb the step granularity.
        Assert.InRange(Time.GameTime - resumed, NurseRoutine.TreatmentDuration - Delta, NurseRoutine.TreatmentDuration + 2 * Delta);
    }

    [Fact]
    public void APatientNoLongerInItsStayIsNotTreatedAndTheItemStaysInHand()
    {
        LoadWard();
        var patient = ServeUntilTreating(bandage.Treatment);
        var started = Watch(patient);
        // Ends the stay while the nurse is on her way, so on arrival she has nobody to treat and
        // must return to idle without starting.
        patient.StateMachine!.CurrentState = null;

        RunUntil(() => StateOf(nurse) is NurseState_Idle);
        Assert.Equal(0, started.Count);
        Assert.True(nurse.Inventory!.HasItem(bandage.Kind));

        // The next item goes to the other hand, and one of the two goes to the next patient.
        var next = GiveBed(bandage.Treatment, AddBed(Scene, new Vector3(3f, 0f, 8f)));
        // She fetches again although she already holds a bandage, which gives two; the treatment
        // uses one up and leaves one.
        RunUntil(() => StateOf(nurse) is NurseState_Treat);
        Assert.Equal(2, nurse.Inventory.ItemCount);
        RunUntil(() => StayOf(next).IsTreated);
        Assert.Equal(1, nurse.Inventory.ItemCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APatientTreatedBySomeoneElseDuringTheTreatmentIsNotPaidTwiceAndTheNurseKeepsTheItem(bool injection)
    {
        LoadWard();
        var order = injection ? syringe : bandage;
        var patient = ServeUntilTreating(order.Treatment);
        var started = Watch(patient);
        RunUntil(() => started.Count > 0);

        // A bed-side helper finishes first, and the bed goes to the next patient at once.
        StayOf(patient).FulfillOrder(order.Kind.ItemTemplate!.Create());
        var next = GiveBed(order.Treatment, bed, ready: false);
        RunUntil(() => StateOf(nurse) is not NurseState_Treat);

        // She keeps the item and, free again, goes to fetch for the next patient.
        Assert.Equal([patient], Payments);
        Assert.Same(next, bed.Patient);
        // For the injection this also shows that the syringe came back from its anchor to the
        // inventory, since it had left the hand when the treatment started.
        Assert.True(nurse.Inventory!.HasItem(order.Kind));
        Assert.Same(next, nurse.Patient);
        Assert.False(nurse.RadialTimer!.isVisible);
    }

    [Fact]
    public void ANurseWithoutTheOrderedItemDoesNotTreat()
    {
        LoadWard();
        World.Step(Delta);
        // Two syringes fill both hands, so no bandage can be taken. She still goes on to the treat
        // state, and the routine has to end there without a start, a ring or a payment.
        Hand(nurse, syringe.Kind);
        Hand(nurse, syringe.Kind);
        var patient = ServeUntilTreating(bandage.Treatment);
        var started = Watch(patient);

        RunUntil(() => StateOf(nurse) is NurseState_Idle);
        Assert.Equal(0, started.Count);
        Assert.False(nurse.RadialTimer!.isVisible);
        Assert.False(nurse.Inventory!.HasItem(bandage.Kind));
        Assert.Empty(Payments);
    }
}
