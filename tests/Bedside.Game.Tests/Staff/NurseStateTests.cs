/*
 * Walks a nurse through her states: idle, fetching an item, treating, and idle again. The first
 * test covers the whole cycle in order, and the others isolate single transitions, such as a
 * patient already waiting at creation, a contested section, a switched-off station or a missing
 * patient. Giving a patient a bed moves a free nurse to fetching within that call, while claiming
 * a section, walking and preparing need world steps. Events raised during creation can only be
 * seen by a recorder bound to the template beforehand.
 */
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Staff;

namespace Bedside.Game.Tests.Staff;

public sealed class NurseStateTests : StaffFixture
{
    private readonly (TreatmentItemInfo Treatment, ItemInfo Kind) bandage = Treatment("bandage", preparation: 0.5f);
    private Station station = null!;
    private Bed bed = null!;

    /// <summary>
    /// An inactive station is how the tests hold a nurse in the fetch state for as long as they
    /// need.
    /// </summary>
    private void LoadWard(int sections = 1, bool active = true)
    {
        Load(scene =>
        {
            station = AddStation(scene, bandage.Treatment, new Vector3(15f, 0f, 8f), sections, active);
            bed = AddBed(scene, new Vector3(5f, 0f, 8f));
        });
    }

    [Fact]
    public void ANurseFetchesTheItemTreatsAndComesBackFree()
    {
        LoadWard();
        var idleEvents = new List<bool>();
        var announced = 0;
        // A named local function, so that the same handler can be removed in the finally block.
        // The event is static and would otherwise keep calling it during later tests.
        void Count(Nurse n) => announced++;
        Nurse.GotAvailable += Count;
        try
        {
            // Turned 90 degrees away, so she must rotate before she counts as idle. That leaves
            // time to attach the listener after creation and still catch the first event.
            var nurse = CreateNurse(new Vector3(10f, 0f, 2f), yaw: 90f);
            ((NurseState_Idle)StateOf(nurse)!).onIdle.AddListener(idleEvents.Add);
            Assert.IsType<NurseState_Idle>(StateOf(nurse));
            // She is announced as free on entering the state, before the turn has finished and
            // onIdle has fired.
            Assert.Equal(1, announced);
            RunUntil(() => idleEvents.Count > 0);
            Assert.Equal([true], idleEvents);
            Assert.True(MathEx.Angle(nurse.Transform.Forward, Vector3.UnitZ) <= NurseState.FacingTolerance);

            var patient = GiveBed(bandage.Treatment, bed, ready: false);
            var stay = StayOf(patient);
            var started = Watch(patient);
            Assert.IsType<NurseState_FetchItem>(StateOf(nurse));
            Assert.Same(patient, nurse.Patient);
            // Leaving idle raises the event with false, in the same call that assigns the patient.
            Assert.Equal([true, false], idleEvents);

            // The section is claimed in the first frame the nurse asks, before she walks there.
            var section = station.sections[0];
            World.Step(Delta);
            World.Step(Delta);
            Assert.Same(nurse, section.Nurse);

            RunUntil(() => section.IsPreparing);
            Assert.True(Vector3.Distance(nurse.Transform.Position, section.NursePosition!.Position) < 1e-3f);
            Assert.True(MathEx.Angle(nurse.Transform.Forward, section.NursePosition.Forward) <= NurseState.FacingTolerance);
            Assert.True(AnimatorOf(nurse).GetBool(NurseState_FetchItem.WorkingParameter));

            RunUntil(() => StateOf(nurse) is NurseState_Treat);
            // The section is given back as soon as she holds the item, not when the treatment is
            // over, so another nurse can use it meanwhile.
            Assert.Null(section.Nurse);
            Assert.False(AnimatorOf(nurse).GetBool(NurseState_FetchItem.WorkingParameter));
            Assert.Equal("bandage", nurse.Inventory!.RightHandItem?.ItemInfo.Id);

            // At the bed she waits as long as the patient is not ready, without showing the ring.
            RunUntil(() => !nurse.Movement!.IsMoving && Vector3.Distance(nurse.Transform.Position, bed.NursePosition!.Position) < 1e-3f);
            Run(2f);
            // The patient was given the bed as not ready, so two seconds beside it must not start
            // anything.
            Assert.Equal(0, started.Count);
            Assert.False(nurse.RadialTimer!.isVisible);

            var item = nurse.Inventory.RightHandItem!;
            stay.IsReadyForTreatment = true;
            RunUntil(() => started.Count == 1);
            var startTime = Time.GameTime;
            Assert.True(nurse.RadialTimer.isVisible);
            Assert.True(AnimatorOf(nurse).GetBool(NurseState_FetchItem.WorkingParameter));
            Run(0.5f);
            // Half a second fills the ring about halfway, which holds only while the treatment
            // lasts about one second.
            Assert.InRange(nurse.RadialTimer.FillAmount, 0.4f, 0.6f);

            RunUntil(() => stay.IsTreated);
            // Never shorter than the set duration, and at most two steps longer because completion
            // is noticed on a step.
            Assert.InRange(Time.GameTime - startTime, NurseRoutine.TreatmentDuration, NurseRoutine.TreatmentDuration + 2 * Delta);
            Assert.Equal([patient], Payments);
            Assert.False(item.GameObject.ActiveSelf);
            Assert.False(nurse.RadialTimer.isVisible);
            Assert.Equal(0, nurse.Inventory.ItemCount);
            Assert.False(bed.IsOccupied);
            Assert.IsType<NurseState_Idle>(StateOf(nurse));
            Assert.Equal(2, announced);
            // The reference to the treated patient is kept in idle, so a set Patient does not mean
            // that the nurse is busy.
            Assert.Same(patient, nurse.Patient);
        }
        finally
        {
            Nurse.GotAvailable -= Count;
        }
    }

