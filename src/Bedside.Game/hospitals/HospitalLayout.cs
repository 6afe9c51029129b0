using Bedside.Content;
using Bedside.Facilities;
using Bedside.Staff;

namespace Bedside.Hospitals;

/// <summary>
/// The floor plan of one hospital scene, as a designer lays it out: the room with its walls and
/// furniture, the reception desk with its position groups, the bed groups, the stations, where
/// patients come in and what they order, the nurses' formation, the street and the framed ward.
/// <see cref="HospitalSceneBuilder"/> turns it into the scene. Places on the floor are
/// <c>[x, z]</c> in metres with a turn (<c>yaw</c>, degrees about the vertical; 0 faces +z, the
/// far wall).
/// </summary>
[ContentAsset("hospitalLayouts")]
public class HospitalLayout : DataAsset, IContentValidated
{
    public CameraLayout camera = new();

    public RoomLayout room = new();

    public WalletLayout wallet = new();

    public ReceptionLayout reception = new();

    [NotEmpty("a hospital needs at least one bed group")]
    public List<BedGroupLayout> bedGroups = [];

    [NotEmpty("a hospital needs at least one station")]
    public List<StationLayout> stations = [];

    public PatientsLayout patients = new();

    public NursesLayout nurses = new();

    public StreetLayout street = new();

    /// <summary>
    /// Checks what spans the parts: enough places for every count the upgrades can reach, a station
    /// and beds for every order, and room to walk (<see cref="LayoutClearance"/>).
    /// </summary>
    public void Validate(ContentValidation validation)
    {
        var receptionPlaces = 0;
        foreach (var group in reception.groups)
            receptionPlaces += group.positions.Count;
        var receptionReach = Reach(reception.startingPositionCount, reception.upgrades);
        if (receptionReach > receptionPlaces)
            validation.Fail("reception.groups", $"the upgrades can open {receptionReach} reception positions, but the groups hold {receptionPlaces}");

        for (var i = 0; i < bedGroups.Count; i++)
        {
            var group = bedGroups[i];
            var reach = Reach(group.startingBedCount, group.upgrades);
            if (reach > group.beds.Count)
                validation.Fail(Index("bedGroups", i) + ".beds", $"the upgrades can unlock {reach} beds, but the group lists {group.beds.Count}");
        }

        var nurseReach = Reach(nurses.startingNurseCount, nurses.upgrades);
        var slots = Math.Max(1, nurses.formation.gridSize.x) * Math.Max(1, nurses.formation.gridSize.y);
        if (nurseReach > slots)
            validation.Fail("nurses.formation.gridSize", $"the upgrades can hire {nurseReach} nurses, but the formation has {slots} places");

        for (var i = 0; i < stations.Count; i++)
        {
            var station = stations[i];
            var path = Index("stations", i);
            if (station.treatment?.UpgradeInfo is not { } upgrade)
                continue;
            var reach = SectionReach(upgrade);
            if (reach > station.sections)
                validation.Fail(path + ".sections", $"the level table can open {reach} sections, but the station has {station.sections}");
            for (var j = 0; j < i; j++)
            {
                if (ReferenceEquals(stations[j].treatment, station.treatment))
                    validation.Fail(path + ".treatment", $"'{station.treatment.Id}' has a station already ({Index("stations", j)})");
            }
            if (FindOrder(station.treatment) < 0)
                validation.Fail(path + ".treatment", $"no patient orders '{station.treatment.Id}': add it to patients.orders");
        }

        for (var i = 0; i < patients.orders.Count; i++)
        {
            var order = patients.orders[i];
            var path = Index("patients.orders", i) + ".treatment";
            if (order.treatment is not { } treatment)
                continue;
            if (!stations.Exists(s => ReferenceEquals(s.treatment, treatment)))
                validation.Fail(path, $"'{treatment.Id}' has no station: add one to stations");
            if (!bedGroups.Exists(g => g.supportedTreatments.Contains(treatment)))
                validation.Fail(path, $"no bed group supports '{treatment.Id}'");
            for (var g = 0; g < bedGroups.Count; g++)
            {
                var group = bedGroups[g];
                if (!group.supportedTreatments.Contains(treatment))
                    continue;
                var groupPath = Index("bedGroups", g);
                if (group.kind != BedLayout.KindFor(order.patientRoutine))
                    validation.Fail(groupPath + ".kind", $"'{treatment.Id}' patients {BedLayout.Verb(order.patientRoutine)}, so the group must be of kind '{BedLayout.KindFor(order.patientRoutine)}'");
                // With no nurse routine only bed-side staff serve the treatment; they must be there from the start.
                if (order.nurseRoutine == NurseRoutineKind.none && group.bedSideStaff is not { upgrade: null })
                    validation.Fail(groupPath + ".bedSideStaff", $"no nurse serves '{treatment.Id}', so the group needs bed-side staff that come with it (no upgrade)");
            }
        }

        LayoutClearance.Check(this, validation);
    }

