/*
 * Checks path finding, point sampling and ray casts on a navigation mesh made from rectangular
 * floors and box obstacles. The tests fill a NavMeshSurface, call Build, then query the resulting
 * NavMesh, so a box added later shows only after another Build. Expected positions come from
 * geometry worked out by hand: floor edges move inwards and boxes grow by the agent radius. Where
 * no hand-made answer exists, random scenes are compared with a plain reference search, and
 * AssertSegmentsFree samples the paths without using the mesh's own segment test.
 */
using System.Numerics;
using Bedside.Engine.Navigation;

namespace Bedside.Engine.Tests.Navigation;

[Collection(SideBySide.Name)]
public class NavMeshTests
{
    /// <summary>
    /// The expected coordinates depend on this value: a floor edge at x = 20 becomes 19.5, and a
    /// box 2 wide centred on x = 10 blocks 8.5 to 11.5.
    /// </summary>
    private const float Radius = 0.5f;

    /// <summary>
    /// Returns the surface unbuilt so that a test can add boxes first. With the default sizes the
    /// walkable area is x 0.5 to 19.5 and z 0.5 to 9.5.
    /// </summary>
    private static NavMeshSurface Room(float sizeX = 20f, float sizeZ = 10f)
    {
        var surface = new NavMeshSurface { AgentRadius = Radius };
        surface.AddFloor(0f, 0f, sizeX, sizeZ);
        return surface;
    }

