/*
 * Covers the way from reception to a bed: taps on positions, the search for a free bed, the events
 * of a check-in, the unlocking of positions, the lookup of waiting patients and the marker that
 * follows them. Each test sets the ward's options, loads it, spawns patients and steps frames
 * until they wait. Tests of tap feedback load through LoadWithTapFeedback, which gives each
 * position an indicator and a clip, so that a tap can be recognised by what it starts. The others
 * use the ward directly.
 */
using Bedside.Core;
using Bedside.Engine.Animation;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Patients;

namespace Bedside.Game.Tests.Patients;

/// <summary>The no-bed indicator of the tests: a pooled marker with nothing of its own.</summary>
public sealed class NoBedIndicator : PooledBehaviour
{
}

public sealed class ReceptionAndCheckInTests : IDisposable
{
    private readonly PatientWard ward = new();

    public void Dispose() => ward.Dispose();

    private NoBedIndicator indicatorTemplate = null!;

    /// <summary>
    /// Replaces ward.Load for tests that look at tap feedback; options must be set before it is
    /// called.
    /// </summary>
    private void LoadWithTapFeedback()
    {
        indicatorTemplate = GameObject.CreateTemplate("no bed").AddComponent<NoBedIndicator>();
        ward.Load();
        // The positions exist only once the ward is loaded, so the feedback parts are added
        // afterwards.
        foreach (var position in ward.Positions)
        {
            position.noBedIndicatorTemplate = indicatorTemplate;
            var clip = position.GameObject.AddComponent<ClipAnimation>();
            // With automatic play off, a playing clip can only mean that something, here a tap,
            // started it.
            clip.PlayAutomatically = false;
            // The curve goes from 1 to 1 over 0.3 s, so nothing changes visibly; the clip only has
            // to be playing for a moment.
            clip.Clip = new AnimationClip("tap", 0.3f).AddTrack("", "localScale.y", AnimationCurve.Linear(0f, 1f, 0.3f, 1f));
            position.animationPlayer = position.GameObject.AddComponent<AnimationPlayer>();
        }
    }

    private static bool Animates(ReceptionPosition position) => position.GetComponent<ClipAnimation>()!.IsPlaying;

    /// <summary>
    /// Finds the indicators taken from the template but not the template itself, so the list is
    /// empty until one is shown.
    /// </summary>
    private static List<NoBedIndicator> Indicators() => [.. EngineObject.FindObjectsOfType<NoBedIndicator>()];

    [Fact]
    public void TapsOnAnEmptySpotOnAPatientStillWalkingOrOverTheInterfaceAreIgnoredWithoutAnimation()
    {
        LoadWithTapFeedback();
        // Only one patient is spawned in this test, so the second position stays empty.
        var empty = ward.Positions[1];
        empty.TapHandler();
        Assert.False(Animates(empty));

        var patient = ward.Spawn();
        var position = patient.ReceptionPosition!;
        // The patient already holds this position but is still walking to it.
        position.TapHandler();
        Assert.False(Animates(position));
        Assert.Null(patient.Bed);

        ward.RunUntilWaiting(patient);
        var canvas = UIFactory.CreateCanvas("UICanvas", null, 0.5f, ward.World.Scenes.ActiveScene);
        // The image is stretched over the whole canvas, so the pointer placed below is over the
        // interface.
        UIFactory.CreateImage(canvas.Transform, "cover", Color.White).RectTransform.Stretch();
        ward.World.Input.SetPointer(new Vector2(270f, 480f));
        // A frame passes so that the new interface and pointer position are in effect for the tap.
        ward.Run(1);
        position.TapHandler();
        Assert.False(Animates(position));
        Assert.Same(patient, position.Patient);
        Assert.IsType<PatientState_CheckIn>(patient.StateMachine!.CurrentState);
    }

