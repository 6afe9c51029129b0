using System.Numerics;

namespace Bedside.Engine.Navigation;

/// <summary>The result of a position sample or a ray cast on the navigation mesh.</summary>
public struct NavMeshHit
{
    /// <summary>The walkable point found, or where a ray cast stopped.</summary>
    public Vector3 Position;

    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>True when a sample found a point or a ray cast was blocked.</summary>
    public bool Hit;
}

/// <summary>Whether a path reaches its destination.</summary>
public enum NavPathStatus
{
    Complete,
    Partial,
    Invalid,
}

/// <summary>
/// A built navigation mesh. The walkable area is the union of the (eroded) floor rectangles minus
/// the inflated obstacles; paths are shortest paths through that area, found with A* over a
/// visibility graph of the corners that a taut path can bend around. Queries reuse internal buffers,
/// so they do not allocate once warm, and a mesh must be queried from one thread at a time.
/// </summary>
public sealed class NavMesh
{
    // Interiors are shrunk and floors widened by this much, so a path may graze a corner or run
    // along an edge without counting as blocked.
    internal const float Eps = 1e-4f;

    private readonly NavFloorArea[] floors;
    private readonly NavRect[] floorRects;
    private readonly NavRect floorBounds;

    private readonly int obstacleCount;
    private readonly Vector2[] obstacleCorners;
    private readonly Vector2[] obstacleNormals;
    private readonly float[] obstacleOffsets;
    private readonly NavRect[] obstacleBounds;

    private Vector2[] boundaryA = [];
    private Vector2[] boundaryB = [];
    private Vector2[] boundaryPoints = [];

    private Vector2[] vertexPos = [];
    private Vector2[] vertexE1 = [];
    private Vector2[] vertexE2 = [];
    private int[] adjacencyStart = [0];
    private int[] adjacencyNode = [];
    private float[] adjacencyLength = [];

    // Obstacles bucketed on a uniform grid, so a segment only tests those along its way.
    private readonly float gridMinX;
    private readonly float gridMinZ;
    private readonly float cellSize;
    private readonly int gridWidth;
    private readonly int gridHeight;
    private readonly int[] cellStart;
    private readonly int[] cellItems;
    private readonly int[] testedStamp;
    private int testStamp;

    private readonly float[] intervalStart;
    private readonly float[] intervalEnd;

    private HeapEntry[] heap = new HeapEntry[64];
    private int heapCount;
    private float[] bestG = [];
    private int[] parent = [];
    private int[] closedStamp = [];
    private int[] gStamp = [];
    private int[] pathScratch = [];
    private int stamp;