    /// <summary>
    /// Adds up the distances between neighbouring corners; a list with no corner or a single one
    /// gives 0.
    /// </summary>
    private static float Length(List<Vector3> corners)
    {
        var sum = 0f;
        for (var i = 1; i < corners.Count; i++)
            sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>
    /// Checks each leg against the inflated obstacles point by point, independently of the mesh's own
    /// segment test and its grid.
    /// </summary>
    private static void AssertSegmentsFree(NavMesh mesh, List<Vector3> corners)
    {
        // Obstacle corners lie in one flat array, four in a row per box, so box o owns indices 4 *
        // o to 4 * o + 3.
        var oc = mesh.ObstacleCorners;
        for (var i = 1; i < corners.Count; i++)
        {
            var a = NavMesh.Flat(corners[i - 1]);
            var b = NavMesh.Flat(corners[i]);
            // Samples lie about 0.02 apart, so a leg of 6.5 gets about 325. The minimum of 1 keeps
            // a leg of zero length from dividing by zero below.
            var samples = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.02f));
            for (var k = 0; k <= samples; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)samples);
                Assert.True(mesh.InFloor(p), $"leg {i} leaves the floor at {p}");
                for (var o = 0; o < oc.Length / 4; o++)
                {
                    var inside = true;
                    // A point is inside a convex box only if it lies on the inner side of its four
                    // edges, so the loop ends at the first edge that fails. The small positive
                    // threshold lets a path run along a face or touch a corner, which shortest
                    // paths do.
                    for (var e = 0; e < 4 && inside; e++)
                        inside = NavMesh.Det(oc[4 * o + (e + 1) % 4] - oc[4 * o + e], p - oc[4 * o + e]) > 1e-3f;
                    Assert.False(inside, $"leg {i} crosses obstacle {o} at {p}");
                }
            }
        }
    }

    [Fact]
    public void PathBendsOnlyAtTheInflatedCornersOfAnObstacle()
    {
        var surface = Room();
        // The box covers x 9 to 11 and z 2 to 8. Widened by 0.5 it blocks 8.5 to 11.5 and 1.5 to
        // 8.5, which leaves a gap to the walkable edge on both sides.
        surface.AddBox(10f, 5f, 2f, 6f);
        var mesh = surface.Build();
        var corners = new List<Vector3>();

        Assert.True(mesh.FindPath(new Vector3(2f, 0f, 5f), new Vector3(18f, 0f, 5f), corners));

        // Around the box widened by the radius: two straight legs and its top or bottom face.
        Assert.Equal(4, corners.Count);
        Assert.Equal(new Vector3(2f, 0f, 5f), corners[0]);
        Assert.Equal(new Vector3(18f, 0f, 5f), corners[^1]);
        Assert.Equal(8.5f, corners[1].X, 4);
        Assert.Equal(11.5f, corners[2].X, 4);
        Assert.Equal(corners[1].Z, corners[2].Z, 4);
        // Start and goal lie level with the box centre, so passing at z = 1.5 or at z = 8.5 is
        // equally short and either is accepted.
        Assert.True(MathF.Abs(corners[1].Z - 5f) > 3.49f);
        // Each slanted leg spans 6.5 in x and 3.5 in z, about 7.38 long, and the face between them
        // is 3 long: about 17.77 in total.
        var optimum = 2f * MathF.Sqrt(6.5f * 6.5f + 3.5f * 3.5f) + 3f;
        Assert.Equal(optimum, Length(corners), 3);
        AssertSegmentsFree(mesh, corners);
    }

    [Fact]
    public void PathsMatchTheShortestPathOverEveryVisibleCorner()
    {
        // A reference search that links every pair of corners that see each other, with no pruning:
        // the mesh's pruned, lazy search must find paths exactly as short.
        var random = new Random(1234);
        var corners = new List<Vector3>();
        for (var scene = 0; scene < 12; scene++)
        {
            var surface = new NavMeshSurface { AgentRadius = 0.3f };
            surface.AddFloor(0f, 0f, 30f, 20f);
            // This floor touches the first one along z = 20, so paths must also cross a seam and
            // bend round the inner corners where the narrower floor begins.
            surface.AddFloor(10f, 20f, 20f, 30f);
            for (var i = 0; i < 14; i++)
            {
                surface.AddBox(random.NextSingle() * 30f, random.NextSingle() * 30f,
                    0.5f + random.NextSingle() * 4f, 0.5f + random.NextSingle() * 4f, random.NextSingle() * 180f);
            }
            var mesh = surface.Build();
            for (var q = 0; q < 10; q++)
            {
                // Both ends are walkable already, so FindPath has no reason to move them and its
                // length can be compared with a search between the same two points.
                var from = RandomWalkable(mesh, random);
                var to = RandomWalkable(mesh, random);
                var found = mesh.FindPath(from, to, corners);
                var reference = ReferenceLength(mesh, NavMesh.Flat(from), NavMesh.Flat(to));
                // The two searches must agree on reachability too. A failed query may leave a
                // partial path, whose length has no reference, so it is skipped.
                Assert.Equal(float.IsFinite(reference), found);
                if (!found)
                    continue;
                if (MathF.Abs(reference - Length(corners)) > 0.01f)
                    Assert.Fail($"scene {scene} query {q} {from} {to} ref {reference} got {Length(corners)}: {string.Join(" ", corners)}");
                // The reference relies on the mesh's SegmentFree, so a mistake there could mislead
                // both searches alike; the point samples do not use it.
                AssertSegmentsFree(mesh, corners);
            }
        }
    }

    /// <summary>
    /// Draws points from the 30 by 30 square around both floors until one is walkable. It would not
    /// return for a mesh with no walkable point in that square.
    /// </summary>
    private static Vector3 RandomWalkable(NavMesh mesh, Random random)
    {
        while (true)
        {
            var p = new Vector3(random.NextSingle() * 30f, 0f, random.NextSingle() * 30f);
            if (mesh.IsWalkable(p))
                return p;
        }
    }

    /// <summary>
    /// Dijkstra's search over the start (index 0), the goal (index 1) and the mesh vertices,
    /// testing sight lines as it goes. Returns the shortest length, or infinity when the goal
    /// cannot be reached.
    /// </summary>
    private static float ReferenceLength(NavMesh mesh, Vector2 s, Vector2 g)
    {
        var points = new List<Vector2> { s, g };
        foreach (var v in mesh.Vertices)
            points.Add(v);
        var dist = Enumerable.Repeat(float.PositiveInfinity, points.Count).ToArray();
        var done = new bool[points.Count];
        dist[0] = 0f;
        while (true)
        {
            var u = -1;
            for (var i = 0; i < points.Count; i++)
            {
                // Picks the nearest unfinished point that has been reached. If none is left, u
                // stays -1 and the goal is cut off.
                if (!done[i] && float.IsFinite(dist[i]) && (u < 0 || dist[i] < dist[u]))
                    u = i;
            }
            if (u < 0)
                return float.PositiveInfinity;
            // Once the goal is the nearest unfinished point, no route through a farther point can
            // shorten it, so its distance is final.
            if (u == 1)
                return dist[1];
            done[u] = true;
            for (var w = 0; w < points.Count; w++)
            {
                if (done[w] || !mesh.SegmentFree(points[u], points[w]))
                    continue;
                dist[w] = MathF.Min(dist[w], dist[u] + Vector2.Distance(points[u], points[w]));
            }
        }
    }

    [Theory]
    [InlineData(25f, 5f, 19.5f, 5f)]     // past the floor edge: onto the edge pulled in by the radius
    [InlineData(25f, -3f, 19.5f, 0.5f)]  // past a floor corner: onto the corner
    [InlineData(11f, 5.3f, 11.5f, 5.3f)] // inside the obstacle: onto its nearest inflated face
    [InlineData(7f, 2f, 7f, 2f)]         // already walkable: unchanged
    public void DestinationOutsideTheWalkableAreaResolvesToTheNearestPoint(float x, float z, float ex, float ez)
    {
        var surface = Room();
        // Widened by the radius, the box blocks x 8.5 to 11.5 and z 3.5 to 6.5. The point (11,
        // 5.3) is 0.5 from the right face and 1.2 from the upper one, so it moves to x = 11.5.
        surface.AddBox(10f, 5f, 2f, 2f);
        var mesh = surface.Build();
        var corners = new List<Vector3>();

        Assert.True(mesh.FindPath(new Vector3(2f, 0f, 8f), new Vector3(x, 0f, z), corners));

        Assert.Equal(ex, corners[^1].X, 4);
        Assert.Equal(ez, corners[^1].Z, 4);
        // The reach of 20 covers the farthest case, (25, -3), which lies about 6.5 from its
        // corner. Sampling must give exactly the point where the path ended.
        Assert.True(mesh.SamplePosition(new Vector3(x, 0f, z), 20f, out var hit));
        Assert.Equal(corners[^1], hit.Position);
        AssertSegmentsFree(mesh, corners);
    }

    [Fact]
    public void RebuildAfterAnObstacleAppearsChangesThePath()
    {
        var surface = Room();
        var corners = new List<Vector3>();
        var from = new Vector3(2f, 0f, 5f);
        var to = new Vector3(18f, 0f, 5f);
        Assert.True(surface.Build().FindPath(from, to, corners));
        Assert.Equal(2, corners.Count);

        // Across the straight line the turned, widened box is about 2.3 thick, so the old path of
        // length 16 is blocked.
        surface.AddBox(10f, 5f, 1f, 4f, 30f);
        var mesh = surface.Build();

        Assert.True(mesh.FindPath(from, to, corners));
        Assert.True(corners.Count > 2);
        Assert.True(Length(corners) > 16.01f);
        AssertSegmentsFree(mesh, corners);
        Assert.True(mesh.Raycast(from, to, out var hit));
        // The line runs through the box centre, 8 from the start, so a hit on the near face must
        // come sooner, at about 6.85.
        Assert.True(hit.Distance < 8f);
    }

    [Fact]
    public void TouchingFloorsJoinAndAnLShapeBendsAtItsInnerCorner()
    {
        var surface = new NavMeshSurface { AgentRadius = Radius };
        surface.AddFloor(0f, 0f, 10f, 4f);
        surface.AddFloor(10f, 0f, 20f, 4f);
        surface.AddFloor(16f, 4f, 20f, 20f);
        var mesh = surface.Build();
        var corners = new List<Vector3>();

        // Across the seam of two touching rectangles: straight.
        Assert.True(mesh.FindPath(new Vector3(1f, 0f, 2f), new Vector3(19f, 0f, 2f), corners));
        Assert.Equal(2, corners.Count);

        // Round the inner corner of the L, which the radius moves to (16.5, 3.5).
        Assert.True(mesh.FindPath(new Vector3(1f, 0f, 2f), new Vector3(18f, 0f, 19f), corners));
        Assert.Equal(3, corners.Count);
        Assert.Equal(new Vector3(16.5f, 0f, 3.5f), corners[1]);
        AssertSegmentsFree(mesh, corners);
    }

    [Fact]
    public void UnreachableGoalGivesAPartialPathTowardsIt()
    {
        var surface = Room();
        // A wall across the whole room.
        surface.AddBox(10f, 5f, 1f, 12f);
        var mesh = surface.Build();
        var corners = new List<Vector3>();

        Assert.False(mesh.FindPath(new Vector3(2f, 0f, 5f), new Vector3(18f, 0f, 5f), corners));

        Assert.NotEmpty(corners);
        Assert.True(corners[^1].X < 10f);
        // A surface without floors still builds. The list holds the partial path from the query
        // above, so this also shows that a failed query clears old corners.
        Assert.False(new NavMeshSurface().Build().FindPath(Vector3.Zero, Vector3.One, corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void SampleAndRaycastOnTheFloor()
    {
        var surface = Room();
        surface.AddBox(10f, 5f, 2f, 2f);
        var mesh = surface.Build();

        // The nearest walkable point is (19.5, 5), 5.5 away and beyond the reach of 1.
        Assert.False(mesh.SamplePosition(new Vector3(25f, 0f, 5f), 1f, out _));
        // Height counts towards the distance: the point is 1 above the floor, within the reach of
        // 1.5, and is dropped to y = 0.
        Assert.True(mesh.SamplePosition(new Vector3(5f, 1f, 5f), 1.5f, out var hit));
        Assert.Equal(new Vector3(5f, 0f, 5f), hit.Position);
        Assert.Equal(1f, hit.Distance, 5);

        Assert.True(mesh.Raycast(new Vector3(2f, 0f, 5f), new Vector3(18f, 0f, 5f), out hit));
        Assert.Equal(8.5f, hit.Position.X, 3);
        // At z = 8 the line passes the widened box, which ends at z = 6.5, and is stopped by the
        // floor edge instead. A true result means blocked; the shorter line below stays clear.
        Assert.True(mesh.Raycast(new Vector3(2f, 0f, 8f), new Vector3(30f, 0f, 8f), out hit));
        Assert.Equal(19.5f, hit.Position.X, 3);
        Assert.False(mesh.Raycast(new Vector3(2f, 0f, 8f), new Vector3(18f, 0f, 8f), out hit));
    }
}
