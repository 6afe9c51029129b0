/*
 * Checks how bought beds reach a ward and how free beds are found. A test builds groups, and a
 * manager where it needs one, under the switched-off root, calls Wake and steps one frame, in
 * which the starting beds open. An upgrade then sends a box to each new listed bed; the bed counts
 * as pending until a box opens and only then appears. The list of opened beds is fed by the static
 * Bed.Opened event, so tests that look only at later openings clear it after the first frame.
 */
using Bedside.Facilities;
using Bedside.Patients;
using static Bedside.Facilities.SingleUpgradeBasic<int>;

namespace Bedside.Game.Tests.Facilities;

public sealed class BedTests : FacilitiesFixture, IDisposable
{
    // Lands after 0.5 s and opens 0.6 s later; there is no camera, so it appears on its bed.
    private const float BoxOpens = 1.1f;

    private readonly TreatmentItemInfo bandage = Treatment("bandage");
    private readonly TreatmentItemInfo cast = Treatment("cast");
    private readonly List<Bed> opened = [];
    private readonly UpgradeBox boxTemplate;

    public BedTests()
    {
        // The event is static and reports beds of all groups, in the order they open.
        Bed.Opened += opened.Add;
        var go = GameObject.CreateTemplate("Box");
        boxTemplate = go.AddComponent<UpgradeBox>();
        boxTemplate.moveDuration = 0.5f;
        boxTemplate.graphics = Child(go, "Graphics").GameObject;
    }

    /// <summary>
    /// The base method is hidden, not overridden, so it has to be called from here. Listing
    /// IDisposable again on this class makes the test runner's call through the interface arrive at
    /// this method.
    /// </summary>
    public new void Dispose()
    {
        // The delegate made here equals the one added in the constructor, since list and method
        // are the same, so the removal takes effect. Left in place, the static event would keep
        // this list alive and go on filling it.
        Bed.Opened -= opened.Add;
        base.Dispose();
    }

    [Fact]
    public void TheFirstBedOfAnEmptyGroupIsAnnouncedAtOnceAndAppearsWhenItsBoxOpens()
    {
        var upgrade = OneShot("Bed_A", OperatorEnum.add, 1);
        var group = AddGroup("Ward", 0, 2, [upgrade], bandage);
        var manager = AddManager(group);
        var orders = Child(Root, "Orders").GameObject.AddComponent<OrderManager>();
        // Orders are weighted by the beds the manager reports as unlocked, so the list stays empty
        // until the purchase.
        orders.orders.Add(bandage);
        orders.bedManager = manager;
        var firsts = 0;
        var newTypes = 0;
        group.FirstBedUnlocked += g => firsts++;
        manager.NewBedTypeUnlocked += () => newTypes++;
        Wake();
        World.Step(Frame);
        Assert.False(manager.HasUnlockedBed(bandage));
        Assert.Empty(orders.WeightedOrders);

        upgrade.Upgrade();

        Assert.Equal((1, 1), (firsts, newTypes));
        // HasUnlockedBed turns true at the purchase, while the bed itself is still locked, hidden
        // and not offered as empty. The two answers differ for as long as the box is on its way.
        Assert.True(manager.HasUnlockedBed(bandage));
        // The order system starts ordering the treatment before the bed is there.
        Assert.Equal(bandage, Assert.Single(orders.WeightedOrders).ItemInfo);
        Assert.Equal([group.Beds[0].Transform.Position], Boxes());
        Assert.Equal(1, group.PendingBedCount);
        Assert.False(group.Beds[0].IsUnlocked);
        Assert.False(group.Beds[0].content!.ActiveSelf);
        Assert.False(manager.HasEmptyBed());

        // 1.05 s is 21 frames, one short of the opening; the 22nd frame reaches 1.1 s and opens
        // the box.
        RunFor(BoxOpens - Frame);
        Assert.Empty(opened);
        RunFor(Frame);
        Assert.Equal([group.Beds[0]], opened);
        Assert.True(group.Beds[0].content!.ActiveSelf);
        Assert.False(group.Beds[1].IsUnlocked);
        Assert.Equal(0, group.PendingBedCount);
        // The events belong to the purchase, so the bed's appearance must not raise them again.
        Assert.Equal((1, 1), (firsts, newTypes));
    }