    internal NavMesh(float agentRadius, NavFloorArea[] floors, NavRect[] floorRects, NavRect[] obstacleBounds,
        Vector2[] obstacleCorners)
    {
        AgentRadius = agentRadius;
        this.floors = floors;
        this.floorRects = floorRects;
        intervalStart = new float[floorRects.Length];
        intervalEnd = new float[floorRects.Length];
        floorBounds = NavRect.Empty;
        foreach (var r in floorRects)
            floorBounds = floorBounds.Union(r);

        obstacleCount = obstacleBounds.Length;
        this.obstacleBounds = obstacleBounds;
        this.obstacleCorners = obstacleCorners;
        obstacleNormals = new Vector2[obstacleCorners.Length];
        obstacleOffsets = new float[obstacleCorners.Length];
        for (var o = 0; o < obstacleCount; o++)
        {
            for (var k = 0; k < 4; k++)
            {
                var a = obstacleCorners[4 * o + k];
                var b = obstacleCorners[4 * o + (k + 1) % 4];
                var e = Vector2.Normalize(b - a);
                // Corners run counter-clockwise, so the outside is to the right of each edge.
                var n = new Vector2(e.Y, -e.X);
                obstacleNormals[4 * o + k] = n;
                obstacleOffsets[4 * o + k] = Vector2.Dot(n, a);
            }
        }

        var area = floorBounds;
        foreach (var b in obstacleBounds)
            area = area.Union(b);
        if (obstacleCount == 0 || !(area.MaxX > area.MinX) || !(area.MaxZ > area.MinZ))
            area = new NavRect(0f, 0f, 1f, 1f);
        var sizeX = area.MaxX - area.MinX;
        var sizeZ = area.MaxZ - area.MinZ;
        // About four cells per obstacle, none smaller than a metre.
        cellSize = MathF.Max(1f, MathF.Sqrt(sizeX * sizeZ / MathF.Max(1, 4 * obstacleCount)));
        gridMinX = area.MinX;
        gridMinZ = area.MinZ;
        gridWidth = Math.Max(1, (int)MathF.Ceiling(sizeX / cellSize));
        gridHeight = Math.Max(1, (int)MathF.Ceiling(sizeZ / cellSize));
        var counts = new int[gridWidth * gridHeight + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var o = 0; o < obstacleCount; o++)
            {
                var b = obstacleBounds[o];
                var x1 = CellX(b.MaxX + Eps);
                var z1 = CellZ(b.MaxZ + Eps);
                for (var z = CellZ(b.MinZ - Eps); z <= z1; z++)
                {
                    for (var x = CellX(b.MinX - Eps); x <= x1; x++)
                    {
                        var c = z * gridWidth + x;
                        if (pass == 0)
                            counts[c + 1]++;
                        else
                            cellItems![counts[c]++] = o;
                    }
                }
            }
            if (pass == 0)
            {
                for (var c = 0; c < gridWidth * gridHeight; c++)
                    counts[c + 1] += counts[c];
                cellStart = (int[])counts.Clone();
                cellItems = new int[counts[^1]];
            }
        }
        cellStart ??= counts;
        cellItems ??= [];
        testedStamp = new int[obstacleCount];
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - gridMinX) / cellSize), 0, gridWidth - 1);

    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - gridMinZ) / cellSize), 0, gridHeight - 1);

    /// <summary>The agent radius the mesh was built for.</summary>
    public float AgentRadius { get; }

    /// <summary>True when the mesh has no walkable area at all.</summary>
    public bool IsEmpty => floorRects.Length == 0;

    internal ReadOnlySpan<Vector2> Vertices => vertexPos;

    internal int EdgeCount => adjacencyNode.Length / 2;

    internal int ObstacleCount => obstacleCount;

    internal ReadOnlySpan<NavRect> FloorRects => floorRects;

    internal ReadOnlySpan<Vector2> ObstacleCorners => obstacleCorners;

    internal NavRect FloorBounds => floorBounds;

    internal void SetBoundary(Vector2[] a, Vector2[] b, Vector2[] points)
    {
        boundaryA = a;
        boundaryB = b;
        boundaryPoints = points;
    }

    internal void SetGraph(Vector2[] pos, Vector2[] e1, Vector2[] e2, int[] start, int[] node, float[] length)
    {
        vertexPos = pos;
        vertexE1 = e1;
        vertexE2 = e2;
        adjacencyStart = start;
        adjacencyNode = node;
        adjacencyLength = length;
        var n = pos.Length + 2;
        bestG = new float[n];
        parent = new int[n];
        closedStamp = new int[n];
        gStamp = new int[n];
        pathScratch = new int[n + 1];
    }

    /// <summary>Whether a point (its X and Z) stands on the walkable area.</summary>
    public bool IsWalkable(Vector3 point) => IsWalkable(Flat(point));

    /// <summary>
    /// Finds the shortest path from one point to another. The corners start at the start point (moved
    /// to the nearest walkable point if needed) and end at the destination, which is likewise moved
    /// to the nearest walkable point when it lies outside the walkable area. Returns false when no
    /// path exists; then <paramref name="corners"/> holds the part that leads closest to the goal
    /// (possibly only the start), or nothing when the mesh is empty.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        var s = Flat(from);
        var g = Flat(to);
        if (!IsWalkable(s) && !TryClosestPoint(s, out s))
            return false;
        if (!IsWalkable(g) && !TryClosestPoint(g, out g))
            return false;

        if (SegmentFree(s, g))
        {
            corners.Add(Lift(s));
            corners.Add(Lift(g));
            return true;
        }

        var vertexCount = vertexPos.Length;
        var startNode = vertexCount;
        var goalNode = vertexCount + 1;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(closedStamp);
            Array.Clear(gStamp);
            stamp = 1;
        }
        heapCount = 0;

        // Edges from the start are checked lazily when popped: most are never needed.
        for (var v = 0; v < vertexCount; v++)
        {
            var p = vertexPos[v];
            var d = p - s;
            if (!Tangent(d, vertexE1[v], vertexE2[v]))
                continue;
            var len = d.Length();
            Push(len + Vector2.Distance(p, g), len, v, startNode);
        }

        var bestNode = startNode;
        var bestDistance = Vector2.Distance(s, g);
        while (heapCount > 0)
        {
            var e = Pop();
            if (e.Node == goalNode)
            {
                if (!SegmentFree(vertexPos[e.Parent], g))
                    continue;
                parent[goalNode] = e.Parent;
                WritePath(goalNode, startNode, s, g, corners);
                return true;
            }

            var node = e.Node;
            if (closedStamp[node] == stamp)
                continue;
            var pos = vertexPos[node];
            if (e.Parent == startNode && !SegmentFree(s, pos))
                continue;
            closedStamp[node] = stamp;
            parent[node] = e.Parent;

            var toGoal = g - pos;
            var goalDistance = toGoal.Length();
            if (goalDistance < bestDistance)
            {
                bestDistance = goalDistance;
                bestNode = node;
            }
            if (Tangent(toGoal, vertexE1[node], vertexE2[node]))
                Push(e.G + goalDistance, e.G + goalDistance, goalNode, node);

            for (var i = adjacencyStart[node]; i < adjacencyStart[node + 1]; i++)
            {
                var w = adjacencyNode[i];
                if (closedStamp[w] == stamp)
                    continue;
                var ng = e.G + adjacencyLength[i];
                if (gStamp[w] == stamp && ng >= bestG[w])
                    continue;
                gStamp[w] = stamp;
                bestG[w] = ng;
                Push(ng + Vector2.Distance(vertexPos[w], g), ng, w, node);
            }
        }

        // No way to the goal: lead as close to it as the reachable corners allow.
        if (bestNode == startNode)
            corners.Add(Lift(s));
        else
            WritePath(bestNode, startNode, s, g, corners);
        return false;
    }

    /// <summary>
    /// Finds the nearest walkable point within <paramref name="maxDistance"/> of a point. The distance
    /// is measured in 3D to the point on the floor.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        var p = Flat(point);
        if (!IsWalkable(p) && !TryClosestPoint(p, out p))
            return false;
        var found = Lift(p);
        var distance = Vector3.Distance(point, found);
        if (!(distance <= maxDistance))
            return false;
        hit.Position = found;
        hit.Distance = distance;
        hit.Hit = true;
        return true;
    }

    /// <summary>The nearest walkable point to a point, or the point itself when the mesh is empty.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var p = Flat(point);
        if (IsWalkable(p))
            return Lift(p);
        return TryClosestPoint(p, out var q) ? Lift(q) : point;
    }

    /// <summary>
    /// Traces a straight line over the floor. Returns true when something blocks it before the end
    /// (an obstacle or the floor edge); the hit then says where the line stopped.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        var p0 = Flat(from);
        var p1 = Flat(to);
        var t = FirstBlocked(p0, p1);
        var end = t >= 1f ? p1 : Vector2.Lerp(p0, p1, t);
        hit.Position = Lift(end);
        hit.Distance = Vector2.Distance(p0, end);
        hit.Hit = t < 1f;
        return hit.Hit;
    }

    /// <summary>The floor height under a point: that of the first floor rectangle holding it.</summary>
    public float HeightAt(float x, float z)
    {
        foreach (var f in floors)
        {
            if (x >= f.MinX - Eps && x <= f.MaxX + Eps && z >= f.MinZ - Eps && z <= f.MaxZ + Eps)
                return f.Height;
        }
        return floors.Length > 0 ? floors[0].Height : 0f;
    }

    internal static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    internal Vector3 Lift(Vector2 p) => new(p.X, HeightAt(p.X, p.Y), p.Y);

    internal static float Det(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Whether a line through a vertex in direction <paramref name="d"/> leaves the blocked region
    /// (bounded there by the edge directions e1 and e2) wholly on one side: only such lines can be
    /// part of a taut path that bends at the vertex.
    /// </summary>
    internal static bool Tangent(Vector2 d, Vector2 e1, Vector2 e2)
    {
        var c1 = Det(d, e1);
        var c2 = Det(d, e2);
        // A line along one of the edges counts as tangent, with room for rounding.
        var tolerance = 1e-10f * d.LengthSquared();
        if (c1 * c1 <= tolerance || c2 * c2 <= tolerance)
            return true;
        return (c1 > 0f) == (c2 > 0f);
    }

    internal bool IsWalkable(Vector2 p) => InFloor(p) && !InsideAnyObstacle(p);

    internal bool InFloor(Vector2 p)
    {
        foreach (var r in floorRects)
        {
            if (r.Contains(p, Eps))
                return true;
        }
        return false;
    }

    internal bool InsideAnyObstacle(Vector2 p)
    {
        if (obstacleCount == 0)
            return false;
        var c = CellZ(p.Y) * gridWidth + CellX(p.X);
        for (var i = cellStart[c]; i < cellStart[c + 1]; i++)
        {
            var o = cellItems[i];
            if (obstacleBounds[o].Contains(p, 0f) && InsideObstacle(o, p))
                return true;
        }
        return false;
    }

    internal bool InsideObstacle(int o, Vector2 p)
    {
        for (var k = 4 * o; k < 4 * o + 4; k++)
        {
            if (Vector2.Dot(obstacleNormals[k], p) - obstacleOffsets[k] + Eps >= 0f)
                return false;
        }
        return true;
    }

    /// <summary>Whether the straight segment stays on the floor and out of every obstacle's interior.</summary>
    internal bool SegmentFree(Vector2 p0, Vector2 p1)
    {
        return !SegmentHitsObstacle(p0, p1) && SegmentInFloor(p0, p1);
    }

    /// <summary>Walks the grid cells along the segment and tests each obstacle found there once.</summary>
    private bool SegmentHitsObstacle(Vector2 p0, Vector2 p1)
    {
        if (obstacleCount == 0)
            return false;
        if (++testStamp == int.MaxValue)
        {
            Array.Clear(testedStamp);
            testStamp = 1;
        }
        var minX = MathF.Min(p0.X, p1.X);
        var maxX = MathF.Max(p0.X, p1.X);
        var minZ = MathF.Min(p0.Y, p1.Y);
        var maxZ = MathF.Max(p0.Y, p1.Y);

        var fx = (p0.X - gridMinX) / cellSize;
        var fz = (p0.Y - gridMinZ) / cellSize;
        var dx = (p1.X - p0.X) / cellSize;
        var dz = (p1.Y - p0.Y) / cellSize;
        var x = CellX(p0.X);
        var z = CellZ(p0.Y);
        var endX = CellX(p1.X);
        var endZ = CellZ(p1.Y);
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var tDeltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = dx != 0f ? ((dx > 0f ? x + 1 - fx : fx - x) * tDeltaX) : float.PositiveInfinity;
        var tMaxZ = dz != 0f ? ((dz > 0f ? z + 1 - fz : fz - z) * tDeltaZ) : float.PositiveInfinity;
        for (var guard = gridWidth + gridHeight + 2; guard > 0; guard--)
        {
            var c = z * gridWidth + x;
            for (var i = cellStart[c]; i < cellStart[c + 1]; i++)
            {
                var o = cellItems[i];
                if (testedStamp[o] == testStamp)
                    continue;
                testedStamp[o] = testStamp;
                ref readonly var b = ref obstacleBounds[o];
                if (maxX <= b.MinX || minX >= b.MaxX || maxZ <= b.MinZ || minZ >= b.MaxZ)
                    continue;
                if (SegmentEntersObstacle(o, p0, p1, out _))
                    return true;
            }
            if (x == endX && z == endZ)
                break;
            // Step into the next cell the segment crosses; at a corner, step both ways in turn.
            if (tMaxX < tMaxZ)
            {
                if (x == endX)
                {
                    tMaxX = float.PositiveInfinity;
                    continue;
                }
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (z == endZ)
                {
                    if (x == endX)
                        break;
                    tMaxZ = float.PositiveInfinity;
                    continue;
                }
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        return false;
    }

    private bool SegmentEntersObstacle(int o, Vector2 p0, Vector2 p1, out float tEnter)
    {
        var tE = 0f;
        var tL = 1f;
        tEnter = 0f;
        for (var k = 4 * o; k < 4 * o + 4; k++)
        {
            // Written exactly as in InsideObstacle, so both agree on the end points to the last bit.
            var n = obstacleNormals[k];
            var off = obstacleOffsets[k];
            var a = Vector2.Dot(n, p0) - off + Eps;
            var b = Vector2.Dot(n, p1) - off + Eps;
            if (a >= 0f && b >= 0f)
                return false;
            if (a < 0f && b < 0f)
                continue;
            var t = a / (a - b);
            if (a >= 0f)
            {
                if (t > tE)
                    tE = t;
            }
            else if (t < tL)
            {
                tL = t;
            }
            if (tE >= tL)
                return false;
        }
        tEnter = tE;
        return true;
    }

    private bool SegmentInFloor(Vector2 p0, Vector2 p1)
    {
        // Usually one rectangle holds the whole segment.
        foreach (var r in floorRects)
        {
            if (r.Contains(p0, Eps) && r.Contains(p1, Eps))
                return true;
        }
        return FloorCoverEnd(p0, p1) >= 1f;
    }

    /// <summary>The first parameter along the segment where it leaves the floor (1 when it never does).</summary>
    private float FloorCoverEnd(Vector2 p0, Vector2 p1)
    {
        var d = p1 - p0;
        var n = 0;
        foreach (var r in floorRects)
        {
            if (r.Clip(p0, d, Eps, out var t0, out var t1))
            {
                // Keep the intervals sorted by start as they come in; there are only a few.
                var i = n++;
                while (i > 0 && intervalStart[i - 1] > t0)
                {
                    intervalStart[i] = intervalStart[i - 1];
                    intervalEnd[i] = intervalEnd[i - 1];
                    i--;
                }
                intervalStart[i] = t0;
                intervalEnd[i] = t1;
            }
        }
        var cover = 0f;
        for (var i = 0; i < n; i++)
        {
            if (intervalStart[i] > cover)
                return cover;
            if (intervalEnd[i] > cover)
                cover = intervalEnd[i];
            if (cover >= 1f)
                return 1f;
        }
        return n == 0 ? 0f : cover;
    }

    private float FirstBlocked(Vector2 p0, Vector2 p1)
    {
        var t = FloorCoverEnd(p0, p1);
        if (!InFloor(p0))
            return 0f;
        for (var o = 0; o < obstacleCount; o++)
        {
            if (SegmentEntersObstacle(o, p0, p1, out var tEnter) && tEnter < t)
                t = tEnter;
        }
        return t;
    }

    /// <summary>
    /// The nearest walkable point to a point outside the walkable area. It lies either at the foot of
    /// a perpendicular onto a boundary edge or at a corner of the walkable area, and the candidates of
    /// both kinds were gathered when the mesh was built.
    /// </summary>
    internal bool TryClosestPoint(Vector2 p, out Vector2 result)
    {
        result = p;
        var best = float.PositiveInfinity;
        foreach (var q in boundaryPoints)
        {
            var d = Vector2.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                result = q;
            }
        }
        for (var i = 0; i < boundaryA.Length; i++)
        {
            var a = boundaryA[i];
            var ab = boundaryB[i] - a;
            var lenSq = ab.LengthSquared();
            var t = lenSq > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
            var foot = a + ab * t;
            var d = Vector2.DistanceSquared(p, foot);
            if (d < best && IsWalkable(foot))
            {
                best = d;
                result = foot;
            }
        }
        return best < float.PositiveInfinity;
    }

    private void WritePath(int endNode, int startNode, Vector2 s, Vector2 g, List<Vector3> corners)
    {
        var goalNode = vertexPos.Length + 1;
        var n = 0;
        for (var v = endNode; v != startNode; v = parent[v])
            pathScratch[n++] = v;
        corners.Add(Lift(s));
        for (var i = n - 1; i >= 0; i--)
        {
            var v = pathScratch[i];
            corners.Add(Lift(v == goalNode ? g : vertexPos[v]));
        }
    }

    private void Push(float f, float g, int node, int from)
    {
        if (heapCount == heap.Length)
            Array.Resize(ref heap, heap.Length * 2);
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heap[up].F <= f)
                break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = new HeapEntry(f, g, node, from);
    }

    private HeapEntry Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount)
                break;
            if (child + 1 < heapCount && heap[child + 1].F < heap[child].F)
                child++;
            if (heap[child].F >= last.F)
                break;
            heap[i] = heap[child];
            i = child;
        }
        if (heapCount > 0)
            heap[i] = last;
        return top;
    }

    private readonly record struct HeapEntry(float F, float G, int Node, int Parent);
}

