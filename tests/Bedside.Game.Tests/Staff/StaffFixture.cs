using System.Runtime.CompilerServices;
using Bedside.Core;
using Bedside.Engine.Animation;
using Bedside.Facilities;
using Bedside.Game.Tests.Characters;
using Bedside.Items;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Game.Tests.Staff;

/// <summary>
/// A small ward for nurse tests: a floor, a camera straight ahead (+Z) of the idle spots, stations
/// whose sections hand out generic items of the treatment's id, beds, stand-in patients, the
/// dispatcher and the nurse template. Steps frames at a fixed 1/60 s.
/// </summary>
public abstract class StaffFixture : IDisposable
{
    public const float Delta = 1f / 60f;

    private readonly ProcessState state = new();

    protected StaffFixture()
    {
        World = new World();
        Timer.UnpauseTimers();
        Patient.Paid += PaidEventHandler;
    }

    /// <summary>Every payment so far, in order.</summary>
    protected List<Patient> Payments { get; } = [];

    protected World World { get; }

    protected Scene Scene { get; private set; } = null!;

    protected Nurse NurseTemplate { get; private set; } = null!;

    protected StationProvider Provider { get; private set; } = null!;

    protected NurseManager Manager { get; private set; } = null!;

    protected Patient PatientTemplate { get; private set; } = null!;

    protected static NurseRoutine DefaultRoutine { get; } = new NurseRoutine_Default { name = "Default" };

    /// <summary>What every test patient plays in its bed: ready for its nurse at once.</summary>
    protected static PatientRoutine ReadyRoutine { get; } = new ReadyInPlace { name = "ReadyInPlace" };

    // The nurse routine of each test treatment; the dispatcher learns it when a patient of it gets a bed.
    private static readonly ConditionalWeakTable<TreatmentItemInfo, NurseRoutine> NurseRoutines = new();

    protected static NurseRoutine InjectionRoutine { get; } = new NurseRoutine_Injection { name = "Injection" };

