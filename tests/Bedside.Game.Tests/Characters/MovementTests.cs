/*
 * Checks two ways of moving a character: along paths on a navigation mesh, and by setting a
 * rigidbody's velocity in fixed steps. Each test gets a fresh world with one scene loaded by the
 * constructor, builds its mover, gives it an order, then steps the clock by hand, so the results
 * depend on frame counts and not on real time. Preferences, the pool and the speed multiplier are
 * static and outlive a world, so the constructors set those they need before the scene loads.
 * Several asserts fall between an order and the next step, because they check what changes at
 * once.
 */
using Bedside.Characters;
using Bedside.Core;
using Bedside.Engine.Physics;

namespace Bedside.Game.Tests.Characters;

public sealed class MovementTests : IDisposable
{
    /// <summary>
    /// Sixty frames make one second, so the limit of 600 frames used below is ten seconds of game
    /// time.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly World world = new();
    private Scene scene = null!;

    public MovementTests()
    {
        Prefs.Store = new MemoryPreferenceStore();
        Pool.InitPool();
        // Static, so a value left by another test would otherwise carry over into the speeds
        // checked here.
        Movement.speedMultiplier = 1f;
        world.Scenes.LoadScene(new SceneDefinition("walk", s =>
        {
            scene = s;
            CharacterFixture.Floor(s);
        }));
    }

    public void Dispose()
    {
        // The world goes first and the pool is initialised again after it, so that both this test
        // and the next begin with a newly initialised pool.
        world.Dispose();
        Pool.InitPool();
    }

    /// <summary>
    /// Runs configure on the template before it is instantiated, so the copy already has the
    /// changed values when its first frame comes.
    /// </summary>
    private static Humanoid Character(Vector3 at, float speed = 3.5f, Action<Humanoid>? configure = null)
    {
        var template = CharacterFixture.Template<Humanoid>(speed: speed);
        configure?.Invoke(template);
        return EngineObject.Instantiate(template, at, Quaternion.Identity);
    }

    /// <summary>
    /// Tests call this straight after Character, before a frame has run, so Movement must be set by
    /// the time Instantiate returns.
    /// </summary>
    private static Movement_NavMesh Nav(Humanoid h) => (Movement_NavMesh)h.Movement!;

    /// <summary>
    /// The limit for asking for a new path lies between 0.2 and 0.3 units from the current
    /// destination. Below it the new point is dropped and the agent keeps the first one.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, true)]
    public void ANearbyDestinationKeepsThePathAFartherOneRepaths(float apart, bool repaths)
    {
        var walker = Character(new Vector3(2, 0, 5));
        var movement = Nav(walker);
        var first = new Vector3(15, 0, 5);
        movement.SetDestination(first);
        // Lets the first path be computed. Otherwise PathPending could still be true from the
        // first order and the 0.2 case would fail.
        world.Run(3, Dt);
        Assert.True(movement.NavigationAgent!.HasPath);

        var second = first + new Vector3(0, 0, apart);
        movement.SetDestination(second);
        Assert.Equal(repaths, movement.NavigationAgent.PathPending);
        world.Run(2, Dt);
        Assert.Equal(repaths ? second : first, movement.NavigationAgent.Destination);
    }

    [Fact]
    public void WalksOntoItsDestinationAndThenStopsMoving()
    {
        var walker = Character(new Vector3(2, 0, 5));
        var movement = Nav(walker);
        var target = new Vector3(8, 0, 7);
        movement.SetDestination(target);
        Assert.True(movement.IsMoving);
        // No frame has run yet, so the direction is the straight line from the start: (6, 0, 2)
        // scaled to length one, about (0.949, 0, 0.316).
        Assert.True(Vector3.Distance(Vector3.Normalize(target - walker.Transform.Position), movement.Direction) < 1e-4f);
        Assert.True(world.RunUntil(() => !movement.IsMoving, 600, Dt));
        // Exact equality: the walker has to end on the point itself, not just within some stopping
        // distance.
        Assert.Equal(target, walker.Transform.Position);
        Assert.Equal(Vector3.Zero, movement.Direction);
    }

    [Fact]
    public void CanMoveFalseStopsAtOnceAndTheNextDestinationSwitchesTheAgentOff()
    {
        var walker = Character(new Vector3(2, 0, 5));
        var movement = Nav(walker);
        movement.SetDestination(new Vector3(15, 0, 5));
        world.Run(20, Dt);
        Assert.True(movement.IsMoving);

        movement.CanMove = false;
        // No step lies between the two lines, so IsMoving must follow CanMove directly and not
        // wait for a frame.
        Assert.False(movement.IsMoving);
        movement.SetDestination(new Vector3(18, 0, 2));
        Assert.False(movement.NavigationAgent!.Enabled);
        var stoppedAt = walker.Transform.Position;
        // Half a second of frames, enough for leftover velocity or the refused destination to show
        // up as a change of position.
        world.Run(30, Dt);
        Assert.Equal(stoppedAt, walker.Transform.Position);
        Assert.False(movement.IsMoving);

        // Teleporting works with the agent off, and walking resumes once moving is allowed again.
        movement.MoveToPosition(new Vector3(4, 0, 4));
        Assert.Equal(new Vector3(4, 0, 4), walker.Transform.Position);
        movement.CanMove = true;
        movement.SetDestination(new Vector3(6, 0, 4));
        Assert.True(movement.NavigationAgent.Enabled);
        Assert.True(world.RunUntil(() => !movement.IsMoving, 600, Dt));
        Assert.Equal(new Vector3(6, 0, 4), walker.Transform.Position);
    }