    [Fact]
    public void ANurseCreatedWhileAPatientWaitsLeavesIdleWithinCreate()
    {
        LoadWard();
        GiveBed(bandage.Treatment, bed);
        Assert.Single(Manager.pendingPatients);
        var idleEvents = new List<bool>();
        // Bound on the template because the event fires inside Create; a listener added to the
        // finished nurse would come too late.
        NurseTemplate.GetComponent<NurseState_Idle>()!.onIdle.Bind(new BoolRecorder(idleEvents), nameof(BoolRecorder.Record));

        // Facing away from the camera, so that the idle routine cannot end within its first step.
        var nurse = CreateNurse(new Vector3(10f, 0f, 2f), yaw: 180f);

        Assert.IsType<NurseState_FetchItem>(StateOf(nurse));
        Assert.Empty(Manager.pendingPatients);
        // Only false is recorded: she was sent off before the turn was complete, so the true event
        // never came.
        Assert.Equal([false], idleEvents);
    }

    [Fact]
    public void ANurseAlreadyFacingTheCameraAtItsSpotIsIdleWithinCreate()
    {
        LoadWard();
        var idle = NurseTemplate.GetComponent<NurseState_Idle>()!;
        var idleEvents = new List<bool>();
        idle.onIdle.Bind(new BoolRecorder(idleEvents), nameof(BoolRecorder.Record));

        // With the default yaw she already faces the right way at her spot, so there is no turn to
        // wait for and the event comes before Create returns.
        CreateNurse(new Vector3(10f, 0f, 2f));

        Assert.Equal([true], idleEvents);
    }

    [Fact]
    public void TwoNursesShareOneSectionOneAfterTheOther()
    {
        // Two sections are built but the second stays locked, so both nurses compete for the
        // first.
        LoadWard(sections: 2);
        var first = CreateNurse(new Vector3(9f, 0f, 2f));
        var second = CreateNurse(new Vector3(11f, 0f, 2f));
        GiveBed(bandage.Treatment, bed, ready: false);
        GiveBed(bandage.Treatment, AddBed(Scene, new Vector3(3f, 0f, 8f)), ready: false);
        var section = station.sections[0];
        Assert.False(station.sections[1].IsUnlocked);

        World.Run(3, Delta);
        Assert.Same(first, section.Nurse);
        // The second nurse must wait where she stands until a section is hers; her position is
        // compared once the first has begun preparing.
        var waitingAt = second.Transform.Position;
        RunUntil(() => section.IsPreparing);
        Assert.Equal(waitingAt, second.Transform.Position);
        Assert.IsType<NurseState_FetchItem>(StateOf(second));
        Assert.Null(station.sections[1].Nurse);

        // Released in the step the first nurse's item is ready; the second claims it in her next frame.
        RunUntil(() => StateOf(first) is NurseState_Treat);
        // Only the first nurse's release is certain at this moment; whether the second has claimed
        // the section is checked a step later.
        Assert.NotSame(first, section.Nurse);
        World.Step(Delta);
        Assert.Same(second, section.Nurse);
        RunUntil(() => StateOf(second) is NurseState_Treat);
        Assert.True(second.Inventory!.HasItem(bandage.Kind));
    }

