/*
 * Checks how free nurses and waiting patients are paired, how nurses enter the ward, and where
 * formation slots lie. The dispatch tests load a ward with a bandage station, add nurses and
 * patients through the fixture, and read the manager's two queues directly. Pairing happens inside
 * the call that adds a nurse or patient, so many assertions follow without a simulation step. The
 * spawner test builds its objects during scene loading because starting nurses must exist as soon
 * as loading ends. The slot tests need no ward and compare computed positions.
 */
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Staff;

namespace Bedside.Game.Tests.Staff;

public sealed class NurseDispatchTests : StaffFixture
{
    private readonly (TreatmentItemInfo Treatment, ItemInfo Kind) bandage = Treatment("bandage", preparation: 0.2f, extraSections: 1);

    /// <summary>
    /// The optional callback runs inside the same scene load, after the station is added, so
    /// whatever it builds is present when the scene starts.
    /// </summary>
    private void LoadWard(Action<Scene>? build = null)
        => Load(scene =>
        {
            AddStation(scene, bandage.Treatment, new Vector3(15f, 0f, 8f), sections: 2);
            build?.Invoke(scene);
        });

    [Fact]
    public void FreeNursesAndWaitingPatientsAreMatchedFirstComeFirstServed()
    {
        LoadWard();
        var first = CreateNurse(new Vector3(9f, 0f, 2f));
        var second = CreateNurse(new Vector3(11f, 0f, 2f));
        // Queue order is creation order, and the pairings below depend on it.
        Assert.Equal([first, second], Manager.availableNurses);

        // The first nurse's patient is never ready, so the second nurse is free again first.
        var p1 = GiveBed(bandage.Treatment, AddBed(Scene, new Vector3(3f, 0f, 8f)), ready: false);
        var p2 = GiveBed(bandage.Treatment, AddBed(Scene, new Vector3(6f, 0f, 8f)));
        var p3 = GiveBed(bandage.Treatment, AddBed(Scene, new Vector3(9f, 0f, 8f)));
        Assert.Same(p1, first.Patient);
        Assert.Same(p2, second.Patient);
        // Two nurses for three patients leaves no nurse free and exactly one patient queued.
        Assert.Empty(Manager.availableNurses);
        Assert.Equal([p3], Manager.pendingPatients);

        // When p2 is treated, the second nurse must take p3 in that same step, without a visible
        // stop in idle, which is why p3 is checked with no further step.
        RunUntil(() => StayOf(p2).IsTreated);
        Assert.Same(p3, second.Patient);
        Assert.IsType<NurseState_FetchItem>(StateOf(second));
        Assert.Empty(Manager.pendingPatients);
        RunUntil(() => StayOf(p3).IsTreated);
        // The first nurse is still bound to p1, who never becomes ready, so she must not reappear
        // here.
        Assert.Equal([second], Manager.availableNurses);
        Assert.Same(p1, first.Patient);
    }

    [Fact]
    public void AnOrderWithoutANurseRoutineIsLeftToBedsideStaff()
    {
        LoadWard();
        var bedsideOnly = Treatment("plaster", bedsideOnly: true);
        // The order is never queued, so a nurse created afterwards finds nothing to take and stays
        // available.
        GiveBed(bedsideOnly.Treatment, AddBed(Scene, new Vector3(3f, 0f, 8f)));
        Assert.Empty(Manager.pendingPatients);

        var nurse = CreateNurse(new Vector3(9f, 0f, 2f));
        Assert.IsType<NurseState_Idle>(StateOf(nurse));
        Assert.Equal([nurse], Manager.availableNurses);
    }

    [Fact]
    public void AnnouncementsFromNursesThatAreNotIdleAreIgnored()
    {
        LoadWard();
        var nurse = CreateNurse(new Vector3(9f, 0f, 2f));
        GiveBed(bandage.Treatment, AddBed(Scene, new Vector3(3f, 0f, 8f)), ready: false);
        // She is already fetching for her patient. Were this announcement accepted, she would be
        // listed as free and could be given a second patient.
        nurse.OnGotAvailable();
        Assert.Empty(Manager.availableNurses);

        // A nurse that has left idle behind the dispatcher's back is skipped, not handed the patient.
        var other = CreateNurse(new Vector3(11f, 0f, 2f));
        // Clearing the state directly leaves her entry in the free list, so the dispatcher has to
        // check the state itself when the next patient comes.
        other.StateMachine!.CurrentState = null;
        var waiting = GiveBed(bandage.Treatment, AddBed(Scene, new Vector3(6f, 0f, 8f)));
        Assert.Equal([waiting], Manager.pendingPatients);
    }

