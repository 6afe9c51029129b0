/*
 * Builds a small hospital ward in code and steps it frame by frame for the patient tests. The
 * constructor prepares the world, the treatments and the looks; a test then sets options, and Load
 * fills in defaults, builds the scene and runs a first frame. Only after that are the spawner,
 * managers, positions and beds available. Build wires the parts in order of need: wallet, beds,
 * orders, reception, patient template, spawner. The remaining methods spawn or admit patients,
 * check them in, make items and step frames, and Dispose undoes the class-wide subscriptions
 * before it tears down the world.
 */
using Bedside.Characters;
using Bedside.Core;
using Bedside.Economy;
using Bedside.Engine.Navigation;
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Patients;
using Bedside.Showcases;

namespace Bedside.Game.Tests.Patients;

/// <summary>A bed group of the ward: how many beds it lists, how many are unlocked from the start, and what they serve.</summary>
internal sealed record BedGroupLayout(int Beds, int Starting, params TreatmentItemInfo[] Treatments);

/// <summary>
/// A small ward for patient tests on a 20 × 10 floor: an entrance at the left, reception groups
/// in a column at x = 5, bed groups in a column at x = 15 (each bed's bedside 1.2 units towards +z,
/// facing +x), the order system, a wallet, the spawner and, if asked, the patient clock. Set the
/// options, then <see cref="Load"/>; frames are stepped at 1/60 s.
/// </summary>
internal sealed class PatientWard : IDisposable
{
    /// <summary>
    /// Declared first, so it is created before the world and the other members, and it is disposed
    /// last.
    /// </summary>
    private readonly ProcessState state = new();

    public const float Delta = 1f / 60f;

    public static readonly Vector3 Entrance = new(1f, 0f, 5f);

    /// <summary>
    /// Kept so that Dispose can take each handler off the class-wide event again.
    /// </summary>
    private readonly List<Action<Patient>> finishedHandlers = [];

    public PatientWard()
    {
        // Property initialisers have already run here, so Routine and the Routines dictionary
        // exist when Treatment uses them.
        World = new World();
        Bandage = Treatment("bandage", 25, Routine);
        Cast = Treatment("cast", 40, new PatientRoutine_Bed { name = "cast routine", isCast = true });
        Controller = new HumanoidPoseController { name = "pose" };
        // Three patient styles, all sharing the one pose controller.
        Looks = HumanoidLooks.CreateList("looks", HumanoidLooks.PatientStyles.Take(3), Controller);
    }

    public World World { get; }

    public HumanoidPoseController Controller { get; }

    public ScriptableHumanoidGraphicInfoList Looks { get; }

    public PatientRoutine_Bed Routine { get; } = new() { name = "bed routine" };

    public TreatmentItemInfo Bandage { get; }

    public TreatmentItemInfo Cast { get; }

    public ResourceInfo Cash { get; } = new() { name = "Cash", id = "cash" };

    /// <summary>The payment text; the texts shown are its switched-on copies.</summary>
    public TextEffectWorld Texts { get; } = WalletShowcase.CreateTextTemplate();

    public ScriptableEvent WaitingEvent { get; } = new() { name = "waiting" };

    public ScriptableEvent CheckedInEvent { get; } = new() { name = "checked in" };

    // Options, read by Load.
    public int[] GroupSizes { get; set; } = [2];

    /// <summary>
    /// Counts over all groups together, so 3 with groups of two unlocks the first group and half of
    /// the second.
    /// </summary>
    public int StartingPositions { get; set; } = 2;

    public List<SingleUpgrade<int>> ReceptionUpgrades { get; } = [];

    public List<BedGroupLayout> BedGroups { get; set; } = [];

    public List<TreatmentItemInfo> Orders { get; set; } = [];

    /// <summary>With a value, a patient clock with that base interval runs on the spawner's object.</summary>
    public float? SpawnInterval { get; set; }

    /// <summary>
    /// Runs after the template's default wiring and before the spawner is given it, so a test can
    /// override any of those values.
    /// </summary>
    public Action<Patient>? ConfigureTemplate { get; set; }

