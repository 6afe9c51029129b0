/*
 * Builds a small clinic scene entirely in code and offers it to the scene catalog under a fixed
 * name. Build runs top to bottom: render settings and camera, room, beds and stations, figures,
 * the director with its pooled texts and bursts, and last the HUD, which needs the beds, a walking
 * patient and the director made before it. The private helpers each create one kind of object from
 * Part, Child, Picture and similar small makers. Nothing here advances the scene afterwards: that
 * is left to the attached behaviours, some of them at the end below, which find their components
 * on their own object or through fields set during the build. WardShowcaseDirector is the hub, and
 * the HUD hands it the ring, cash label and level bar that it updates each frame.
 */
namespace Bedside.Showcases;

/// <summary>
/// A small ward of plain scene pieces under the hospitals' camera rig, for looking at the host's
/// drawing: tiled floor and walls, beds and monitors, stations with their icons, figures walking
/// the navigation mesh, floating texts and bursts, world-anchored ring and bubble, and a HUD whose
/// upgrade button works.
/// </summary>
public static class WardShowcase
{
    public const string Name = "showcase";

    /// <summary>
    /// Paired by index with both Beds and Stations, so bed 2 and station 2 share the orange colour
    /// at index 1. Build reads an entry for each bed and each station, so this array must be at
    /// least as long as either of them. The HUD also takes entry 1 for the treatment ring and entry
    /// 0 for the order bubble.
    /// </summary>
    private static readonly (Color Color, string Icon)[] Treatments =
    [
        (Color.FromBytes(126, 195, 242), "syringe"),
        (Color.FromBytes(246, 178, 122), "bandage"),
        (Color.FromBytes(244, 154, 193), "pill_bottle"),
    ];

    /// <summary>
    /// World positions on the floor, 2.3 apart in z. The HUD and the director use indices 0 and 1
    /// directly, so at least two beds must remain.
    /// </summary>
    private static readonly Vector3[] Beds = [new(-2.35f, 0, 4.2f), new(-2.35f, 0, 1.9f), new(-2.35f, 0, -0.4f)];
    private static readonly Vector3[] Stations = [new(3.15f, 0, 4.3f), new(3.15f, 0, 2.3f), new(3.15f, 0, 0.3f)];

    /// <summary>
    /// Hands Build over as a delegate under Name; the method itself creates no scene objects.
    /// </summary>
    public static void Register() => SceneCatalog.Register(Name, Build);

    /// <summary>
    /// Needs a current world with a navigation system. Keep the order: beds before the director,
    /// whose treatment point hangs under the middle one, and everything before BuildInterface,
    /// which takes the finished beds, director and patient.
    /// </summary>
    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        var world = World.Current!;
        // The same 0.3 is given to each walking agent in Figure; change the two together so that
        // the mesh and the agents agree on how wide a figure is.
        world.GetSystem<NavigationSystem>().AgentRadius = 0.3f;

        // The room runs from z -5.5 to 6.4; the framed floor reaches further towards the camera, so
        // that the room stands clear of the panels across the bottom of the screen.
        var rig = HospitalCameraRig.Build(scene, new Vector3(0, 0, -1f), new Vector2(8.8f, 14.8f), pitch: 52, fieldOfView: 38);
        rig.margin = 0.2f;
        rig.screenInsetTop = 0.09f;
        rig.screenInsetBottom = 0.05f;
        var cam = rig.cam!;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 300;
        cam.BackgroundColor = Palette.Ground;
        cam.GameObject.AddComponent<AudioListener>();

