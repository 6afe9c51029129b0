/*
 * Turns a hospital's layout data into scene objects: BuildRoom lays floors, walls and props, and
 * the other builders add beds, stations and the reception. Pieces hang under named joints and are
 * placed in those joints' local space, with ground points given as 2D values whose Y becomes z.
 * Order matters in two places: BuildReception needs the BedManager that BuildBeds returns, and
 * BuildForSale reads the sections of a station that BuildStation has already filled. Navigation
 * data is attached along the way, as NavFloor on walkable floors and NavMeshObstacle on walls,
 * worktops, crates, the desk and marked props.
 */
using Bedside.Core;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Items;
using Bedside.Patients;
using Bedside.PlayerInput;
using static Bedside.Characters.ModelParts;

namespace Bedside.Hospitals;

/// <summary>The room and what stands in it: floors, walls, furniture, the reception desk, the beds and the stations.</summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>How far in front of a station's worktop its nurses stand.</summary>
    public const float StationNurseDistance = PlaceGeometry.StationNurseDistance;

    private static readonly Color BedFrame = Rgb(222, 229, 240);
    private static readonly Color Worktop = Rgb(250, 250, 252);
    private static readonly Color ForSaleGrey = Rgb(206, 212, 224);

    /// <summary>
    /// The order of layout.floors decides which floor shows where two overlap: the earlier one
    /// wins, since tops sink by 0.002 per index. Floor 0 has its top at 0, floor 3 at -0.006.
    /// </summary>
    private static void BuildRoom(Transform ward, RoomLayout layout)
    {
        var room = Joint(ward, "Room", Vector3.Zero);
        for (var i = 0; i < layout.floors.Count; i++)
        {
            var floor = layout.floors[i];
            var t = Joint(room, floor.name, new Vector3(floor.center.X, 0f, floor.center.Y));
            // Each floor sits a hair below the one before it, so overlapping floors never flicker.
            var top = -0.002f * i;
            // The slab is 0.1 thick and its centre lies 0.05 under top, so its upper face lands
            // exactly on top: for i = 2 the centre is at -0.054 and the face at -0.004.
            var part = Part(t, "Surface", PrimitiveShape.Box, new Vector3(0f, top - 0.05f, 0f), new Vector3(floor.size.X, 0.1f, floor.size.Y), floor.color, castShadow: false);
            // A tiled floor gets a material of its own, so the pattern is set on this floor alone.
            if (floor.tiles)
                part.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(floor.name, floor.color) { Pattern = SurfacePattern.Tiles };
            // The walkable area goes on the joint, which stays at y = 0, and not on the sunken
            // slab, so walkable floors share one height whatever their index.
            if (floor.walkable)
                t.GameObject.AddComponent<NavFloor>().Size = floor.size;
        }
        foreach (var wall in layout.walls)
            BuildWall(room, wall, layout.wallColor);
        foreach (var prop in layout.props)
            BuildProp(room, prop);
    }

    /// <summary>
    /// Wall ends are ground points. From (0, 0) to (4, 0) with thickness 0.2, the joint stands at
    /// (2, 0), Atan2(4, 0) turns it by 90 degrees, and the body is 4.2 long. When both ends
    /// coincide the turn is skipped and a square pillar of the wall's thickness remains.
    /// </summary>
    private static void BuildWall(Transform room, WallLayout wall, Color color)
    {
        var along = wall.to - wall.from;
        var length = along.Length();
        var middle = (wall.from + wall.to) * 0.5f;
        var t = Joint(room, "Wall", new Vector3(middle.X, 0f, middle.Y));
        // The wall's own z runs from one end to the other.
        if (length > 0f)
            t.LocalRotation = MathEx.Euler(0f, MathF.Atan2(along.X, along.Y) * (180f / MathF.PI), 0f);
        // The extra thickness carries the wall half its thickness past each end, which closes the
        // notch where two walls meet at a corner.
        var size = new Vector3(wall.thickness, wall.height, length + wall.thickness);
        Part(t, "Body", PrimitiveShape.Box, new Vector3(0f, wall.height * 0.5f, 0f), size, color);
        // The cap is 0.04 high with its centre 0.02 above the wall, so it rests on the body's top,
        // and it overhangs by 0.02 on each side.
        Part(t, "Cap", PrimitiveShape.Box, new Vector3(0f, wall.height + 0.02f, 0f), new Vector3(wall.thickness + 0.04f, 0.04f, size.Z + 0.04f), Tint(color, 0.55f), castShadow: false);
        var obstacle = t.GameObject.AddComponent<NavMeshObstacle>();
        // The obstacle matches the body and leaves out the cap's overhang. Its centre is raised by
        // half the height because the joint stands on the ground.
        obstacle.Size = size;
        obstacle.Center = new Vector3(0f, wall.height * 0.5f, 0f);
    }

    /// <summary>
    /// A shape without a case here is drawn as a box, with no error, so a new PropShape value needs
    /// its own line in the switch.
    /// </summary>
    private static Transform BuildProp(Transform parent, PropLayout prop)
    {
        var shape = prop.shape switch
        {
            PropLayout.PropShape.cylinder => PrimitiveShape.Cylinder,
            PropLayout.PropShape.sphere => PrimitiveShape.Sphere,
            PropLayout.PropShape.capsule => PrimitiveShape.Capsule,
            PropLayout.PropShape.cone => PrimitiveShape.Cone,
            _ => PrimitiveShape.Box,
        };
        var t = Part(parent, prop.name, shape, prop.position, prop.size, prop.color, new Vector3(0f, prop.yaw, 0f));
        // No centre is set, unlike for walls: the obstacle belongs to the part itself, whose
        // origin is prop.position, and not to a joint on the ground. It takes the prop's full size
        // whatever the shape.
        if (prop.obstacle)
            t.GameObject.AddComponent<NavMeshObstacle>().Size = prop.size;
        return t;
    }

    /// <summary>
    /// Makes one BedManager for the scene and one BedSubManager per layout group. A group's beds
    /// are listed before AddBedSideStaff gets the group, so that call can already read them.
    /// </summary>
    private BedManager BuildBeds(Scene scene, Transform ward, List<BedGroupLayout> groups)
    {
        var manager = GameObject.CreateIn(scene, nameof(BedManager)).AddComponent<BedManager>();
        var root = Joint(ward, "Beds", Vector3.Zero);
        foreach (var layout in groups)
        {
            var group = Joint(root, layout.name, Vector3.Zero).GameObject.AddComponent<BedSubManager>();
            group.GameObject.AddComponent<MapModifier>();
            group.startingBedCount = layout.startingBedCount;
            group.upgrades.AddRange(layout.upgrades);
            group.supportedTreatments.AddRange(layout.supportedTreatments);
            group.upgradeBoxTemplate = UpgradeBoxTemplate;
            // A blanket colour counts as set when its alpha is above 0, and then it wins.
            // Otherwise a group with exactly one supported treatment takes that treatment's
            // colour, and a group with none or several takes the neutral one. The test for a count
            // other than 1 also guards the [0] below against an empty list.
            var blanket = layout.blanketColor.A > 0f || layout.supportedTreatments.Count != 1
                ? layout.blanketColor.A > 0f ? layout.blanketColor : NeutralTreatmentColor
                : TreatmentColor(layout.supportedTreatments[0]);
            // Numbers restart at 1 in each group, so a place's name is unique only within its
            // group.
            for (var i = 0; i < layout.beds.Count; i++)
                group.beds.Add(BuildPlace(group.Transform, layout.kind, layout.beds[i], blanket, i + 1));
            AddBedSideStaff(group, layout);
            manager.subManagers.Add(group);
        }
        return manager;
    }

    // A bed lies along its own z with the pillow at +z. The patient gets in from the bedside (its
    // right, or its left when mirrored) facing the foot; the nurse treats from the foot and injects
    // from the other side. Beds are not obstacles: patients are placed onto them, not walked.
    private static Bed BuildBed(Transform parent, BedLayout layout, Color blanket, int number)
    {
        var bed = NewPlace(parent, "Bed " + number, layout, out var content);
        var t = bed.Transform;
        Part(content, "Frame", PrimitiveShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(1.0f, 0.24f, 2.1f), BedFrame);
        Part(content, "Mattress", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(0.94f, 0.16f, 2.0f), Color.White);
        Part(content, "Headboard", PrimitiveShape.Box, new Vector3(0f, 0.62f, 1.03f), new Vector3(1.06f, 0.8f, 0.08f), Shade(blanket, 0.12f));
        Part(content, "Footboard", PrimitiveShape.Box, new Vector3(0f, 0.45f, -1.03f), new Vector3(1.06f, 0.4f, 0.06f), BedFrame);
        Part(content, "Pillow", PrimitiveShape.Box, new Vector3(0f, 0.62f, 0.72f), new Vector3(0.64f, 0.1f, 0.38f), Color.White);
        Part(content, "Blanket", PrimitiveShape.Box, new Vector3(0f, 0.6f, -0.4f), new Vector3(0.98f, 0.05f, 1.15f), blanket);
        // The visible parts go under content, while the four points below hang from the bed's own
        // transform, so they do not depend on content.
        bed.content = content.GameObject;
        // PointsOf already takes the mirroring into account for the positions, so only the
        // injection angle has to be flipped here: 90 degrees normally, -90 when mirrored.
        var side = layout.mirrored ? -1f : 1f;
        var points = PlaceGeometry.PointsOf(BedKind.bed, layout.mirrored);
        // An angle of 180 looks along -z towards the foot, and the nurse's 0 looks along +z
        // towards the pillow. The nurse and the patient therefore face each other.
        bed.bedsidePosition = Point(t, "BedsidePosition", points.Bedside, 180f);
        bed.sleepPosition = Point(t, "SleepPosition", points.Sleep, 180f);
        bed.nursePosition = Point(t, "NursePosition", points.Nurse, 0f);
        bed.injectionPosition = Point(t, "InjectionPosition", points.Injection, side * 90f);
        return bed;
    }

    /// <summary>The stations of a scene being built, and the locked ones with their layouts.</summary>
    private sealed record BuiltStations(StationProvider Provider, List<Station> Stations, List<(LockedStation Station, LockLayout Layout)> Locked);

    /// <summary>
    /// Each layout must name a treatment. Its holder carries the position and rotation, so the
    /// station and its crates can both sit at the holder's origin. A locked station is listed in
    /// Stations as well as in Locked, so the progress bar and the ready sounds, which go through
    /// Stations, include it from the start.
    /// </summary>
    private BuiltStations BuildStations(Scene scene, Transform ward, List<StationLayout> layouts)
    {
        var root = Joint(ward, "Stations", Vector3.Zero);
        var stations = new List<Station>();
        var locked = new List<(LockedStation, LockLayout)>();
        foreach (var layout in layouts)
        {
            var treatment = layout.treatment!;
            // A missing or empty title falls back to the treatment's id, so the holder and the
            // burst of names built from it still have something to show.
            var title = treatment.UpgradeInfo?.Title is { Length: > 0 } named ? named : treatment.Id;
            var holder = Joint(root, title, layout.Position);
            holder.LocalRotation = layout.Rotation;
            var station = BuildStation(holder, layout, treatment, title);
            stations.Add(station);
            if (layout.locked is { } lockLayout)
            {
                var sale = BuildForSale(holder, layout, lockLayout, station);
                // BuildForSale is static and cannot reach the builder's own event, so it is handed
                // over here.
                sale.checkedInEvent = patientCheckedIn;
                AddAffordableCue(sale);
                locked.Add((sale, lockLayout));
            }
        }
        var provider = GameObject.CreateIn(scene, nameof(StationProvider)).AddComponent<StationProvider>();
        return new BuiltStations(provider, stations, locked);
    }

    // A worktop along the station's x with one machine per section; each section's nurse stands
    // in front of it (−z) facing it, and its progress ring floats above it.
    private Station BuildStation(Transform parent, StationLayout layout, TreatmentItemInfo treatment, string title)
    {
        var color = TreatmentColor(treatment);
        var t = Joint(parent, "Station", Vector3.Zero);
        var station = t.GameObject.AddComponent<Station>();
        station.itemInfo = treatment;
        station.upgradeInfo = treatment.UpgradeInfo;
        station.popupPosition = Joint(t, "PopupPosition", layout.popupOffset);
        station.popupTailAnchor = layout.popupTailAnchor;
        station.upgradedParticleTemplate = StationBurst(treatment);

        // Three sections spaced 1.5 apart give a worktop 4.5 wide. The sections' own offsets below
        // fill exactly this width.
        var width = layout.sections * layout.sectionSpacing;
        Part(t, "Worktop", PrimitiveShape.Box, new Vector3(0f, 0.42f, 0f), new Vector3(width, 0.84f, 0.7f), Worktop);
        Part(t, "Trim", PrimitiveShape.Box, new Vector3(0f, 0.87f, 0f), new Vector3(width + 0.06f, 0.06f, 0.76f), color);
        Part(t, "Stripe", PrimitiveShape.Box, new Vector3(0f, 0.55f, -0.352f), new Vector3(width, 0.08f, 0.01f), color, castShadow: false);
        var obstacle = t.GameObject.AddComponent<NavMeshObstacle>();
        // One obstacle covers the whole worktop. Its depth comes from PlaceGeometry and not from
        // the 0.7 drawn above, so changing the drawn depth does not change where people can walk.
        obstacle.Size = new Vector3(width, 1f, PlaceGeometry.StationDepth);
        obstacle.Center = new Vector3(0f, 0.5f, 0f);
        t.GameObject.AddComponent<MapModifier>();

        // Looked up once before the loop, because the sections of a station all display the same
        // item.
        ItemModels.TryFromIcon(treatment.Icon?.name, out var model);
        for (var i = 0; i < layout.sections; i++)
        {
            // Centres the row on the station's origin: three sections 1.5 apart stand at -1.5, 0
            // and 1.5, two at -0.75 and 0.75, and a single one at 0.
            var x = (i - (layout.sections - 1) * 0.5f) * layout.sectionSpacing;
            var s = Joint(t, "Section " + (i + 1), new Vector3(x, 0f, 0f));
            var section = s.GameObject.AddComponent<StationSection>();
            section.animator = s.GameObject.AddComponent<Animator>();

            var content = Joint(s, "Machine", Vector3.Zero);
            Part(content, "Base", PrimitiveShape.Box, new Vector3(0f, 1.0f, 0.05f), new Vector3(layout.sectionSpacing * 0.8f, 0.3f, 0.52f), Tint(color, 0.35f));
            Part(content, "Screen", PrimitiveShape.Box, new Vector3(0f, 1.38f, 0.25f), new Vector3(layout.sectionSpacing * 0.72f, 0.46f, 0.06f), Shade(color, 0.1f));
            var display = Joint(content, "Item", new Vector3(0f, 1.36f, 0.02f));
            display.LocalScale = new Vector3(2.2f);
            ItemModels.Build(display, model);
            var tap = content.GameObject;
            // The tap box is as wide as the spacing, so neighbouring boxes meet without
            // overlapping. With the centre set below it reaches from the floor to 1.6 and from z
            // -0.65 to 0.45, further out on the nurse's side. It sits on the machine's content
            // object, so it is switched on and off with the machine.
            tap.AddComponent<BoxCollider>().Size = new Vector3(layout.sectionSpacing, 1.6f, 1.1f);
            tap.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0.8f, -0.1f);
            tap.AddComponent<TapListener>();
            section.content = content.GameObject;

            // The ring hangs from the section and not from its content, so hiding the machine does
            // not hide the ring.
            section.radialTimer = RadialTimer.CreateRing(s, new Vector3(0f, 2.1f, 0f), color);

            section.nursePosition = Point(s, "NursePosition", new Vector3(0f, 0f, -StationNurseDistance), 0f);
            station.sections.Add(section);
        }
        return station;
    }

    // A station for sale shows grey crates where its sections will stand, a bobbing lock and its
    // price; a tap on any crate opens the unlock popup there. Buying swaps the crates for the station.
    private static LockedStation BuildForSale(Transform holder, StationLayout layout, LockLayout lockLayout, Station station)
    {
        // This joint and the station's are both unturned at the holder's origin, which is why the
        // sections' local positions can be reused for the crates as they are. Moving one of the
        // two would pull the crates away from the machines they stand for.
        var sale = Joint(holder, "For Sale", Vector3.Zero);
        sale.GameObject.AddComponent<MapModifier>();
        var locked = sale.GameObject.AddComponent<LockedStation>();
        locked.key = lockLayout.key;
        locked.price = lockLayout.price;
        locked.unlockedObjects.Add(station.GameObject);
        for (var i = 0; i < station.sections.Count; i++)
        {
            var placeholder = Joint(sale, "Crate " + (i + 1), station.sections[i].Transform.LocalPosition);
            var section = placeholder.GameObject.AddComponent<LockedStationSection>();
            // Only the height of the popup offset is used. Its x and z are meant for the station
            // as a whole, while this popup opens over the crate itself.
            section.popupPosition = Joint(placeholder, "PopupPosition", new Vector3(0f, layout.popupOffset.Y, 0f));
            section.popupTailAnchor = layout.popupTailAnchor;
            Part(placeholder, "Crate", PrimitiveShape.Box, new Vector3(0f, 0.36f, 0f), new Vector3(layout.sectionSpacing * 0.92f, 0.72f, 0.66f), ForSaleGrey);
            Part(placeholder, "Lid", PrimitiveShape.Box, new Vector3(0f, 0.75f, 0f), new Vector3(layout.sectionSpacing * 0.96f, 0.06f, 0.7f), Shade(ForSaleGrey, 0.12f));
            var obstacle = placeholder.GameObject.AddComponent<NavMeshObstacle>();
            // Each crate blocks one spacing, so side by side they block the same strip as the
            // finished worktop: three crates of 1.5 cover 4.5.
            obstacle.Size = new Vector3(layout.sectionSpacing, 1f, PlaceGeometry.StationDepth);
            obstacle.Center = new Vector3(0f, 0.5f, 0f);
            var collider = placeholder.GameObject.AddComponent<BoxCollider>();
            // The same tap box as on a machine, so the tappable area stays the same when the
            // station is bought.
            collider.Size = new Vector3(layout.sectionSpacing, 1.6f, 1.1f);
            collider.Center = new Vector3(0f, 0.8f, -0.1f);
            placeholder.GameObject.AddComponent<TapListener>();
            locked.sections.Add(section);
        }

        // The lock and the price over the middle crate, which shows and hides with it.
        var middle = locked.sections[locked.sections.Count / 2].Transform;
        // Halving the count rounds down: three crates give index 1, four give index 2, just right
        // of the centre, and one gives index 0. A station for sale therefore needs at least one
        // section.
        var sign = Joint(middle, "Lock", new Vector3(0f, 1.35f, 0f)).GameObject.AddComponent<SpriteRenderer>();
        sign.Sprite = PurchaseInterface.LockSpriteName;
        sign.Size = new Vector2(0.7f, 0.7f);
        // A flat plate in the scene, which its facer keeps square to the camera's view.
        sign.Billboard = false;
        sign.GameObject.AddComponent<CameraFacer>();
        // It bobs gently to draw the eye (and because the host draws only sprites that move).
        var bob = new AnimationClip("Bob", 1.6f, WrapMode.Loop);
        // The curve sets the local height outright and does not add to it, so its 1.35 must match
        // the height given to the Lock joint above. Equal first and last keys let the loop restart
        // without a jump.
        bob.AddTrack("", "localPosition.y", new AnimationCurve(new Keyframe(0f, 1.35f), new Keyframe(0.8f, 1.5f), new Keyframe(1.6f, 1.35f)));
        sign.GameObject.AddComponent<ClipAnimation>().Clip = bob;
        var label = Joint(middle, "Price", new Vector3(0f, 0.95f, -0.2f)).GameObject.AddComponent<TextLabel>();
        // The label shows a shortened figure, while locked.price keeps the exact amount.
        label.Text = Economy.MathUtil.GetAbbreviatedString(lockLayout.price);
        label.Size = 0.34f;
        label.Color = Color.White;
        label.OutlineColor = Rgb(110, 118, 134);
        return locked;
    }

    /// <summary>
    /// The desk and the waiting positions are built apart. The positions hang from the ward, so
    /// moving or turning the desk in the layout leaves them where they are.
    /// </summary>
    private ReceptionPositionProvider BuildReception(Scene scene, Transform ward, ReceptionLayout layout, BedManager beds)
    {
        var desk = Joint(ward, "Reception Desk", layout.desk.Position);
        desk.LocalRotation = layout.desk.Rotation;
        var size = layout.deskSize;
        Part(desk, "Counter", PrimitiveShape.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, layout.deskColor);
        // The slab is 0.05 thick and raised by half of that, so it lies flush on the counter, and
        // it overhangs by 0.05 on each side.
        Part(desk, "Top", PrimitiveShape.Box, new Vector3(0f, size.Y + 0.025f, 0f), new Vector3(size.X + 0.1f, 0.05f, size.Z + 0.1f), Tint(layout.deskColor, 0.5f));
        // The strip is 0.01 thick and pushed out by half of that, so its back touches the
        // counter's front face and the two never share a plane.
        Part(desk, "Front", PrimitiveShape.Box, new Vector3(0f, size.Y * 0.55f, -size.Z * 0.5f - 0.005f), new Vector3(size.X * 0.9f, 0.12f, 0.01f), Rgb(92, 200, 184), castShadow: false);
        var obstacle = desk.GameObject.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        obstacle.Center = new Vector3(0f, size.Y * 0.5f, 0f);

        var provider = GameObject.CreateIn(scene, "Reception").AddComponent<ReceptionPositionProvider>();
        provider.startingPositionCount = layout.startingPositionCount;
        provider.upgrades.AddRange(layout.upgrades);
        var spots = Joint(ward, "Reception Positions", Vector3.Zero);
        // The number runs on across groups, unlike that of the beds: groups of two and three
        // positions give 1 and 2, then 3, 4 and 5.
        var number = 1;
        foreach (var groupLayout in layout.groups)
        {
            // The count is read before this group is added, hence the + 1 that makes the first one
            // number 1.
            var group = Joint(spots, "Reception Group " + (provider.positionGroups.Count + 1), Vector3.Zero).GameObject.AddComponent<ReceptionPositionGroup>();
            foreach (var place in groupLayout.positions)
                BuildReceptionPosition(group.Transform, place, layout.staffOffset, beds, number++);
            provider.positionGroups.Add(group);
        }
        return provider;
    }

    /// <summary>
    /// The staff offset is a ground offset, so its Y becomes z and the height stays 0. The layout
    /// has a single offset, which applies to all positions.
    /// </summary>
    private void BuildReceptionPosition(Transform parent, Placement place, Vector2 staffOffset, BedManager beds, int number)
        => ReceptionSpots.Build(parent, "Reception Position " + number, place.Position, place.Rotation, new Vector3(staffOffset.X, 0f, staffOffset.Y), beds, NoBedIndicatorTemplate);
}