    [Fact]
    public void AnInactiveStationOfTheKindKeepsTheNurseWaiting()
    {
        LoadWard(active: false);
        // An active station of the same kind, listed after the inactive one. The nurse must not
        // switch to it: its section stays unclaimed for the three seconds below.
        var later = AddStation(Scene, bandage.Treatment, new Vector3(15f, 0f, 3f));
        Provider.stations.Add(later);
        World.Step(Delta);
        var nurse = CreateNurse(new Vector3(10f, 0f, 2f));
        GiveBed(bandage.Treatment, bed);

        Run(3f);
        Assert.IsType<NurseState_FetchItem>(StateOf(nurse));
        Assert.Null(later.sections[0].Nurse);

        // Switching the first station on is all she needs to claim its section, so waiting does
        // not end the fetch.
        station.GameObject.SetActive(true);
        RunUntil(() => station.sections[0].Nurse == nurse);
    }

    [Fact]
    public void SetPatientOnAnIdleStateThatIsNotCurrentDoesNothing()
    {
        // The inactive station keeps her in the fetch state, so her idle state is certain not to
        // be the current one when it is called.
        LoadWard(active: false);
        var nurse = CreateNurse(new Vector3(10f, 0f, 2f));
        var first = GiveBed(bandage.Treatment, bed);
        var other = PatientTemplate.Create(new Vector3(3f, 0f, 6f), Quaternion.Identity, null, bandage.Treatment);

        nurse.GetComponent<NurseState_Idle>()!.SetPatient(other, DefaultRoutine);

        Assert.Same(first, nurse.Patient);
        Assert.IsType<NurseState_FetchItem>(StateOf(nurse));
    }

    [Fact]
    public void AFetchWithoutAPatientSendsTheNurseBackToIdle()
    {
        LoadWard();
        var nurse = CreateNurse(new Vector3(10f, 0f, 2f));
        var changes = 0;
        nurse.StateMachine!.StateChanged += () => changes++;

        nurse.StateMachine.CurrentState = nurse.GetComponent<NurseState_FetchItem>();

        Assert.IsType<NurseState_Idle>(StateOf(nurse));
        // One change into fetching and one back to idle, both within the assignment above, as no
        // step is run.
        Assert.Equal(2, changes);
        Assert.Contains(nurse, Manager.availableNurses);
    }

    [Fact]
    public void TurningToAReferenceEndsEvenWhenTheNurseStandsBesideIt()
    {
        // The station is off, so the nurse waits in place and nothing else turns her.
        LoadWard(active: false);
        var nurse = CreateNurse(new Vector3(10f, 0f, 2f), yaw: 180f);
        GiveBed(bandage.Treatment, bed);
        var reference = new GameObject("reference").Transform;
        // Beside the nurse, not ahead of her: a look point ahead of the reference would lie 17° off its forward.
        reference.Position = new Vector3(10f, 0f, 2.3f);
        reference.Rotation = MathEx.Euler(0f, 90f, 0f);
        var fetch = nurse.GetComponent<NurseState_FetchItem>()!;

        var routine = World.Routines.Run(fetch.AlignRotationWith(reference));
        // The limit of 120 steps turns a rotation that never settles into a failed assertion
        // instead of an endless run. Aiming one unit ahead of the reference would leave her
        // atan(0.3 / 1), about 17°, off its forward.
        World.RunUntil(() => routine.IsDone, 120, Delta);

        Assert.True(routine.IsDone);
        Assert.True(MathEx.Angle(nurse.Transform.Forward, reference.Forward) <= NurseState.FacingTolerance);
    }

    /// <summary>A designer-style target for an <c>onIdle</c> response, which survives template copies.</summary>
    private sealed class BoolRecorder(List<bool> values) : DataAsset
    {
        /// <summary>
        /// Bound by name through nameof, and writes into the list the test passed in, so events
        /// raised by a copied nurse can be read there.
        /// </summary>
        public void Record(bool value) => values.Add(value);
    }
}