        var sun = GameObject.CreateIn(scene, "Sun");
        sun.AddComponent<Light>();
        // The light falls steeply, with about 0.87 of its direction along -y, so z serves as the
        // up hint: it lies further from the light's direction than y does, and a hint parallel to
        // the direction would leave the rotation undefined.
        sun.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)), Vector3.UnitZ);

        var materials = new Materials();
        BuildRoom(scene, materials);
        // The transforms are kept because the treatment point, the ring and the order bubble are
        // later attached to beds by index.
        var beds = new Transform[Beds.Length];
        for (var i = 0; i < Beds.Length; i++)
            beds[i] = BuildBed(scene, Beds[i], Treatments[i].Color, occupied: i != 2, i);
        // Station i takes the colour and icon of treatment i, which ties it by colour to bed i.
        for (var i = 0; i < Stations.Length; i++)
            BuildStation(scene, Stations[i], Treatments[i].Color, Treatments[i].Icon, i);
        BuildReception(scene);

        // Order matters: walkers[2], the first patient, is the one the HUD's hint hand follows.
        // Each figure starts at the first point of its route, and the closing number is its start
        // delay in seconds, varied so that they do not all set off together.
        var walkers = new List<Transform>
        {
            Figure(scene, "Nurse 1", Palette.Teal, Palette.Skin, nurse: true, [new(1.9f, 0, 4.3f), new(-1.0f, 0, 4.2f), new(-1.0f, 0, 1.9f), new(1.9f, 0, 2.3f)], 0),
            Figure(scene, "Nurse 2", Color.FromBytes(150, 170, 240), Color.FromBytes(190, 140, 105), nurse: true, [new(1.9f, 0, 0.3f), new(-1.0f, 0, -0.4f), new(0.2f, 0, -2.2f)], 1.3f),
            Figure(scene, "Patient 1", Color.FromBytes(255, 190, 120), Color.FromBytes(240, 200, 165), nurse: false, [new(0.2f, 0, -5.0f), new(0.6f, 0, -2.4f), new(-1.0f, 0, -2.8f), new(-0.4f, 0, -4.6f)], 0.4f),
            Figure(scene, "Patient 2", Color.FromBytes(170, 215, 140), Color.FromBytes(140, 95, 70), nurse: false, [new(-0.6f, 0, -5.0f), new(1.4f, 0, -2.4f), new(-1.6f, 0, -1.6f)], 2.1f),
        };

        var director = GameObject.CreateIn(scene, "Director").AddComponent<WardShowcaseDirector>();
        // Local to the middle bed, which is not rotated, so the world point is (-2.35 - 0.2, 1.6,
        // 1.9) = (-2.55, 1.6, 1.9). The director starts its rising text here and emits sparkles
        // 0.4 lower.
        director.FloaterOrigin = Child(scene, beds[1], "Treatment Point", new Vector3(-0.2f, 1.6f, 0));
        // With no parent the position is a world one: 1.4 above the centre of the reception desk
        // that BuildReception places at (2.3, 0, -3.4). Move the two together.
        director.BurstOrigin = Child(scene, null, "Reception Point", new Vector3(2.3f, 1.4f, -3.4f));
        // A fixed pool: the director shows the first inactive text and drops the request when none
        // is free. A text lives 1.4 seconds, so six can be in the air at once and a seventh
        // request within that time shows nothing.
        for (var i = 0; i < 6; i++)
            director.Floaters.Add(Floater(scene));
        director.CoinBurst = Burst(scene, "Coin Burst", WalletTemplates.CoinSprite, additive: false, Color.White, speed: 4.2f, size: 0.32f, gravity: 1f, life: 1.4f);
        director.Sparkles = Burst(scene, "Sparkles", "soft_circle", additive: true, Color.FromBytes(255, 236, 140), speed: 1.6f, size: 0.2f, gravity: 0.1f, life: 1.1f);
        // One speaker plays all three clips through PlayOneShot, so the click and the level-up
        // sound of a single press can overlap.
        director.Speaker = director.GameObject.AddComponent<AudioSource>();
        director.ClickSound = FeedbackSounds.Click;
        director.CoinSound = FeedbackSounds.Coin;
        director.LevelUpSound = FeedbackSounds.LevelUp;

        // Comes last because it also completes the director, filling in its Ring, Cash and
        // LevelFill.
        BuildInterface(scene, director, beds, walkers[2]);
    }

    /// <summary>
    /// Created once per Build, so the back wall and both side walls share one wall material instead
    /// of making their own.
    /// </summary>
    private sealed class Materials
    {
        public readonly Material Floor = new("floor tiles", Palette.Mint) { Pattern = SurfacePattern.Tiles };
        public readonly Material Wall = new("wall", Palette.Cream);
    }

    /// <summary>
    /// Makes one visible primitive. The position is in the parent's space, or the world's when the
    /// parent is null, and yaw is in degrees about y. Size goes to the renderer and not to the
    /// transform's scale, so anything parented to a part is not stretched by it.
    /// </summary>
    private static GameObject Part(Scene scene, Transform? parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size,
        Color color, bool shadow = true, Material? material = null, float yaw = 0)
    {
        var go = GameObject.CreateIn(scene, name);
        if (parent is not null)
            go.Transform.SetParent(parent, false);
        // Set after parenting, so that the value is read in the parent's space.
        go.Transform.LocalPosition = position;
        if (yaw != 0)
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        r.CastShadows = shadow;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Makes an object with no renderer, used as a group, a pivot or an anchor point. Callers that
    /// need a component on it go through the returned transform's GameObject.
    /// </summary>
    private static Transform Child(Scene scene, Transform? parent, string name, Vector3 position)
    {
        var go = GameObject.CreateIn(scene, name);
        if (parent is not null)
            go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    private static void Lettering(GameObject go, string text, float size, Color color)
    {
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        // Keeps the text in the plane of its own object instead of turning to the camera; the
        // mat's flat lettering depends on this.
        label.Billboard = false;
    }

    /// <summary>
    /// The centre is relative to the object carrying the obstacle, so one box can stand for a whole
    /// group of parts, which carry no obstacles of their own.
    /// </summary>
    private static void Obstacle(GameObject go, Vector3 centre, Vector3 size)
    {
        var o = go.AddComponent<NavMeshObstacle>();
        o.Center = centre;
        o.Size = size;
    }

    /// <summary>
    /// The room group stays at the origin, so positions given directly under it are also world
    /// positions.
    /// </summary>
    private static void BuildRoom(Scene scene, Materials m)
    {
        var room = GameObject.CreateIn(scene, "Room").Transform;
        // The slab's top lies at -0.16 + 0.15 = -0.01, just under the floor plane at 0, so the two
        // surfaces do not coincide and flicker.
        Part(scene, room, "Slab", PrimitiveShape.Box, new Vector3(0, -0.16f, 0.45f), new Vector3(8.8f, 0.3f, 11.9f), Color.FromBytes(232, 214, 196), shadow: false);
        var floor = Part(scene, room, "Floor", PrimitiveShape.Plane, new Vector3(0, 0, 0.45f), new Vector3(8.8f, 1, 11.9f), Color.White, shadow: false, material: m.Floor);
        var nav = floor.AddComponent<NavFloor>();
        // Walkable area, 0.3 smaller on each side than the drawn floor. Its half width of 4.1
        // meets the inner faces of the side walls, at 4.25 - 0.15; if the walls move, this must
        // follow.
        nav.Size = new Vector2(8.2f, 11.3f);

        Part(scene, room, "Back Wall", PrimitiveShape.Box, new Vector3(0, 1.25f, 6.25f), new Vector3(8.8f, 2.5f, 0.3f), Color.White, shadow: false, material: m.Wall);
        Part(scene, room, "Back Band", PrimitiveShape.Box, new Vector3(0, 0.45f, 6.08f), new Vector3(8.8f, 0.9f, 0.06f), Palette.Blush, shadow: false);
        Part(scene, room, "Back Cap", PrimitiveShape.Box, new Vector3(0, 2.45f, 6.25f), new Vector3(8.9f, 0.1f, 0.36f), Color.White, shadow: false);
        // Three windows at x -2.6, 0 and 2.6. Each is layered towards the room: the frame's front
        // face is at z 6.07, the pane's at 6.04 and the bar's at 6.015, so each shows in front of
        // the one before and the larger frame is left as a border.
        for (var i = -1; i <= 1; i++)
        {
            Part(scene, room, "Window Frame", PrimitiveShape.Box, new Vector3(i * 2.6f, 1.55f, 6.09f), new Vector3(1.5f, 1.0f, 0.04f), Color.White, shadow: false);
            Part(scene, room, "Window", PrimitiveShape.Box, new Vector3(i * 2.6f, 1.55f, 6.06f), new Vector3(1.3f, 0.82f, 0.04f), Palette.SkyBlue, shadow: false);
            Part(scene, room, "Window Bar", PrimitiveShape.Box, new Vector3(i * 2.6f, 1.55f, 6.03f), new Vector3(0.05f, 0.82f, 0.03f), Color.White, shadow: false);
        }
        // The sign mirrors the same three parts to the left and right of the room.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part(scene, room, "Side Wall", PrimitiveShape.Box, new Vector3(side * 4.25f, 1.25f, 0.45f), new Vector3(0.3f, 2.5f, 11.9f), Color.White, shadow: false, material: m.Wall);
            Part(scene, room, "Side Band", PrimitiveShape.Box, new Vector3(side * 4.08f, 0.45f, 0.45f), new Vector3(0.06f, 0.9f, 11.6f), Palette.Blush, shadow: false);
            Part(scene, room, "Side Cap", PrimitiveShape.Box, new Vector3(side * 4.25f, 2.45f, 0.45f), new Vector3(0.36f, 0.1f, 12f), Color.White, shadow: false);
        }

        Part(scene, room, "Mat", PrimitiveShape.Box, new Vector3(0, 0.01f, -4.8f), new Vector3(2.2f, 0.02f, 1.1f), Palette.Peach, shadow: false);
        // Lettering on the mat and over the windows: text that lies on a surface.
        var welcome = Child(scene, room, "Welcome", new Vector3(0, 0.025f, -4.8f));
        // A quarter turn about x lays the upright text flat. It sits at 0.025, just above the
        // mat's top at 0.02; any lower and the mat would hide it.
        welcome.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Lettering(welcome.GameObject, "WELCOME", 0.3f, Color.FromBytes(214, 140, 96));
        Lettering(Child(scene, room, "Ward Sign", new Vector3(0, 2.18f, 6.09f)).GameObject, "CLINIC", 0.36f, Color.FromBytes(214, 120, 130));
        var chairs = Child(scene, room, "Waiting Chairs", new Vector3(-3.5f, 0, -2.85f));
        // One box for the whole row: the outer seats end 0.85 + 0.35 = 1.2 from the middle, and
        // the box reaches 1.3 each way, closing the gaps between chairs as well.
        Obstacle(chairs.GameObject, new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 2.6f));
        for (var i = 0; i < 3; i++)
        {
            // Gives 0.85, 0 and -0.85, a row centred on the group.
            var z = 0.85f - (i * 0.85f);
            Part(scene, chairs, "Seat", PrimitiveShape.Box, new Vector3(0, 0.42f, z), new Vector3(0.7f, 0.12f, 0.7f), Palette.SkyBlue);
            Part(scene, chairs, "Chair Back", PrimitiveShape.Box, new Vector3(-0.3f, 0.75f, z), new Vector3(0.12f, 0.6f, 0.7f), Palette.SkyBlue);
            Part(scene, chairs, "Chair Leg", PrimitiveShape.Cylinder, new Vector3(0, 0.18f, z), new Vector3(0.1f, 0.36f, 0.1f), Palette.Frame, shadow: false);
        }
        foreach (var at in (ReadOnlySpan<Vector3>)[new(-3.6f, 0, 5.6f), new(3.6f, 0, -4.6f), new(-3.6f, 0, -4.6f)])
        {
            var plant = Child(scene, room, "Plant", at);
            Obstacle(plant.GameObject, new Vector3(0, 0.5f, 0), new Vector3(0.7f, 1f, 0.7f));
            Part(scene, plant, "Pot", PrimitiveShape.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), Color.FromBytes(240, 168, 138));
            Part(scene, plant, "Leaves", PrimitiveShape.Sphere, new Vector3(0, 0.82f, 0), new Vector3(0.75f, 0.7f, 0.75f), Color.FromBytes(140, 208, 150), shadow: false);
            Part(scene, plant, "Top Leaves", PrimitiveShape.Sphere, new Vector3(0.12f, 1.12f, -0.05f), new Vector3(0.45f), Color.FromBytes(160, 222, 165), shadow: false);
        }
    }

    /// <summary>
    /// Builds one bed with its head towards -x, and its monitor beside it. The index numbers the
    /// name from 1 and offsets the animations, so neighbouring beds do not move in step. The
    /// returned transform is the anchor for panels and the treatment point.
    /// </summary>
    private static Transform BuildBed(Scene scene, Vector3 at, Color blanket, bool occupied, int index)
    {
        var bed = Child(scene, null, "Bed " + (index + 1).ToString(CultureInfo.InvariantCulture), at);
        Obstacle(bed.GameObject, new Vector3(0, 0.4f, 0), new Vector3(2.2f, 0.8f, 1.1f));
        Part(scene, bed, "Frame", PrimitiveShape.Box, new Vector3(0, 0.45f, 0), new Vector3(2.1f, 0.22f, 1.05f), Palette.Frame);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-0.95f, -0.42f), (-0.95f, 0.42f), (0.95f, -0.42f), (0.95f, 0.42f)])
            Part(scene, bed, "Leg", PrimitiveShape.Cylinder, new Vector3(x, 0.18f, z), new Vector3(0.08f, 0.36f, 0.08f), Palette.Steel, shadow: false);
        Part(scene, bed, "Mattress", PrimitiveShape.Box, new Vector3(0, 0.64f, 0), new Vector3(2.0f, 0.18f, 0.98f), Color.White, shadow: false);
        Part(scene, bed, "Headboard", PrimitiveShape.Box, new Vector3(-1.06f, 0.75f, 0), new Vector3(0.1f, 0.95f, 1.12f), blanket, shadow: false);
        Part(scene, bed, "Footboard", PrimitiveShape.Box, new Vector3(1.05f, 0.58f, 0), new Vector3(0.08f, 0.5f, 1.06f), Palette.Frame, shadow: false);
        Part(scene, bed, "Pillow", PrimitiveShape.Box, new Vector3(-0.72f, 0.8f, 0), new Vector3(0.42f, 0.14f, 0.72f), Color.White, shadow: false);
        if (occupied)
        {
            Part(scene, bed, "Patient Head", PrimitiveShape.Sphere, new Vector3(-0.66f, 0.98f, 0), new Vector3(0.38f), Palette.Skin, shadow: false);
            var cover = Part(scene, bed, "Blanket", PrimitiveShape.Box, new Vector3(0.28f, 0.82f, 0), new Vector3(1.42f, 0.12f, 1.02f), blanket, shadow: false);
            var fold = Part(scene, bed, "Fold", PrimitiveShape.Box, new Vector3(-0.36f, 0.83f, 0), new Vector3(0.16f, 0.13f, 1.03f), Color.White, shadow: false);
            // Sits on the bed and not on the blanket because it drives two renderers. Blanket and
            // fold get the same factor at the same moment, so the fold swells together with the
            // blanket it lies on.
            var breathing = bed.GameObject.AddComponent<Breathing>();
            // Part adds a MeshRenderer to whatever it creates, so neither lookup can come back
            // null. The sizes given above become the resting sizes when Breathing starts.
            breathing.Parts = [cover.GetComponent<MeshRenderer>()!, fold.GetComponent<MeshRenderer>()!];
            breathing.Phase = index;
        }
        else
        {
            // An empty bed gets a thin cover lying flat: its underside, 0.76 - 0.03, meets the
            // mattress top at 0.64 + 0.09 = 0.73. Nothing animates it.
            Part(scene, bed, "Blanket", PrimitiveShape.Box, new Vector3(0.35f, 0.76f, 0), new Vector3(1.25f, 0.06f, 1.0f), blanket, shadow: false);
        }

        // The bedside monitor on its stand.
        var stand = Child(scene, bed, "Monitor", new Vector3(-0.85f, 0, -0.82f));
        Part(scene, stand, "Stand Foot", PrimitiveShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(0.36f, 0.06f, 0.36f), Palette.Steel);
        Part(scene, stand, "Pole", PrimitiveShape.Cylinder, new Vector3(0, 0.7f, 0), new Vector3(0.06f, 1.3f, 0.06f), Palette.Steel, shadow: false);
        Part(scene, stand, "Case", PrimitiveShape.Box, new Vector3(0, 1.42f, 0), new Vector3(0.5f, 0.36f, 0.22f), Palette.Screen, shadow: false);
        // The screen's front face, at -0.115, stands 0.005 proud of the case at -0.11, on the side
        // towards the camera. The colour given here holds until Pulse first updates, since that
        // sets its own colour each frame.
        var screen = Part(scene, stand, "Screen", PrimitiveShape.Box, new Vector3(0, 1.42f, -0.1f), new Vector3(0.4f, 0.26f, 0.03f), Color.FromBytes(120, 220, 190), shadow: false);
        // Must be on the screen part itself, because Pulse looks for the renderer on its own
        // object.
        var pulse = screen.AddComponent<Pulse>();
        pulse.Phase = index;
        return bed;
    }

    /// <summary>
    /// Builds one counter with a floating sign. Coloured parts use the treatment's colour, and the
    /// index numbers the name from 1 and shifts the sign's bobbing.
    /// </summary>
    private static void BuildStation(Scene scene, Vector3 at, Color color, string icon, int index)
    {
        var station = Child(scene, null, "Station " + (index + 1).ToString(CultureInfo.InvariantCulture), at);
        Obstacle(station.GameObject, new Vector3(0, 0.45f, 0), new Vector3(1.3f, 0.9f, 1.6f));
        Part(scene, station, "Counter", PrimitiveShape.Box, new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 1.5f), Color.White);
        Part(scene, station, "Top", PrimitiveShape.Box, new Vector3(0, 0.93f, 0), new Vector3(1.28f, 0.08f, 1.58f), color, shadow: false);
        // Placed on the -x face, the side turned to the beds, reaching from the counter's face at
        // -0.6 out to -0.62.
        Part(scene, station, "Stripe", PrimitiveShape.Box, new Vector3(-0.61f, 0.45f, 0), new Vector3(0.02f, 0.55f, 1.2f), color, shadow: false);
        var light = Color.Lerp(color, Color.White, 0.35f);
        for (var i = -1; i <= 1; i++)
            Part(scene, station, "Item", PrimitiveShape.Cylinder, new Vector3(0, 1.05f, i * 0.4f), new Vector3(0.22f, 0.18f, 0.22f), light, shadow: false);
        var sign = Child(scene, station, "Sign", new Vector3(-0.2f, 1.95f, 0));
        // Moves the sign object, so the disc on it and the icon under it travel together.
        var bob = sign.GameObject.AddComponent<Bobbing>();
        bob.Phase = index;
        var disc = sign.GameObject.AddComponent<SpriteRenderer>();
        disc.Sprite = RadialTimer.CircleSprite;
        disc.Size = new Vector2(0.8f);
        // Set 0.02 towards the camera, so that the icon is in front of the disc and not level with
        // it.
        var mark = Child(scene, sign, "Icon", new Vector3(0, 0, -0.02f)).GameObject.AddComponent<SpriteRenderer>();
        mark.Sprite = icon;
        mark.Size = new Vector2(0.64f);
    }

    private static void BuildReception(Scene scene)
    {
        var desk = Child(scene, null, "Reception", new Vector3(2.3f, 0, -3.4f));
        Obstacle(desk.GameObject, new Vector3(0, 0.5f, 0), new Vector3(2.5f, 1f, 0.9f));
        Part(scene, desk, "Desk", PrimitiveShape.Box, new Vector3(0, 0.5f, 0), new Vector3(2.4f, 1.0f, 0.8f), Color.White);
        Part(scene, desk, "Desk Top", PrimitiveShape.Box, new Vector3(0, 1.04f, 0), new Vector3(2.5f, 0.08f, 0.9f), Color.FromBytes(244, 200, 150), shadow: false);
        Part(scene, desk, "Desk Stripe", PrimitiveShape.Box, new Vector3(0, 0.5f, -0.41f), new Vector3(2.2f, 0.16f, 0.02f), Palette.Lavender, shadow: false);
        Part(scene, desk, "Computer", PrimitiveShape.Box, new Vector3(0.6f, 1.25f, 0.1f), new Vector3(0.5f, 0.34f, 0.06f), Palette.Screen, shadow: false, yaw: 15);
        Part(scene, desk, "Bell", PrimitiveShape.Cone, new Vector3(-0.6f, 1.16f, 0), new Vector3(0.2f, 0.14f, 0.2f), Color.FromBytes(255, 205, 90), shadow: false);
        // An empty route with walks off gives a figure without agent or walker. FigureAnimator
        // then finds no agent, takes the speed as 0 and leaves the figure standing still. Its
        // place is set by hand on the next line, as there is no first point to stand on.
        var receptionist = Figure(scene, "Receptionist", Palette.Lavender, Color.FromBytes(240, 200, 165), nurse: false, [], 0, walks: false);
        receptionist.Position = new Vector3(2.4f, 0, -2.6f);
        // Figures are modelled facing +z, so half a turn makes her look over the desk towards the
        // camera.
        receptionist.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    /// <summary>
    /// Builds a person from primitives under one root. The root belongs to the agent, which moves
    /// it across the floor, while FigureAnimator moves only the body and arms below it. Points are
    /// world positions: the first is the starting place and the whole list is the loop to walk.
    /// </summary>
    private static Transform Figure(Scene scene, string name, Color body, Color skin, bool nurse, Vector3[] points, float delay, bool walks = true)
    {
        var root = GameObject.CreateIn(scene, name);
        if (points.Length > 0)
            root.Transform.Position = points[0];
        // A separate pivot, so that the bobbing step changes the body's local height without
        // disturbing the root that the agent steers.
        var torso = Child(scene, root.Transform, "Body", Vector3.Zero);
        Part(scene, torso, "Torso", PrimitiveShape.Capsule, new Vector3(0, 0.55f, 0), new Vector3(0.5f, 0.95f, 0.42f), body);
        Part(scene, torso, "Head", PrimitiveShape.Sphere, new Vector3(0, 1.22f, 0), new Vector3(0.4f), skin, shadow: false);
        var sleeve = Color.Lerp(body, Color.Black, 0.08f);
        // The pivot is at the shoulder and the arm's centre hangs 0.23 below it, half its length
        // of 0.46, so turning the pivot swings the arm from its top and not about its middle.
        var left = Child(scene, torso, "Left Shoulder", new Vector3(-0.3f, 0.85f, 0));
        Part(scene, left, "Left Arm", PrimitiveShape.Capsule, new Vector3(0, -0.23f, 0), new Vector3(0.13f, 0.46f, 0.13f), sleeve, shadow: false);
        var right = Child(scene, torso, "Right Shoulder", new Vector3(0.3f, 0.85f, 0));
        Part(scene, right, "Right Arm", PrimitiveShape.Capsule, new Vector3(0, -0.23f, 0), new Vector3(0.13f, 0.46f, 0.13f), sleeve, shadow: false);
        if (nurse)
        {
            Part(scene, torso, "Cap", PrimitiveShape.Cylinder, new Vector3(0, 1.42f, 0), new Vector3(0.3f, 0.1f, 0.3f), Color.White, shadow: false);
            // On the +z side of the cap, which is the figure's front.
            Part(scene, torso, "Cross", PrimitiveShape.Box, new Vector3(0, 1.43f, 0.15f), new Vector3(0.08f, 0.07f, 0.01f), Palette.Red, shadow: false);
        }
        else
        {
            Part(scene, torso, "Hair", PrimitiveShape.Sphere, new Vector3(0, 1.3f, -0.04f), new Vector3(0.42f, 0.28f, 0.42f), Palette.Hair, shadow: false);
        }
        // May be added before the agent, because it looks for one in Start and not in Awake.
        var animator = root.AddComponent<FigureAnimator>();
        animator.Body = torso;
        animator.LeftArm = left;
        animator.RightArm = right;
        if (walks)
        {
            var agent = root.AddComponent<NavMeshAgent>();
            agent.Speed = 1.3f;
            agent.Acceleration = 8;
            agent.AngularSpeed = 540;
            agent.Radius = 0.3f;
            var walker = root.AddComponent<ShowcaseWalker>();
            walker.Route.AddRange(points);
            // The walker sends the agent off only in the frame where a positive wait runs out.
            // With a wait of exactly 0 it would find no path, step from point 1 to point 2 and
            // pause, missing out point 1 on the first round. The extra 0.01 keeps the wait
            // positive when the delay is 0.
            walker.StartDelay = delay + 0.01f;
        }
        return root.Transform;
    }

    /// <summary>
    /// Makes one pooled text. The label's "+25" is fixed here, while the director adds the amount
    /// in its own Update, so a change to one needs the same change to the other.
    /// </summary>
    private static FloatingText Floater(Scene scene)
    {
        var go = GameObject.CreateIn(scene, "Floating Text");
        var label = go.AddComponent<TextLabel>();
        label.Text = "+25";
        label.Size = 0.42f;
        label.Color = Color.White;
        label.OutlineColor = Color.FromBytes(70, 150, 60);
        // A child of the text, so it rises along with it; fading is separate, which is why the
        // floater is also given the coin's renderer.
        var coin = Child(scene, go.Transform, "Coin", new Vector3(-0.55f, 0.02f, 0)).GameObject.AddComponent<SpriteRenderer>();
        coin.Sprite = WalletTemplates.CoinSprite;
        coin.Size = new Vector2(0.42f);
        var floater = go.AddComponent<FloatingText>();
        floater.Label = label;
        floater.Coin = coin;
        // Inactive means free to the director's pool. Switching it on again runs OnEnable, which
        // takes the current position as the start of the rise, so a text must be placed before it
        // is activated.
        go.SetActive(false);
        return floater;
    }

    /// <summary>
    /// Makes an emitter that waits for the director's Emit calls. Speed, size and life are upper
    /// limits, and each particle draws from a range below them: the coins, with speed 4.2 and life
    /// 1.4, get speeds from 2.52 to 4.2 and lives from 0.98 to 1.4 seconds.
    /// </summary>
    private static ParticleSystem Burst(Scene scene, string name, string sprite, bool additive, Color color, float speed, float size, float gravity, float life)
    {
        var go = GameObject.CreateIn(scene, name);
        var system = go.AddComponent<ParticleSystem>();
        system.Main.Looping = false;
        system.Main.PlayOnAwake = false;
        system.Main.Duration = life;
        system.Main.StartLifetime = new MinMaxCurve(life * 0.7f, life);
        system.Main.StartSpeed = new MinMaxCurve(speed * 0.6f, speed);
        system.Main.StartSize = new MinMaxCurve(size * 0.8f, size);
        system.Main.StartRotation = new MinMaxCurve(0, 360);
        system.Main.StartColor = color;
        system.Main.GravityModifier = gravity;
        // The director moves the emitter before a burst; in world space, particles still flying
        // from the last burst are not dragged along.
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        // Room for overlapping bursts: eight button presses of 24 coins within one lifetime make
        // 192, and a ninth would pass the limit.
        system.Main.MaxParticles = 200;
        // No particles flow by themselves; the bursts come from explicit Emit calls.
        system.Emission.Enabled = false;
        system.Shape.ShapeType = ParticleSystemShapeType.Cone;
        system.Shape.Angle = 35;
        system.Shape.Radius = 0.15f;
        // Tips the cone from the z axis to point upwards, so bursts spray up and gravity brings
        // them back.
        system.Shape.Rotation = new Vector3(-90, 0, 0);
        system.RotationOverLifetime.Enabled = true;
        system.RotationOverLifetime.AngularVelocity = new MinMaxCurve(-240, 240);
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.Sprite = sprite;
        renderer.Additive = additive;
        return system;
    }

    /// <summary>
    /// Both anchors are the same point, so the size is the element's real size and does not stretch
    /// with the parent. Positions run from that anchor to the pivot with y upwards, so elements
    /// hung from the top use negative y.
    /// </summary>
    private static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Makes a decorative image. A null sprite gives a plain rectangle, which the radius can round;
    /// a named one is wrapped as a 128 by 128 sprite.
    /// </summary>
    private static Image Picture(Transform parent, string name, string? sprite, Color color, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float radius = 0)
    {
        var image = UIFactory.CreateImage(parent, name, color, sprite is null ? null : new Sprite(sprite, 128, 128), size);
        image.CornerRadius = radius;
        // Lets clicks pass through, so pictures laid over a button do not block it.
        image.RaycastTarget = false;
        Place(image.RectTransform, anchor, pivot, position, size);
        return image;
    }

    // A panel with a soft shadow under it: the shadow is a sibling drawn first.
    private static Image Raised(Transform parent, string name, string? sprite, Color color, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float radius, float lift = 3)
    {
        // Two units larger than the panel and shifted down by the lift, so that a soft rim shows
        // below. It must be created first to be drawn underneath. As a sibling it does not follow
        // the panel if that is moved alone; a common parent has to move both.
        Picture(parent, name + " Shadow", sprite, new Color(0.12f, 0.14f, 0.28f, 0.13f), anchor, pivot, position + new Vector2(0, -lift), size + new Vector2(2, 2), radius + 1);
        return Picture(parent, name, sprite, color, anchor, pivot, position, size, radius);
    }

    private static Label Text(Transform parent, string name, string text, float size, Color color, TextAnchor alignment, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 box, bool bold = true)
    {
        var label = UIFactory.CreateLabel(parent, name, text, size, alignment, box);
        label.Color = color;
        label.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        Place(label.RectTransform, anchor, pivot, position, box);
        return label;
    }

    /// <summary>
    /// Creates elements from back to front, since later siblings are drawn over earlier ones, and
    /// stores the ring, cash label and level bar in the director on the way.
    /// </summary>
    private static void BuildInterface(Scene scene, WardShowcaseDirector director, Transform[] beds, Transform waitingPatient)
    {
        var canvas = UIFactory.CreateCanvas("HUD", new Vector2(540, 960), 0f, scene);
        // Sets the scaler's match value from the window's shape each frame, so the 0 passed to the
        // canvas above is just a starting value.
        canvas.GameObject.AddComponent<CanvasFit>();
        var root = canvas.Transform;
        Vector2 topLeft = new(0, 1), topRight = new(1, 1), bottom = new(0.5f, 0), left = new(0, 0.5f), rightMiddle = new(1, 0.5f), centre = new(0.5f, 0.5f);

        // World-anchored first, so the HUD covers them.
        var ring = Follow(root, "Treatment Ring", beds[1], new Vector3(-0.2f, 1.7f, 0), new Vector2(64, 64));
        Picture(ring, "Ring Back", RadialTimer.CircleSprite, new Color(1, 1, 1, 0.93f), centre, centre, Vector2.Zero, new Vector2(64, 64));
        Picture(ring, "Ring Track", RadialTimer.RingSprite, Color.FromBytes(220, 226, 236), centre, centre, Vector2.Zero, new Vector2(56, 56));
        // Same sprite, size and centre as the track, so the coloured arc covers the grey ring
        // exactly as it grows.
        var fill = Picture(ring, "Ring Fill", RadialTimer.RingSprite, Treatments[1].Color, centre, centre, Vector2.Zero, new Vector2(56, 56));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = (int)Origin360.Top;
        // Starts empty, as the director's progress does; from then on the director writes this
        // each frame.
        fill.FillAmount = 0;
        director.Ring = fill;
        Picture(ring, "Ring Icon", Treatments[1].Icon, Color.White, centre, centre, Vector2.Zero, new Vector2(36, 36));

        var bubble = Follow(root, "Order Bubble", beds[0], new Vector3(-0.6f, 1.75f, 0), new Vector2(52, 52));
        // Works because Follow has already put the WorldAnchoredPanel on this same object, where
        // PanelBob looks for it.
        bubble.GameObject.AddComponent<PanelBob>().Amount = 4;
        // A 14-unit square turned by 45 degrees below, making a diamond about 19.8 from tip to
        // tip. Centred at -24, its lower tip reaches about -34, some 8 units below the bubble's
        // edge at -26. The bubble is created after it and covers the upper part.
        var tail = Picture(bubble, "Bubble Tail", null, Color.White, centre, centre, new Vector2(0, -24), new Vector2(14, 14));
        tail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Raised(bubble, "Bubble", null, Color.White, centre, centre, Vector2.Zero, new Vector2(52, 52), 16, 2);
        Picture(bubble, "Bubble Icon", Treatments[0].Icon, Color.White, centre, centre, Vector2.Zero, new Vector2(38, 38));

        var pointer = Follow(root, "Hint Hand", waitingPatient, new Vector3(0.35f, 1.2f, 0), new Vector2(58, 58));
        pointer.GameObject.AddComponent<PanelBob>().Amount = 8;
        // The picture is 58 high and its centre is 29 down, so before the turn its top edge is
        // level with the anchored point and the hand hangs below what it points at.
        var hand = Picture(pointer, "Hand", TutorialOverlay.HandSprite, Color.White, centre, centre, new Vector2(17, -29), new Vector2(58, 58));
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20 * MathF.PI / 180f);

        // Top bar: cash, level progress, settings and two toggles.
        var cash = Raised(root, "Cash", null, Color.White, topLeft, topLeft, new Vector2(16, -16), new Vector2(178, 54), 27);
        Picture(cash.Transform, "Coin", WalletTemplates.CoinSprite, Color.White, left, left, new Vector2(5, 0), new Vector2(46, 46));
        // Shown until the director's first Update, which rewrites it because its remembered amount
        // starts at -1. The text matches the director's opening cash of 1250, so the number does
        // not jump.
        director.Cash = Text(cash.Transform, "Amount", "1,250", 30, Palette.Ink, TextAnchor.MiddleLeft, left, left, new Vector2(60, 0), new Vector2(116, 40));

        // Its top is 5 lower than the cash panel's because it is 10 shorter; both are centred 43
        // below the top edge.
        var level = Raised(root, "Level", null, Color.White, topLeft, topLeft, new Vector2(206, -21), new Vector2(230, 44), 22);
        Text(level.Transform, "Hospital", "Clinic", 17, Palette.Ink, TextAnchor.UpperLeft, topLeft, topLeft, new Vector2(16, -5), new Vector2(120, 22));
        Text(level.Transform, "Level Number", "Lv 3", 17, Color.FromBytes(120, 128, 160), TextAnchor.UpperRight, topRight, topRight, new Vector2(-16, -5), new Vector2(80, 22));
        var bar = Picture(level.Transform, "Bar", null, Color.FromBytes(226, 231, 240), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 7), new Vector2(198, 10), 5);
        // As large as the bar behind it; the visible length comes from the fill amount, which the
        // director sways between 0.35 and 0.65.
        var barFill = Picture(bar.Transform, "Bar Fill", null, Palette.Green, centre, centre, Vector2.Zero, new Vector2(198, 10), 5);
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        director.LevelFill = barFill;

        var gear = Raised(root, "Settings", RadialTimer.CircleSprite, Palette.Periwinkle, topRight, topRight, new Vector2(-16, -16), new Vector2(54, 54), 0);
        // The spinner is on the gear picture alone, so the disc and its shadow stay still.
        Picture(gear.Transform, "Gear", ShellWidgets.Sprites.Gear.name, Color.White, centre, centre, Vector2.Zero, new Vector2(34, 34)).GameObject.AddComponent<ObjectSpinner>().rotation = new Vector3(0, 0, -20);
        Toggle(root, "Sound", ShellWidgets.Sprites.SoundOn, ShellWidgets.Sprites.SoundOff, new Vector2(-20, -82));
        Toggle(root, "Vibration", ShellWidgets.Sprites.VibrationOn, ShellWidgets.Sprites.VibrationOff, new Vector2(-20, -138));

        // Bottom: the hint panel and the big button.
        var hint = Raised(root, "Hint", null, new Color(1, 1, 1, 0.96f), bottom, bottom, new Vector2(0, 134), new Vector2(508, 92), 20);
        Picture(hint.Transform, "Nurse", TutorialOverlay.NurseSprite, Color.White, left, left, new Vector2(12, 0), new Vector2(72, 72));
        Text(hint.Transform, "Hint Title", "Welcome to your clinic!", 22, Palette.Ink, TextAnchor.UpperLeft, topLeft, topLeft, new Vector2(96, -16), new Vector2(400, 30));
        Text(hint.Transform, "Hint Text", "Tap a waiting patient to give them a bed.", 16, Color.FromBytes(105, 112, 145), TextAnchor.UpperLeft, topLeft, topLeft, new Vector2(96, -50), new Vector2(400, 26), bold: false);

        // A solid dark copy placed 6 lower than the button, 22 against 28, which shows as a thick
        // lower edge. It is a sibling made first, so it stays behind the button and does not scale
        // with it when pressed.
        Picture(root, "Upgrade Shadow", null, Palette.DeepGreen, bottom, bottom, new Vector2(0, 22), new Vector2(420, 84), 22);
        var upgrade = UIFactory.CreateButton(root, "Upgrade", "", new Vector2(420, 84), Palette.Green);
        Place(upgrade.GameObject.GetComponent<RectTransform>()!, bottom, bottom, new Vector2(0, 28), new Vector2(420, 84));
        ((Image)upgrade.TargetGraphic!).CornerRadius = 22;
        upgrade.Transition = SelectableTransition.Scale;
        // Bound by object and method name; nameof makes the compiler catch a rename that a plain
        // string would miss.
        upgrade.OnClick.Bind(director, nameof(WardShowcaseDirector.PressUpgrade));
        var face = upgrade.Transform;
        Picture(face, "Shine", null, new Color(1, 1, 1, 0.16f), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(404, 30), 14);
        Picture(face, "Arrow", PurchaseInterface.ArrowUpSpriteName, Color.White, left, left, new Vector2(22, 0), new Vector2(40, 40));
        Text(face, "Caption", "UPGRADE", 32, Color.White, TextAnchor.MiddleLeft, left, left, new Vector2(74, 0), new Vector2(200, 44));
        var price = Picture(face, "Price", null, new Color(0.16f, 0.51f, 0.27f, 0.47f), rightMiddle, rightMiddle, new Vector2(-16, 0), new Vector2(108, 56), 28);
        Picture(price.Transform, "Price Coin", WalletTemplates.CoinSprite, Color.White, left, left, new Vector2(6, 0), new Vector2(30, 30));
        Text(price.Transform, "Price Amount", "500", 24, Color.White, TextAnchor.MiddleLeft, left, left, new Vector2(42, 0), new Vector2(60, 30));
    }

    /// <summary>
    /// Makes an empty HUD element tied to a point in the world: the target's position plus an
    /// offset in world units. Pictures are parented to the result and placed around its centre, so
    /// they move as one group.
    /// </summary>
    private static Transform Follow(Transform root, string name, Transform target, Vector3 offset, Vector2 size)
    {
        var element = UIFactory.CreateElement(root, name, size);
        var panel = element.GameObject.AddComponent<WorldAnchoredPanel>();
        panel.Target = target;
        panel.WorldOffset = offset;
        return element.Transform;
    }

    /// <summary>
    /// Builds the button already showing its "on" look. That has to agree with IconToggle's
    /// starting state, because the toggle does not touch the pictures until the first Flip.
    /// </summary>
    private static void Toggle(Transform root, string name, Sprite on, Sprite off, Vector2 position)
    {
        var button = UIFactory.CreateButton(root, name, "", new Vector2(46, 46), Palette.Orange);
        var image = (Image)button.TargetGraphic!;
        image.Sprite = new Sprite(RadialTimer.CircleSprite, 128, 128);
        // The circle sprite supplies the round shape, so corner rounding is turned off.
        image.CornerRadius = 0;
        Place(image.RectTransform, new Vector2(1, 1), new Vector2(1, 1), position, new Vector2(46, 46));
        var icon = Picture(button.Transform, "Icon", on.name, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        var toggle = button.GameObject.AddComponent<IconToggle>();
        toggle.Icon = icon;
        toggle.Background = image;
        toggle.OnSprite = on;
        toggle.OffSprite = off;
        button.OnClick.Bind(toggle, nameof(IconToggle.Flip));
    }
}

