using Bedside.Characters;
using Bedside.Content;

namespace Bedside.Hospitals;

/// <summary>
/// The room a layout leaves to walk in. It refuses furniture that overlaps other furniture (beds,
/// chairs and spots, stations, the desk, walls, props that are obstacles); a point characters walk
/// to or start from (reception spots, places' points, station sections' nurse spots, spawn points,
/// the street's ends, the nurses' formation) that is off the floor or blocked by furniture; and a
/// walkway narrower than two characters on any road the ward uses: the door to each reception spot,
/// each spot to each place, each place back to the door, the nurses to every station and place. The
/// patients waiting at the reception spots count as furniture on those roads, since they stand
/// there for as long as it takes. The spawn points keep clear of the band of the street the
/// passers-by walk in.
/// </summary>
public static class LayoutClearance
{
    /// <summary>Walkways must be at least this wide: two characters.</summary>
    public const float WalkwayWidth = 4f * HumanoidTemplates.AgentRadius;

    // Touching is not overlapping, and a walkway of exactly two widths is wide enough.
    private const float Slack = 0.01f;

    // How far from the floor a wide walkway may leave a point: its last steps may be narrower.
    private const float ApproachDistance = 1.2f;

    private readonly record struct Thing(string Path, Vector2 Center, Vector2 Size, float Yaw, bool IsWall, int Owner);

    private readonly record struct Spot(string Path, string What, Vector2 Position, int Owner);

    public static void Check(HospitalLayout layout, ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(validation);
        var things = new List<Thing>();
        var spots = new List<Spot>();
        Collect(layout, things, spots);
        var failed = CheckOverlaps(things, validation);

        var radius = HumanoidTemplates.AgentRadius;
        var narrow = Mesh(layout, things, radius, null);
        if (narrow.IsEmpty)
            return;
        foreach (var spot in spots)
        {
            var blocker = BlockerOf(spot, things, radius - Slack);
            if (blocker >= 0)
            {
                validation.Fail(spot.Path, $"{spot.What} is blocked by {things[blocker].Path}: leave {radius.ToString(CultureInfo.InvariantCulture)} m clear round it");
                failed = true;
            }
            else if (!narrow.IsWalkable(Lift(spot.Position)))
            {
                validation.Fail(spot.Path, $"{spot.What} is not on the walkable floor");
                failed = true;
            }
        }
        failed |= CheckStreetLane(layout, validation);
        // Roads are only worth checking between points that stand free.
        if (!failed)
            CheckWalkways(layout, things, validation);
    }

    /// <summary>
    /// Passers-by keep to the band of the street their two regions span, while patients come and go
    /// at the spawn points: a point in that band or within a character's width of it puts the two
    /// streams in each other's way in front of the door.
    /// </summary>
    private static bool CheckStreetLane(HospitalLayout layout, ContentValidation validation)
    {
        var street = layout.street;
        var laneMin = MathF.Min(street.left.Min.Z, street.right.Min.Z);
        var laneMax = MathF.Max(street.left.Max.Z, street.right.Max.Z);
        var clearance = 2f * HumanoidTemplates.AgentRadius;
        var failed = false;
        for (var i = 0; i < layout.patients.spawnPoints.Count; i++)
        {
            var z = layout.patients.spawnPoints[i].position.Y;
            if (MathF.Abs(z - Math.Clamp(z, laneMin, laneMax)) < clearance - Slack)
            {
                validation.Fail(Index("patients.spawnPoints", i), FormattableString.Invariant(
                    $"the spawn point is in the passers-by's way along the street (z from {laneMin} to {laneMax}): keep it {clearance} m clear of it"));
                failed = true;
            }
        }
        return failed;
    }

