using Bedside.Characters;
using Bedside.Core;
using Bedside.Facilities;
using Bedside.Patients;
using static Bedside.Characters.ModelParts;

namespace Bedside.Staff;

/// <summary>
/// Puts automatic staff into a hospital scene the way a designer wires them: the receptionist
/// with its ring, and a bed-side nurse in a bed with its ring and, if given, a figure that bends
/// over the bed while it works. The rings are the game's progress rings (<see cref="RadialTimer.CreateRing"/>).
/// </summary>
public static class AutoStaffBuilder
{
    /// <summary>Height of the receptionist's ring over the reception spot it works on.</summary>
    public const float ReceptionRingHeight = 2.6f;

    /// <summary>Height of a bed-side nurse's ring over its bed.</summary>
    public const float BedRingHeight = 2.4f;

    private static readonly Color RingColor = Rgb(92, 200, 150);

    /// <summary>
    /// The automatic receptionist, switched on unless <paramref name="active"/> is false (an upgrade
    /// or the hospital's data switches it on later with <c>SetActive(true)</c>).
    /// </summary>
    public static AutoReceptionist CreateReceptionist(
        Scene scene,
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
        receptionist.radialTimer = RadialTimer.CreateRing(go.Transform, new Vector3(0f, ReceptionRingHeight, 0f), RingColor);
        if (!active)
            go.SetActive(false);
        return receptionist;
    }

    /// <summary>
    /// A bed-side nurse in <paramref name="bed"/>; with a <paramref name="look"/> a figure of it stands at
    /// the bed's nurse position and bends over the bed while it treats.
    /// </summary>
    public static AutoNurse AddBedSideNurse(Bed bed, HumanoidGraphic? look = null)
    {
        ArgumentNullException.ThrowIfNull(bed);
        var go = GameObject.CreateIn(bed.GameObject.Scene!, "Bed-side Nurse");
        go.Transform.SetParent(bed.Transform, false);
        var nurse = go.AddComponent<AutoNurse>();
        nurse.radialTimer = RadialTimer.CreateRing(go.Transform, new Vector3(0f, BedRingHeight, 0f), RingColor);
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
}

/// <summary>A standing staff figure that bends over its work while told so (a bed-side nurse's <see cref="AutoNurse.onTreating"/>).</summary>
public class StaffWorkPose : Behaviour
{
    public HumanoidGraphic? graphic;

    public void SetWorking(bool working) => graphic?.Animator?.SetBool(NurseState_FetchItem.WorkingHash, working);
}