    /// <summary>The count once every upgrade of the list is bought.</summary>
    internal static int Reach(int starting, List<SingleUpgradeBasic_Int> upgrades)
    {
        var value = (float)starting;
        foreach (var upgrade in upgrades)
        {
            var operand = upgrade.OperandValue;
            value = upgrade.operatorType == SingleUpgradeBasic<int>.OperatorEnum.add ? value + operand : value * operand;
        }
        return MathEx.RoundToInt(value);
    }

    /// <summary>The sections at the last level: every section bonus of the table applied to the one a station starts with.</summary>
    private static int SectionReach(UpgradeInfo_Station upgrade)
    {
        var bonuses = new List<StationMilestoneUpgrade>();
        foreach (var milestone in upgrade.milestones)
        {
            foreach (var bonus in milestone.upgrades)
            {
                if (bonus.type == StationMilestoneUpgrade.TypeEnum.sectionCount)
                    bonuses.Add(bonus);
            }
        }
        return StationMilestoneUpgrade.ApplyAll(bonuses, 1);
    }

    private int FindOrder(TreatmentItemInfo treatment) => patients.orders.FindIndex(o => ReferenceEquals(o.treatment, treatment));

    private static string Index(string list, int i) => list + "[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
}

/// <summary>A place on the floor: <c>[x, z]</c> and a turn about the vertical in degrees.</summary>
[Serializable]
public class Placement
{
    public Vector2 position;

    public float yaw;

    /// <summary>The point on the floor.</summary>
    public Vector3 Position => new(position.X, 0f, position.Y);

    public Quaternion Rotation => MathEx.Euler(0f, yaw, 0f);
}

/// <summary>A rectangle of the floor between two corners, <c>[x, z]</c>.</summary>
[Serializable]
public class FloorRegion
{
    public Vector2 min;

    public Vector2 max;

    public Vector3 Min => new(MathF.Min(min.X, max.X), 0f, MathF.Min(min.Y, max.Y));

    public Vector3 Max => new(MathF.Max(min.X, max.X), 0f, MathF.Max(min.Y, max.Y));
}

/// <summary>The fixed camera over the ward: the rectangle it keeps in the picture and its angle.</summary>
[Serializable]
public class CameraLayout
{
    /// <summary>Middle of the framed rectangle, <c>[x, z]</c>.</summary>
    public Vector2 center;

    /// <summary>Width (x) and depth (z) of the rectangle that must stay in the picture.</summary>
    public Vector2 size = new(12f, 18f);

    /// <summary>Degrees the camera looks down.</summary>
    [InRange(20, 90)]
    public float pitch = 55f;

    /// <summary>Vertical field of view, degrees.</summary>
    [InRange(10, 90)]
    public float fieldOfView = 40f;

    /// <summary>Floor kept in view around the rectangle, metres on each side.</summary>
    public float margin = 0.3f;

    public Color background = Color.FromBytes(214, 232, 240);
}

