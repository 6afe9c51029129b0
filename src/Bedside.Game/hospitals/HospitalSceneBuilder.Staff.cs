using Bedside.Characters;
using Bedside.Facilities;
using Bedside.Patients;
using Bedside.Staff;
using static Bedside.Characters.ModelParts;

namespace Bedside.Hospitals;

/// <summary>The automatic staff a hospital hires (or starts with) and the sign over its door.</summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Names of the scene objects that tests and tools look for.</summary>
    public const string AutoReceptionName = "Automatic Reception";

    private HumanoidGraphic? staffLook;

    private HumanoidGraphic StaffLook => staffLook ??= HumanoidLooks.BuildTemplate(HumanoidLooks.NurseStyle, new HumanoidPoseController { name = "StaffPose" }, initialPoolSize: 1);

    // The receptionist behind the desk and the ring that moves to the patient being checked in;
    // both wait switched off until the upgrade is bought. A ward whose decor already has a
    // receptionist at the desk gets only the ring: she is the one who starts checking patients in.
    private void BuildAutoReceptionist(Scene scene, Transform ward, ReceptionLayout layout, ReceptionPositionProvider reception, BedManager beds)
    {
        if (layout.automaticReceptionist is not { } staff)
            return;
        var holder = Joint(ward, AutoReceptionName, Vector3.Zero).GameObject;
        var hired = staff.upgrade is not null;
        if (hired)
            holder.SetActive(false);
        var receptionist = AutoStaffBuilder.CreateReceptionist(scene, patientWaitingAtReception, reception, beds, staff.delay, staff.timerDuration);
        receptionist.Transform.SetParent(holder.Transform, false);
        if (!hasDeskReceptionist)
        {
            var desk = layout.desk;
            var stand = desk.Position + Vector3.Transform(new Vector3(staff.standOffset.X, 0f, staff.standOffset.Y), desk.Rotation);
            AutoStaffBuilder.CreateFigure(holder.Transform, StaffLook, stand, desk.yaw + 180f);
        }
        if (hired)
            Activate(ward.GameObject, staff.upgrade!, holder);
    }

    // Bed-side staff at every place of the group, inside the place's shown object so that they
    // come and go with it; hired ones wait switched off until their upgrade is bought.
    private void AddBedSideStaff(BedSubManager group, BedGroupLayout layout)
    {
        if (layout.bedSideStaff is not { } staff)
            return;
        var hired = new List<GameObject>();
        foreach (var bed in group.beds)
        {
            var nurse = AutoStaffBuilder.AddBedSideNurse(bed, StaffLook);
            if (bed.content.IsLive())
                nurse.Transform.SetParent(bed.content.Transform, false);
            if (staff.upgrade is not null)
            {
                nurse.GameObject.SetActive(false);
                hired.Add(nurse.GameObject);
            }
        }
        if (staff.upgrade is { } upgrade)
            Activate(group.GameObject, upgrade, [.. hired]);
    }

    private static void Activate(GameObject on, SingleUpgrade upgrade, params GameObject[] objects)
    {
        var activator = on.AddComponent<SingleUpgradeActivator>();
        activator.upgrade = upgrade;
        activator.activatedObjects.AddRange(objects);
    }

    // A board over the entrance with the hospital's name.
    private static void BuildSign(Transform ward, SignLayout? layout, string title)
    {
        if (layout is null)
            return;
        var sign = Joint(ward, "Sign", layout.position);
        Part(sign, "Board", PrimitiveShape.Box, Vector3.Zero, new Vector3(layout.size.X, layout.size.Y, 0.12f), layout.color);
        Part(sign, "Edge", PrimitiveShape.Box, new Vector3(0f, 0f, 0.01f), new Vector3(layout.size.X + 0.12f, layout.size.Y + 0.12f, 0.1f), Shade(layout.color, 0.25f));
        var label = Joint(sign, "Name", new Vector3(0f, 0f, -0.1f)).GameObject.AddComponent<TextLabel>();
        label.Text = layout.text.Length > 0 ? layout.text : title;
        label.Size = Math.Min(layout.size.Y * 0.62f, 0.5f);
        label.Color = layout.textColor;
        label.OutlineColor = Shade(layout.color, 0.45f);
    }
}
