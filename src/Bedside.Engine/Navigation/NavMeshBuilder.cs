/*
 * Turns a surface's floor areas and obstacle boxes into a finished mesh in three passes. Build
 * lays the floors on a grid, cuts that into rectangles and collects the grown obstacle corners;
 * BuildBoundary then adds outline edges and corner points, and BuildGraph adds the links between
 * corners. The mesh is constructed before the last two passes because both read its obstacle
 * corners and ask it whether points are walkable. FloorGrid, private to the builder, supplies the
 * floor's rectangles, edges and corner nodes, and obstacles are never cut into that grid.
 */
using System.Numerics;

namespace Bedside.Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavMesh"/> from a surface: erodes the floor by the agent radius, inflates the
/// obstacles by it, and links every pair of corners that see each other along a line that could be
/// part of a taut path.
/// </summary>
internal static class NavMeshBuilder
{
    public static NavMesh Build(NavMeshSurface surface)
    {
        var radius = MathF.Max(0f, surface.AgentRadius);
        var floors = surface.Floors.Where(f => !f.IsEmpty).ToArray();
        // With edge erosion off the floor keeps its full size, but obstacles below are still grown
        // by the radius.
        var grid = FloorGrid.Create(floors, surface.ErodeFloorEdges ? radius : 0f);
        var floorRects = grid.ToRects();

        var floorBounds = NavRect.Empty;
        foreach (var r in floorRects)
            floorBounds = floorBounds.Union(r);

        var bounds = new List<NavRect>();
        var corners = new List<Vector2>();
        foreach (var box in surface.Obstacles)
        {
            // The box grows along its own axes, so it stays a rectangle with square corners. With
            // size 1 by 2, radius 0.5, centre (2, 3) and no yaw, hx is 1 and hz 1.5, giving
            // corners from (1, 1.5) to (3, 4.5).
            var hx = MathF.Abs(box.SizeX) * 0.5f + radius;
            var hz = MathF.Abs(box.SizeZ) * 0.5f + radius;
            // The negated test also drops boxes whose size is NaN, which a plain "less than or
            // equal to zero" check would let through.
            if (!(hx > 0f && hz > 0f))
                continue;
            var yaw = box.YawDegrees * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(yaw);
            // A turn about +Y carries local +X to (cos, -sin) and local +Z to (sin, cos) on XZ.
            var ax = new Vector2(cos, -sin) * hx;
            var az = new Vector2(sin, cos) * hz;
            var c = new Vector2(box.CenterX, box.CenterZ);
            Span<Vector2> q = [c - ax - az, c + ax - az, c + ax + az, c - ax + az];
            var area = NavMesh.Det(q[1] - q[0], q[2] - q[0]);
            // Exchanging the second and fourth corners reverses the winding while neighbours in
            // the array stay neighbours on the box.
            if (area < 0f)
                (q[1], q[3]) = (q[3], q[1]);
            var b = NavRect.Empty;
            foreach (var p in q)
                b = b.Union(new NavRect(p.X, p.Y, p.X, p.Y));
            // Both lists are filled only after this test, so they stay in step: obstacle o owns
            // bounds entry o and corners 4 * o to 4 * o + 3.
            if (!b.Overlaps(floorBounds))
                continue;
            bounds.Add(b);
            foreach (var p in q)
                corners.Add(p);
        }

        var mesh = new NavMesh(radius, floors, floorRects, [.. bounds], [.. corners]);
        BuildBoundary(mesh, grid);
        BuildGraph(mesh, grid);
        return mesh;
    }

