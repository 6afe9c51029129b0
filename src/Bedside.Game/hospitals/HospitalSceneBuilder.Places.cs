using Bedside.Facilities;
using static Bedside.Characters.ModelParts;

namespace Bedside.Hospitals;

/// <summary>The places other than beds where a patient is treated: chairs to sit in and spots to stand on.</summary>
public sealed partial class HospitalSceneBuilder
{
    private static readonly Color ChairFrame = Rgb(214, 222, 236);
    private static readonly Color PoleGrey = Rgb(176, 186, 202);

    // The place's own object with its bed and the child that shows it (hidden while the place is locked).
    private static Bed NewPlace(Transform parent, string name, BedLayout layout, out Transform content)
    {
        var t = Joint(parent, name, layout.Position);
        t.LocalRotation = layout.Rotation;
        var bed = t.GameObject.AddComponent<Bed>();
        bed.isMirrored = layout.mirrored;
        content = Joint(t, "Content", Vector3.Zero);
        return bed;
    }

    private static Bed BuildPlace(Transform parent, BedKind kind, BedLayout layout, Color color, int number) => kind switch
    {
        BedKind.chair => BuildChair(parent, layout, color, number),
        BedKind.spot => BuildSpot(parent, layout, color, number),
        _ => BuildBed(parent, layout, color, number),
    };

    // A padded treatment chair facing its own z, with a drip pole at its side (the left when
    // mirrored). The patient steps in front of it, faces away and sits back; the nurse treats from
    // the pole's side and injects from the other.
    private static Bed BuildChair(Transform parent, BedLayout layout, Color color, int number)
    {
        var bed = NewPlace(parent, "Chair " + number, layout, out var content);
        var t = bed.Transform;
        var side = layout.mirrored ? -1f : 1f;
        Part(content, "Base", PrimitiveShape.Box, new Vector3(0f, 0.2f, -0.05f), new Vector3(0.56f, 0.4f, 0.56f), ChairFrame);
        Part(content, "Seat", PrimitiveShape.Box, new Vector3(0f, 0.5f, -0.02f), new Vector3(0.78f, 0.18f, 0.74f), Tint(color, 0.25f));
        Part(content, "Back", PrimitiveShape.Box, new Vector3(0f, 0.98f, -0.38f), new Vector3(0.78f, 0.86f, 0.16f), Tint(color, 0.25f));
        Part(content, "Headrest", PrimitiveShape.Box, new Vector3(0f, 1.44f, -0.36f), new Vector3(0.44f, 0.16f, 0.18f), color);
        Part(content, "Arm Left", PrimitiveShape.Box, new Vector3(-0.44f, 0.72f, -0.04f), new Vector3(0.1f, 0.08f, 0.62f), ChairFrame);
        Part(content, "Arm Right", PrimitiveShape.Box, new Vector3(0.44f, 0.72f, -0.04f), new Vector3(0.1f, 0.08f, 0.62f), ChairFrame);
        Part(content, "Pole", PrimitiveShape.Cylinder, new Vector3(side * 0.62f, 0.95f, -0.3f), new Vector3(0.05f, 1.9f, 0.05f), PoleGrey);
        Part(content, "Pole Foot", PrimitiveShape.Cylinder, new Vector3(side * 0.62f, 0.02f, -0.3f), new Vector3(0.36f, 0.04f, 0.36f), PoleGrey, castShadow: false);
        Part(content, "Bag", PrimitiveShape.Box, new Vector3(side * 0.62f, 1.74f, -0.24f), new Vector3(0.2f, 0.28f, 0.07f), color);
        bed.content = content.GameObject;
        var points = PlaceGeometry.PointsOf(BedKind.chair, layout.mirrored);
        bed.bedsidePosition = Point(t, "BedsidePosition", points.Bedside, 0f);
        bed.sleepPosition = Point(t, "SleepPosition", points.Sleep, 0f);
        bed.nursePosition = Point(t, "NursePosition", points.Nurse, -side * 90f);
        bed.injectionPosition = Point(t, "InjectionPosition", points.Injection, side * 90f);
        return bed;
    }

    // A round plate under an arch, facing its own z: the patient comes to the front of it, steps
    // onto the plate and stands there while the staff at the console beside it (the right, or the
    // left when mirrored) do the work. Nothing of it is an obstacle: the patient walks onto it.
    private static Bed BuildSpot(Transform parent, BedLayout layout, Color color, int number)
    {
        var bed = NewPlace(parent, "Spot " + number, layout, out var content);
        var t = bed.Transform;
        var side = layout.mirrored ? -1f : 1f;
        Part(content, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.12f, 0.04f, 1.12f), Shade(color, 0.15f), castShadow: false);
        Part(content, "Plate", PrimitiveShape.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.96f, 0.04f, 0.96f), Tint(color, 0.45f), castShadow: false);
        Part(content, "Post Left", PrimitiveShape.Box, new Vector3(-0.66f, 1.1f, -0.1f), new Vector3(0.12f, 2.2f, 0.22f), ChairFrame);
        Part(content, "Post Right", PrimitiveShape.Box, new Vector3(0.66f, 1.1f, -0.1f), new Vector3(0.12f, 2.2f, 0.22f), ChairFrame);
        Part(content, "Beam", PrimitiveShape.Box, new Vector3(0f, 2.26f, -0.1f), new Vector3(1.46f, 0.18f, 0.3f), color);
        Part(content, "Light", PrimitiveShape.Box, new Vector3(0f, 2.16f, -0.1f), new Vector3(1.2f, 0.03f, 0.1f), Rgb(170, 236, 255), castShadow: false);
        Part(content, "Console", PrimitiveShape.Box, new Vector3(side * 1.2f, 0.48f, -0.15f), new Vector3(0.46f, 0.96f, 0.4f), ChairFrame);
        Part(content, "Screen", PrimitiveShape.Box, new Vector3(side * 1.2f, 1.08f, -0.2f), new Vector3(0.42f, 0.3f, 0.06f), Rgb(60, 70, 96), new Vector3(-20f, 0f, 0f));
        bed.content = content.GameObject;
        var points = PlaceGeometry.PointsOf(BedKind.spot, layout.mirrored);
        bed.bedsidePosition = Point(t, "BedsidePosition", points.Bedside, 180f);
        bed.sleepPosition = Point(t, "SleepPosition", points.Sleep, 0f);
        bed.nursePosition = Point(t, "NursePosition", points.Nurse, -side * 90f);
        bed.injectionPosition = bed.nursePosition;
        return bed;
    }
}