    [Fact]
    public void NursesBoughtBeforeAreThereAtOnceAndNewOnesArriveInBoxes()
    {
        var upgrades = new List<SingleUpgrade<int>>();
        for (var i = 0; i < 3; i++)
            upgrades.Add(new SingleUpgradeBasic_Int { key = "nurse" + i, name = "nurse" + i, operatorType = SingleUpgradeBasic<int>.OperatorEnum.add, OperandValue = 1 });
        // Bought before the scene loads, so it counts towards the nurses present at once: 2
        // starting + 1 bought = 3. The other two upgrades add nothing yet.
        upgrades[0].Upgrade();
        NurseSpawner spawner = null!;
        Formation_Grid grid = null!;
        LoadWard(scene =>
        {
            var formation = GameObject.CreateIn(scene, "Formation");
            formation.Transform.Position = new Vector3(10f, 0f, 2f);
            grid = formation.AddComponent<Formation_Grid>();
            // Six slots in one row leave room for the five nurses this test ends with.
            grid.gridSize = new GridSize(6, 1);
            spawner = GameObject.CreateIn(scene, "NurseSpawner").AddComponent<NurseSpawner>();
            spawner.nurseTemplate = NurseTemplate;
            spawner.spawnFormation = grid;
            spawner.stationProvider = Provider;
            spawner.startingNurseCount = 2;
            spawner.upgrades = upgrades;
            spawner.upgradeBoxTemplate = BoxTemplate();
        });

        Assert.Equal(3, spawner.GetTotalNurseCount());
        Assert.Equal(3, spawner.nurses.Count);
        Assert.Equal(0, spawner.PendingNurseCount);
        for (var i = 0; i < 3; i++)
            Assert.Equal(grid.GetWorldPosition(i), spawner.nurses[i].IdlePosition);
        Assert.Equal(0, World.Enabled<UpgradeBox>().Count);

        upgrades[1].Upgrade();
        // Shorter than the box's 0.5 move duration, so the first box is still under way when the
        // second upgrade is bought and both are counted as pending.
        Run(0.1f);
        upgrades[2].Upgrade();
        Assert.Equal(2, World.Enabled<UpgradeBox>().Count);
        Assert.Equal(2, spawner.PendingNurseCount);
        Assert.Equal(3, spawner.nurses.Count);
        RunUntil(() => spawner.nurses.Count == 5);
        Assert.Equal(0, spawner.PendingNurseCount);
        // Nurses from boxes continue the slot numbering after the first three, so no two share an
        // idle spot.
        Assert.Equal(grid.GetWorldPosition(3), spawner.nurses[3].IdlePosition);
        Assert.Equal(grid.GetWorldPosition(4), spawner.nurses[4].IdlePosition);
        Assert.Equal([.. spawner.nurses], Manager.availableNurses);

        // Buying again what is already bought adds nobody.
        upgrades[2].Upgrade();
        Assert.Equal(0, spawner.PendingNurseCount);
    }

    /// <summary>
    /// Slots fill columns, then rows, then layers, centred on x and z: index 7 in a 3 by 2 grid is
    /// layer 1, row 0, column 1, giving (0, 2, -0.75) with these cell sizes. With centerX,
    /// numbering starts at the middle column, or the left one of the middle pair, and wraps: four
    /// columns give -0.5, 0.5, 1.5, -1.5.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false, 0, -1f, 0f, -0.75f)]
    [InlineData(3, 2, false, 4, 0f, 0f, 0.75f)]
    [InlineData(3, 2, false, 7, 0f, 2f, -0.75f)]
    [InlineData(3, 1, true, 0, 0f, 0f, 0f)]
    [InlineData(3, 1, true, 1, 1f, 0f, 0f)]
    [InlineData(3, 1, true, 2, -1f, 0f, 0f)]
    [InlineData(4, 1, true, 0, -0.5f, 0f, 0f)]
    [InlineData(4, 1, true, 1, 0.5f, 0f, 0f)]
    [InlineData(4, 1, true, 2, 1.5f, 0f, 0f)]
    [InlineData(4, 1, true, 3, -1.5f, 0f, 0f)]
    public void GridSlots(int columns, int rows, bool centerX, int index, float x, float y, float z)
    {
        var grid = GameObject.CreateTemplate("grid").AddComponent<Formation_Grid>();
        grid.gridSize = new GridSize(columns, rows);
        grid.cellSize = new Vector3(1f, 2f, 1.5f);
        grid.centerX = centerX;

        Assert.Equal(new Vector3(x, y, z), grid.GetLocalPosition(index));
    }

    /// <summary>
    /// The formations hold 2 and 3 slots. Index 3 is 3 - 2 = slot 1 of the second. Index 6 lies
    /// past the total of 5 and does not wrap: it stays in the last formation as 6 - 2 = slot 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 1, 1)]
    [InlineData(6, 1, 4)]
    public void CombinedSlotsRunThroughTheFormationsInTurn(int index, int formation, int slot)
    {
        Load(scene =>
        {
            var root = GameObject.CreateIn(scene, "Combination");
            // Away from the origin, so an offset of the root leaking into the result would exceed
            // the tolerance below.
            root.Transform.Position = new Vector3(1f, 0f, 1f);
            var combination = root.AddComponent<Formation_Combination>();
            for (var i = 0; i < 2; i++)
            {
                var part = GameObject.CreateIn(scene, "Part" + i);
                part.Transform.Position = new Vector3(5f * i, 0f, 3f);
                var grid = part.AddComponent<Formation_Grid>();
                grid.gridSize = new GridSize(10, 1);
                combination.formationInfos.Add(new Formation_Combination.FormationInfo { Formation = grid, Count = 2 + i });
            }
        });
        var combined = EngineObject.FindObjectOfType<Formation_Combination>()!;
        var expected = combined.FormationInfos[formation].Formation!.GetWorldPosition(slot);

        Assert.True(Vector3.Distance(expected, combined.GetWorldPosition(index)) < 1e-5f);
    }

    private static UpgradeBox BoxTemplate()
    {
        var go = GameObject.CreateTemplate("Box");
        var box = go.AddComponent<UpgradeBox>();
        box.moveDuration = 0.5f;
        return box;
    }
}
