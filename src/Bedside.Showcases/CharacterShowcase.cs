/*
 * Assembles the demo scene in code: Build creates one root and one pose controller and hands them
 * to private builders for the ground, furniture, tables, street and shelf. Builders that make
 * something a character needs return it, as BuildBed returns two points and BuildTable a tray, and
 * Build writes these into the components that drive the patients and the nurse. What is seen and
 * what blocks walking are set up separately: Part gives the shapes, NavFloor and NavMeshObstacle
 * the walkable area. The Furniture, Ground and Street joints sit at the origin, so positions under
 * them read as scene coordinates.
 */
namespace Bedside.Showcases;

/// <summary>
/// The "characters" showcase: a corner of a ward above a street. Pedestrians cross the street
/// between two regions, a patient walks a loop around the furniture, another lies down on a bed
/// and gets up again, and a nurse carries two items between a station and a trolley. The fixed
/// camera looks down at the angle of the game. Headless tests load the same scene.
/// </summary>
public static class CharacterShowcase
{
    public const string SceneName = "characters";

    /// <summary>Adds the showcase to the scene catalog.</summary>
    public static void Register() => SceneCatalog.Register(SceneName, Build);

    /// <summary>Builds the showcase into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        // One controller is shared by the looks of both patients, the nurse and the street crowd,
        // so a change to it reaches them all.
        var controller = new HumanoidPoseController { name = "HumanoidPose" };
        var root = GameObject.CreateIn(scene, "Showcase").Transform;

        BuildCamera(scene);
        BuildGround(root);
        var furniture = Joint(root, "Furniture", Vector3.Zero);
        // The position is the point on the floor under the middle of the box. The desk covers x
        // -0.5 to 1.7 and z -2.7 to -1.9, which puts it inside the walker's loop.
        Obstacle(furniture, "Desk", new Vector3(0.6f, 0f, -2.3f), new Vector3(2.2f, 0.8f, 0.8f), Rgb(244, 206, 160));
        Obstacle(furniture, "Cabinet", new Vector3(3.7f, 0f, -0.6f), new Vector3(0.6f, 1.3f, 1.4f), Rgb(205, 196, 245));
        Obstacle(furniture, "Plant", new Vector3(-1.4f, 0f, -0.3f), new Vector3(0.5f, 0.5f, 0.5f), Rgb(240, 170, 130));
        // The leaves are a plain part, so walkers keep clear of the 0.5 wide pot and not of the
        // 0.75 wide crown above it.
        Part(furniture, "Leaves", PrimitiveShape.Sphere, new Vector3(-1.4f, 0.8f, -0.3f), new Vector3(0.75f, 0.7f, 0.75f), Rgb(120, 196, 120));

        // The bed takes no part in navigation: the patient is warped onto it.
        var bed = BuildBed(root, new Vector3(-2.4f, 0f, -4.6f), Rgb(246, 178, 122));

        // Entries 0 and 2 are used below, so the list of styles must hold at least three.
        var patients = HumanoidLooks.PatientStyles;
        var walker = Spawn("PathWalker", HumanoidLooks.BuildTemplate(patients[2], controller), new Vector3(-0.6f, 0f, -0.9f));
        // The points go round the desk, and the last lies 0.1 from the spawn point, which closes
        // the loop. The straight line from the third point to the fourth is at x -0.45 when z is
        // -1.9, just inside the desk's edge at -0.5, so the desk's obstacle matters to this leg.
        walker.GameObject.AddComponent<ShowcasePathWalker>().waypoints =
            [new Vector3(2.7f, 0f, -1.2f), new Vector3(2.7f, 0f, -3.4f), new Vector3(-0.2f, 0f, -3.4f), new Vector3(-0.6f, 0f, -1.0f)];

        var rester = Spawn("BedPatient", HumanoidLooks.BuildTemplate(patients[0], controller), new Vector3(-1.2f, 0f, -3.0f));
        var rest = rester.GameObject.AddComponent<ShowcaseBedRest>();
        rest.bedsidePosition = bed.Bedside;
        rest.sleepPosition = bed.Sleep;
        // Equal to the spawn point above, so the patient already stands at its waiting place when
        // the scene starts. Move the two together.
        rest.waitPosition = new Vector3(-1.2f, 0f, -3.0f);

