using Bedside.Characters;
using Bedside.Facilities;
using Bedside.Feedback;
using static Bedside.Characters.ModelParts;

namespace Bedside.Hospitals;

/// <summary>
/// The room's decor from its layout: windows in the walls, the band along their foot, the welcome
/// mat, potted plants, the receptionist behind the desk, drip stands beside the beds of drip
/// treatments, and blankets in the colour of the patient's treatment.
/// </summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Names of the decor's objects that tests look for.</summary>
    public const string DecorName = "Decor";

    public const string ReceptionistName = "Receptionist";

    public const string DripName = "Drip Stand";

    /// <summary>Metres across the floor a potted plant takes (people walk around it).</summary>
    public const float PlantSize = 0.6f;

    /// <summary>
    /// The farthest the camera may be from the welcome mat for its word to show. Every hospital in a
    /// window of any phone's shape keeps it (the Medical Centre at 400 × 1000 is about 76 m off);
    /// only a window far narrower backs the camera farther.
    /// </summary>
    public const float WelcomeWordDistance = 100f;

    private static readonly Color DripSteel = Rgb(190, 198, 212);

    private readonly Dictionary<Color, HumanoidGraphic> receptionistLooks = [];

    // Set while building a ward whose decor puts a receptionist at the desk: a hired automatic
    // receptionist is then that same figure at work, not a second one beside her.
    private bool hasDeskReceptionist;

    private void BuildDecor(Transform ward, RoomLayout room, BedManager beds, List<BedGroupLayout> groups)
    {
        var decor = room.decor;
        var root = Joint(ward, DecorName, Vector3.Zero);
        var middle = room.floors.Count > 0 ? room.floors[0].center : Vector2.Zero;
        if (decor.groundColor.A > 0f)
        {
            // Below every floor (the lowest lies a few millimetres under 0), untiled, never walked on.
            var ground = Joint(root, "Ground", new Vector3(middle.X, 0f, middle.Y));
            Part(ground, "Surface", PrimitiveShape.Box, new Vector3(0f, -0.075f, 0f), new Vector3(decor.groundSize, 0.1f, decor.groundSize), decor.groundColor, castShadow: false);
        }
        foreach (var window in decor.windows)
        {
            if (window.wall >= 0 && window.wall < room.walls.Count)
                BuildWindow(root, room.walls[window.wall], window, middle, decor);
        }
        if (decor.bandColor.A > 0f)
        {
            foreach (var wall in room.walls)
            {
                if (wall.height > 1f)
                    BuildBand(root, wall, decor);
            }
        }
        if (decor.welcomeMat is { } mat)
            BuildMat(root, mat);
        for (var i = 0; i < decor.plants.Count; i++)
            BuildPlant(root, decor.plants[i], decor, i);
        hasDeskReceptionist = false;
        if (decor.receptionist is { } receptionist)
            BuildReceptionist(root, receptionist);
        for (var i = 0; i < beds.subManagers.Count && i < groups.Count; i++)
            DecorateBeds(beds.subManagers[i], groups[i], decor);
    }

    // The window sits on the face of the wall that looks into the room: glass in a frame, with a bar across.
    private static void BuildWindow(Transform root, WallLayout wall, WindowLayout window, Vector2 roomMiddle, DecorLayout decor)
    {
        var along = wall.to - wall.from;
        var length = along.Length();
        if (length <= 0f)
            return;
        var direction = along / length;
        var centre = ((wall.from + wall.to) * 0.5f) + (direction * window.at);
        var normal = new Vector2(-direction.Y, direction.X);
        if (Vector2.Dot(roomMiddle - centre, normal) < 0f)
            normal = -normal;
        var face = centre + (normal * ((wall.thickness * 0.5f) + 0.01f));
        var t = Joint(root, "Window", new Vector3(face.X, window.height, face.Y));
        // The window's own -z looks into the room.
        t.LocalRotation = MathEx.Euler(0f, MathF.Atan2(-normal.X, -normal.Y) * (180f / MathF.PI), 0f);
        var size = window.size;
        Part(t, "Frame", PrimitiveShape.Box, Vector3.Zero, new Vector3(size.X + 0.16f, size.Y + 0.16f, 0.03f), decor.windowFrameColor, castShadow: false);
        Part(t, "Glass", PrimitiveShape.Box, new Vector3(0f, 0f, -0.02f), new Vector3(size.X, size.Y, 0.02f), decor.windowGlassColor, castShadow: false);
        Part(t, "Bar", PrimitiveShape.Box, new Vector3(0f, 0f, -0.035f), new Vector3(0.05f, size.Y, 0.02f), decor.windowFrameColor, castShadow: false);
        Part(t, "Sill", PrimitiveShape.Box, new Vector3(0f, -(size.Y * 0.5f) - 0.1f, -0.06f), new Vector3(size.X + 0.3f, 0.05f, 0.12f), decor.windowFrameColor, castShadow: false);
    }

    private static void BuildBand(Transform root, WallLayout wall, DecorLayout decor)
    {
        var along = wall.to - wall.from;
        var length = along.Length();
        if (length <= 0f)
            return;
        var middle = (wall.from + wall.to) * 0.5f;
        var t = Joint(root, "Wall Band", new Vector3(middle.X, 0f, middle.Y));
        t.LocalRotation = MathEx.Euler(0f, MathF.Atan2(along.X, along.Y) * (180f / MathF.PI), 0f);
        var height = MathF.Min(decor.bandHeight, wall.height * 0.6f);
        Part(t, "Band", PrimitiveShape.Box, new Vector3(0f, height * 0.5f, 0f), new Vector3(wall.thickness + 0.03f, height, length + wall.thickness + 0.03f), decor.bandColor, castShadow: false);
    }

    private static void BuildMat(Transform root, MatLayout mat)
    {
        var t = Joint(root, "Welcome Mat", new Vector3(mat.center.X, 0f, mat.center.Y));
        Part(t, "Mat", PrimitiveShape.Box, new Vector3(0f, 0.012f, 0f), new Vector3(mat.size.X, 0.02f, mat.size.Y), mat.color, castShadow: false);
        Part(t, "Edge", PrimitiveShape.Box, new Vector3(0f, 0.008f, 0f), new Vector3(mat.size.X + 0.12f, 0.012f, mat.size.Y + 0.12f), Shade(mat.color, 0.18f), castShadow: false);
        if (mat.text.Length == 0)
            return;
        // The word lies flat on the mat, read from the street.
        var word = Joint(t, "Word", new Vector3(0f, 0.026f, 0f));
        word.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        var label = word.GameObject.AddComponent<TextLabel>();
        label.Text = mat.text;
        label.Size = MathF.Min(mat.size.Y * 0.32f, 0.36f);
        label.Color = mat.textColor;
        label.Billboard = false;
        // From farther away (a window far narrower than a phone's) the letters come out a few pixels tall: the word is
        // left out and the mat shows plain.
        var culler = t.GameObject.AddComponent<ObjectCuller>();
        culler.targetObject = word.GameObject;
        culler.threshold = WelcomeWordDistance;
    }

    private static void BuildPlant(Transform root, Vector2 at, DecorLayout decor, int index)
    {
        var t = Joint(root, "Plant " + (index + 1), new Vector3(at.X, 0f, at.Y));
        var obstacle = t.GameObject.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(PlantSize, 1f, PlantSize);
        obstacle.Center = new Vector3(0f, 0.5f, 0f);
        Part(t, "Pot", PrimitiveShape.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), decor.potColor);
        Part(t, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.56f, 0.06f, 0.56f), Shade(decor.potColor, 0.12f), castShadow: false);
        Part(t, "Leaves", PrimitiveShape.Sphere, new Vector3(0f, 0.85f, 0f), new Vector3(0.75f, 0.7f, 0.75f), decor.leafColor);
        Part(t, "Top Leaves", PrimitiveShape.Sphere, new Vector3(0.12f, 1.15f, -0.05f), new Vector3(0.45f), Tint(decor.leafColor, 0.2f), castShadow: false);
    }

    private void BuildReceptionist(Transform root, ReceptionistLayout layout)
    {
        if (!receptionistLooks.TryGetValue(layout.uniformColor, out var look))
        {
            var style = HumanoidLooks.NurseStyle with { Key = "receptionist", Top = layout.uniformColor, Bottom = Shade(layout.uniformColor, 0.1f), Headwear = LookHeadwear.Bun };
            look = HumanoidLooks.BuildTemplate(style, new HumanoidPoseController { name = "ReceptionistPose" }, initialPoolSize: 1);
            receptionistLooks[layout.uniformColor] = look;
        }
        var holder = Joint(root, ReceptionistName, Vector3.Zero);
        Staff.AutoStaffBuilder.CreateFigure(holder, look, layout.place.Position, layout.place.yaw);
        hasDeskReceptionist = true;
    }

    // Drip stands beside the head of every bed of a group that gives a drip treatment, and blankets
    // that follow the patient's treatment. Both sit in the bed's shown part, so they come with it.
    private static void DecorateBeds(BedSubManager group, BedGroupLayout layout, DecorLayout decor)
    {
        var drips = layout.supportedTreatments.Any(t => decor.dripTreatments.Contains(t));
        foreach (var bed in group.beds)
        {
            if (!bed.IsLive() || bed.content is not { } content)
                continue;
            if (drips)
                BuildDrip(content.Transform, bed.IsMirrored, decor);
            if (decor.treatmentBlankets && content.Transform.Find("Blanket")?.GameObject.GetComponent<MeshRenderer>() is { } cover)
            {
                var blanket = bed.GameObject.AddComponent<BedBlanket>();
                blanket.bed = bed;
                blanket.blanket = cover;
                blanket.freeColor = cover.Color;
                blanket.treatmentColor = TreatmentColor;
            }
        }
    }

    // On the side away from where the patient gets in, by the pillow.
    private static void BuildDrip(Transform content, bool mirrored, DecorLayout decor)
    {
        var side = mirrored ? 1f : -1f;
        var t = Joint(content, DripName, new Vector3(side * 0.78f, 0f, 0.75f));
        Part(t, "Foot", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.34f, 0.05f, 0.34f), DripSteel);
        Part(t, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 0.85f, 0f), new Vector3(0.05f, 1.7f, 0.05f), DripSteel, castShadow: false);
        Part(t, "Hook", PrimitiveShape.Box, new Vector3(0f, 1.68f, 0f), new Vector3(0.3f, 0.03f, 0.03f), DripSteel, castShadow: false);
        Part(t, "Bag", PrimitiveShape.Capsule, new Vector3(0.1f, 1.48f, 0f), new Vector3(0.16f, 0.28f, 0.08f), decor.dripColor, castShadow: false);
    }
}