    [Fact]
    public void StandingOnTheDestinationWithAPathPendingCountsAsMoving()
    {
        // The character is placed and stepped once before its position is read, so the point asked
        // for below is where it really stands after its first frame.
        var walker = Character(new Vector3(5, 0, 5));
        world.Step(Dt);
        var movement = Nav(walker);
        var here = walker.Transform.Position;
        Assert.False(movement.IsMoving);

        // The agent asked again for the point it stands on: moving until that path is computed.
        movement.NavigationAgent!.SetDestination(here);
        Assert.True(movement.NavigationAgent.PathPending);
        Assert.True(movement.IsMoving);
        world.Step(Dt);
        Assert.False(movement.NavigationAgent.PathPending);
        Assert.False(movement.IsMoving);
        Assert.Equal(here, walker.Transform.Position);
    }

    [Fact]
    public void AWarpForgetsTheOldDestination()
    {
        // A pooled walker sent again to (almost) the point it walked to before, from elsewhere.
        var walker = Character(new Vector3(2, 0, 5));
        var movement = Nav(walker);
        var finish = new Vector3(12, 0, 5);
        movement.SetDestination(finish);
        Assert.True(world.RunUntil(() => !movement.IsMoving, 600, Dt));

        movement.MoveToPosition(new Vector3(3, 0, 3));
        Assert.False(movement.IsMoving);
        // An offset of 0.1 is within the distance at which a new destination is ignored. If the
        // warp left the old destination in place, this order would be dropped, the walker would
        // stay at (3, 0, 3) and the position check would fail.
        movement.SetDestination(finish + new Vector3(0, 0, 0.1f));
        Assert.True(world.RunUntil(() => !movement.IsMoving, 600, Dt));
        Assert.Equal(finish + new Vector3(0, 0, 0.1f), walker.Transform.Position);
    }

    [Fact]
    public void AgentTakesTheSpeedAccelerationTurningAndPriorityOnTheFirstFrame()
    {
        // A range of 70 to 70 leaves one possible priority, which makes the value checked below
        // predictable.
        var humanoid = Character(new Vector3(2, 0, 5), 2f, t => t.GetComponent<Movement_NavMesh>()!.avoidancePriorityRange = new IntRange(70, 70));
        var movement = Nav(humanoid);
        var changes = 0;
        // Subscribed before the first frame, so the single change expected further down is the
        // total for the whole test, first frame included.
        movement.SpeedChanged += () => changes++;
        world.Step(Dt);
        var agent = movement.NavigationAgent!;
        Assert.Equal(2f, agent.Speed);
        // The acceleration is the square of the speed: 2 gives 4 here, and 3 gives 9 below.
        Assert.Equal(4f, agent.Acceleration);
        Assert.Equal(720f, agent.AngularSpeed);
        Assert.Equal(70, agent.AvoidancePriority);

        // Set after the first frame and read back without a step, so the setter itself has to pass
        // speed and acceleration on to the agent.
        movement.LinearSpeed = 3f;
        Assert.Equal(1, changes);
        Assert.Equal(3f, agent.Speed);
        Assert.Equal(9f, agent.Acceleration);
    }

    [Fact]
    public void GradualLookAtTurnsOnRealTimeWhileTheGameIsPaused()
    {
        var walker = Character(new Vector3(5, 0, 5));
        world.Step(Dt);
        var movement = Nav(walker);
        movement.angularSpeed = 180f;
        movement.LookAt(new Vector3(5, 0, 9));
        // LookAt turns at once: the target lies along +Z, which is yaw 0. This gives the gradual
        // turn a known start.
        Assert.Equal(0f, CharacterFixture.Yaw(walker.Transform.Rotation), 3);

        Time.TimeScale = 0f;
        world.Step(0.1f);
        Assert.Equal(0f, Time.DeltaTime);
        movement.GradualLookAt(new Vector3(9, 0, 5));
        // 180 degrees a second over the 0.1 s frame is 18 degrees towards the target at yaw 90.
        // Scaled time is zero here, so using it would give no turn at all.
        Assert.Equal(18f, CharacterFixture.Yaw(walker.Transform.Rotation), 2);

        // Within a twentieth of a degree the turn snaps onto the target exactly.
        var target = MathEx.Euler(0, 18.05f, 0);
        // A point one unit away at yaw 18.05, which is 0.05 degrees from the present heading.
        var near = walker.Transform.Position + Vector3.Transform(Vector3.UnitZ, target);
        movement.GradualLookAt(near);
        Assert.Equal(MathEx.LookRotation(near - walker.Transform.Position, Vector3.UnitY), walker.Transform.Rotation);
    }