    public void Dispose()
    {
        Patient.Paid -= PaidEventHandler;
        Timer.UnpauseTimers();
        World.Dispose();
        state.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads the ward; <paramref name="build"/> adds stations and beds while the scene is built.</summary>
    protected void Load(Action<Scene>? build = null)
    {
        NurseTemplate = NurseTemplates.Create("Nurse", CharacterFixture.LookTemplate("nurse_look"), linearSpeed: 4f, angularSpeed: 720f);
        PatientTemplate = PatientTemplates.Create("Patient", looks: null, initialPoolSize: 2);
        World.Scenes.LoadScene(new SceneDefinition("staff", scene =>
        {
            Scene = scene;
            CharacterFixture.Floor(scene);
            var camera = GameObject.CreateIn(scene, "Main Camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(10f, 12f, 40f);
            Provider = GameObject.CreateIn(scene, "StationProvider").AddComponent<StationProvider>();
            Manager = GameObject.CreateIn(scene, "NurseManager").AddComponent<NurseManager>();
            build?.Invoke(scene);
        }));
        World.Step(Delta);
    }

    /// <summary>
    /// A treatment, with its station's one-level table, its item template and its nurse routine (the
    /// default one, none when <paramref name="bedsideOnly"/>), and a generic item kind of the same id (holders
    /// compare kinds by id, so its items count as the treatment's).
    /// </summary>
    protected static (TreatmentItemInfo Treatment, ItemInfo Kind) Treatment(string id, float preparation = 0.5f, int extraSections = 0, NurseRoutine? routine = null, bool bedsideOnly = false)
    {
        var upgrade = new UpgradeInfo_Station { key = id + "_station", name = id };
        upgrade.values.Add(new UpgradeState_Station(new Station.Properties(preparation, 10), new UpgradeInfo.UpgradePriceStruct(0)));
        if (extraSections > 0)
        {
            var milestone = new UpgradeInfo_Station.Milestone { index = 0 };
            milestone.upgrades.Add(new StationMilestoneUpgrade
            {
                type = StationMilestoneUpgrade.TypeEnum.sectionCount,
                operatorType = StationMilestoneUpgrade.OperatorEnum.add,
                operand = extraSections,
            });
            upgrade.milestones.Add(milestone);
        }
        var treatment = new TreatmentItemInfo
        {
            name = id,
            id = id,
            upgradeInfo = upgrade,
        };
        if (!bedsideOnly)
            NurseRoutines.AddOrUpdate(treatment, routine ?? DefaultRoutine);
        var model = id == "syringe" ? ItemModel.Syringe : ItemModel.BandageRoll;
        treatment.itemTemplate = ItemModels.CreateTemplate<TreatmentItem, TreatmentItemInfo>(treatment, model);
        var kind = ItemModels.CreateKind(id, model);
        return (treatment, kind);
    }

    /// <summary>A station at <paramref name="at"/> with <paramref name="sections"/> sections one unit apart along x; nurses stand one unit in front (−Z), facing it.</summary>
    protected static Station AddStation(Scene scene, TreatmentItemInfo treatment, Vector3 at, int sections = 1, bool active = true)
    {
        var go = GameObject.CreateIn(scene, "Station-" + treatment.Id);
        go.Transform.Position = at;
        var station = go.AddComponent<Station>();
        station.itemInfo = treatment;
        station.upgradeInfo = treatment.UpgradeInfo;
        for (var i = 0; i < sections; i++)
        {
            var sectionObject = GameObject.CreateIn(scene, "Section" + i);
            sectionObject.Transform.SetParent(go.Transform, false);
            sectionObject.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            var section = sectionObject.AddComponent<StationSection>();
            var stand = GameObject.CreateIn(scene, "NursePosition");
            stand.Transform.SetParent(sectionObject.Transform, false);
            stand.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
            section.nursePosition = stand.Transform;
            station.sections.Add(section);
        }
        if (!active)
            go.SetActive(false);
        return station;
    }

    /// <summary>A bed at <paramref name="at"/>: the nurse stands one unit in front of it (−Z), the injection spot one unit to its side (+X); both face it.</summary>
    protected static Bed AddBed(Scene scene, Vector3 at, bool mirrored = false)
    {
        var go = GameObject.CreateIn(scene, "Bed");
        go.Transform.Position = at;
        var bed = go.AddComponent<Bed>();
        bed.isMirrored = mirrored;
        bed.nursePosition = Child(go, "NursePosition", new Vector3(0f, 0f, -1f), 0f);
        bed.injectionPosition = Child(go, "InjectionPosition", new Vector3(1f, 0f, 0f), -90f);
        return bed;
    }

    /// <summary>
    /// A patient of <paramref name="order"/> comes in beside <paramref name="bed"/> and is checked
    /// in to it: it enters its stay (ready at once unless <paramref name="ready"/> is false) and the
    /// dispatcher hears that it got a bed.
    /// </summary>
    protected Patient GiveBed(TreatmentItemInfo order, Bed bed, bool ready = true)
    {
        bed.IsUnlocked = true;
        Manager.SetRoutine(order, NurseRoutines.TryGetValue(order, out var routine) ? routine : null);
        var patient = PatientTemplate.Create(bed.Transform.Position + new Vector3(0f, 0f, 0.5f), Quaternion.Identity, null, order, ReadyRoutine);
        var checkIn = Assert.IsType<PatientState_CheckIn>(patient.StateMachine!.CurrentState);
        checkIn.SetBed(bed, false);
        if (!ready)
            StayOf(patient).IsReadyForTreatment = false;
        return patient;
    }

    protected static PatientState_Stay StayOf(Patient patient) => patient.GetComponent<PatientState_Stay>()!;

    /// <summary>Counts the treatments started on <paramref name="patient"/> and notes the frame of the last.</summary>
    protected static TreatmentWatch Watch(Patient patient)
    {
        var watch = new TreatmentWatch();
        StayOf(patient).TreatmentStarted += watch.Started;
        return watch;
    }

    protected Nurse CreateNurse(Vector3 at, float yaw = 0f)
        => NurseTemplate.Create(at, MathEx.Euler(0f, yaw, 0f), null, Provider);

    protected void Run(float seconds) => World.Run((int)MathF.Round(seconds / Delta), Delta);

    protected void RunUntil(Func<bool> condition, float maxSeconds = 20f)
        => Assert.True(World.RunUntil(condition, (int)(maxSeconds / Delta), Delta), "The condition did not come true in time.");

    protected static NurseState? StateOf(Nurse nurse) => nurse.StateMachine!.CurrentState;

    protected static Animator AnimatorOf(Nurse nurse) => nurse.GraphicManager!.HumanoidGraphic!.Animator!;

    /// <summary>An item of <paramref name="kind"/> put straight into the nurse's hands.</summary>
    protected static IItem Hand(Nurse nurse, ItemInfo kind)
    {
        var item = kind.ItemTemplate!.Create();
        Assert.True(ItemHelper.AddItemImmediate(item, nurse.Inventory!));
        return item;
    }

    private void PaidEventHandler(Patient patient, int count) => Payments.Add(patient);

    private static Transform Child(GameObject parent, string name, Vector3 local, float yaw)
    {
        var go = GameObject.CreateIn(parent.Scene!, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalRotation = MathEx.Euler(0f, yaw, 0f);
        return go.Transform;
    }
}

/// <summary>Treatments started on one patient.</summary>
public sealed class TreatmentWatch
{
    public int Count { get; private set; }

    public int Frame { get; private set; } = -1;

    public void Started()
    {
        Count++;
        Frame = Time.FrameCount;
    }
}

/// <summary>The patient is ready where it stands and stays until it is treated.</summary>
public sealed class ReadyInPlace : PatientRoutine
{
    protected override IEnumerator Run_Internal(Patient patient, PatientState_Stay stay)
    {
        stay.IsReadyForTreatment = true;
        while (!stay.IsTreated)
            yield return null;
    }
}
