using System.Diagnostics;
using System.Numerics;
using Bedside.Engine.Navigation;

namespace Bedside.Bench;

/// <summary>
/// Path queries across a 60 m × 40 m floor with 50 box obstacles: <c>path_query_us_median</c> is the
/// median time of one query once warm, <c>path_query_alloc_bytes</c> what all timed queries allocated
/// together, <c>navmesh_build_ms</c> the time to build that mesh, and the cost of stepping 100 agents
/// walking on it.
/// </summary>
internal sealed class NavigationFigures : IBenchFigures
{
    public string Suite => "engine";

    public int Order => 100;

    private const int WarmUpMilliseconds = 1500;

    public void Run(BenchReport report)
    {
        var surface = NavBenchScene.CreateSurface();
        var mesh = surface.Build();
        var buildTimes = new double[9];
        for (var i = 0; i < buildTimes.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            mesh = surface.Build();
            buildTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        var random = new Random(7);
        var queries = new (Vector3 From, Vector3 To)[200];
        for (var i = 0; i < queries.Length; i++)
            queries[i] = (NavBenchScene.RandomWalkable(mesh, random, 0f, 10f), NavBenchScene.RandomWalkable(mesh, random, 50f, 60f));

        // Warm up for long enough that the code runs fully optimised, as it does in a long session.
        var corners = new List<Vector3>(64);
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < WarmUpMilliseconds)
        {
            foreach (var (from, to) in queries)
                mesh.FindPath(from, to, corners);
        }

        const int rounds = 25;
        var times = new double[rounds * queries.Length];
        var n = 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var (from, to) in queries)
            {
                var t0 = Stopwatch.GetTimestamp();
                mesh.FindPath(from, to, corners);
                times[n++] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        report.Add("path_query_us_median", Median(times));
        report.Add("path_query_alloc_bytes", allocated);
        report.Add("navmesh_build_ms", Median(buildTimes));
        MeasureCrowd(mesh, report);
    }

    /// <summary>100 agents walking between random points; each gets a new goal when it arrives.</summary>
    private static void MeasureCrowd(NavMesh mesh, BenchReport report)
    {
        var random = new Random(3);
        var crowd = new NavCrowd { NavMesh = mesh };
        for (var i = 0; i < 100; i++)
        {
            var agent = new NavAgentState(NavBenchScene.RandomWalkable(mesh, random, 0f, NavBenchScene.SizeX)) { Radius = 0.4f };
            crowd.Add(agent);
        }
        var goals = new Vector3[1024];
        for (var i = 0; i < goals.Length; i++)
            goals[i] = NavBenchScene.RandomWalkable(mesh, random, 0f, NavBenchScene.SizeX);

        var next = 0;
        void Frame()
        {
            foreach (var agent in crowd.Agents)
            {
                if (!agent.HasPath && !agent.PathPending)
                    agent.SetDestination(goals[next++ & (goals.Length - 1)]);
            }
            crowd.Step(1f / 60f);
        }

        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < WarmUpMilliseconds)
            Frame();
        var times = new double[1800];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        report.Add("crowd_100_step_us_median", Median(times));
        report.Add("crowd_100_alloc_bytes", allocated);
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}

/// <summary>The standard navigation floor of the benchmarks: 60 m × 40 m with 50 seeded box obstacles.</summary>
internal static class NavBenchScene
{
    public const float SizeX = 60f;
    public const float SizeZ = 40f;

    public static NavMeshSurface CreateSurface(int obstacles = 50, int seed = 12345)
    {
        var surface = new NavMeshSurface { AgentRadius = 0.4f };
        surface.AddFloor(0f, 0f, SizeX, SizeZ);
        var random = new Random(seed);
        for (var i = 0; i < obstacles; i++)
        {
            surface.AddBox(5f + random.NextSingle() * (SizeX - 10f), 3f + random.NextSingle() * (SizeZ - 6f),
                0.6f + random.NextSingle() * 2.4f, 0.6f + random.NextSingle() * 2.4f, random.NextSingle() * 90f);
        }
        return surface;
    }

    /// <summary>A seeded walkable point with X in the given band.</summary>
    public static Vector3 RandomWalkable(NavMesh mesh, Random random, float minX, float maxX)
    {
        while (true)
        {
            var p = new Vector3(minX + random.NextSingle() * (maxX - minX), 0f, random.NextSingle() * SizeZ);
            if (mesh.IsWalkable(p))
                return p;
        }
    }
}