/// <summary>An axis-aligned rectangle on the XZ plane (Y of the vectors is Z).</summary>
internal readonly record struct NavRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static NavRect Empty => new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public NavRect Union(NavRect o) =>
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinZ, o.MinZ), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxZ, o.MaxZ));

    public bool Overlaps(NavRect o) => MinX <= o.MaxX && o.MinX <= MaxX && MinZ <= o.MaxZ && o.MinZ <= MaxZ;

    public bool Contains(Vector2 p, float pad) =>
        p.X >= MinX - pad && p.X <= MaxX + pad && p.Y >= MinZ - pad && p.Y <= MaxZ + pad;

    /// <summary>Clips the segment p + t·d, t in [0, 1], to the rectangle widened by pad.</summary>
    public bool Clip(Vector2 p, Vector2 d, float pad, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        return Slab(p.X, d.X, MinX - pad, MaxX + pad, ref t0, ref t1)
            && Slab(p.Y, d.Y, MinZ - pad, MaxZ + pad, ref t0, ref t1);
    }

    private static bool Slab(float p, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f)
            return p >= lo && p <= hi;
        var a = (lo - p) / d;
        var b = (hi - p) / d;
        if (a > b)
            (a, b) = (b, a);
        if (a > t0)
            t0 = a;
        if (b < t1)
            t1 = b;
        return t0 <= t1;
    }
}
