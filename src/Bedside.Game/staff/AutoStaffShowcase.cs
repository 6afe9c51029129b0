using Bedside.Characters;
using Bedside.Core;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Patients;
using static Bedside.Characters.ModelParts;

namespace Bedside.Staff;

/// <summary>
/// The "autostaff" showcase: the patients' ward run by automatic staff alone, with no tap and no
/// nurse. The automatic receptionist takes each waiting patient whose treatment has a free bed,
/// fills its ring over the patient and sends it to the bed; at every bed a bed-side nurse bends to
/// work while her ring fills for three seconds, and the patient pays and walks out. Headless tests
/// load the same scene.
/// </summary>
public static class AutoStaffShowcase
{
    public const string SceneName = "autostaff";

    /// <summary>The line at the foot of the screen.</summary>
    public const string Hint = "No taps needed: the automatic staff run the ward.";

    private static readonly Color Ring = Rgb(92, 200, 150);

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        PatientShowcase.Build(scene);
        var receptionist = Find<ShowcaseReceptionist>(scene);
        var treater = Find<ShowcaseTreater>(scene);
        var spawner = Find<PatientSpawner>(scene);
        var beds = Find<BedManager>(scene);
        var orders = Find<OrderManager>(scene);
        if (receptionist is null || treater is null || spawner?.defaultPatientTemplate?.patientWaitingAtReceptionEvent is not { } waiting || beds is null || orders is null)
            throw new InvalidOperationException("The patients' ward no longer has the stand-ins, spawner, beds or orders the automatic staff showcase needs.");
        // The automatic staff do the stand-ins' work.
        EngineObject.DestroyImmediate(receptionist);
        EngineObject.DestroyImmediate(treater);
        foreach (var label in FindAll<Label>(scene))
        {
            if (label.Name == "Hint")
                label.Text = Hint;
        }
        foreach (var order in orders.orders)
            order.itemTemplate ??= ItemModels.CreateTemplate<TreatmentItem, TreatmentItemInfo>(order, ModelOf(order.Id));

        var canvas = UIFactory.CreateCanvas("Staff Rings", new Vector2(1080f, 1920f), 0.5f, scene);
        canvas.SortingOrder = 5;
        var controller = new HumanoidPoseController { name = "StaffPose" };
        var look = HumanoidLooks.BuildTemplate(HumanoidLooks.NurseStyle, controller, initialPoolSize: 1);

        var desk = GameObject.CreateIn(scene, "Automatic Receptionist");
        var auto = desk.AddComponent<AutoReceptionist>();
        auto.delay = 0.4f;
        auto.timerDuration = 1.6f;
        auto.patientWaitingAtReceptionEvent = waiting;
        auto.receptionPositionProvider = spawner.receptionPositionProvider;
        auto.bedManager = beds;
        auto.radialTimer = RingOver(desk.Transform, canvas, new Vector3(0f, 2.6f, 0f));
        // The receptionist herself stands behind the desk; the ring is what moves to the patient.
        Figure(scene, look, new Vector3(-3.2f, 0f, -3.5f), 180f);

        foreach (var group in beds.subManagers)
        {
            foreach (var bed in group.beds)
            {
                var staff = GameObject.CreateIn(scene, "Bed-side Nurse");
                staff.Transform.SetParent(bed.Transform, false);
                var nurse = staff.AddComponent<AutoNurse>();
                nurse.radialTimer = RingOver(staff.Transform, canvas, new Vector3(0f, 2.4f, 0f));
                var place = bed.NursePosition ?? bed.Transform;
                var figure = Figure(scene, look, place.Position, MathEx.ToEuler(place.Rotation).Y);
                figure.Transform.SetParent(staff.Transform, true);
                nurse.onTreating.Bind(figure, nameof(ShowcaseStaffPose.SetWorking));
            }
        }
    }

    private static ItemModel ModelOf(string id) => id switch
    {
        "injection" => ItemModel.Syringe,
        "cast" => ItemModel.PlasterCast,
        _ => ItemModel.BandageRoll,
    };

    // A ring on the interface over a point of the scene: a faint track and a fill that the
    // RadialTimer's fill drives.
    private static RadialTimer RingOver(Transform owner, Canvas canvas, Vector3 offset)
    {
        var timer = owner.GameObject.AddComponent<RadialTimer>();
        var holder = UIFactory.CreateElement(canvas.Transform, "Ring " + owner.Name, new Vector2(150f, 150f));
        var anchor = holder.GameObject.AddComponent<WorldAnchoredPanel>();
        anchor.Target = owner;
        anchor.WorldOffset = offset;
        var track = UIFactory.CreateImage(holder.Transform, "Track", new Color(1f, 1f, 1f, 0.55f), new Sprite("ring", 128f, 128f));
        track.RectTransform.Stretch();
        track.RaycastTarget = false;
        var fill = UIFactory.CreateImage(holder.Transform, "Fill", Ring, new Sprite("ring", 128f, 128f));
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = (int)Origin360.Top;
        var view = holder.GameObject.AddComponent<ShowcaseRingFill>();
        view.timer = timer;
        view.fill = fill;
        timer.content = holder.GameObject;
        holder.GameObject.SetActive(false);
        return timer;
    }

    private static ShowcaseStaffPose Figure(Scene scene, HumanoidGraphic look, Vector3 at, float yaw)
    {
        var go = GameObject.CreateIn(scene, "Staff Figure");
        go.Transform.Position = at;
        go.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
        var model = EngineObject.Instantiate(look, go.Transform);
        model.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var pose = go.AddComponent<ShowcaseStaffPose>();
        pose.graphic = model;
        return pose;
    }

    private static List<T> FindAll<T>(Scene scene)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in scene.RootObjects)
            root.GetComponentsInChildren(true, found);
        return found;
    }

    private static T? Find<T>(Scene scene)
        where T : class
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponentInChildren<T>(true) is { } found)
                return found;
        }
        return null;
    }
}

/// <summary>Shows a <see cref="RadialTimer"/>'s fill on an interface ring.</summary>
internal sealed class ShowcaseRingFill : Behaviour
{
    public RadialTimer? timer;

    public Image? fill;

    protected override void LateUpdate()
    {
        if (timer is not null && fill is not null)
            fill.FillAmount = timer.FillAmount;
    }
}

/// <summary>A standing staff figure that bends over the bed while it works.</summary>
internal sealed class ShowcaseStaffPose : Behaviour
{
    public HumanoidGraphic? graphic;

    public void SetWorking(bool working) => graphic?.Animator?.SetBool(NurseState_FetchItem.WorkingHash, working);
}
