using Bedside.Core;
using Bedside.Economy;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Patients;
using Bedside.PlayerInput;
using Bedside.Staff;

namespace Bedside.Hospitals;

/// <summary>
/// Builds a hospital scene from its <see cref="HospitalLayout"/>, wiring every component as a
/// designer would: the game state and event registry, the framed camera with its shake and
/// listener, the wallet and its display, the room, reception, beds and stations, the patients with
/// their orders, the nurses, the street and the interface. Every hospital has a layout (the content
/// check insists on it). One builder serves every load of every hospital: the shared assets (events, the
/// cash kind, routines) and the templates are made once and outlive the scenes, as data assets do.
/// </summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Name of the scene object that holds the wallet.</summary>
    public const string WalletObjectName = "Wallet";

    // Event assets outlive scenes, so every hospital shares one set.
    private readonly GameStartEvent gameStartEvent = new() { name = "GameStartEvent" };
    private readonly ScriptableEvent gameStart = new() { name = "GameStart" };
    private readonly ScriptableEvent gameWon = new() { name = "GameWon" };
    private readonly ScriptableEvent gameOver = new() { name = "GameOver" };
    private readonly ScriptableEvent gamePaused = new() { name = "GamePaused" };
    private readonly ScriptableEvent patientWaitingAtReception = new() { name = "PatientWaitingAtReception" };
    private readonly ScriptableEvent patientCheckedIn = new() { name = "PatientCheckedIn" };

    private readonly ResourceInfo cash = new() { name = "Cash", id = "cash", icon = new Sprite(WalletTemplates.CoinSprite, 64f, 64f) };
    private readonly ResourceInfoDatabase resourceDatabase = new() { name = "ResourceInfoDatabase" };
    private readonly ScriptableResourceManager walletPointer = new() { name = "Wallet" };

    private readonly PatientRoutine_Bed bedRoutine = new() { name = "PatientRoutine_Bed" };
    private readonly PatientRoutine_Bed castBedRoutine = new() { name = "PatientRoutine_Bed_Cast", isCast = true };
    private readonly PatientRoutine_MagneticChair chairRoutine = new() { name = "PatientRoutine_MagneticChair" };
    private readonly PatientRoutine_Walk standingRoutine = new() { name = "PatientRoutine_Walk" };
    private readonly NurseRoutine_Default standardNurseRoutine = new() { name = "NurseRoutine_Default" };
    private readonly NurseRoutine_Injection injectionNurseRoutine = new() { name = "NurseRoutine_Injection" };

    private readonly CameraShakeProperties boxShake = new() { name = "UpgradeBoxShake", magnitude = 0.6f, roughness = 6f, fadeInTime = 0.05f, fadeOutTime = 0.4f };

    public HospitalSceneBuilder()
    {
        resourceDatabase.resourceInfos.Add(cash);
    }

    /// <summary>The cash every hospital pays in.</summary>
    public ResourceInfo Cash => cash;

    /// <summary>Points at the wallet of the scene built last.</summary>
    public ScriptableResourceManager WalletPointer => walletPointer;

    /// <summary>Builds <paramref name="hospital"/>'s scene into <paramref name="scene"/> from its layout.</summary>
    public void Build(Scene scene, HospitalData hospital)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hospital);
        if (hospital.Layout is not { } layout)
            throw new InvalidOperationException($"The hospital '{hospital.name}' has no layout to build its scene from.");
        Build(scene, hospital, layout);
    }

    private void Build(Scene scene, HospitalData hospital, HospitalLayout layout)
    {
        BuildGameState(scene);
        var rig = BuildCamera(scene, layout.camera);
        BuildFeedback(scene, rig);
        var wallet = BuildWallet(scene, layout.wallet);

        var ward = GameObject.CreateIn(scene, hospital.Title.Length > 0 ? hospital.Title : hospital.Scene).Transform;
        buildingTitle = ward.Name;
        // The walkable floor as a whole: what switches on or off in the ward asks it for a rebuild.
        ward.GameObject.AddComponent<Map>();
        BuildRoom(ward, layout.room);
        BuildSign(ward, layout.room.sign, hospital.Title);
        var treatments = Treatments(layout.patients);
        var beds = BuildBeds(scene, ward, layout.bedGroups);
        BuildDecor(ward, layout.room, beds, layout.bedGroups);
        var stations = BuildStations(scene, ward, layout.stations);
        var reception = BuildReception(scene, ward, layout.reception, beds);
        BuildAutoReceptionist(scene, ward, layout.reception, reception, beds);
        var (patientManager, waitingMarker, spacing) = BuildPatients(scene, ward, layout.patients, treatments, beds, reception);
        BuildGuide(ward, layout.patients, layout.reception);
        BuildNurses(scene, ward, layout.nurses, layout.patients, patientManager, stations.Provider);
        BuildStreet(scene, ward, layout.street);
        var statistics = BuildStatistics(scene, hospital, beds, reception, stations.Stations);
        BuildInterface(scene, layout, wallet, stations, waitingMarker, spacing, statistics);
        ScaleInterface(scene);
    }

    private void BuildGameState(Scene scene)
    {
        var events = GameObject.CreateIn(scene, nameof(GameEventsManager)).AddComponent<GameEventsManager>();
        events.gameStartEvent = gameStartEvent;
        var game = GameObject.CreateIn(scene, nameof(GameManager)).AddComponent<GameManager>();
        game.gameStartEvent = gameStart;
        game.gameWonEvent = gameWon;
        game.gameOverEvent = gameOver;
        game.gamePausedEvent = gamePaused;
    }

    private static HospitalCameraRig BuildCamera(Scene scene, CameraLayout layout)
    {
        var centre = new Vector3(layout.center.X, 0f, layout.center.Y);
        var rig = HospitalCameraRig.Build(scene, centre, layout.size, layout.pitch, 0f, layout.fieldOfView);
        rig.margin = layout.margin;
        rig.cam!.BackgroundColor = layout.background;
        rig.Frame();
        return rig;
    }

    private static void BuildFeedback(Scene scene, HospitalCameraRig rig)
    {
        var camera = rig.cam!.GameObject;
        // After the rig in the scene's order, so the shake is laid over the pose the rig just framed.
        camera.AddComponent<CameraShaker>();
        camera.AddComponent<AudioListener>();
        GameObject.CreateIn(scene, nameof(AudioManager)).AddComponent<AudioManager>();
        GameObject.CreateIn(scene, nameof(VibrationManager)).AddComponent<VibrationManager>().minInterval = 0.1f;

        var sun = GameObject.CreateIn(scene, "Sun");
        sun.AddComponent<Light>();
        // From above and a little from the street side, so the faces the camera sees (the back
        // wall with its windows, the fronts of desks and stations) are lit, not in their own shade.
        sun.Transform.Rotation = MathEx.LookRotation(WardLightDirection, Vector3.UnitZ);
    }

    /// <summary>The direction the ward's sunlight travels in.</summary>
    public static readonly Vector3 WardLightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    private ResourceManager BuildWallet(Scene scene, WalletLayout layout)
    {
        var go = GameObject.CreateIn(scene, WalletObjectName);
        var id = go.AddComponent<IDProvider_String>();
        id.id = layout.id;
        var wallet = go.AddComponent<ResourceManager>();
        wallet.save = true;
        wallet.idProvider = id;
        wallet.resourceInfoDatabase = resourceDatabase;
        wallet.defaultResources.Add(new ResourceInfo.ResourcePack(cash, layout.startingCash));
        // Every patient reaches the wallet through the pointer; it must point here before anyone pays.
        walletPointer.Value = wallet;
        return wallet;
    }

    // The routines are chosen here, per hospital, because routine assets are not content. The
    // treatments are shared assets and stay as loaded: the scene's order and nurse managers hold
    // the routine of each.
    private static List<TreatmentItemInfo> Treatments(PatientsLayout layout)
        => [.. layout.orders.Select(order => order.treatment!)];

    private PatientRoutine PatientRoutineOf(OrderLayout order) => order.patientRoutine switch
    {
        PatientRoutineKind.chair => chairRoutine,
        PatientRoutineKind.standing => standingRoutine,
        _ => order.leavesInCast ? castBedRoutine : bedRoutine,
    };

    private NurseRoutine? NurseRoutineOf(OrderLayout order) => order.nurseRoutine switch
    {
        NurseRoutineKind.none => null,
        NurseRoutineKind.injection => injectionNurseRoutine,
        _ => standardNurseRoutine,
    };
}