    [Fact]
    public void TwoBedsBoughtTogetherComeInTwoBoxesAndBothAppearWithTheFirst()
    {
        var upgrade = OneShot("Bed_A", OperatorEnum.add, 2);
        var group = AddGroup("Ward", 2, 4, [upgrade], bandage);
        var firsts = 0;
        group.FirstBedUnlocked += g => firsts++;
        Wake();
        World.Step(Frame);
        opened.Clear();

        upgrade.Upgrade();

        // The group already had two beds, so this purchase brings no first bed.
        Assert.Equal(0, firsts);
        var boxes = EngineObject.FindObjectsOfType<UpgradeBox>();
        Assert.Equal([group.Beds[2].Transform.Position, group.Beds[3].Transform.Position], boxes.Select(b => b.Transform.Position));
        Assert.Equal(group.Beds[3].Transform.Rotation, boxes[1].Transform.Rotation);
        Assert.Equal(2, group.PendingBedCount);
        var seenWhenFirstOpened = (false, false);
        // Records the state inside the event, because both boxes have opened by the time RunFor
        // returns and the difference could no longer be seen.
        boxes[0].Opened += _ => seenWhenFirstOpened = (group.Beds[3].IsUnlocked, boxes[1].IsActiveAndEnabled && boxes[1].graphics!.ActiveSelf);

        RunFor(BoxOpens);

        // Bed 3 is there as soon as the first box opens, while the second is still closed.
        Assert.Equal((true, true), seenWhenFirstOpened);
        Assert.Equal([group.Beds[2], group.Beds[3]], opened);
        Assert.Equal(0, group.PendingBedCount);
    }

    [Fact]
    public void APurchaseWhileBoxesFlySendsItsBoxesPastThePendingBeds()
    {
        var first = OneShot("Bed_A", OperatorEnum.add, 1);
        var second = OneShot("Bed_B", OperatorEnum.add, 2);
        var group = AddGroup("Ward", 1, 4, [first, second], bandage);
        Wake();
        World.Step(Frame);
        opened.Clear();

        first.Upgrade();
        RunFor(0.3f);
        // The first box has 0.8 s to go. Bed 1 is still pending, so the new boxes must skip it and
        // go to beds 2 and 3.
        second.Upgrade();

        Assert.Equal([1, 2, 3], Boxes().Select(BedAt(group)));
        Assert.Equal(3, group.PendingBedCount);
        // 0.3 + 0.8 = 1.1 s after the first purchase, when its box opens; the boxes of the second
        // are due only at 1.4 s.
        RunFor(BoxOpens - 0.3f);
        // The first purchase's box brings every bed paid for so far.
        Assert.Equal([group.Beds[1], group.Beds[2], group.Beds[3]], opened);
        Assert.Equal(0, group.PendingBedCount);

        // Goes past 1.4 s, when the later boxes open over beds that are already there. They must
        // not open those beds again, so the count stays at 3.
        RunFor(1f);
        Assert.Equal(3, opened.Count);
        Assert.True(group.Beds.All(b => b.IsUnlocked));
        Assert.Empty(Boxes());
    }

    [Fact]
    public void BedsBoughtEarlierAreThereFromTheFirstFrameWithoutABox()
    {
        var upgrade = OneShot("Bed_A", OperatorEnum.add, 2, bought: true);
        var group = AddGroup("Ward", 1, 4, [upgrade, OneShot("Bed_B", OperatorEnum.multiply, 10)], bandage);
        Wake();
        World.Step(Frame);

        // 1 starting bed + 2 bought = 3. The multiplier of 10 has not been bought and must not
        // count.
        Assert.Equal(3, group.GetTotalbedCount());
        Assert.Equal([true, true, true, false], group.Beds.Select(b => b.IsUnlocked));
        Assert.False(group.Beds[3].content!.ActiveSelf);
        Assert.Equal(group.Beds.Take(3), opened);
        Assert.Empty(Boxes());
    }

