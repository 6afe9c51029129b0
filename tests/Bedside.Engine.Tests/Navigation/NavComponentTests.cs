/*
 * Exercises navigation through scene components: a World is stepped by hand and the assertions
 * read the agent's transform, its path and the NavigationSystem's build count. Each test starts
 * from Scene(), which loads a floor, a box obstacle and an agent and keeps the World in a field
 * that Dispose releases. Meshes are rebuilt during a step and not at the moment something changes,
 * so a test steps the world before it asks for a path.
 */
using System.Numerics;
using Bedside.Engine.Navigation;
using Bedside.Engine.Storage;

namespace Bedside.Engine.Tests.Navigation;

public sealed class NavComponentTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Stays null until Scene() runs, so Dispose must cope with a test that failed before that.
    /// </summary>
    private World? world;

    public void Dispose() => world?.Dispose();

    /// <summary>A 20 m × 10 m floor, an obstacle object (switched off when <paramref name="obstacleOn"/> is false) and one agent at (2, 5).</summary>
    private (NavMeshAgent Agent, GameObject Obstacle) Scene(bool obstacleOn = true)
    {
        // The store is static and would carry over from one test to the next, so each scene gets a
        // new one before its World exists.
        Prefs.Store = new MemoryPreferenceStore();
        // Filled in by the scene callback, which has to run before LoadScene returns; otherwise
        // the tuple below would hand out nulls.
        NavMeshAgent agent = null!;
        GameObject obstacle = null!;
        world = new World();
        world.Scenes.LoadScene(new SceneDefinition("nav", scene =>
        {
            var floor = GameObject.CreateIn(scene, "floor");
            // The position is the floor's centre: 10 ± 10 and 5 ± 5 give X 0..20 and Z 0..10.
            floor.Transform.Position = new Vector3(10f, 0f, 5f);
            floor.AddComponent<NavFloor>().Size = new Vector2(20f, 10f);

            obstacle = GameObject.CreateIn(scene, "bed");
            obstacle.Transform.Position = new Vector3(10f, 0f, 5f);
            // Covers X 9..11 and Z 2..8, so it blocks the straight line along Z 5 but leaves a way
            // round at both ends.
            obstacle.Transform.LocalScale = new Vector3(2f, 1f, 6f);
            obstacle.AddComponent<NavMeshObstacle>();
            obstacle.SetActive(obstacleOn);

            var walker = GameObject.CreateIn(scene, "walker");
            walker.Transform.Position = new Vector3(2f, 0f, 5f);
            agent = walker.AddComponent<NavMeshAgent>();
        }));
        return (agent, obstacle);
    }

    [Fact]
    public void AgentWalksItsTransformAroundTheObstacleAndEndsOnTheDestination()
    {
        var (agent, _) = Scene();
        var target = new Vector3(18f, 0f, 5f);
        world!.Step(Dt);
        Assert.True(agent.SetDestination(target));

        var passedAbove = false;
        Assert.True(world.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // The window is 0.2 m wide, so an agent slower than 12 m/s cannot jump over it between
            // two frames at 60 per second. Being walkable at X 10 means being beside the obstacle.
            passedAbove |= MathF.Abs(p.X - 10f) < 0.1f;
            Assert.True(world.GetSystem<NavigationSystem>().NavMesh!.IsWalkable(p));
            // A request that is not yet planned has no path either, so HasPath alone could end the
            // run before the walk begins.
            return !agent.PathPending && !agent.HasPath;
        }, 2000));

        Assert.True(passedAbove);
        Assert.Equal(target, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);
        // The last leg runs from the obstacle's corner down to the target: the object faces along it.
        var forward = agent.Transform.Forward;
        // From the corner at X 11.5, 3.5 m off the line, to (18, 5) the direction has an X part of
        // about 0.88.
        Assert.True(forward.X > 0.5f, $"facing {forward}");
    }

    [Fact]
    public void PathPendingHoldsForTheRestOfTheFrameOfTheRequest()
    {
        var (agent, _) = Scene();
        var probe = agent.GameObject.AddComponent<PendingProbe>();
        world!.Step(Dt);
        probe.Destination = new Vector3(18f, 0f, 8f);

        world.Step(Dt);
        // One entry comes from Update, right after the request, and one from LateUpdate of the
        // same frame.
        Assert.Equal([true, true], probe.Seen);

        world.Step(Dt);
        // Only LateUpdate adds an entry this time, because the probe cleared its destination. By
        // then the path has been planned.
        Assert.Equal([true, true, false], probe.Seen);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void ObstacleSwitchedOnRebuildsOnceAtTheEndOfTheFrameAndTheAgentGoesAround()
    {
        var (agent, obstacle) = Scene(obstacleOn: false);
        var system = world!.GetSystem<NavigationSystem>();
        world.Step(Dt);
        agent.SetDestination(new Vector3(18f, 0f, 5f));
        world.Run(30, Dt);
        // Two corners are just start and end, a straight line.
        Assert.Equal(2, agent.Corners.Count);
        var builds = system.BuildCount;

        obstacle.SetActive(true);
        obstacle.Transform.Position = new Vector3(10.5f, 0f, 5f);
        // Switching on and moving are two changes, yet neither builds by itself; the next step
        // covers both with one build.
        Assert.Equal(builds, system.BuildCount);
        world.Step(Dt);
        Assert.Equal(builds + 1, system.BuildCount);

        world.Step(Dt);
        // The new mesh came at the end of the previous frame, so the agent can only plan on it in
        // this one.
        Assert.True(agent.Corners.Count > 2);
        Assert.True(world.RunUntil(() => !agent.HasPath, 2000));
        Assert.Equal(new Vector3(18f, 0f, 5f), agent.Transform.Position);
        Assert.Equal(builds + 1, system.BuildCount);

        // Moved by a parent, it is cut out where it went.
        var holder = new GameObject("Holder");
        obstacle.Transform.SetParent(holder.Transform, false);
        world.Step(Dt);
        // Counted after a step, so that a rebuild caused by the change of parent is not mistaken
        // for one caused by the move.
        builds = system.BuildCount;
        holder.Transform.Position = new Vector3(0f, 0f, 3f);
        // Three frames but one build: an obstacle that has come to rest must not trigger further
        // ones.
        world.Run(3, Dt);
        Assert.Equal(builds + 1, system.BuildCount);
    }

    [Fact]
    public void DisabledAgentStaysWhereItIsPutAndSnapsBackWhenEnabled()
    {
        var (agent, _) = Scene();
        world!.Step(Dt);
        agent.SetDestination(new Vector3(18f, 0f, 8f));
        world.Run(10, Dt);

        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(18f, 0f, 8f)));
        agent.Transform.Position = new Vector3(10.8f, 0f, 5.5f);
        world.Run(5, Dt);
        Assert.Equal(new Vector3(10.8f, 0f, 5.5f), agent.Transform.Position);

        // Inside the obstacle widened by the radius (8.5..11.5 × 1.5..8.5): out to its nearest face.
        agent.Enabled = true;
        // X 11.5 is 0.7 m away, against 2.3, 3 and 4 m to the other faces. No step is run in
        // between: setting Enabled does the snapping.
        Assert.Equal(new Vector3(11.5f, 0f, 5.5f), agent.Transform.Position);
    }

    [Fact]
    public void InstantiatedAgentKeepsTheTemplatesSettings()
    {
        var (agent, _) = Scene();
        var template = GameObject.CreateTemplate("nurse");
        var settings = template.AddComponent<NavMeshAgent>();
        settings.Speed = 1.5f;
        settings.AvoidancePriority = 7;
        settings.StoppingDistance = 0.25f;

        var copy = EngineObject.Instantiate(template, new Vector3(2f, 0f, 2f), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        world!.Step(Dt);
        copy.SetDestination(new Vector3(6f, 0f, 2f));
        // Just over one second at 1.5 m/s, so about 1.5 m from X 2, less what speeding up costs: X
        // 3 to 3.5.
        world.Run(61, Dt);

        Assert.Equal(1.5f, copy.Speed);
        Assert.Equal(7, copy.AvoidancePriority);
        Assert.InRange(copy.Transform.Position.X, 3f, 3.5f);
        // Waits for standstill and not for the end of the path, since an agent halted by its
        // stopping distance keeps its path.
        Assert.True(world.RunUntil(() => copy.Velocity == Vector3.Zero, 600));
        Assert.InRange(copy.RemainingDistance, 0f, 0.25f);
        Assert.NotSame(agent, copy);
    }

    [Fact]
    public void AgentsOfANewlyLoadedSceneWalkOnItsFloorNotTheOldOne()
    {
        Scene();
        world!.Run(3, Dt);
        NavMeshAgent agent = null!;
        world.Scenes.LoadScene(new SceneDefinition("ward", scene =>
        {
            var floor = GameObject.CreateIn(scene, "floor");
            // Spans X 100..120, well apart from the first floor's 0..20. An agent tied to the old
            // mesh would be pulled far away from X 102.
            floor.Transform.Position = new Vector3(110f, 0f, 5f);
            floor.AddComponent<NavFloor>().Size = new Vector2(20f, 10f);
            var walker = GameObject.CreateIn(scene, "walker");
            walker.Transform.Position = new Vector3(102f, 0f, 5f);
            agent = walker.AddComponent<NavMeshAgent>();
        }));

        world.Step(Dt);
        Assert.Equal(new Vector3(102f, 0f, 5f), agent.Transform.Position);
        agent.SetDestination(new Vector3(118f, 0f, 5f));
        Assert.True(world.RunUntil(() => !agent.PathPending && !agent.HasPath, 1200));
        Assert.Equal(new Vector3(118f, 0f, 5f), agent.Transform.Position);
    }

    /// <summary>
    /// Records PathPending from inside the frame, which a test cannot see between two steps: once
    /// right after the request in Update, then in LateUpdate of that frame and of the following
    /// ones.
    /// </summary>
    private sealed class PendingProbe : Behaviour
    {
        public Vector3? Destination;
        public List<bool> Seen = [];

        protected override void Update()
        {
            if (Destination is { } d)
            {
                GetComponent<NavMeshAgent>()!.SetDestination(d);
                Destination = null;
                Seen.Add(GetComponent<NavMeshAgent>()!.PathPending);
            }
        }

        protected override void LateUpdate()
        {
            if (Seen.Count > 0)
                Seen.Add(GetComponent<NavMeshAgent>()!.PathPending);
        }
    }
}