    // The built scene.
    public Patient Template { get; private set; } = null!;

    public PatientSpawner Spawner { get; private set; } = null!;

    public PatientManager? Clock { get; private set; }

    public ReceptionPositionProvider Provider { get; private set; } = null!;

    public List<ReceptionPositionGroup> Groups { get; } = [];

    public BedManager Beds { get; private set; } = null!;

    public List<BedSubManager> BedManagers { get; } = [];

    public OrderManager OrderManager { get; private set; } = null!;

    public ResourceManager Wallet { get; private set; } = null!;

    /// <summary>
    /// A new flat list on each read, in group order: with groups [1, 1], index 1 is the position of
    /// the second group.
    /// </summary>
    public List<ReceptionPosition> Positions => [.. Groups.SelectMany(g => g.Positions)];

    public List<Bed> AllBeds => [.. BedManagers.SelectMany(m => m.Beds)];

    public int CashHeld => Wallet.GetResourceCount(Cash);

    /// <summary>What a patient plays in its bed, by order; the order manager is given these when the ward loads.</summary>
    public Dictionary<TreatmentItemInfo, PatientRoutine> Routines { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>A treatment whose patients play <paramref name="routine"/> in this ward.</summary>
    public TreatmentItemInfo Treatment(string id, int price, PatientRoutine routine)
    {
        var station = new UpgradeInfo_Station { name = id + " station", key = "test_" + id };
        // The only station level; it carries the price of the treatment.
        station.values.Add(new UpgradeState_Station(new Station.Properties(1f, price), new UpgradeInfo.UpgradePriceStruct(0)));
        var treatment = new TreatmentItemInfo { name = id, id = id, icon = new Bedside.Engine.UI.Sprite(id), upgradeInfo = station };
        // Registers the routine by treatment instance, not by id. The order manager copies the
        // dictionary while the scene is built, so a treatment made after Load reaches only
        // patients taken through Admit.
        Routines[treatment] = routine;
        return treatment;
    }

    /// <summary>Takes a patient with <paramref name="order"/> (and its routine) from the template at the entrance, for <paramref name="position"/>.</summary>
    public Patient Admit(ReceptionPosition? position, TreatmentItemInfo order)
    {
        // Needs the template, so Load must have run. An order without an entry in Routines gives a
        // null routine.
        var patient = Template.Create(Entrance, Quaternion.Identity, position, order, Routines.GetValueOrDefault(order));
        // Create is only told about the position; the link back is set here, so that the position
        // counts as holding this patient. With a null position there is nothing to link.
        if (position is not null)
            position.Patient = patient;
        return patient;
    }

    public void Load()
    {
        // Defaults go in only where a test listed nothing: one group of two unlocked beds for
        // bandages, and bandage as the only order.
        if (BedGroups.Count == 0)
            BedGroups.Add(new BedGroupLayout(2, 2, Bandage));
        if (Orders.Count == 0)
            Orders.Add(Bandage);
        // Build fills the scene properties, so reading Spawner, Beds or Wallet before this point
        // gives null.
        World.Scenes.LoadScene(new SceneDefinition("ward", Build));
        // Gives the new scene its first frame before a test touches it.
        World.Step(Delta);
    }

    public void Dispose()
    {
        // The finished event outlives the ward, so a handler left on it would be called for
        // patients of later tests.
        foreach (var handler in finishedHandlers)
            Patient.Finished -= handler;
        World.Dispose();
        state.Dispose();
    }

    /// <summary>Subscribes to the class-wide finished event for the life of the ward.</summary>
    public void OnFinished(Action<Patient> handler)
    {
        Patient.Finished += handler;
        finishedHandlers.Add(handler);
    }

    public void Run(int frames) => World.Run(frames, Delta);

    /// <summary>
    /// The default limit of 1200 frames is 20 simulated seconds.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 1200)
    {
        World.RunUntil(condition, maxFrames, Delta);
        // The world's run can also end at the frame limit, so the condition is evaluated once more
        // and a timeout fails here rather than in a later assertion.
        Assert.True(condition(), $"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>
    /// Throws when the spawner returns null, so a test fails at the spawn itself.
    /// </summary>
    public Patient Spawn() => Spawner.TrySpawn() ?? throw new InvalidOperationException("No patient was spawned.");

    public void RunUntilWaiting(Patient patient) => RunUntil(() => patient.IsWaitingAtReception);

    /// <summary>
    /// Reads the component, not the current state, so it also works before the patient has entered
    /// its stay.
    /// </summary>
    public static PatientState_Stay StayOf(Patient patient) => patient.GetComponent<PatientState_Stay>()!;

    /// <summary>Checks the patient in to a free bed the way a tap on its position does; false when no bed is free.</summary>
    public bool CheckIn(Patient patient)
    {
        var position = patient.ReceptionPosition!;
        // With no free bed for the order it returns before anything changes: the patient keeps its
        // position and its state.
        if (!Beds.TryGetEmptyBed(patient.Order!, out var bed))
            return false;
        ((PatientState_CheckIn)patient.StateMachine!.CurrentState!).SetBed(bed, true);
        // Cleared only after SetBed, so whatever SetBed raises still finds the patient at its
        // position. The cast above requires the patient to be in its check-in state.
        position.Patient = null;
        return true;
    }

    /// <summary>A pooled item of the given id, as a nurse would hand over.</summary>
    public IItem Item(string id)
    {
        // Each call makes its own item kind and template; what the result has in common with a
        // treatment is the id text.
        var kind = new ItemInfo { name = id, id = id };
        var template = GameObject.CreateTemplate("item " + id).AddComponent<Item>();
        // Set before Create, because the item handed out is made from this template.
        template.itemInfo = kind;
        return template.Create();
    }

    private void Build(Scene scene)
    {
        var floor = GameObject.CreateIn(scene, "floor");
        floor.Transform.Position = new Vector3(10f, 0f, 5f);
        floor.AddComponent<NavFloor>().Size = new Vector2(20f, 10f);

        Wallet = GameObject.CreateIn(scene, "wallet").AddComponent<ResourceManager>();
        // The template reaches the wallet through this pointer object, whose value is the ward's
        // own wallet.
        var pointer = new ScriptableResourceManager { name = "wallet" };
        pointer.Value = Wallet;

        // Beds come before the order manager, which is given the bed manager a few lines below.
        BuildBeds(scene);
        OrderManager = GameObject.CreateIn(scene, "orders").AddComponent<OrderManager>();
        OrderManager.orders.AddRange(Orders);
        OrderManager.selectedProbabilityMultiplier = 0.5f;
        OrderManager.bedManager = Beds;
        // Copies the routines as they stand now; replacing an entry in Routines later does not
        // change what the order manager holds.
        foreach (var (order, routine) in Routines)
            OrderManager.SetRoutine(order, routine);

        // Sets Provider, which the spawner is given below.
        BuildReception(scene);

        Template = PatientTemplates.Create("patient", Looks, initialPoolSize: 2);
        Template.cash = Cash;
        Template.textEffectTemplate = Texts;
        Template.patientWaitingAtReceptionEvent = WaitingEvent;
        Template.patientCheckedInEvent = CheckedInEvent;
        Template.scriptableResourceManager = pointer;
        ConfigureTemplate?.Invoke(Template);

        var spawnerObject = GameObject.CreateIn(scene, "spawner");
        Spawner = spawnerObject.AddComponent<PatientSpawner>();
        Spawner.defaultPatientTemplate = Template;
        Spawner.orderManager = OrderManager;
        Spawner.receptionPositionProvider = Provider;
        var spawnPoint = GameObject.CreateIn(scene, "spawn point");
        spawnPoint.Transform.Position = Entrance;
        spawnPoint.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        Spawner.spawnPositions.Add(spawnPoint.Transform);
        // Without an interval no clock is added and Clock stays null, so patients arrive only when
        // a test spawns or admits them.
        if (SpawnInterval is { } interval)
        {
            Clock = spawnerObject.AddComponent<PatientManager>();
            Clock.baseSpawnInterval = interval;
        }
    }

    private void BuildBeds(Scene scene)
    {
        Beds = GameObject.CreateIn(scene, "beds").AddComponent<BedManager>();
        // Runs on across the groups, so beds never share a place: groups of 1 and 2 beds stand at
        // z = 1, 3.5 and 6. Four beds fit on the floor of depth 10; a fifth would be at z = 11.
        var z = 1f;
        foreach (var layout in BedGroups)
        {
            var group = GameObject.CreateIn(scene, "bed group").AddComponent<BedSubManager>();
            // How many of the listed beds start unlocked; all of them are created below in either
            // case.
            group.startingBedCount = layout.Starting;
            group.supportedTreatments.AddRange(layout.Treatments);
            for (var i = 0; i < layout.Beds; i++, z += 2.5f)
                group.beds.Add(Bed(scene, new Vector3(15f, 0f, z)));
            // Groups are added in the order of the options, which the tests rely on when an
            // earlier group is to be tried first.
            Beds.subManagers.Add(group);
            BedManagers.Add(group);
        }
    }

    private static Bed Bed(Scene scene, Vector3 at)
    {
        var go = GameObject.CreateIn(scene, "bed");
        go.Transform.Position = at;
        var bed = go.AddComponent<Bed>();
        // The bed is not rotated, so the offset is the same in world space: a bed at (15, 0, 1)
        // has its bedside at (15, 0, 2.2).
        bed.bedsidePosition = Point(scene, go.Transform, "bedside", new Vector3(0f, 0f, 1.2f));
        bed.sleepPosition = Point(scene, go.Transform, "sleep", Vector3.Zero);
        return bed;
    }

    private static Transform Point(Scene scene, Transform parent, string name, Vector3 local)
    {
        var t = GameObject.CreateIn(scene, name).Transform;
        // Attached first, since the position and rotation set next are relative to the parent.
        t.SetParent(parent, false);
        t.LocalPosition = local;
        t.LocalRotation = MathEx.Euler(0f, 90f, 0f);
        return t;
    }

    private void BuildReception(Scene scene)
    {
        Provider = GameObject.CreateIn(scene, "reception").AddComponent<ReceptionPositionProvider>();
        Provider.startingPositionCount = StartingPositions;
        Provider.upgrades.AddRange(ReceptionUpgrades);
        // Also runs on across groups: sizes [2, 2] give z = 1, 2.5, 4 and 5.5.
        var z = 1f;
        foreach (var size in GroupSizes)
        {
            var groupObject = GameObject.CreateIn(scene, "reception group");
            groupObject.Transform.SetParent(Provider.Transform, false);
            var group = groupObject.AddComponent<ReceptionPositionGroup>();
            for (var i = 0; i < size; i++, z += 1.5f)
            {
                var go = GameObject.CreateIn(scene, "position");
                go.Transform.SetParent(groupObject.Transform, false);
                // Set in world space after attaching, so the position lands at x = 5 whatever its
                // parents' placement.
                go.Transform.Position = new Vector3(5f, 0f, z);
                var position = go.AddComponent<ReceptionPosition>();
                // The object switched on and off together with the position's unlocked state.
                var content = GameObject.CreateIn(scene, "content");
                content.Transform.SetParent(go.Transform, false);
                position.content = content;
                var stand = GameObject.CreateIn(scene, "patient position");
                stand.Transform.SetParent(go.Transform, false);
                // The patient stands one unit towards the entrance, at x = 4, and is turned to
                // face the position.
                stand.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
                stand.Transform.LocalRotation = MathEx.Euler(0f, 90f, 0f);
                position.patientPosition = stand.Transform;
            }
            Provider.positionGroups.Add(group);
            Groups.Add(group);
        }
    }
}