    [Fact]
    public void OnlyFreeingAnOccupiedBedOpensItAndEveryLivePatientOccupiesIt()
    {
        var group = AddGroup("Ward", 1, 1, [], bandage);
        Wake();
        World.Step(Frame);
        var bed = group.Beds[0];
        opened.Clear();
        var occupied = 0;
        bed.Occupied += b => occupied++;
        var first = Patient("First");
        var second = Patient("Second");

        bed.Patient = first;
        Assert.True(bed.IsOccupied);
        Assert.False(bed.IsAvailable);
        // A change of patient without a null in between is a second occupation, but the bed was
        // not freed, so Opened stays silent.
        bed.Patient = second;
        Assert.Equal((2, 0), (occupied, opened.Count));
        Assert.Same(second, bed.Patient);

        bed.Patient = null;
        Assert.Equal([bed], opened);
        Assert.True(bed.IsAvailable);
        // Freeing an empty bed raises nothing.
        bed.Patient = null;
        Assert.Single(opened);

        // A patient already gone occupies nothing.
        EngineObject.DestroyImmediate(first.GameObject);
        // The destroyed patient still is a non-null reference in C#, so the bed has to ask whether
        // it is alive. Occupied stays at 2, and Opened at 1 because the bed was free before.
        bed.Patient = first;
        Assert.False(bed.IsOccupied);
        Assert.Equal((2, 1), (occupied, opened.Count));
    }

    [Fact]
    public void GroupsFillInListOrderAndAGroupPicksAnyOfItsFreeBeds()
    {
        var ward = AddGroup("Ward", 2, 2, [], bandage);
        var annex = AddGroup("Annex", 2, 2, [], bandage);
        var plaster = AddGroup("Plaster", 1, 1, [], cast);
        var manager = AddManager(ward, annex, plaster);
        Wake();
        World.Step(Frame);

        var picked = new HashSet<Bed>();
        for (var seed = 1; seed <= 20; seed++)
        {
            // A query does not reserve the bed, so the same two stay free for all 20 seeds. Both
            // must turn up at least once, and no annex bed may, since the ward comes first in the
            // manager's list.
            Rng.InitState(seed);
            Assert.True(manager.TryGetEmptyBed(bandage, out var bed));
            picked.Add(bed);
        }
        Assert.Equal(ward.Beds.ToHashSet(), picked);

        ward.Beds[0].Patient = Patient("A");
        Assert.True(manager.TryGetEmptyBed(bandage, out var last));
        Assert.Same(ward.Beds[1], last);
        last.Patient = Patient("B");
        Assert.True(manager.TryGetEmptyBed(bandage, out var next));
        Assert.Same(annex, next.GetComponentInParent<BedSubManager>());
        Assert.True(manager.TryGetEmptyBed(cast, out var castBed));
        Assert.Same(plaster.Beds[0], castBed);
        // Another treatment object with the same id finds no bed: groups are matched by the object
        // itself, not by its id.
        Assert.False(manager.TryGetEmptyBed(Treatment("bandage"), out var none));
        Assert.Null(none);
    }

    [Fact]
    public void TheQueriesReportFreeBedsByGroupAndTreatment()
    {
        var ward = AddGroup("Ward", 1, 1, [], bandage, cast);
        var annex = AddGroup("Annex", 1, 1, [], bandage);
        var empty = AddGroup("Empty", 0, 1, [], Treatment("scan"));
        var manager = AddManager(ward, annex, empty);
        Wake();
        World.Step(Frame);

        // The list goes group by group and keeps duplicates: bandage and cast from the ward,
        // bandage again from the annex. The last group has no unlocked bed and adds nothing.
        Assert.Equal([bandage, cast, bandage], manager.GetTreatmentsWithAvailableBeds());
        Assert.True(manager.HasEmptyBedForTreatment(cast));
        Assert.False(manager.HasUnlockedBed(empty.SupportedTreatments[0]));

        // The ward's only bed serves both treatments, so one patient takes both out of the list.
        ward.Beds[0].Patient = Patient("A");
        Assert.Equal([bandage], manager.GetTreatmentsWithAvailableBeds());
        Assert.False(manager.HasEmptyBedForTreatment(cast));
        // An occupied bed still counts as unlocked; only its availability is gone.
        Assert.True(manager.HasUnlockedBed(cast));

        annex.Beds[0].Patient = Patient("B");
        Assert.Empty(manager.GetTreatmentsWithAvailableBeds());
        Assert.False(manager.HasEmptyBed());
        Assert.False(manager.TryGetEmptyBed(bandage, out _));
    }