    /// <summary>
    /// Entries of a and b with the same index are the two ends of one edge. Floor edges come first,
    /// then four edges per obstacle, and the index arithmetic below depends on that order. Obstacle
    /// edges are stored whole, even where they run through another obstacle or off the floor.
    /// </summary>
    private static void BuildBoundary(NavMesh mesh, FloorGrid grid)
    {
        var a = new List<Vector2>();
        var b = new List<Vector2>();
        var points = new List<Vector2>();
        grid.AddBoundaryEdges(a, b);
        var floorEdges = a.Count;
        var oc = mesh.ObstacleCorners;
        for (var o = 0; o < mesh.ObstacleCount; o++)
        {
            for (var k = 0; k < 4; k++)
            {
                a.Add(oc[4 * o + k]);
                b.Add(oc[4 * o + (k + 1) % 4]);
            }
        }

        // Corners of the walkable area: floor corners, obstacle corners, and the crossings of
        // obstacle edges with each other and with the floor edge.
        var candidates = new List<Vector2>();
        grid.AddCornerNodes(candidates, null, null);
        for (var i = 0; i < oc.Length; i++)
            candidates.Add(oc[i]);
        // Starting at the first obstacle edge and looking only backwards tests each pair once and
        // leaves out floor against floor, whose meeting points AddCornerNodes has already
        // supplied.
        for (var i = floorEdges; i < a.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                // Skips edges of the same box, which meet only at corners already in the
                // candidates. With 6 floor edges, edges 10 and 11 both give box 1, while edge 9
                // gives box 0.
                if (j >= floorEdges && (j - floorEdges) / 4 == (i - floorEdges) / 4)
                    continue;
                if (Intersect(a[i], b[i], a[j], b[j], out var x))
                    candidates.Add(x);
            }
        }
        foreach (var p in candidates)
        {
            // Drops corners and crossings that are off the floor or covered by another obstacle.
            if (mesh.IsWalkable(p))
                points.Add(p);
        }
        mesh.SetBoundary([.. a], [.. b], [.. points]);
    }

    /// <summary>
    /// Nodes are the corners a shortest path can bend around: walkable obstacle corners and reflex
    /// floor corners. Outward floor corners are left out, since a taut path has no reason to touch
    /// them. The lists pos, e1 and e2 share one index; e1 and e2 point from the node along the two
    /// sides of the blocked corner.
    /// </summary>
    private static void BuildGraph(NavMesh mesh, FloorGrid grid)
    {
        var pos = new List<Vector2>();
        var e1 = new List<Vector2>();
        var e2 = new List<Vector2>();
        var oc = mesh.ObstacleCorners;
        for (var o = 0; o < mesh.ObstacleCount; o++)
        {
            for (var k = 0; k < 4; k++)
            {
                var p = oc[4 * o + k];
                if (!mesh.IsWalkable(p))
                    continue;
                pos.Add(p);
                // Adding 3 modulo 4 steps back one corner without a negative index: corner 0 has
                // neighbours 3 and 1.
                e1.Add(Vector2.Normalize(oc[4 * o + (k + 3) % 4] - p));
                e2.Add(Vector2.Normalize(oc[4 * o + (k + 1) % 4] - p));
            }
        }

        var reflex = new List<Vector2>();
        var r1 = new List<Vector2>();
        var r2 = new List<Vector2>();
        grid.AddCornerNodes(null, reflex, (r1, r2));
        for (var i = 0; i < reflex.Count; i++)
        {
            // These nodes come from the floor grid itself, so only the obstacles can still rule
            // them out.
            if (mesh.InsideAnyObstacle(reflex[i]))
                continue;
            pos.Add(reflex[i]);
            e1.Add(r1[i]);
            e2.Add(r2[i]);
        }

        var n = pos.Count;
        var lists = new List<(int Node, float Length)>[n];
        for (var i = 0; i < n; i++)
            lists[i] = [];
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                var d = pos[j] - pos[i];
                // Nodes closer than 0.00001 get no link to each other, as their direction would be
                // mostly rounding error. Both remain nodes and can link to others.
                if (d.LengthSquared() < 1e-10f)
                    continue;
                // A taut path wraps around a corner, so the line must touch the blocked corner at
                // both ends without cutting into it. Links failing this could not be part of a
                // shortest path, and dropping them keeps the graph small.
                if (!NavMesh.Tangent(d, e1[i], e2[i]) || !NavMesh.Tangent(d, e1[j], e2[j]))
                    continue;
                if (!mesh.SegmentFree(pos[i], pos[j]))
                    continue;
                var len = d.Length();
                lists[i].Add((j, len));
                lists[j].Add((i, len));
            }
        }

        // Packs the lists into flat arrays: the links of node i lie from start[i] up to, but not
        // including, start[i + 1]. Link counts 2, 1, 1 give start 0, 2, 3, 4. Without nodes, start
        // is a single 0 and the other arrays are empty.
        var start = new int[n + 1];
        for (var i = 0; i < n; i++)
            start[i + 1] = start[i] + lists[i].Count;
        var node = new int[start[n]];
        var length = new float[start[n]];
        for (var i = 0; i < n; i++)
        {
            var k = start[i];
            foreach (var (w, len) in lists[i])
            {
                node[k] = w;
                length[k] = len;
                k++;
            }
        }
        mesh.SetGraph([.. pos], [.. e1], [.. e2], start, node, length);
    }

    /// <summary>
    /// Solves a0 + da * t = b0 + db * u. For (0,0)-(4,0) and (1,-1)-(1,1), t is 0.25 and u 0.5, so
    /// x is (1, 0). Touching ends count as crossings. When it returns false, x holds no crossing.
    /// </summary>
    private static bool Intersect(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, out Vector2 x)
    {
        x = default;
        var da = a1 - a0;
        var db = b1 - b0;
        var denom = NavMesh.Det(da, db);
        // Parallel edges give no crossing even when they overlap; the ends of such an overlap are
        // edge ends, which are already candidates.
        if (MathF.Abs(denom) < 1e-12f)
            return false;
        var t = NavMesh.Det(b0 - a0, db) / denom;
        var u = NavMesh.Det(b0 - a0, da) / denom;
        if (t < 0f || t > 1f || u < 0f || u > 1f)
            return false;
        x = a0 + da * t;
        return true;
    }

    /// <summary>
    /// The floor on a grid compressed to the coordinates where something changes: each cell is wholly
    /// walkable or not. Erosion by a square of the agent radius keeps that form, with the grid lines
    /// moved in and out by the radius.
    /// </summary>
    private sealed class FloorGrid
    {
        /// <summary>
        /// Grid lines, distinct and ascending; cell i spans xs[i] to xs[i + 1]. CellOf's binary
        /// search relies on the order.
        /// </summary>
        private readonly float[] xs;
        private readonly float[] zs;
        /// <summary>
        /// One flag per cell, row by row: cell (i, j) is at j * CellsX + i.
        /// </summary>
        private readonly bool[] inside;

        private FloorGrid(float[] xs, float[] zs, bool[] inside)
        {
            this.xs = xs;
            this.zs = zs;
            this.inside = inside;
        }

        /// <summary>
        /// Is -1 when there are no floors, which makes the loops over cells and over grid lines run
        /// zero times.
        /// </summary>
        private int CellsX => xs.Length - 1;

        private int CellsZ => zs.Length - 1;

        public static FloorGrid Create(NavFloorArea[] floors, float erosion)
        {
            var xs = Unique(floors.SelectMany(f => new[] { f.MinX, f.MaxX }));
            var zs = Unique(floors.SelectMany(f => new[] { f.MinZ, f.MaxZ }));
            // Each count is clamped before multiplying, because -1 times -1 would ask for one cell
            // in an empty grid.
            var baseGrid = new FloorGrid(xs, zs, new bool[Math.Max(0, xs.Length - 1) * Math.Max(0, zs.Length - 1)]);
            for (var j = 0; j < baseGrid.CellsZ; j++)
            {
                for (var i = 0; i < baseGrid.CellsX; i++)
                {
                    var cx = (xs[i] + xs[i + 1]) * 0.5f;
                    var cz = (zs[j] + zs[j + 1]) * 0.5f;
                    // Every floor side is a grid line, so the centre answers for the whole cell.
                    // Floors are joined here, before erosion, so the seam between two touching
                    // floors is not eroded.
                    baseGrid.inside[j * baseGrid.CellsX + i] =
                        floors.Any(f => cx > f.MinX && cx < f.MaxX && cz > f.MinZ && cz < f.MaxZ);
                }
            }
            if (erosion <= 0f || baseGrid.CellsX <= 0 || baseGrid.CellsZ <= 0)
                return baseGrid;

            // Prefix sums of the cells that are not floor, so a square's cover is one look-up.
            var w = baseGrid.CellsX;
            var h = baseGrid.CellsZ;
            // The extra first row and column stay zero, so the sums need no special case at the
            // grid's edge.
            var holes = new int[(w + 1) * (h + 1)];
            for (var j = 0; j < h; j++)
            {
                for (var i = 0; i < w; i++)
                {
                    holes[(j + 1) * (w + 1) + i + 1] = (baseGrid.inside[j * w + i] ? 0 : 1)
                        + holes[j * (w + 1) + i + 1] + holes[(j + 1) * (w + 1) + i] - holes[j * (w + 1) + i];
                }
            }

            var ex = Unique(xs.SelectMany(x => new[] { x - erosion, x + erosion }));
            var ez = Unique(zs.SelectMany(z => new[] { z - erosion, z + erosion }));
            var eroded = new bool[(ex.Length - 1) * (ez.Length - 1)];
            for (var j = 0; j < ez.Length - 1; j++)
            {
                var cz = (ez[j] + ez[j + 1]) * 0.5f;
                for (var i = 0; i < ex.Length - 1; i++)
                {
                    var cx = (ex[i] + ex[i + 1]) * 0.5f;
                    // Beyond the outermost lines there is no floor and no prefix sum, so a square
                    // reaching there leaves its cell blocked.
                    if (cx - erosion < xs[0] || cx + erosion > xs[^1] || cz - erosion < zs[0] || cz + erosion > zs[^1])
                        continue;
                    var i0 = CellOf(xs, cx - erosion);
                    var i1 = CellOf(xs, cx + erosion);
                    var j0 = CellOf(zs, cz - erosion);
                    var j1 = CellOf(zs, cz + erosion);
                    var count = holes[(j1 + 1) * (w + 1) + i1 + 1] - holes[j0 * (w + 1) + i1 + 1]
                        - holes[(j1 + 1) * (w + 1) + i0] + holes[j0 * (w + 1) + i0];
                    eroded[j * (ex.Length - 1) + i] = count == 0;
                }
            }
            return new FloorGrid(ex, ez, eroded);
        }

        private static float[] Unique(IEnumerable<float> values)
        {
            var list = values.Distinct().ToList();
            list.Sort();
            return [.. list];
        }

        private static int CellOf(float[] lines, float v)
        {
            var k = Array.BinarySearch(lines, v);
            if (k < 0)
                k = ~k;
            else
                k++;
            return Math.Clamp(k - 1, 0, lines.Length - 2);
        }

        /// <summary>
        /// Cells off the grid count as blocked, so callers may ask one step past any side, and the
        /// floor's outer rim shows up as an edge.
        /// </summary>
        private bool Inside(int i, int j) =>
            i >= 0 && j >= 0 && i < CellsX && j < CellsZ && inside[j * CellsX + i];

        /// <summary>Rows of walkable cells merged into runs, and equal runs of neighbouring rows merged.</summary>
        public NavRect[] ToRects()
        {
            var done = new List<NavRect>();
            var open = new List<NavRect>();
            for (var j = 0; j < CellsZ; j++)
            {
                var next = new List<NavRect>();
                var i = 0;
                while (i < CellsX)
                {
                    if (!Inside(i, j))
                    {
                        i++;
                        continue;
                    }
                    var i0 = i;
                    while (i < CellsX && Inside(i, j))
                        i++;
                    var x0 = xs[i0];
                    var x1 = xs[i];
                    // Exact float comparison works because both sides are copied from the same xs
                    // entries. A matched run leaves open, so what remains there has ended and is
                    // moved to done.
                    var k = open.FindIndex(r => r.MinX == x0 && r.MaxX == x1);
                    if (k >= 0)
                    {
                        next.Add(open[k] with { MaxZ = zs[j + 1] });
                        open.RemoveAt(k);
                    }
                    else
                    {
                        next.Add(new NavRect(x0, zs[j], x1, zs[j + 1]));
                    }
                }
                done.AddRange(open);
                open = next;
            }
            done.AddRange(open);
            return [.. done];
        }

        /// <summary>Edges between walkable and blocked cells, merged along each grid line.</summary>
        public void AddBoundaryEdges(List<Vector2> a, List<Vector2> b)
        {
            for (var i = 0; i <= CellsX; i++)
            {
                var run = -1;
                var runSide = false;
                // Runs one step past the last cell, where edge is false, to close a run that
                // reaches the rim.
                for (var j = 0; j <= CellsZ; j++)
                {
                    var left = Inside(i - 1, j);
                    var edge = j < CellsZ && left != Inside(i, j);
                    // A run also ends when the walkable side flips, as at two cells touching
                    // diagonally. Closing comes before opening so that the next run can start at
                    // the same node.
                    if (run >= 0 && (!edge || left != runSide))
                    {
                        a.Add(new Vector2(xs[i], zs[run]));
                        b.Add(new Vector2(xs[i], zs[j]));
                        run = -1;
                    }
                    if (edge && run < 0)
                    {
                        run = j;
                        runSide = left;
                    }
                }
            }
            // The same sweep with the axes exchanged, for edges along X.
            for (var j = 0; j <= CellsZ; j++)
            {
                var run = -1;
                var runSide = false;
                for (var i = 0; i <= CellsX; i++)
                {
                    var below = Inside(i, j - 1);
                    var edge = i < CellsX && below != Inside(i, j);
                    if (run >= 0 && (!edge || below != runSide))
                    {
                        a.Add(new Vector2(xs[run], zs[j]));
                        b.Add(new Vector2(xs[i], zs[j]));
                        run = -1;
                    }
                    if (edge && run < 0)
                    {
                        run = i;
                        runSide = below;
                    }
                }
            }
        }

        /// <summary>
        /// Grid nodes where the floor outline turns. All of them go to <paramref name="corners"/>;
        /// the reflex ones (three walkable cells around the node) go to <paramref name="reflex"/> with
        /// the directions of the two edges that bound the blocked cell.
        /// </summary>
        public void AddCornerNodes(List<Vector2>? corners, List<Vector2>? reflex, (List<Vector2> E1, List<Vector2> E2)? edges)
        {
            for (var j = 0; j <= CellsZ; j++)
            {
                for (var i = 0; i <= CellsX; i++)
                {
                    var ll = Inside(i - 1, j - 1);
                    var lr = Inside(i, j - 1);
                    var ul = Inside(i - 1, j);
                    var ur = Inside(i, j);
                    var count = (ll ? 1 : 0) + (lr ? 1 : 0) + (ul ? 1 : 0) + (ur ? 1 : 0);
                    // Two walkable cells side by side mean a straight outline and no corner. Two
                    // that touch only diagonally do make a corner, but not a reflex one.
                    var diagonal = count == 2 && ll == ur;
                    if (count is 0 or 4 || (count == 2 && !diagonal))
                        continue;
                    var p = new Vector2(xs[i], zs[j]);
                    corners?.Add(p);
                    if (count != 3 || reflex is null || edges is null)
                        continue;
                    // Exactly one cell is blocked here, and the signs point towards it: a blocked
                    // upper left cell gives sx -1 and sz 1.
                    var sx = !ll || !ul ? -1f : 1f;
                    var sz = !ll || !lr ? -1f : 1f;
                    reflex.Add(p);
                    edges.Value.E1.Add(new Vector2(sx, 0f));
                    edges.Value.E2.Add(new Vector2(0f, sz));
                }
            }
        }
    }
}