    [Fact]
    public void WithOneFreeBedForTwoWaitingPatientsTheFirstTappedGetsItAndTheSecondTapShowsTheNoBedIndicator()
    {
        // One unlocked bed for two patients; this has to be set before loading.
        ward.BedGroups = [new BedGroupLayout(1, 1, ward.Bandage)];
        LoadWithTapFeedback();
        var first = ward.Spawn();
        var second = ward.Spawn();
        ward.RunUntil(() => first.IsWaitingAtReception && second.IsWaitingAtReception);

        var secondPosition = second.ReceptionPosition!;
        // The later arrival is tapped first and gets the bed: the order of taps decides, not the
        // order of arrival.
        secondPosition.TapHandler();
        Assert.IsType<PatientState_Stay>(second.StateMachine!.CurrentState);
        Assert.Same(ward.AllBeds[0], second.Bed);
        Assert.Same(second, ward.AllBeds[0].Patient);
        Assert.Null(secondPosition.Patient);
        Assert.False(secondPosition.IsOccupied);
        Assert.True(Animates(secondPosition));
        Assert.Empty(Indicators());

        var firstPosition = first.ReceptionPosition!;
        // The bed is now taken. This tap still plays the animation, unlike the ignored ones, but
        // the patient keeps its position, order and state.
        firstPosition.TapHandler();
        var indicator = Assert.Single(Indicators());
        // The indicator appears 2.5 units above the tapped position.
        Assert.Equal(firstPosition.Transform.Position + new Vector3(0f, 2.5f, 0f), indicator.Transform.Position);
        Assert.True(Animates(firstPosition));
        Assert.Same(first, firstPosition.Patient);
        Assert.True(first.IsWaitingAtReception);
        Assert.Same(ward.Bandage, first.Order);
        Assert.IsType<PatientState_CheckIn>(first.StateMachine!.CurrentState);
    }

    [Fact]
    public void CheckInRaisesItsEventsInOrderWhileThePositionStillHoldsThePatientAndShowsThePopup()
    {
        ward.Load();
        var patient = ward.Spawn();
        var position = patient.ReceptionPosition!;
        ward.RunUntilWaiting(patient);
        // Made subtle and given 30 frames to settle at 0.5, so that the check-in can be seen to
        // bring the popup back.
        patient.Popup!.IsSubtle = true;
        ward.Run(30);
        var journal = new List<string>();
        // The bed entry is False both when the patient has no bed and when its bed holds no
        // patient.
        void OnCheckedIn(Patient p) => journal.Add($"CheckedIn bed:{p.Bed?.Patient is not null} position:{position.Patient is not null} state:{p.StateMachine!.CurrentState?.GetType().Name}");
        void OnGotBed(Patient p) => journal.Add($"GotBed position:{position.Patient is not null} state:{p.StateMachine!.CurrentState?.GetType().Name} popup:{p.Popup!.IsActive}");
        Patient.CheckedIn += OnCheckedIn;
        Patient.GotBed += OnGotBed;
        // This event object belongs to the ward, so it needs no removal; the two above are
        // class-wide and are taken off in the finally block even if the tap throws.
        ward.CheckedInEvent.Event += () => journal.Add("patientCheckedInEvent");
        try
        {
            position.TapHandler();
        }
        finally
        {
            Patient.CheckedIn -= OnCheckedIn;
            Patient.GotBed -= OnGotBed;
        }

        // CheckedIn comes first, while bed and state are unchanged. GotBed follows once the
        // patient is in its stay, and the ward's event object is last; the position still holds
        // the patient during the first two.
        Assert.Equal(
        [
            "CheckedIn bed:False position:True state:PatientState_CheckIn",
            "GotBed position:True state:PatientState_Stay popup:True",
            "patientCheckedInEvent",
        ], journal);
        Assert.False(patient.IsWaitingAtReception);
        var popup = patient.Popup;
        Assert.False(popup.IsSubtle);
        Assert.Equal("bandage", popup.Icon!.name);
        // Not yet back at 1 right after the tap, so the return is animated; 30 frames are more
        // than enough to finish it.
        Assert.True(popup.Prominence < 1f);
        ward.Run(30);
        Assert.Equal(1f, popup.Prominence);
    }

