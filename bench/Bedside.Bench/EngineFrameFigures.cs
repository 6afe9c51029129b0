/*
 * Builds a synthetic scene in code and times how long the engine takes to step it, so the figures
 * depend on no game content. Run loads the scene through Build, steps it untimed, then times each
 * step and hands the same world to MeasurePoolToggles, whose figures therefore include the cost of
 * a populated scene. The private behaviours at the end are the load: Spinner for updates,
 * RoutineHost for routines and Wanderer for path requests. Fixed seeds make the layout and the
 * agents' goals repeat from run to run.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Bedside.Engine;
using Bedside.Engine.Navigation;
using Bedside.Engine.Storage;

namespace Bedside.Bench;

/// <summary>
/// The cost of one frame of a busy scene: 10,000 behaviours with per-frame work, 200 running
/// routines and 100 navigation agents walking across a 60 m × 40 m floor with 50 obstacles.
/// Prints <c>frame_us_median</c>, <c>frame_us_p99</c> and <c>alloc_bytes_per_frame</c> (after warm-up).
/// </summary>
internal sealed class EngineFrameFigures : IBenchFigures
{
    private const int Behaviours = 10_000;
    private const int Routines = 200;
    private const int Agents = 100;

    public string Suite => "engine";

    public int Order => 0;

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        Prefs.Store = new MemoryPreferenceStore();
        using var world = new World(new WorldOptions { RandomSeed = 7 });
        world.Scenes.LoadScene(new SceneDefinition("bench", Build));

        const float delta = 1f / 60f;
        for (var i = 0; i < 600; i++)
            world.Step(delta);

        const int frames = 1200;
        var times = new double[frames];
        // Read after the times array exists, so the array is not charged to the frames; the
        // closing read likewise comes before sorting and reporting.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Step(delta);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        report.Add("frame_us_median", times[frames / 2]);
        // With 1200 sorted times this is index 1188, leaving 11 slower frames above it.
        report.Add("frame_us_p99", times[frames * 99 / 100]);
        report.Add("alloc_bytes_per_frame", allocated / (double)frames);
        MeasurePoolToggles(world, report);
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// What a pool pays to return and take an object (switch it off, then on) in this busy scene:
    /// <c>pool_toggle_us_median</c> per off-and-on of an object with two behaviours, and what all
    /// timed toggles allocated together (<c>pool_toggle_alloc_bytes</c>).
    /// </summary>
    private static void MeasurePoolToggles(World world, BenchReport report)
    {
        var pooled = new GameObject[64];
        for (var i = 0; i < pooled.Length; i++)
        {
            pooled[i] = new GameObject("pooled");
            pooled[i].AddComponent<Spinner>();
            // Count stays 0 here, so this host starts no routines and the toggle is timed without
            // any running on the object.
            pooled[i].AddComponent<RoutineHost>();
        }
        world.Step(1f / 60f);
        // Untimed toggles first: 2000 over 64 objects switch each one at least 31 times before
        // timing begins.
        for (var i = 0; i < 2000; i++)
        {
            var go = pooled[i % pooled.Length];
            go.SetActive(false);
            go.SetActive(true);
        }

        var times = new double[4000];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times.Length; i++)
        {
            var go = pooled[i % pooled.Length];
            var t0 = Stopwatch.GetTimestamp();
            go.SetActive(false);
            go.SetActive(true);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        report.Add("pool_toggle_us_median", times[times.Length / 2]);
        // A total over all 4000 timed toggles, not a figure per toggle.
        report.Add("pool_toggle_alloc_bytes", allocated);
    }

    private static void Build(Scene scene)
    {
        var floor = GameObject.CreateIn(scene, "floor").AddComponent<NavFloor>();
        floor.Center = new Vector3(NavBenchScene.SizeX / 2, 0, NavBenchScene.SizeZ / 2);
        floor.Size = new Vector2(NavBenchScene.SizeX, NavBenchScene.SizeZ);
        var random = new System.Random(12345);
        for (var i = 0; i < 50; i++)
        {
            var o = GameObject.CreateIn(scene, "obstacle");
            // Centres fall in X 5 to 55 and Z 3 to 37, which keeps a margin along the floor's
            // edges.
            o.Transform.Position = new Vector3(5f + random.NextSingle() * (NavBenchScene.SizeX - 10f), 0, 3f + random.NextSingle() * (NavBenchScene.SizeZ - 6f));
            o.Transform.Rotation = MathEx.Euler(0, random.NextSingle() * 90f, 0);
            o.AddComponent<NavMeshObstacle>().Size = new Vector3(0.6f + random.NextSingle() * 2.4f, 1f, 0.6f + random.NextSingle() * 2.4f);
        }

        // Groups of behaviours under a few parents, as a hospital's characters and props would be.
        for (var g = 0; g < Behaviours / 100; g++)
        {
            // 10,000 behaviours at 100 to a parent give 100 groups; a Behaviours value that is not
            // a multiple of 100 would be rounded down.
            var parent = GameObject.CreateIn(scene, "group");
            for (var i = 0; i < 100; i++)
            {
                var child = new GameObject("spinner");
                child.Transform.SetParent(parent.Transform, false);
                child.AddComponent<Spinner>();
            }
        }

        var host = GameObject.CreateIn(scene, "routines").AddComponent<RoutineHost>();
        // Start reads Count once, so it has to be set before the host starts; a later change adds
        // no routines.
        host.Count = Routines;

        for (var i = 0; i < Agents; i++)
        {
            var go = GameObject.CreateIn(scene, "agent");
            // Agents begin in a strip at Z 1 to 3, below the lowest obstacle centre.
            go.Transform.Position = new Vector3(2f + random.NextSingle() * 56f, 0, 1f + random.NextSingle() * 2f);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 3.5f;
            agent.Radius = 0.4f;
            go.AddComponent<Wanderer>().Seed = i;
        }
    }

    /// <summary>A little per-frame work: turns its object and keeps a running sum.</summary>
    private sealed class Spinner : Behaviour
    {
        private float angle;

        public float Sum { get; private set; }

        protected override void Update()
        {
            angle += 90f * Time.DeltaTime;
            // Wrapping keeps the angle small, so adding a frame's turn does not lose float
            // precision over a long run.
            if (angle > 360f)
                angle -= 360f;
            Sum += MathF.Sin(angle);
        }
    }

    /// <summary>Starts routines that alternate frame waits, game-time waits and condition waits forever.</summary>
    private sealed class RoutineHost : Behaviour
    {
        /// <summary>
        /// Both wait objects are shared by all routines, so yielding one allocates nothing per
        /// wait.
        /// </summary>
        private static readonly WaitForSeconds ShortWait = new(0.25f);
        private static readonly WaitUntil EvenFrame = new(static () => (Time.FrameCount & 1) == 0);

        public int Count;

        protected override void Start()
        {
            for (var i = 0; i < Count; i++)
                StartRoutine(Loop(i));
        }

        /// <summary>
        /// Every pass waits one frame, and two in each eight add a second wait. From seed 0, n = 3
        /// also waits for an even frame and n = 8 for the short wait. Different seeds start at
        /// different points of this cycle, which spreads the waits over the routines.
        /// </summary>
        private static IEnumerator Loop(int seed)
        {
            var n = seed;
            while (true)
            {
                n++;
                yield return null;
                if ((n & 7) == 0)
                    yield return ShortWait;
                else if ((n & 7) == 3)
                    yield return EvenFrame;
            }
        }
    }

    /// <summary>Walks to a new random point whenever it has arrived.</summary>
    private sealed class Wanderer : Behaviour
    {
        private NavMeshAgent agent = null!;
        private uint state;

        public int Seed;

        protected override void Start()
        {
            agent = GetComponent<NavMeshAgent>()!;
            // Gives each agent its own sequence: seed 0 starts at 1, seed 1 at 7920.
            state = (uint)(Seed * 7919 + 1);
        }

        protected override void Update()
        {
            // A pending request counts as busy too, otherwise a new goal would be set every frame
            // until the path arrived.
            if (agent.PathPending || agent.HasPath)
                return;
            // A linear congruential step that relies on uint overflow wrapping around, and
            // allocates nothing.
            state = state * 1664525 + 1013904223;
            // Drops the low eight bits, which vary least in such a generator, and yields X from 1
            // to 58.99. For seed 0 the first state is 1015568748; shifted it is 3967065, the
            // remainder is 5665, and X is 57.65.
            var x = 1f + (state >> 8) % 5800 / 100f;
            state = state * 1664525 + 1013904223;
            var z = 1f + (state >> 8) % 3800 / 100f;
            agent.SetDestination(new Vector3(x, 0, z));
        }
    }
}