    [Fact]
    public void RunSpeedFollowsTheWalkingSpeed()
    {
        var walker = Character(new Vector3(5, 0, 5));
        world.Step(Dt);
        var look = CharacterFixture.LookTemplate("gown");
        CharacterFixture.Wear(walker, look);
        Nav(walker).LinearSpeed = 3.5f;
        walker.GetComponent<HumanoidAnimator>()!.runAnimationSpeedPerUnitSpeed = 1f;
        Nav(walker).SetDestination(new Vector3(15, 0, 5));
        world.Step(Dt);
        var animator = walker.GraphicManager!.HumanoidGraphic!.Animator!;
        // The expected 1.5 is less than the plain product of speed and factor, 3.5 × 1.
        Assert.Equal(1.5f, animator.GetFloat("RunSpeed"), 5);
        Assert.True(animator.GetBool("Running"));
    }
}

/// <summary>
/// Covers the mover that has no agent: it probes for ground around itself and writes a rigidbody
/// velocity in the fixed step. The scene starts empty, so a test has ground only where it calls
/// Ground.
/// </summary>
public sealed class DirectionalMovementTests : IDisposable
{
    private const int GroundLayer = 8;
    private readonly World world = new();
    private Scene scene = null!;

    public DirectionalMovementTests()
    {
        Prefs.Store = new MemoryPreferenceStore();
        Movement.speedMultiplier = 1f;
        world.Scenes.LoadScene(new SceneDefinition("field", s => scene = s));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Speed 2 times ratio 1.5 gives the 3 units a second the tests expect. The body is kinematic
    /// and without gravity, so falling adds nothing to the velocity being checked.
    /// </summary>
    private (Movement_Directional Movement, Rigidbody Body) Mover(LayerMask mask, float maxAngle = 90f)
    {
        var go = GameObject.CreateIn(scene, "mover");
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var movement = go.AddComponent<Movement_Directional>();
        movement.linearSpeed = 2f;
        movement.LinearSpeedRatio = 1.5f;
        movement.angularSpeed = 90f;
        movement.radius = 1f;
        movement.stayOnGroundStep = 15f;
        movement.stayOnGroundMaxAngle = maxAngle;
        movement.groundLayerMask = mask;
        return (movement, body);
    }

    /// <summary>
    /// With a centre at y = -0.5 and a height of 1, the top face lies at y = 0, the level of the
    /// mover.
    /// </summary>
    private void Ground(Vector3 center, Vector3 size)
    {
        var go = GameObject.CreateIn(scene, "ground");
        go.Layer = GroundLayer;
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
    }

    // The first frame starts the mover (its fixed steps begin after its first-frame call); later frames run one fixed step each.
    private void FixedStep()
    {
        if (world.Clock.FrameCount == 0)
            world.Step(0f);
        world.Step(world.Clock.FixedDeltaTime);
    }

    [Fact]
    public void WithoutAGroundMaskItMovesAtFullSpeedAndTurnsTowardsItsDirection()
    {
        var (movement, body) = Mover(LayerMask.Nothing);
        movement.MovementDirection = Vector3.UnitX;
        Assert.True(movement.IsMoving);
        FixedStep();
        Assert.Equal(new Vector3(3f, 0, 0), body.Velocity);
        // 90°/s for one fixed step of 0.02 s.
        Assert.Equal(1.8f, CharacterFixture.Yaw(body.Rotation), 2);

        // IsMoving changes at once, while the body's velocity is checked after one more fixed
        // step.
        movement.CanMove = false;
        Assert.False(movement.IsMoving);
        FixedStep();
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void WithAMaximumAngleOfZeroItTurnsButNeverMoves()
    {
        Ground(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // There is floor on every side here, so the zero velocity comes from the angle limit and
        // not from missing ground.
        var (movement, body) = Mover(1 << GroundLayer, maxAngle: 0f);
        movement.MovementDirection = Vector3.UnitX;
        FixedStep();
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(CharacterFixture.Yaw(body.Rotation) > 1f);
    }

    [Fact]
    public void GroundFoundOnlyThirtyDegreesAsideSlowsByTheCosine()
    {
        // Only the probe turned +30° (towards +X) lands on this patch.
        Ground(new Vector3(0.5f, -0.5f, 0.866f), new Vector3(0.2f, 1f, 0.2f));
        var (movement, body) = Mover(1 << GroundLayer);
        movement.MovementDirection = Vector3.UnitZ;
        // Asked directly first, to get the direction that the velocity is compared with. The 30
        // degrees are two probe steps of 15.
        Assert.True(movement.FindGround(body.Position, Vector3.UnitZ, out var direction, out var deviation));
        Assert.Equal(30f, deviation);
        FixedStep();
        // 3 × cos 30° is about 2.598, along the direction of the ground found and not the one
        // asked for.
        var expected = direction * (3f * MathF.Cos(MathF.PI / 6f));
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-4f, $"{body.Velocity}");
        Assert.Equal(3f * 0.866f, body.Velocity.Length(), 2);
        // It keeps facing where it was asked to go.
        Assert.Equal(0f, CharacterFixture.Yaw(body.Rotation), 3);
    }
}
