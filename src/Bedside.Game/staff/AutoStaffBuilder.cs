using Bedside.Characters;
using Bedside.Core;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Patients;
using static Bedside.Characters.ModelParts;

namespace Bedside.Staff;

/// <summary>
/// Puts automatic staff into a hospital scene the way a designer wires them: the receptionist
/// with its ring, and a bed-side nurse in a bed with its ring and, if given, a figure that bends
/// over the bed while it works. The rings are interface rings over the scene, on a canvas the
/// scene passes in (<see cref="CreateRingCanvas"/> makes one).
/// </summary>
public static class AutoStaffBuilder
{
    /// <summary>Height of the receptionist's ring over the reception spot it works on.</summary>
    public const float ReceptionRingHeight = 2.6f;

    /// <summary>Height of a bed-side nurse's ring over its bed.</summary>
    public const float BedRingHeight = 2.4f;

    /// <summary>Diameter of a ring in canvas units (1080 × 1920 reference).</summary>
    public const float RingSize = 150f;

    private static readonly Color RingColor = Rgb(92, 200, 150);

    /// <summary>A canvas for the staff rings, under the rest of the interface.</summary>
    public static Canvas CreateRingCanvas(Scene scene, int sortingOrder = 5)
    {
        var canvas = UIFactory.CreateCanvas("Staff Rings", new Vector2(1080f, 1920f), 0.5f, scene);
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// The automatic receptionist, switched on unless <paramref name="active"/> is false (an upgrade
    /// or the hospital's data switches it on later with <c>SetActive(true)</c>).
    /// </summary>
    public static AutoReceptionist CreateReceptionist(
        Scene scene,
        Canvas ringCanvas,
        ScriptableEvent patientWaitingAtReceptionEvent,
        ReceptionPositionProvider receptionPositionProvider,
        BedManager bedManager,
        float delay = 0.5f,
        float timerDuration = 2f,
        bool active = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = GameObject.CreateIn(scene, "Automatic Receptionist");
        var receptionist = go.AddComponent<AutoReceptionist>();
        receptionist.delay = delay;
        receptionist.timerDuration = timerDuration;
        receptionist.patientWaitingAtReceptionEvent = patientWaitingAtReceptionEvent;
        receptionist.receptionPositionProvider = receptionPositionProvider;
        receptionist.bedManager = bedManager;
        receptionist.radialTimer = CreateRing(go.Transform, ringCanvas, new Vector3(0f, ReceptionRingHeight, 0f));
        if (!active)
            go.SetActive(false);
        return receptionist;
    }

    /// <summary>
    /// A bed-side nurse in <paramref name="bed"/>; with a <paramref name="look"/> a figure of it stands at
    /// the bed's nurse position and bends over the bed while it treats.
    /// </summary>
    public static AutoNurse AddBedSideNurse(Bed bed, Canvas ringCanvas, HumanoidGraphic? look = null)
    {
        ArgumentNullException.ThrowIfNull(bed);
        var go = GameObject.CreateIn(bed.GameObject.Scene!, "Bed-side Nurse");
        go.Transform.SetParent(bed.Transform, false);
        var nurse = go.AddComponent<AutoNurse>();
        nurse.radialTimer = CreateRing(go.Transform, ringCanvas, new Vector3(0f, BedRingHeight, 0f));
        if (look is not null)
        {
            var place = bed.NursePosition ?? bed.Transform;
            var figure = CreateFigure(go.Transform, look, place.Position, MathEx.ToEuler(place.Rotation).Y);
            nurse.onTreating.Bind(figure, nameof(StaffWorkPose.SetWorking));
        }
        return nurse;
    }

    /// <summary>A standing staff figure wearing a copy of <paramref name="look"/>, under <paramref name="parent"/>, placed in world terms.</summary>
    public static StaffWorkPose CreateFigure(Transform parent, HumanoidGraphic look, Vector3 position, float yaw)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = GameObject.CreateIn(parent.GameObject.Scene!, "Staff Figure");
        go.Transform.Position = position;
        go.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
        go.Transform.SetParent(parent, true);
        var model = EngineObject.Instantiate(look, go.Transform);
        model.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var pose = go.AddComponent<StaffWorkPose>();
        pose.graphic = model;
        return pose;
    }

    /// <summary>
    /// A <see cref="RadialTimer"/> on <paramref name="owner"/> whose content is an interface ring
    /// following the owner at <paramref name="offset"/>: a faint track and a fill driven by the timer.
    /// </summary>
    public static RadialTimer CreateRing(Transform owner, Canvas canvas, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(canvas);
        var timer = owner.GameObject.AddComponent<RadialTimer>();
        var holder = UIFactory.CreateElement(canvas.Transform, "Ring " + owner.Name, new Vector2(RingSize, RingSize));
        var anchor = holder.GameObject.AddComponent<WorldAnchoredPanel>();
        anchor.Target = owner;
        anchor.WorldOffset = offset;
        var track = UIFactory.CreateImage(holder.Transform, "Track", new Color(1f, 1f, 1f, 0.55f), new Sprite("ring", 128f, 128f));
        track.RectTransform.Stretch();
        track.RaycastTarget = false;
        var fill = UIFactory.CreateImage(holder.Transform, "Fill", RingColor, new Sprite("ring", 128f, 128f));
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = (int)Origin360.Top;
        var view = holder.GameObject.AddComponent<RadialTimerRing>();
        view.timer = timer;
        view.fill = fill;
        timer.content = holder.GameObject;
        holder.GameObject.SetActive(false);
        return timer;
    }
}

/// <summary>Shows a <see cref="RadialTimer"/>'s fill on an interface ring.</summary>
public class RadialTimerRing : Behaviour
{
    public RadialTimer? timer;

    /// <summary>A radially filled image.</summary>
    public Image? fill;

    protected override void LateUpdate()
    {
        if (timer is not null && fill is not null)
            fill.FillAmount = timer.FillAmount;
    }
}

/// <summary>A standing staff figure that bends over its work while told so (a bed-side nurse's <see cref="AutoNurse.onTreating"/>).</summary>
public class StaffWorkPose : Behaviour
{
    public HumanoidGraphic? graphic;

    public void SetWorking(bool working) => graphic?.Animator?.SetBool(NurseState_FetchItem.WorkingHash, working);
}