    private static void Collect(HospitalLayout layout, List<Thing> things, List<Spot> spots)
    {
        for (var i = 0; i < layout.room.walls.Count; i++)
        {
            var wall = layout.room.walls[i];
            var along = wall.to - wall.from;
            var yaw = along.LengthSquared() > 0f ? MathF.Atan2(along.X, along.Y) * (180f / MathF.PI) : 0f;
            things.Add(new(Index("room.walls", i), (wall.from + wall.to) * 0.5f, new(wall.thickness, along.Length() + wall.thickness), yaw, true, -1));
        }
        for (var i = 0; i < layout.room.props.Count; i++)
        {
            var prop = layout.room.props[i];
            if (prop.obstacle)
                things.Add(new(Index("room.props", i), new(prop.position.X, prop.position.Z), new(prop.size.X, prop.size.Z), prop.yaw, false, -1));
        }
        // The decor's potted plants stand in the way too.
        for (var i = 0; i < layout.room.decor.plants.Count; i++)
            things.Add(new(Index("room.decor.plants", i), layout.room.decor.plants[i], new(HospitalSceneBuilder.PlantSize, HospitalSceneBuilder.PlantSize), 0f, false, -1));
        var desk = layout.reception.desk;
        things.Add(new("reception.desk", desk.position, new(layout.reception.deskSize.X, layout.reception.deskSize.Z), desk.yaw, false, -1));

        for (var i = 0; i < layout.stations.Count; i++)
        {
            var station = layout.stations[i];
            var path = Index("stations", i);
            var owner = things.Count;
            things.Add(new(path, station.position, new(station.sections * station.sectionSpacing, PlaceGeometry.StationDepth), station.yaw, false, owner));
            for (var s = 0; s < station.sections; s++)
            {
                var x = (s - (station.sections - 1) * 0.5f) * station.sectionSpacing;
                spots.Add(new(path, $"the nurse spot of section {s + 1}", Place(station, new Vector2(x, -PlaceGeometry.StationNurseDistance)), owner));
            }
        }

        for (var g = 0; g < layout.bedGroups.Count; g++)
        {
            var group = layout.bedGroups[g];
            for (var b = 0; b < group.beds.Count; b++)
            {
                var bed = group.beds[b];
                var path = Index(Index("bedGroups", g) + ".beds", b);
                var owner = things.Count;
                foreach (var box in PlaceGeometry.FootprintOf(group.kind, bed.mirrored))
                    things.Add(new(path, Place(bed, box.Center), box.Size, bed.yaw, false, owner));
                var points = PlaceGeometry.PointsOf(group.kind, bed.mirrored);
                spots.Add(new(path, "its patient's way in", Place(bed, Flat(points.Bedside)), owner));
                spots.Add(new(path, "its nurse spot", Place(bed, Flat(points.Nurse)), owner));
                if (points.Injection != points.Nurse)
                    spots.Add(new(path, "its injection spot", Place(bed, Flat(points.Injection)), owner));
            }
        }

        for (var g = 0; g < layout.reception.groups.Count; g++)
        {
            var group = layout.reception.groups[g];
            for (var p = 0; p < group.positions.Count; p++)
                spots.Add(new(Index(Index("reception.groups", g) + ".positions", p), "the reception spot", group.positions[p].position, -1));
        }
        for (var i = 0; i < layout.patients.spawnPoints.Count; i++)
            spots.Add(new(Index("patients.spawnPoints", i), "the spawn point", layout.patients.spawnPoints[i].position, -1));
        spots.Add(new("nurses.formation", "the nurses' place", layout.nurses.formation.position, -1));
        AddRegion(spots, "street.left", layout.street.left);
        AddRegion(spots, "street.right", layout.street.right);
    }

    // Passers-by start and end anywhere in the region: its corners and middle must all be walkable.
    private static void AddRegion(List<Spot> spots, string path, FloorRegion region)
    {
        var min = new Vector2(region.Min.X, region.Min.Z);
        var max = new Vector2(region.Max.X, region.Max.Z);
        spots.Add(new(path, "the middle of the region", (min + max) * 0.5f, -1));
        foreach (var corner in (ReadOnlySpan<Vector2>)[min, max, new(min.X, max.Y), new(max.X, min.Y)])
            spots.Add(new(path, "its corner " + Pair(corner), corner, -1));
    }