    [Fact]
    public void SetBedIsIgnoredUnlessThePatientIsCheckingIn()
    {
        ward.Load();
        var patient = ward.Spawn();
        var checkIn = (PatientState_CheckIn)patient.StateMachine!.CurrentState!;
        var bed = ward.AllBeds[0];
        // The component was fetched while it was the current state; with no current state, the
        // call below must leave patient, bed and state machine untouched.
        patient.StateMachine.CurrentState = null;

        checkIn.SetBed(bed, false);

        Assert.Null(patient.Bed);
        Assert.False(bed.IsOccupied);
        Assert.Null(patient.StateMachine.CurrentState);
    }

    [Fact]
    public void ABedGroupListedFirstWithNoFreeBedIsSkippedForALaterGroupThatHasOne()
    {
        // Both groups serve bandages, which both patients order, but the first has a single bed.
        // The first tap fills it, so the second must fall through to the later group.
        ward.BedGroups = [new BedGroupLayout(1, 1, ward.Bandage), new BedGroupLayout(2, 2, ward.Cast, ward.Bandage)];
        ward.Load();
        var first = ward.Spawn();
        var second = ward.Spawn();
        ward.RunUntil(() => first.IsWaitingAtReception && second.IsWaitingAtReception);

        first.ReceptionPosition!.TapHandler();
        second.ReceptionPosition!.TapHandler();

        Assert.Same(ward.BedManagers[0].Beds[0], first.Bed);
        Assert.Contains(second.Bed!, ward.BedManagers[1].Beds);
    }

    [Fact]
    public void PositionsUnlockGroupByGroupFromTheFirstPositionAndAPositionLockedAgainKeepsItsPatient()
    {
        // An upgrade that adds 1 to the number of unlocked positions once it is bought.
        var more = new SingleUpgradeBasic_Int { name = "more", key = "test_reception_more", operatorType = SingleUpgradeBasic<int>.OperatorEnum.add, OperandValue = 1 };
        ward.ReceptionUpgrades.Add(more);
        ward.GroupSizes = [2, 2, 2];
        ward.StartingPositions = 3;
        ward.Load();
        // Three positions over groups of two: the first group is filled before the second gets its
        // one.
        Assert.Equal([true, true, true, false, false, false], ward.Positions.Select(p => p.IsUnlocked));
        Assert.Equal([true, true, true, false, false, false], ward.Positions.Select(p => p.content!.ActiveSelf));

        // Buying the upgrade raises the count from 3 to 4 with no further call, and the next
        // position of the second group opens.
        more.Upgrade();
        Assert.Equal([true, true, true, true, false, false], ward.Positions.Select(p => p.IsUnlocked));

        var patients = Enumerable.Range(0, 4).Select(_ => ward.Spawn()).ToList();
        // The start count of 0 plus the upgrade's 1 leaves one position unlocked, so the fourth is
        // locked again under its patient. Changing this plain field is followed by an explicit
        // update.
        ward.Provider.startingPositionCount = 0;
        ward.Provider.UpdateUnlockedCount();
        var fourth = ward.Positions[3];
        Assert.False(fourth.IsUnlocked);
        Assert.Same(patients[3], fourth.Patient);
        // Neither locked nor occupied positions can be handed out, so this one is unavailable on
        // both counts, yet its patient is not evicted.
        Assert.False(fourth.IsAvailable);
    }

    [Fact]
    public void TheOccupiedPositionLookupFindsTheFirstWaitingPatientWhoseOrderIsListed()
    {
        ward.GroupSizes = [1, 1];
        ward.Load();
        var first = Place(ward.Positions[0], ward.Bandage);
        var second = Place(ward.Positions[1], ward.Cast);
        // Both positions hold a patient with a listed order, but neither patient has arrived, so
        // the lookup finds nothing.
        Assert.False(ward.Provider.TryGetOccupiedReceptionPosition([ward.Bandage, ward.Cast], out _));

        ward.RunUntil(() => first.IsWaitingAtReception && second.IsWaitingAtReception);

        // Cast is listed first, yet the bandage patient is found: positions are searched in their
        // own order, and the list only says which orders qualify.
        Assert.True(ward.Provider.TryGetOccupiedReceptionPosition([ward.Cast, ward.Bandage], out var any));
        Assert.Same(ward.Positions[0], any);
        Assert.True(ward.Provider.TryGetOccupiedReceptionPosition([ward.Cast], out var cast));
        Assert.Same(ward.Positions[1], cast);
        // An empty list matches no order, so the lookup fails even with two patients waiting.
        Assert.False(ward.Provider.TryGetOccupiedReceptionPosition([], out _));
    }

