using Bedside.Core;
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Game.Tests.Staff;

public sealed class NurseRoutineTests : StaffFixture
{
    private readonly (TreatmentItemInfo Treatment, ItemInfo Kind) bandage = Treatment("bandage", preparation: 0.2f);
    private readonly (TreatmentItemInfo Treatment, ItemInfo Kind) syringe = Treatment("syringe", preparation: 0.2f);
    private Bed bed = null!;
    private Nurse nurse = null!;

    private void LoadWard(bool mirrored = false)
    {
        Load(scene =>
        {
            AddStation(scene, bandage.Treatment, bandage.Kind, new Vector3(15f, 0f, 8f));
            AddStation(scene, syringe.Treatment, syringe.Kind, new Vector3(15f, 0f, 4f));
            bed = AddBed(scene, new Vector3(5f, 0f, 8f), mirrored);
        });
        nurse = CreateNurse(new Vector3(10f, 0f, 2f));
    }

    // The nurse has fetched the order's item and starts for the bed.
    private TestPatient ServeUntilTreating((TreatmentItemInfo, ItemInfo) order, NurseRoutine routine, bool ready)
    {
        var patient = GiveBed(order, bed, routine, ready);
        RunUntil(() => StateOf(nurse) is NurseState_Treat);
        return patient;
    }

    private bool StandsAt(Transform place)
        => !nurse.Movement!.IsMoving
        && Vector3.Distance(nurse.Transform.Position, place.Position) < 1e-3f
        && MathEx.Angle(nurse.Transform.Forward, place.Forward) <= NurseState.FacingTolerance;

    [Fact]
    public void TheDefaultRoutineHandsOverTheOrderedItemFromWhicheverHandHoldsIt()
    {
        LoadWard();
        World.Step(Delta);
        var other = Hand(nurse, syringe.Kind);
        var patient = ServeUntilTreating(bandage, DefaultRoutine, ready: true);
        var ordered = nurse.Inventory!.LeftHandItem!;
        Assert.Equal("bandage", ordered.ItemInfo.Id);

        // A patient already lying ready is treated in the step in which the nurse is seen in place.
        var inPlace = -1;
        RunUntil(() =>
        {
            if (inPlace < 0 && StandsAt(bed.NursePosition!))
                inPlace = Time.FrameCount;
            return patient.stay!.Started > 0;
        });
        Assert.Equal(inPlace + 1, patient.stay!.StartFrame);

        RunUntil(() => StateOf(nurse) is NurseState_Idle);
        Assert.Equal([ordered], patient.stay.Received);
        Assert.Same(other, nurse.Inventory.RightHandItem);
        Assert.Null(nurse.Inventory.LeftHandItem);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheInjectionGivesTheSyringeFromTheAnchorOfTheBedsSide(bool mirrored)
    {
        LoadWard(mirrored);
        var patient = ServeUntilTreating(syringe, InjectionRoutine, ready: true);
        var held = nurse.Inventory!.RightHandItem!;

        RunUntil(() => patient.stay!.Started > 0);
        Assert.True(Vector3.Distance(nurse.Transform.Position, bed.InjectionPosition!.Position) < 1e-3f);
        Assert.Null(nurse.Inventory.RightHandItem);
        Assert.Same(mirrored ? nurse.syringeParent_mirrored : nurse.syringeParent, held.Transform.Parent);
        Assert.NotSame(nurse.syringeParent, nurse.syringeParent_mirrored);
        Assert.Equal(Vector3.Zero, held.Transform.LocalPosition);
        Assert.Equal(mirrored, AnimatorOf(nurse).GetBool(NurseRoutine_Injection.InjectionMirrorParameter));
        Assert.True(AnimatorOf(nurse).GetBool(NurseRoutine_Injection.InjectParameter));

        RunUntil(() => patient.stay!.Received.Count > 0);
        Assert.Same(held, patient.stay!.Received[0]);
        Assert.Equal(1f, nurse.RadialTimer!.FillAmount);
        Assert.False(nurse.RadialTimer.isVisible);
    }

    [Fact]
    public void TheTreatmentWaitsOutTheSharedTimerPause()
    {
        LoadWard();
        var patient = ServeUntilTreating(bandage, DefaultRoutine, ready: false);
        RunUntil(() => StandsAt(bed.NursePosition!));
        Timer.PauseTimers();
        patient.stay!.IsReadyForTreatment = true;

        Run(3f);
        Assert.Equal(1, patient.stay.Started);
        Assert.Equal(0f, nurse.RadialTimer!.FillAmount);
        Assert.Empty(patient.stay.Received);

        Timer.UnpauseTimers();
        var resumed = Time.GameTime;
        RunUntil(() => patient.stay.Received.Count > 0);
        Assert.InRange(Time.GameTime - resumed, NurseRoutine.TreatmentDuration - Delta, NurseRoutine.TreatmentDuration + 2 * Delta);
    }

    [Fact]
    public void APatientNoLongerInItsStayIsNotTreatedAndTheItemStaysInHand()
    {
        LoadWard();
        var patient = ServeUntilTreating(bandage, DefaultRoutine, ready: true);
        patient.inStay = false;

        RunUntil(() => StateOf(nurse) is NurseState_Idle);
        Assert.Equal(0, patient.stay!.Started);
        Assert.True(nurse.Inventory!.HasItem(bandage.Kind));

        // The next item goes to the other hand.
        var next = GiveBed(bandage, AddBed(Scene, new Vector3(3f, 0f, 8f)), DefaultRoutine);
        RunUntil(() => StateOf(nurse) is NurseState_Treat);
        Assert.Equal(2, nurse.Inventory.ItemCount);
        RunUntil(() => next.stay!.Received.Count > 0);
        Assert.Equal(1, nurse.Inventory.ItemCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APatientTreatedBySomeoneElseDuringTheTreatmentIsNotPaidTwice(bool injection)
    {
        LoadWard();
        var order = injection ? syringe : bandage;
        var patient = ServeUntilTreating(order, injection ? InjectionRoutine : DefaultRoutine, ready: true);
        RunUntil(() => patient.stay!.Started > 0);

        // A bed-side helper finishes first, and the bed goes to the next patient.
        patient.stay!.IsTreated = true;
        var next = AddPatient(order, bed, DefaultRoutine, ready: false);
        RunUntil(() => StateOf(nurse) is NurseState_Idle);

        Assert.Empty(patient.stay.Received);
        Assert.Same(next, bed.Patient);
        Assert.True(nurse.Inventory!.HasItem(order.Kind));
        Assert.False(nurse.RadialTimer!.isVisible);
    }

    [Fact]
    public void ANurseWithoutTheOrderedItemDoesNotTreat()
    {
        LoadWard();
        World.Step(Delta);
        Hand(nurse, syringe.Kind);
        Hand(nurse, syringe.Kind);
        var patient = ServeUntilTreating(bandage, DefaultRoutine, ready: true);

        RunUntil(() => StateOf(nurse) is NurseState_Idle);
        Assert.Equal(0, patient.stay!.Started);
        Assert.False(nurse.RadialTimer!.isVisible);
        Assert.False(nurse.Inventory!.HasItem(bandage.Kind));
    }
}
