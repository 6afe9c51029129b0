/*
 * Covers components and helpers that work on scene objects: relays that run bound responses at a
 * given moment, a grid spawner, a follower, and helpers for scale, random picks and canvas
 * positions. The relay tests share one pattern: a relay is bound by name to a method of Recorder,
 * the world is stepped, and the recorded strings are compared in order. The constructor loads an
 * empty scene to build in. Tests whose components must be set up before they wake load another
 * scene and do the wiring in its build callback.
 */
using Bedside.Core;
using Bedside.Engine.Animation;
using Bedside.Engine.Particles;
using Bedside.Engine.Physics;
using Bedside.Engine.UI;

namespace Bedside.Game.Tests.Core;

public sealed class SceneBehaviourTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private Scene scene = null!;

    public SceneBehaviourTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("t", s => scene = s));
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void LifecycleRelaysRunTheirListsAtTheirMoment()
    {
        var log = new List<string>();
        var counter = default(Recorder);
        world.Scenes.LoadScene(new SceneDefinition("relays", s =>
        {
            var go = GameObject.CreateIn(s, "relays");
            counter = go.AddComponent<Recorder>();
            counter.Log = log;
            // Bound during the build, because the awake and enable moments come with the load
            // itself; a later binding would miss them.
            go.AddComponent<AwakeListener>().Listener.Bind(counter, nameof(Recorder.Add), "awake");
            go.AddComponent<EnableListener>().Listener.Bind(counter, nameof(Recorder.Add), "enable");
            go.AddComponent<StartListener>().Listener.Bind(counter, nameof(Recorder.Add), "start");
            go.AddComponent<DisableListener>().Listener.Bind(counter, nameof(Recorder.Add), "disable");
            var key = go.AddComponent<KeyCodeListener>();
            key.keyCode = Key.Space;
            key.onKeyDown.Bind(counter, nameof(Recorder.Add), "space");
            go.AddComponent<SelfDisabler>();
        }));
        // The key stays down through both steps, but "space" is expected once: the relay answers
        // the press and not the holding. The start entry comes before it within the first step.
        world.Input.SetKey(Key.Space, true);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        counter!.GetComponent<SelfDisabler>()!.DisableSelf();
        Assert.Equal(["awake", "enable", "start", "space", "disable"], log);
    }

    /// <summary>
    /// The list has two entries, so -1 and 2 lie outside it. They must run nothing and throw
    /// nothing, which leaves the joined log empty.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, "")]
    public void AnimationEventListPicksTheEntryByIndex(int state, string expected)
    {
        var go = GameObject.CreateIn(scene, "clip");
        var recorder = go.AddComponent<Recorder>();
        var listener = go.AddComponent<AnimationEventListListener>();
        listener.Listeners = [new ResponseList().Bind(recorder, nameof(Recorder.Add), "a"), new ResponseList().Bind(recorder, nameof(Recorder.Add), "b")];
        listener.OnAnimationEventInvoked(state);
        Assert.Equal(expected, string.Concat(recorder.Log));
    }

    [Fact]
    public void SetScaleDividesByTheParentsScale()
    {
        var parent = GameObject.CreateIn(scene, "parent");
        parent.Transform.LocalScale = new Vector3(2f, 4f, 0.5f);
        var child = GameObject.CreateIn(scene, "child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalScale = new Vector3(7f, 7f, 7f);
        child.Transform.SetScale(Vector3.One);
        // Each axis is 1 divided by the parent's scale: 1/2, 1/4 and 1/0.5. The earlier local
        // scale of 7 is overwritten and plays no part in the result.
        Assert.Equal(new Vector3(0.5f, 0.25f, 2f), child.Transform.LocalScale);
        Assert.Equal(Vector3.One, child.Transform.LossyScale);
    }

    /// <summary>
    /// A zero on one axis means no cells (0 x 2 x 2), yet AllSpawned is still raised once. The
    /// other row gives 2 x 3 x 1 = 6.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, 0)]
    [InlineData(2, 3, 1, 6)]
    public void GridSpawnsOnePerCellAndRaisesAllSpawned(int x, int y, int z, int expected)
    {
        var template = GameObject.CreateTemplate("bush");
        var raised = 0;
        GridBasedSpawner? spawner = null;
        world.Scenes.LoadScene(new SceneDefinition("grid", s =>
        {
            var go = GameObject.CreateIn(s, "spawner");
            spawner = go.AddComponent<GridBasedSpawner>();
            spawner.templates = [template.Transform];
            spawner.gridSize = new GridSize(x, y, z);
            // A range from 0 to 0 leaves the cells unshifted, so the positions can be compared
            // exactly.
            spawner.offsetRange = new Vector2(0f, 0f);
            spawner.minPos = GameObject.CreateIn(s, "min").Transform;
            spawner.maxPos = GameObject.CreateIn(s, "max").Transform;
            spawner.maxPos.LocalPosition = new Vector3(2f, 3f, 1f);
            spawner.AllSpawned += _ => raised++;
        }));
        // Loading spawns nothing; the work is done during the first step, which leaves time to
        // subscribe.
        Assert.Empty(spawner!.Spawned);
        world.Step(1 / 60f);
        Assert.Equal(expected, spawner.Spawned.Count);
        Assert.Equal(1, raised);
        // With nothing spawned, taking the last element below would throw.
        if (expected == 0)
            return;
        // Cells of one unit; the second column sits at x = 1 and is turned by 180 degrees about up.
        var last = spawner.Spawned[^1];
        Assert.Same(spawner.Transform, last.Parent);
        // The last cell has index (1, 2, 0) and sits at index times cell size, measured from the
        // min marker at the origin, so not at the centre of the cell.
        Assert.Equal(new Vector3(1f, 2f, 0f), last.Position);
        Assert.Equal(180f, MathEx.Angle(Quaternion.Identity, last.Rotation), 3);
    }

    [Fact]
    public void FollowerKeepsFollowingOnRealTimeWhilePaused()
    {
        var templateObject = GameObject.CreateTemplate("follower");
        var template = templateObject.AddComponent<ObjectFollower>();
        template.smoothTime = 0.05f;
        template.properties.positionOffset = new Vector3(0f, 0f, 1f);
        // In Self space the offset turns with the target, so (0, 0, 1) becomes one unit along X
        // and the goal is 5 + 1 = 6.
        template.properties.positionSpace = ObjectFollower.Space.Self;
        var target = GameObject.CreateIn(scene, "target");
        target.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 0f), MathEx.Euler(0f, 90f, 0f));

        var follower = template.Create(target.Transform)!;
        Assert.Same(target.Transform, follower.Target);
        // At scale 0 the game time stands still, so any movement has to come from real time. The
        // 120 steps give the smoothing time to settle within the tolerance.
        Time.TimeScale = 0f;
        world.Run(120);
        // The scale is static, so it is put back before an assertion can end the test.
        Time.TimeScale = 1f;
        // One unit along the target's forward, which points along +X after the turn.
        Assert.Equal(6f, follower.Transform.Position.X, 3);
        Assert.Equal(0f, follower.Transform.Position.Z, 3);
    }

    [Fact]
    public void ShuffleKeepsEveryElementAndPickRandomTakesFromTheSource()
    {
        int[] source = [1, 2, 3, 4, 5, 6, 7, 8];
        // Sorting the result must give the source again, so nothing is lost or doubled. The source
        // is compared after the call, so a shuffle made in place would normally show too.
        Assert.Equal(source, EnumerableExtension.Shuffle(source).Order());
        var picked = source.PickRandom(3).ToList();
        // The source holds no duplicates, so three distinct values mean that no element was picked
        // twice.
        Assert.Equal(3, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, source));
        Assert.Contains(source.PickRandom(), source);
    }

    [Fact]
    public void ViewportPositionIsAShareOfAScaledCanvas()
    {
        Screen.Width = 800;
        Screen.Height = 400;
        try
        {
            // Screen pixels per canvas unit 2: the canvas is 400 x 200 units, centred on the screen.
            var canvas = UIFactory.CreateCanvas("canvas", new Vector2(400f, 200f), 0.5f, scene);
            // Applies the layout now, so that the canvas scale can be read without stepping the
            // world.
            Canvas.ForceUpdateCanvases();
            Assert.Equal(2f, canvas.Transform.LossyScale.X, 4);
            // X and Y are shares of the 800 x 400 pixel canvas: 600/800 = 0.75 and 200/400 = 0.5.
            // Z is no share but a depth in canvas units, 6/2 = 3.
            Assert.Equal(new Vector3(0.75f, 0.5f, 3f), CoordinateChanger.ToViewportPosition(canvas, new Vector3(600f, 200f, 6f)));
            Assert.Equal(new Vector3(0f, 1f, 0f), CoordinateChanger.ToViewportPosition(canvas, new Vector3(0f, 400f, 0f)));
        }
        finally
        {
            // The screen size is static, so it is restored even when an assertion fails.
            Screen.Width = world.Options.ScreenWidth;
            Screen.Height = world.Options.ScreenHeight;
        }
    }

    [Fact]
    public void TriggerRelaysPassTheOtherColliderOnEnterEveryStepInsideAndOnExit()
    {
        var zone = GameObject.CreateIn(scene, "zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The zone reaches from -1 to 1 on each axis. The walker's centre at -1.4 is still
        // outside, so the enter reported there comes from the sphere's radius.
        box.Size = new Vector3(2f, 2f, 2f);
        var recorder = zone.AddComponent<Recorder>();
        zone.AddComponent<TriggerEnterListener>().TriggerEvent.Bind(recorder, nameof(Recorder.Entered));
        zone.AddComponent<TriggerStayListener>().TriggerEvent.Bind(recorder, nameof(Recorder.Stayed));
        zone.AddComponent<TriggerExitListener>().TriggerEvent.Bind(recorder, nameof(Recorder.Left));
        var walker = GameObject.CreateIn(scene, "walker");
        walker.Transform.Position = new Vector3(-3f, 0f, 0f);
        walker.AddComponent<SphereCollider>();
        // A kinematic body is not moved by forces, so the walker stays where StepAt puts it.
        walker.AddComponent<Rigidbody>().IsKinematic = true;

        List<string> StepAt(float x)
        {
            walker.Transform.Position = new Vector3(x, 0f, 0f);
            recorder.Log.Clear();
            // One fixed time step per call gives one round of trigger messages; a longer step
            // could add further stay entries.
            world.Step(world.Options.FixedDeltaTime);
            // Returns a copy, because the next call clears the same list.
            return [.. recorder.Log];
        }

        Assert.Empty(StepAt(-3f));
        Assert.Equal(["enter walker"], StepAt(-1.4f));
        Assert.Equal(["stay walker"], StepAt(0f));
        Assert.Equal(["stay walker"], StepAt(1f));
        Assert.Equal(["exit walker"], StepAt(3f));
        Assert.Empty(StepAt(3f));
    }

    [Fact]
    public void ParticleRelayRunsOnceWhenTheSystemStops()
    {
        var go = GameObject.CreateIn(scene, "fx");
        var recorder = go.AddComponent<Recorder>();
        go.AddComponent<ParticleSystemStoppedListener>().onParticleSystemStopped.Bind(recorder, nameof(Recorder.Add), "stopped");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Looping = false;
        ps.Main.Duration = 0.2f;
        ps.Main.StartLifetime = 0.2f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 5));
        ps.Play();
        // Twenty steps of 0.05 make 1 second, well past the 0.2 of emission plus the 0.2 that the
        // particles live.
        world.Run(20, 0.05f);
        Assert.Equal(["stopped"], recorder.Log);
        // The system has already stopped by itself, so this call must not run the relay again.
        ps.Stop();
        world.Run(5, 0.05f);
        Assert.Equal(["stopped"], recorder.Log);
    }

    [Fact]
    public void IKRelayRunsOncePerFrameAfterThePose()
    {
        var go = GameObject.CreateIn(scene, "figure");
        var recorder = go.AddComponent<Recorder>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = new PoseController { Recorder = recorder };
        go.AddComponent<AnimatorIKListener>().Listener.Bind(recorder, nameof(Recorder.Add), "ik");
        world.Run(3, 1 / 60f);
        // Each frame records the pose first and the IK response after it, so the response can work
        // on a finished pose.
        Assert.Equal(["pose", "ik", "pose", "ik", "pose", "ik"], recorder.Log);
        // A disabled animator neither evaluates its controller nor triggers the relay, so the
        // count stays at 3 frames x 2 entries.
        animator.Enabled = false;
        world.Step(1 / 60f);
        Assert.Equal(6, recorder.Log.Count);
    }

    private sealed class PoseController : DataAsset, IAnimatorController
    {
        public Recorder? Recorder;

        public void Bind(Animator animator)
        {
        }

        /// <summary>
        /// Sets no pose; it just marks the moment of evaluation in the same log the IK relay writes
        /// to, which makes their order visible.
        /// </summary>
        public void Evaluate(Animator animator, float deltaTime) => Recorder?.Add("pose");
    }

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Replaceable from outside, so a test can supply a list it created before the scene was
        /// loaded.
        /// </summary>
        public List<string> Log = [];

        public void Add(string entry) => Log.Add(entry);

        public void Entered(Collider other) => Log.Add("enter " + other.Name);

        public void Stayed(Collider other) => Log.Add("stay " + other.Name);

        public void Left(Collider other) => Log.Add("exit " + other.Name);
    }
}