/// <summary>Floors, walls and furniture.</summary>
[Serializable]
public class RoomLayout
{
    public List<FloorLayout> floors = [];

    public List<WallLayout> walls = [];

    public Color wallColor = Color.FromBytes(214, 228, 242);

    /// <summary>Anything else that stands in the room: plants, benches, windows.</summary>
    public List<PropLayout> props = [];

    /// <summary>The hospital's name over its door; none when left out.</summary>
    public SignLayout? sign;

    /// <summary>Windows, plants, mat, receptionist, drips and the room's palette.</summary>
    public DecorLayout decor = new();
}

/// <summary>A board with the hospital's name, standing over the entrance.</summary>
[Serializable]
public class SignLayout
{
    /// <summary>What it says; left empty, the hospital's title.</summary>
    public string text = "";

    /// <summary>The middle of the board, <c>[x, y, z]</c>.</summary>
    public Vector3 position;

    /// <summary>Width (x) and height (y) of the board.</summary>
    public Vector2 size = new(3.6f, 0.7f);

    public Color color = Color.FromBytes(92, 200, 184);

    public Color textColor = Color.White;
}

/// <summary>A floor rectangle, drawn and (unless it is only decoration) walkable.</summary>
[Serializable]
public class FloorLayout
{
    public string name = "Floor";

    public Vector2 center;

    public Vector2 size = new(10f, 10f);

    public Color color = Color.FromBytes(246, 240, 226);

    /// <summary>Laid with square tiles.</summary>
    public bool tiles = true;

    /// <summary>People may walk on it.</summary>
    public bool walkable = true;
}

/// <summary>A straight wall between two points of the floor; people walk around it.</summary>
[Serializable]
public class WallLayout
{
    public Vector2 from;

    public Vector2 to;

    public float height = 1.2f;

    public float thickness = 0.2f;
}

/// <summary>A piece of furniture made of one primitive.</summary>
[Serializable]
public class PropLayout
{
    public string name = "Prop";

    public PropShape shape;

    /// <summary>The middle of the shape, <c>[x, y, z]</c>.</summary>
    public Vector3 position;

    public Vector3 size = Vector3.One;

    public float yaw;

    public Color color = Color.White;

    /// <summary>People walk around it.</summary>
    public bool obstacle;

    /// <summary>The shapes a prop can have.</summary>
    public enum PropShape
    {
        box,
        cylinder,
        sphere,
        capsule,
        cone,
    }
}

/// <summary>The wallet the hospital pays into; hospitals that share an id share their money.</summary>
[Serializable]
public class WalletLayout
{
    [Required]
    public string id = "";

    /// <summary>Cash of a player with no saved wallet.</summary>
    public int startingCash;
}

/// <summary>The reception desk and the spots where patients wait to be checked in.</summary>
[Serializable]
public class ReceptionLayout
{
    /// <summary>Where the desk stands; patients wait in front of it.</summary>
    public Placement desk = new();

    /// <summary>Width (x), height (y) and depth (z) of the desk.</summary>
    public Vector3 deskSize = new(4f, 1f, 0.7f);

    public Color deskColor = Color.FromBytes(244, 206, 160);

    /// <summary>Positions open with no upgrade bought.</summary>
    [InRange(0, 64)]
    public int startingPositionCount = 1;

    /// <summary>The one-shot upgrades that open more positions, in the order they apply.</summary>
    public List<SingleUpgradeBasic_Int> upgrades = [];

    /// <summary>Groups of positions, opened group by group; the spots face the way a patient waiting there looks.</summary>
    [NotEmpty("reception needs at least one group of positions")]
    public List<ReceptionGroupLayout> groups = [];

    /// <summary>Where a receptionist would stand, relative to each spot (<c>[x, z]</c> in the spot's own frame).</summary>
    public Vector2 staffOffset = new(0f, 1.8f);

    /// <summary>The receptionist who checks waiting patients in with no tap; none when left out.</summary>
    public AutoReceptionistLayout? automaticReceptionist;
}