    [Fact]
    public void ACountBeyondTheListSendsBoxesOnlyForListedBedsAndSaysSoOnce()
    {
        var upgrade = OneShot("Bed_A", OperatorEnum.add, 3);
        var group = AddGroup("Ward", 1, 2, [upgrade], bandage);
        Wake();
        World.Step(Frame);
        using var log = Log.Capture();

        upgrade.Upgrade();
        // 1 + 3 = 4 beds are asked for but only 2 are listed, so the single box goes to index 1
        // and the excess is logged.
        Assert.Equal([1], Boxes().Select(BedAt(group)));
        RunFor(BoxOpens);
        // Upgrading again while the count is already too high must not log a second error.
        upgrade.Upgrade();

        Assert.True(group.Beds.All(b => b.IsUnlocked));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void WithoutABoxTemplateBoughtBedsAppearAtOnce()
    {
        var upgrade = OneShot("Bed_A", OperatorEnum.add, 1);
        var group = AddGroup("Ward", 1, 2, [upgrade], bandage);
        // Has to come after AddGroup, which sets the template, and before the purchase.
        group.upgradeBoxTemplate = null;
        Wake();
        World.Step(Frame);
        opened.Clear();

        upgrade.Upgrade();

        Assert.Equal([group.Beds[1]], opened);
        Assert.Equal(0, group.PendingBedCount);
    }

    private BedSubManager AddGroup(string name, int starting, int bedCount, List<SingleUpgrade<int>> upgrades, params TreatmentItemInfo[] treatments)
    {
        var go = Child(Root, name).GameObject;
        var group = go.AddComponent<BedSubManager>();
        group.startingBedCount = starting;
        group.upgrades = upgrades;
        group.upgradeBoxTemplate = boxTemplate;
        group.supportedTreatments.AddRange(treatments);
        for (var i = 0; i < bedCount; i++)
        {
            var bedObject = Child(go, name + " Bed " + i);
            // Beds stand 3 units apart, so a box's position identifies its bed within the group,
            // and each is turned 30 degrees further, so a box that ignored the bed's rotation
            // would be noticed.
            bedObject.Position = new Vector3(3f * i, 0f, name.Length);
            bedObject.Rotation = MathEx.Euler(0f, 30f * i, 0f);
            var bed = bedObject.GameObject.AddComponent<Bed>();
            bed.content = Child(bedObject.GameObject, "Content").GameObject;
            group.beds.Add(bed);
        }
        return group;
    }

    private BedManager AddManager(params BedSubManager[] groups)
    {
        var manager = Child(Root, "Beds").GameObject.AddComponent<BedManager>();
        // The order of the arguments is the order in which the groups are filled.
        manager.subManagers.AddRange(groups);
        return manager;
    }

    private Behaviour Patient(string name) => Child(Root, name).GameObject.AddComponent<PatientStandIn>();

    // The positions of the boxes in the scene, in the order they were taken.
    private static List<Vector3> Boxes() => [.. EngineObject.FindObjectsOfType<UpgradeBox>().Select(b => b.Transform.Position)];

    /// <summary>
    /// Turns a box's position into the index of the bed it stands on, or -1 if there is none. The
    /// exact comparison works because, without a camera, a box appears on its bed and does not
    /// travel.
    /// </summary>
    private static Func<Vector3, int> BedAt(BedSubManager group) => p => group.Beds.FindIndex(b => b.Transform.Position == p);

    /// <summary>
    /// A bed takes any Behaviour as its patient, so an empty component is enough to occupy one.
    /// </summary>
    private sealed class PatientStandIn : Behaviour
    {
    }
}