    /// <summary>
    /// Goes round the spawner, so that the test decides which order stands at which position.
    /// </summary>
    private Patient Place(ReceptionPosition position, TreatmentItemInfo order) => ward.Admit(position, order);

    [Fact]
    public void TheFollowerFollowsTheWaitingPatientOfTheLastGroupAndMovesOnAfterEachCheckIn()
    {
        ward.GroupSizes = [1, 1];
        ward.BedGroups = [new BedGroupLayout(2, 2, ward.Bandage)];
        ward.Load();
        var follower = GameObject.CreateIn(ward.World.Scenes.ActiveScene!, "follower").AddComponent<AtReceptionPatientFollower>();
        follower.receptionPositionProvider = ward.Provider;
        follower.offset = new Vector3(0f, 2f, 0f);
        var first = ward.Spawn();
        var second = ward.Spawn();
        ward.Run(2);
        // Both patients hold positions but are still walking, so there is nobody to follow and the
        // marker is parked.
        Assert.Equal(AtReceptionPatientFollower.HiddenPosition, follower.Transform.Position);

        ward.RunUntil(() => first.IsWaitingAtReception && second.IsWaitingAtReception);
        ward.Run(2);
        // With one position per group, index 1 is the last group, and its patient is preferred
        // over the first group's.
        Assert.Same(ward.Positions[1], follower.Target);
        Assert.Equal(second.Transform.Position + follower.offset, follower.Transform.Position);

        Assert.True(ward.CheckIn(second));
        // The target is dropped during the check-in itself, before another frame runs; the next
        // frames pick up the remaining patient.
        Assert.Null(follower.Target);
        ward.Run(2);
        Assert.Equal(first.Transform.Position + follower.offset, follower.Transform.Position);

        Assert.True(ward.CheckIn(first));
        ward.Run(1);
        // Nobody waits any longer, so the marker goes back to its hidden place.
        Assert.Equal(AtReceptionPatientFollower.HiddenPosition, follower.Transform.Position);
    }

    [Fact]
    public void TheFollowerLeavesAPatientWhoNoLongerWaitsThoughTheSpotStaysTaken()
    {
        ward.GroupSizes = [1, 1];
        ward.BedGroups = [new BedGroupLayout(2, 2, ward.Bandage)];
        ward.Load();
        var follower = GameObject.CreateIn(ward.World.Scenes.ActiveScene!, "follower").AddComponent<AtReceptionPatientFollower>();
        // No offset is set here, so the marker is expected exactly at the patient's position.
        follower.receptionPositionProvider = ward.Provider;
        var first = ward.Spawn();
        var second = ward.Spawn();
        ward.RunUntil(() => first.IsWaitingAtReception && second.IsWaitingAtReception);
        ward.Run(2);
        Assert.Same(ward.Positions[1], follower.Target);

        // The spot's patient walks again (a newcomer given the spot, say): no marker over a walker.
        second.IsWaitingAtReception = false;
        // The position still holds the second patient; only its waiting flag changed, and one
        // frame is enough for the marker to move to the other one.
        ward.Run(1);
        Assert.Same(ward.Positions[0], follower.Target);
        Assert.Equal(first.Transform.Position, follower.Transform.Position);
        // Now both positions are occupied but nobody is waiting, so the marker must hide rather
        // than stay where it was.
        first.IsWaitingAtReception = false;
        ward.Run(1);
        Assert.Equal(AtReceptionPatientFollower.HiddenPosition, follower.Transform.Position);
    }
}