/// <summary>The automatic receptionist: hired with a one-shot upgrade (or there from the start when it names none).</summary>
[Serializable]
public class AutoReceptionistLayout
{
    /// <summary>The one-shot upgrade that hires the receptionist; left out, the receptionist works from the start.</summary>
    public SingleUpgradeBasic_Int? upgrade;

    /// <summary>Seconds before starting on a waiting patient.</summary>
    [InRange(0, 60)]
    public float delay = 0.5f;

    /// <summary>Seconds one check-in takes.</summary>
    [InRange(0.1, 60)]
    public float timerDuration = 2f;

    /// <summary>Where the receptionist stands behind the desk, relative to the desk (<c>[x, z]</c> in its own frame).</summary>
    public Vector2 standOffset = new(0f, 0.8f);
}

/// <summary>One group of reception positions.</summary>
[Serializable]
public class ReceptionGroupLayout
{
    [NotEmpty("a reception group needs at least one position")]
    public List<Placement> positions = [];
}

/// <summary>A group of beds of one kind and the treatments they serve.</summary>
[Serializable]
public class BedGroupLayout
{
    public string name = "Beds";

    [InRange(0, 64)]
    public int startingBedCount;

    /// <summary>The one-shot upgrades that add beds, in the order they apply.</summary>
    public List<SingleUpgradeBasic_Int> upgrades = [];

    [NotEmpty("a bed group must serve at least one treatment")]
    public List<TreatmentItemInfo> supportedTreatments = [];

    /// <summary>In unlock order. A bed's pillow end faces its turn; its patient gets in from the right side, or from the left when mirrored.</summary>
    [NotEmpty("a bed group needs at least one bed")]
    public List<BedLayout> beds = [];

    /// <summary>The blanket's colour; left out (clear), a group for one treatment takes that treatment's colour.</summary>
    public Color blanketColor = Color.Clear;

    /// <summary>What the group's places are: beds to lie in, chairs to sit in, or spots to stand on.</summary>
    public BedKind kind = BedKind.bed;

    /// <summary>Automatic staff at every place of the group, who treat whoever comes with no nurse; none when left out.</summary>
    public BedSideStaffLayout? bedSideStaff;
}

/// <summary>The kinds of places a bed group holds.</summary>
public enum BedKind
{
    /// <summary>A bed: the patient lies down.</summary>
    bed,

    /// <summary>A chair-like device: the patient sits down.</summary>
    chair,

    /// <summary>A treatment spot: the patient steps onto it and stands.</summary>
    spot,
}

/// <summary>Bed-side staff for every place of a group: there from the start, or hired with a one-shot upgrade.</summary>
[Serializable]
public class BedSideStaffLayout
{
    /// <summary>The one-shot upgrade that hires them; left out, they come with the group.</summary>
    public SingleUpgradeBasic_Int? upgrade;
}

/// <summary>One bed, chair or spot. A chair faces its turn (the way its patient looks); a spot's patient steps on from the side its turn faces.</summary>
[Serializable]
public class BedLayout : Placement
{
    public bool mirrored;

    /// <summary>The kind of place a patient routine needs.</summary>
    public static BedKind KindFor(PatientRoutineKind routine) => routine switch
    {
        PatientRoutineKind.chair => BedKind.chair,
        PatientRoutineKind.standing => BedKind.spot,
        _ => BedKind.bed,
    };

    /// <summary>What a patient of the routine does at its place, for messages.</summary>
    public static string Verb(PatientRoutineKind routine) => routine switch
    {
        PatientRoutineKind.chair => "sit",
        PatientRoutineKind.standing => "stand",
        _ => "lie down",
    };
}

/// <summary>A station: a worktop of sections along its local x, nurses standing in front of it (local −z) facing it.</summary>
[Serializable]
public class StationLayout : Placement
{
    [Required]
    public TreatmentItemInfo? treatment;

    /// <summary>Sections built; the level table opens them one by one.</summary>
    [InRange(1, 16)]
    public int sections = 1;