/// <summary>A round button that switches between an "on" and an "off" icon.</summary>
internal sealed class IconToggle : Behaviour
{
    public Image? Icon;
    public Image? Background;
    public Sprite? OnSprite;
    public Sprite? OffSprite;
    /// <summary>
    /// Setting this directly does not refresh the pictures; only Flip brings icon and colour into
    /// line with it.
    /// </summary>
    public bool IsOn = true;

    /// <summary>
    /// Reverses the state first and then picks both looks from the new value, so icon and
    /// background cannot disagree. Either picture may be missing and is then skipped.
    /// </summary>
    public void Flip()
    {
        IsOn = !IsOn;
        if (Icon is not null)
            Icon.Sprite = IsOn ? OnSprite : OffSprite;
        if (Background is not null)
            Background.Color = IsOn ? Palette.Orange : Color.FromBytes(190, 196, 210);
    }
}

/// <summary>Moves a world-anchored panel up and down on screen.</summary>
internal sealed class PanelBob : Behaviour
{
    /// <summary>
    /// The largest shift to either side of the resting place, so 6 means a swing from -6 to 6.
    /// </summary>
    public float Amount = 6;
    /// <summary>
    /// Radians per second of game time: at 4 a full swing takes 2π / 4, about 1.6 seconds.
    /// </summary>
    public float Speed = 4;