    private static bool CheckOverlaps(List<Thing> things, ContentValidation validation)
    {
        var failed = false;
        for (var i = 0; i < things.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                var a = things[i];
                var b = things[j];
                if ((a.IsWall && b.IsWall) || (a.Owner >= 0 && a.Owner == b.Owner))
                    continue;
                if (Overlap(a.Center, a.Size, a.Yaw, b.Center, b.Size, b.Yaw, Slack))
                {
                    validation.Fail(a.Path, $"overlaps {b.Path}: furniture needs a clear floor of its own");
                    failed = true;
                }
            }
        }
        return failed;
    }

    private static int BlockerOf(Spot spot, List<Thing> things, float radius)
    {
        var size = new Vector2(2f * radius, 2f * radius);
        // A place's own furniture may touch its points, like anything else, but not cover them.
        for (var i = 0; i < things.Count; i++)
        {
            if (Overlap(spot.Position, size, 0f, things[i].Center, things[i].Size, things[i].Yaw, Slack))
                return i;
        }
        return -1;
    }

    private static void CheckWalkways(HospitalLayout layout, List<Thing> things, ContentValidation validation)
    {
        var wide = WalkwayWidth * 0.5f - Slack;
        var waiting = new List<(string Path, Vector2 Position)>();
        for (var g = 0; g < layout.reception.groups.Count; g++)
        {
            for (var p = 0; p < layout.reception.groups[g].positions.Count; p++)
                waiting.Add((Index(Index("reception.groups", g) + ".positions", p), layout.reception.groups[g].positions[p].position));
        }
        var narrow = Mesh(layout, things, HumanoidTemplates.AgentRadius, null);
        var everyone = Mesh(layout, things, wide, waiting, -1);
        if (layout.patients.spawnPoints.Count == 0)
            return;
        var door = ("patients.spawnPoints[0]", layout.patients.spawnPoints[0].position);

        var places = new List<(string Path, Vector2 Way, Vector2 Nurse, Vector2 Injection)>();
        for (var g = 0; g < layout.bedGroups.Count; g++)
        {
            var group = layout.bedGroups[g];
            for (var b = 0; b < group.beds.Count; b++)
            {
                var bed = group.beds[b];
                var points = PlaceGeometry.PointsOf(group.kind, bed.mirrored);
                places.Add((Index(Index("bedGroups", g) + ".beds", b), Place(bed, Flat(points.Bedside)), Place(bed, Flat(points.Nurse)), Place(bed, Flat(points.Injection))));
            }
        }

        for (var w = 0; w < waiting.Count; w++)
        {
            var others = Mesh(layout, things, wide, waiting, w);
            var spot = waiting[w];
            if (!Road(others, narrow, door.Item2, spot.Position))
            {
                validation.Fail(spot.Path, $"no walkway {WalkwayWidth.ToString(CultureInfo.InvariantCulture)} m wide leads there from {door.Item1} past the other patients waiting");
                return;
            }
            foreach (var place in places)
            {
                if (!Road(others, narrow, spot.Position, place.Way))
                {
                    validation.Fail(place.Path, $"no walkway {WalkwayWidth.ToString(CultureInfo.InvariantCulture)} m wide leads to its patient's way in from {spot.Path}");
                    return;
                }
            }
        }
        foreach (var place in places)
        {
            if (!Road(everyone, narrow, place.Way, door.Item2))
            {
                validation.Fail(place.Path, $"no walkway {WalkwayWidth.ToString(CultureInfo.InvariantCulture)} m wide leads from it back to {door.Item1} past the patients waiting");
                return;
            }
        }
        var formation = layout.nurses.formation.position;
        foreach (var place in places)
        {
            if (!Road(everyone, narrow, formation, place.Nurse) || !Road(everyone, narrow, formation, place.Injection))
            {
                validation.Fail(place.Path, $"no walkway {WalkwayWidth.ToString(CultureInfo.InvariantCulture)} m wide leads the nurses from nurses.formation to its nurse spots");
                return;
            }
        }
        for (var i = 0; i < layout.stations.Count; i++)
        {
            var station = layout.stations[i];
            for (var s = 0; s < station.sections; s++)
            {
                var x = (s - (station.sections - 1) * 0.5f) * station.sectionSpacing;
                if (!Road(everyone, narrow, formation, Place(station, new Vector2(x, -PlaceGeometry.StationNurseDistance))))
                {
                    validation.Fail(Index("stations", i), $"no walkway {WalkwayWidth.ToString(CultureInfo.InvariantCulture)} m wide leads the nurses from nurses.formation to section {s + 1}");
                    return;
                }
            }
        }
    }

    // A road between two points: each end reaches the wide walkways within a few steps, and the
    // walkways join the two.
    private static bool Road(NavMesh wide, NavMesh narrow, Vector2 from, Vector2 to)
        => Approach(wide, narrow, from, out var a) && Approach(wide, narrow, to, out var b) && wide.FindPath(a, b, Scratch);

    private static readonly List<Vector3> Scratch = new(32);

    private static bool Approach(NavMesh wide, NavMesh narrow, Vector2 point, out Vector3 onWalkway)
    {
        var p = Lift(point);
        onWalkway = p;
        if (wide.IsWalkable(p))
            return true;
        if (!wide.SamplePosition(p, ApproachDistance, out var hit))
            return false;
        onWalkway = hit.Position;
        return !narrow.Raycast(p, hit.Position, out _);
    }

    private static NavMesh Mesh(HospitalLayout layout, List<Thing> things, float radius, List<(string Path, Vector2 Position)>? waiting, int except = -1)
    {
        var surface = new NavMeshSurface { AgentRadius = radius };
        foreach (var floor in layout.room.floors)
        {
            if (floor.walkable)
                surface.Floors.Add(NavFloorArea.FromCenter(new Vector3(floor.center.X, 0f, floor.center.Y), floor.size.X, floor.size.Y));
        }
        foreach (var thing in things)
            surface.AddBox(thing.Center.X, thing.Center.Y, thing.Size.X, thing.Size.Y, thing.Yaw);
        if (waiting is not null)
        {
            var body = 2f * HumanoidTemplates.AgentRadius;
            for (var i = 0; i < waiting.Count; i++)
            {
                if (i != except)
                    surface.AddBox(waiting[i].Position.X, waiting[i].Position.Y, body, body);
            }
        }
        return surface.Build();
    }

    /// <summary>Whether two rectangles turned about the vertical overlap by more than <paramref name="slack"/> (separating axes).</summary>
    private static bool Overlap(Vector2 ca, Vector2 sa, float yawA, Vector2 cb, Vector2 sb, float yawB, float slack)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        Axes(yawA, axes[..2]);
        Axes(yawB, axes[2..]);
        var d = cb - ca;
        foreach (var axis in axes)
        {
            var ra = Extent(sa, yawA, axis);
            var rb = Extent(sb, yawB, axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb - slack)
                return false;
        }
        return true;
    }

    private static void Axes(float yaw, Span<Vector2> axes)
    {
        var (sin, cos) = MathF.SinCos(yaw * (MathF.PI / 180f));
        // The place's own x (right) and z (forward) on the floor.
        axes[0] = new Vector2(cos, -sin);
        axes[1] = new Vector2(sin, cos);
    }

    private static float Extent(Vector2 size, float yaw, Vector2 axis)
    {
        Span<Vector2> own = stackalloc Vector2[2];
        Axes(yaw, own);
        return 0.5f * (size.X * MathF.Abs(Vector2.Dot(own[0], axis)) + size.Y * MathF.Abs(Vector2.Dot(own[1], axis)));
    }

    // A point given in a placement's own frame, on the floor.
    private static Vector2 Place(Placement placement, Vector2 local)
    {
        var world = placement.Position + Vector3.Transform(new Vector3(local.X, 0f, local.Y), placement.Rotation);
        return new Vector2(world.X, world.Z);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static Vector3 Lift(Vector2 p) => new(p.X, 0f, p.Y);

    private static string Pair(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"[{p.X}, {p.Y}]");

    private static string Index(string list, int i) => list + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
}