    /// <summary>Metres between the middles of two sections.</summary>
    public float sectionSpacing = 0.9f;

    /// <summary>Where the popup floats, relative to the station (<c>[x, y, z]</c> in its own frame).</summary>
    public Vector3 popupOffset = new(0f, 2.4f, 0f);

    [InRange(0.15, 0.85)]
    public float popupTailAnchor = 0.5f;

    /// <summary>Set for a station that must be bought first.</summary>
    public LockLayout? locked;
}

/// <summary>What unlocking a locked station costs and where its purchase is saved.</summary>
[Serializable]
public class LockLayout
{
    [Required]
    public string key = "";

    /// <summary>Cash.</summary>
    [InRange(0, int.MaxValue)]
    public int price;

    /// <summary>One-shot upgrades offered only once the station is bought (beds for its treatment, its price boost).</summary>
    public List<SingleUpgradeBasic_Int> upgrades = [];
}

/// <summary>Where patients come in, how often, and what they order.</summary>
[Serializable]
public class PatientsLayout
{
    /// <summary>Seconds between patients with one reception position open.</summary>
    [InRange(0.1, 3600)]
    public float baseSpawnInterval = 10f;

    [NotEmpty("patients need at least one spawn point")]
    public List<Placement> spawnPoints = [];

    [NotEmpty("patients need at least one order")]
    public List<OrderLayout> orders = [];

    /// <summary>Factor on the weight of the order just drawn.</summary>
    [InRange(0, 1)]
    public float selectedProbabilityMultiplier = 0.5f;

    /// <summary>Walking speed, metres per second.</summary>
    public float walkingSpeed = 2.2f;

    /// <summary>How high the hint floats over a patient waiting at reception.</summary>
    public float waitingMarkerHeight = 2.2f;
}

/// <summary>One treatment patients order, with how the patient and the nurse play it.</summary>
[Serializable]
public class OrderLayout
{
    [Required]
    public TreatmentItemInfo? treatment;

    public PatientRoutineKind patientRoutine = PatientRoutineKind.bed;

    public NurseRoutineKind nurseRoutine = NurseRoutineKind.standard;

    /// <summary>The patient goes home wearing a cast.</summary>
    public bool leavesInCast;
}

/// <summary>The patient routines a treatment can use.</summary>
public enum PatientRoutineKind
{
    /// <summary>Lies in a bed.</summary>
    bed,

    /// <summary>Sits in a chair-like device.</summary>
    chair,

    /// <summary>Stands on a treatment spot.</summary>
    standing,
}

/// <summary>The nurse routines a treatment can use.</summary>
public enum NurseRoutineKind
{
    /// <summary>No nurse: bed-side staff serve it.</summary>
    none,

    /// <summary>Treats from the bed's nurse position and hands the item over.</summary>
    standard,

    /// <summary>Gives an injection from the bed's side.</summary>
    injection,
}

/// <summary>The nurses and where they wait.</summary>
[Serializable]
public class NursesLayout
{
    [InRange(0, 64)]
    public int startingNurseCount = 1;

    public List<SingleUpgradeBasic_Int> upgrades = [];

    public FormationLayout formation = new();

    /// <summary>Walking speed, metres per second.</summary>
    public float walkingSpeed = 2.6f;
}

/// <summary>A grid of waiting spots centred on its place; slot i is the i-th nurse's.</summary>
[Serializable]
public class FormationLayout : Placement
{
    public GridSize gridSize = new(2, 2);

    /// <summary>Metres between spots along x, between layers, and along z.</summary>
    public Vector3 cellSize = new(1.1f, 0f, 1.1f);

    public bool centerX = true;
}

/// <summary>The street outside: people walk across between its two ends.</summary>
[Serializable]
public class StreetLayout
{
    public FloorRegion left = new();

    public FloorRegion right = new();

    /// <summary>Seconds between two passers-by: least and most.</summary>
    public Vector2 intervalRange = new(2f, 6f);

    public float walkingSpeed = 1.6f;
}