    private WorldAnchoredPanel? panel;

    protected override void Awake() => panel = GetComponent<WorldAnchoredPanel>();

    protected override void Update()
    {
        // Worked out afresh from the game time and not added up, so it cannot drift. It replaces
        // the whole ScreenOffset, and an offset set elsewhere would be lost.
        if (panel is not null)
            panel.ScreenOffset = new Vector2(0, Amount * MathF.Sin(Time.GameTime * Speed));
    }
}

/// <summary>The blanket rising and falling over a sleeping patient.</summary>
internal sealed class Breathing : Behaviour
{
    /// <summary>
    /// Must be filled before Start, which records one resting size per entry; a longer array
    /// assigned later would run past the end of those records.
    /// </summary>
    public MeshRenderer[] Parts = [];
    public float Phase;

    /// <summary>
    /// The untouched sizes that each frame scales from; scaling the current size instead would let
    /// the changes pile up.
    /// </summary>
    private Vector3[] rest = [];

    protected override void Start()
    {
        rest = new Vector3[Parts.Length];
        for (var i = 0; i < Parts.Length; i++)
            rest[i] = Parts[i].Size;
    }

    protected override void Update()
    {
        // Runs between 0.97 and 1.03, one breath in 2π / 2.2, about 2.9 seconds. The blanket's
        // height of 0.12 thus moves between 0.1164 and 0.1236, while width and depth stay as they
        // are.
        var k = 1 + (0.03f * MathF.Sin((Time.GameTime * 2.2f) + Phase));
        for (var i = 0; i < Parts.Length; i++)
            Parts[i].Size = rest[i] * new Vector3(1, k, 1);
    }
}

/// <summary>The green glow of a monitor screen beating with the heart.</summary>
internal sealed class Pulse : Behaviour
{
    /// <summary>
    /// An offset in radians added to the beat; BuildBed passes the bed's index, so the monitors
    /// blink at different moments.
    /// </summary>
    public float Phase;

    private MeshRenderer? screen;

    protected override void Awake() => screen = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (screen is null)
            return;
        // Cutting off the negative half of the wave gives a blink with a rest: about 0.52 seconds
        // of glow, then as long at the base colour, close to one beat a second.
        var beat = MathF.Max(0, MathF.Sin((Time.GameTime * 6) + Phase));
        // Only green varies, from 0.78 at rest to 0.94 at the peak.
        screen.Color = new Color(0.47f, 0.78f + (0.16f * beat), 0.75f);
    }
}