        var station = BuildTable(root, "Station", new Vector3(3.4f, 0f, -5.0f), Rgb(126, 195, 242));
        var trolley = BuildTable(root, "Trolley", new Vector3(-3.1f, 0f, -1.7f), Rgb(244, 154, 193));
        var nurse = Spawn("Nurse", HumanoidLooks.BuildTemplate(HumanoidLooks.NurseStyle, controller), new Vector3(2.4f, 0f, -4.6f));
        var carrier = nurse.GameObject.AddComponent<ShowcaseCarrier>();
        carrier.hands = nurse.GameObject.AddComponent<ShowcaseHands>();
        carrier.pickUp = station;
        carrier.dropOff = trolley;
        // Two kinds, as many as the slots that BuildTable gives each tray.
        carrier.kinds = [ItemModels.CreateKind("bandage", ItemModel.BandageRoll), ItemModels.CreateKind("syringe", ItemModel.Syringe)];
        // Both stands keep 0.55 clear of their table: the station's body ends at x 3.05 and the
        // trolley's at x -2.75. Moving a table means moving its stand as well.
        carrier.pickUpStand = new Vector3(2.5f, 0f, -5.0f);
        carrier.dropOffStand = new Vector3(-2.2f, 0f, -1.7f);

        BuildStreet(scene, root, controller);
        BuildItemShelf(root);
    }

    private static void BuildCamera(Scene scene)
        => ShowcaseParts.TableCamera(scene, 44f, new Vector3(0f, 13.4f, 7.4f), new Vector3(0f, 0f, -1.0f));

    private static void BuildGround(Transform root)
    {
        var ground = Joint(root, "Ground", Vector3.Zero);
        // The white passed to Part does not show, because Tiled swaps the whole material for one
        // in its own colour.
        Tiled(Part(ground, "WardFloor", PrimitiveShape.Plane, new Vector3(0f, 0.002f, -2.75f), new Vector3(8.6f, 1f, 6.9f), Color.White), Rgb(196, 234, 214));
        Part(ground, "BackWall", PrimitiveShape.Box, new Vector3(0f, 0.6f, -6.3f), new Vector3(8.6f, 1.2f, 0.2f), Rgb(214, 228, 242));
        // The side walls run from z -6.3 to 0.8, past the ends of the floor, so they close the
        // corners with the back and front walls. Their inner faces at x -4.3 and 4.3 meet the
        // edges of the 8.6 wide floor.
        Part(ground, "LeftWall", PrimitiveShape.Box, new Vector3(-4.4f, 0.6f, -2.75f), new Vector3(0.2f, 1.2f, 7.1f), Rgb(214, 228, 242));
        Part(ground, "RightWall", PrimitiveShape.Box, new Vector3(4.4f, 0.6f, -2.75f), new Vector3(0.2f, 1.2f, 7.1f), Rgb(214, 228, 242));
        // Each front piece covers 0.9 to 4.3 on its side of the middle, which leaves a doorway 1.8
        // wide. These pieces are half as high as the other walls.
        Part(ground, "FrontWallLeft", PrimitiveShape.Box, new Vector3(-2.6f, 0.3f, 0.7f), new Vector3(3.4f, 0.6f, 0.2f), Rgb(214, 228, 242));
        Part(ground, "FrontWallRight", PrimitiveShape.Box, new Vector3(2.6f, 0.3f, 0.7f), new Vector3(3.4f, 0.6f, 0.2f), Rgb(214, 228, 242));
        Tiled(Part(ground, "Pavement", PrimitiveShape.Plane, new Vector3(0f, 0.001f, 2.2f), new Vector3(16f, 1f, 2.8f), Color.White), Rgb(226, 214, 200));
        Part(ground, "Kerb", PrimitiveShape.Box, new Vector3(0f, 0.03f, 3.62f), new Vector3(16f, 0.06f, 0.14f), Rgb(250, 248, 244));
        Part(ground, "Road", PrimitiveShape.Box, new Vector3(0f, -0.04f, 5.2f), new Vector3(16f, 0.08f, 3.0f), Rgb(128, 134, 152));
        for (var x = -7; x <= 7; x += 2)
            Part(ground, "Stripe", PrimitiveShape.Box, new Vector3(x, -0.015f, 5.2f), new Vector3(0.9f, 0.02f, 0.12f), Rgb(250, 250, 250));

        KeepShadowsOn(ground);
        var floor = ground.GameObject.AddComponent<NavFloor>();
        // The walkable rectangle spans x -8 to 8 and z -6.2 to 5.0: the ward, the pavement and the
        // near part of the road. Both pedestrian regions must stay inside it.
        floor.Center = new Vector3(0f, 0f, -0.6f);
        floor.Size = new Vector2(16f, 11.2f);
        // The walls fence the ward; the gap in the front wall is its door.
        Fence(ground, new Vector3(0f, 0f, -6.3f), new Vector3(8.6f, 1f, 0.2f));
        // The fences repeat the positions and footprints of the visible walls, which carry no
        // obstacle themselves. A wall that is moved or resized needs the same change here, or
        // characters will walk through it or stop at nothing.
        Fence(ground, new Vector3(-4.4f, 0f, -2.75f), new Vector3(0.2f, 1f, 7.1f));
        Fence(ground, new Vector3(4.4f, 0f, -2.75f), new Vector3(0.2f, 1f, 7.1f));
        Fence(ground, new Vector3(-2.6f, 0f, 0.7f), new Vector3(3.4f, 1f, 0.2f));
        Fence(ground, new Vector3(2.6f, 0f, 0.7f), new Vector3(3.4f, 1f, 0.2f));
    }

    /// <summary>
    /// Needs a MeshRenderer on the part's own object. The new material takes the part's name and
    /// replaces the one that Part assigned, so other parts keep theirs.
    /// </summary>
    private static void Tiled(Transform part, Color color)
        => part.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(part.Name, color) { Pattern = SurfacePattern.Tiles };

    /// <summary>
    /// Adds an obstacle with no visible shape; the walls that it stands for are drawn in
    /// BuildGround.
    /// </summary>
    private static void Fence(Transform parent, Vector3 at, Vector3 size)
    {
        var t = Joint(parent, "Fence", at);
        t.GameObject.AddComponent<NavMeshObstacle>().Size = size;
    }

    /// <summary>
    /// Builds a box standing on the floor with a lighter slab on top, and blocks its footprint for
    /// navigation. The slab overhangs by 0.03 on each side, which the obstacle leaves out. A height
    /// of 0.8 gives a slab from 0.80 to 0.84.
    /// </summary>
    private static void Obstacle(Transform parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var t = Joint(parent, name, at);
        Part(t, "Body", PrimitiveShape.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, color);
        Part(t, "Top", PrimitiveShape.Box, new Vector3(0f, size.Y + 0.02f, 0f), new Vector3(size.X + 0.06f, 0.04f, size.Z + 0.06f), Tint(color, 0.5f));
        var obstacle = t.GameObject.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        // The joint is at floor level, so the obstacle is raised by half its height to cover the
        // same space as the body.
        obstacle.Center = new Vector3(0f, size.Y * 0.5f, 0f);
    }

    /// <summary>
    /// Holds the transforms themselves and not copied coordinates, so the points stay children of
    /// the bed and move with it.
    /// </summary>
    private readonly record struct BedPoints(Transform Bedside, Transform Sleep);

    // A bed along x with its pillow at −x. The bedside point stands beside it facing the foot.
    private static BedPoints BuildBed(Transform root, Vector3 at, Color blanket)
    {
        var bed = Joint(root, "Bed", at);
        var frame = Rgb(222, 229, 240);
        Part(bed, "Frame", PrimitiveShape.Box, new Vector3(0f, 0.42f, 0f), new Vector3(2.1f, 0.2f, 1.0f), frame);
        // The legs are 0.32 high and centred at 0.16, so they end where the frame begins (0.42 -
        // 0.1). The layers stack the same way: the frame ends at 0.52, where the mattress starts.
        // Changing one height means shifting those above it.
        foreach (var (x, z) in new[] { (-0.95f, -0.4f), (-0.95f, 0.4f), (0.95f, -0.4f), (0.95f, 0.4f) })
            Part(bed, "Leg", PrimitiveShape.Cylinder, new Vector3(x, 0.16f, z), new Vector3(0.08f, 0.32f, 0.08f), Rgb(178, 188, 204));
        Part(bed, "Mattress", PrimitiveShape.Box, new Vector3(0f, 0.6f, 0f), new Vector3(2.0f, 0.16f, 0.94f), Color.White);
        Part(bed, "Headboard", PrimitiveShape.Box, new Vector3(-1.06f, 0.75f, 0f), new Vector3(0.1f, 0.9f, 1.06f), blanket);
        Part(bed, "Footboard", PrimitiveShape.Box, new Vector3(1.05f, 0.58f, 0f), new Vector3(0.08f, 0.46f, 1.0f), frame);
        Part(bed, "Pillow", PrimitiveShape.Box, new Vector3(-0.75f, 0.72f, 0f), new Vector3(0.38f, 0.12f, 0.64f), Color.White);
        Part(bed, "Blanket", PrimitiveShape.Box, new Vector3(0.45f, 0.7f, 0f), new Vector3(1.05f, 0.05f, 0.96f), blanket);
        // The frame's long side is at z 0.5, so the patient stands 0.45 away from it.
        var bedside = Joint(bed, "BedsidePosition", new Vector3(-0.1f, 0f, 0.95f));
        bedside.LocalRotation = MathEx.Euler(0f, 90f, 0f);
        // This point is at floor height, not on the mattress, whose top is at 0.68. It is turned
        // like the bedside point, so both share one heading.
        var sleep = Joint(bed, "SleepPosition", new Vector3(-0.05f, 0f, 0f));
        sleep.LocalRotation = MathEx.Euler(0f, 90f, 0f);
        return new BedPoints(bedside, sleep);
    }

    /// <summary>
    /// Builds a table that blocks walking and returns the tray above it, which Build gives to the
    /// carrier as its pick-up or drop-off. The table top ends at 0.90 and the tray anchor is at
    /// 0.97, so slots lie 0.07 above the surface, 0.44 apart along z.
    /// </summary>
    private static ShowcaseTray BuildTable(Transform root, string name, Vector3 at, Color color)
    {
        var table = Joint(root, name, at);
        Part(table, "Body", PrimitiveShape.Box, new Vector3(0f, 0.42f, 0f), new Vector3(0.7f, 0.84f, 1.1f), Color.White);
        Part(table, "Top", PrimitiveShape.Box, new Vector3(0f, 0.87f, 0f), new Vector3(0.78f, 0.06f, 1.18f), color);
        var obstacle = table.GameObject.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(0.7f, 0.9f, 1.1f);
        var anchor = Joint(table, "Tray", new Vector3(0f, 0.97f, 0f));
        var tray = anchor.GameObject.AddComponent<ShowcaseTray>();
        tray.slots = [new Vector3(0f, 0f, -0.22f), new Vector3(0f, 0f, 0.22f)];
        return tray;
    }

    // Every item model on a shelf by the station, for a look at them side by side.
    private static void BuildItemShelf(Transform root)
    {
        // The board's back edge is at z -6.2, flush with the inner face of the back wall. The
        // shelf has no obstacle of its own.
        var shelf = Joint(root, "ItemShelf", new Vector3(1.4f, 0f, -6.0f));
        Part(shelf, "Board", PrimitiveShape.Box, new Vector3(0f, 0.8f, 0f), new Vector3(1.6f, 0.06f, 0.4f), Rgb(244, 206, 160));
        Part(shelf, "Stand", PrimitiveShape.Box, new Vector3(0f, 0.4f, 0f), new Vector3(1.5f, 0.8f, 0.3f), Color.White);
        // Starting at -0.57 with steps of 0.38 centres four models: -0.57, -0.19, 0.19, 0.57. A
        // fifth would land at 0.95, beyond the board's end at 0.8, so a longer enum needs a new
        // start, step or board.
        var x = -0.57f;
        foreach (var model in Enum.GetValues<ItemModel>())
        {
            var slot = Joint(shelf, model.ToString(), new Vector3(x, 0.95f, 0f));
            ItemModels.Build(slot, model);
            x += 0.38f;
        }
    }

    private static void BuildStreet(Scene scene, Transform root, HumanoidPoseController controller)
    {
        var street = Joint(root, "Street", Vector3.Zero);
        // Both regions lie on the pavement, z 1.4 to 3.1, and outside the ward's side walls, so
        // pedestrians pass in front of the door.
        var left = Region(street, "LeftRegion", new Vector3(-5.8f, 0f, 1.4f), new Vector3(-5.2f, 0f, 3.1f));
        var right = Region(street, "RightRegion", new Vector3(5.2f, 0f, 1.4f), new Vector3(5.8f, 0f, 3.1f));
        var template = HumanoidTemplates.Create<Pedestrian>("Pedestrian", linearSpeed: 1.8f, initialPoolSize: 4);
        // Pedestrians get a list of looks on their shared template, while Spawn gives each ward
        // character a single look.
        template.graphicList = HumanoidLooks.CreateList("StreetLooks", HumanoidLooks.PedestrianStyles, controller);
        var spawner = GameObject.CreateIn(scene, "PedestrianSpawner").AddComponent<PedestrianSpawner>();
        spawner.leftBounds = left;
        spawner.rightBounds = right;
        spawner.pedestrianTemplate = template;
        spawner.intervalRange = new Vector2(1.2f, 2.6f);
    }

    /// <summary>
    /// The joint stays at the origin so that both corners can be given in street coordinates. Pass
    /// the lower value of each axis in min, as both callers do.
    /// </summary>
    private static TessorAssets.Bounds Region(Transform parent, string name, Vector3 min, Vector3 max)
    {
        var t = Joint(parent, name, Vector3.Zero);
        var bounds = t.GameObject.AddComponent<TessorAssets.Bounds>();
        bounds.minPos = Joint(t, "Min", min);
        bounds.maxPos = Joint(t, "Max", max);
        return bounds;
    }

    /// <summary>
    /// Makes a template for this one character and instantiates it once, unrotated. The look comes
    /// in as a template too, and Get supplies the graphic that is worn. The template must carry a
    /// HumanoidGraphicManager.
    /// </summary>
    private static Humanoid Spawn(string name, HumanoidGraphic look, Vector3 at)
    {
        var template = HumanoidTemplates.Create<Humanoid>(name);
        var humanoid = EngineObject.Instantiate(template, at, Quaternion.Identity);
        // The scene is still being built, so the character has not looked up its companions yet.
        humanoid.GetComponent<HumanoidGraphicManager>()!.HumanoidGraphic = look.Get<HumanoidGraphic>(true);
        return humanoid;
    }
}
