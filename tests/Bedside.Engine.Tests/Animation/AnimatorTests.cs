/*
 * Checks how Animator keeps its parameters, when it binds and evaluates its controller, and when
 * it asks for a pose. Two small controllers only count and record the calls they get, and the
 * tests compare those counts. Each test class builds a new World whose scene callback creates the
 * animators, then moves time by hand with Step or Run. Evaluation follows the steps, while poses
 * come from PrepareRender, so the pose tests call that themselves.
 */
using System.Numerics;
using Bedside.Engine.Animation;

namespace Bedside.Engine.Tests.Animation;

/// <summary>A controller that counts consumed "Hit" triggers and records what it saw each frame.</summary>
public sealed class CountingController : DataAsset, IAnimatorController
{
    public int Binds;
    public int Hits;
    public List<float> Deltas = [];
    public List<bool> Running = [];

    /// <summary>
    /// Runs on each binding, so Binds tells a restart or a Rebind from plain frames. The 1.5 is the
    /// default that Rebind must bring back.
    /// </summary>
    public void Bind(Animator animator)
    {
        Binds++;
        animator.DeclareParameter("Speed", AnimatorParameterType.Float, 1.5f);
        animator.ControllerState = new object();
    }

    public void Evaluate(Animator animator, float deltaTime)
    {
        Deltas.Add(deltaTime);
        Running.Add(animator.GetBool("Running"));
        // Consuming clears the trigger, so one that was set counts in a single frame however many
        // follow.
        if (animator.ConsumeTrigger("Hit"))
            Hits++;
    }
}

public sealed class AnimatorTests : IDisposable
{
    private readonly World world = new();
    private readonly CountingController controller = new();
    /// <summary>
    /// Set by the scene callback, which has run by the time LoadScene returns, so tests can use it
    /// at once.
    /// </summary>
    private Animator animator = null!;

    public AnimatorTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("t", scene =>
        {
            animator = GameObject.CreateIn(scene, "look").AddComponent<Animator>();
            animator.Controller = controller;
        }));
    }

    public void Dispose()
    {
        // TimeScale is static and outlives the world; left at 0 by one test, it would stop the
        // clock of the next.
        Time.TimeScale = 1f;
        world.Dispose();
    }

    [Fact]
    public void BoolKeepsItsValueAndATriggerFiresOnceUntilConsumed()
    {
        animator.SetBool("Running", true);
        animator.SetTrigger("Hit");
        // A trigger is a flag and not a counter: set twice before a frame, it still gives one hit.
        animator.SetTrigger("Hit");
        world.Run(3, 0.25f);
        Assert.Equal([true, true, true], controller.Running);
        Assert.Equal(1, controller.Hits);
        Assert.False(animator.GetBool("Hit"));

        animator.SetTrigger(Animator.StringToHash("Hit"));
        // Taken back before a frame could see it, so Hits stays at 1.
        animator.ResetTrigger("Hit");
        world.Run(2, 0.25f);
        Assert.Equal(1, controller.Hits);

        // A trigger set while nothing evaluates waits for the controller.
        animator.Enabled = false;
        // Carries the waiting trigger through the switch back on. The switching-off test below
        // leaves this unset and loses its trigger.
        animator.KeepStateOnDisable = true;
        animator.SetTrigger("Hit");
        world.Run(2, 0.25f);
        animator.Enabled = true;
        world.Step(0.25f);
        Assert.Equal(2, controller.Hits);
    }

    [Fact]
    public void ParametersAreCreatedOnFirstSetAndReadAsZeroWhenMissing()
    {
        using var log = Log.Capture();
        Assert.False(animator.HasParameter("MoveT"));
        Assert.Equal(0f, animator.GetFloat("MoveT"));
        Assert.False(animator.GetBool("Nope"));
        // The reads above must not have created the parameter.
        Assert.False(animator.HasParameter("MoveT"));

        animator.SetFloat("MoveT", 0.75f);
        animator.SetInteger(Animator.StringToHash("Level"), 3);
        Assert.Equal(0.75f, animator.GetFloat(Animator.StringToHash("MoveT")));
        Assert.Equal(3, animator.GetInteger("Level"));

        // Another kind converts and warns once.
        animator.SetBool("MoveT", true);
        animator.SetBool("MoveT", false);
        Assert.Equal(0f, animator.GetFloat("MoveT"));
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);

        // Many parameters are found as well as a few.
        for (var i = 0; i < 40; i++)
            animator.SetInteger("P" + i, i * 7);
        // The values all differ, so a lookup that landed on a neighbour would show.
        for (var i = 0; i < 40; i++)
            Assert.Equal(i * 7, animator.GetInteger("P" + i));
        Assert.Equal(3, animator.GetInteger("Level"));
    }

    [Fact]
    public void ControllerGetsTheFrameDeltaTimesSpeedByItsClock()
    {
        animator.Speed = 2f;
        world.Step(0.25f);
        Time.TimeScale = 0f;
        world.Step(0.25f);
        animator.UpdateMode = AnimationUpdateMode.UnscaledTime;
        world.Step(0.25f);
        // At speed 2 a step of 0.25 gives 0.5. Stopped game time gives 0 but still evaluates, and
        // unscaled time gives 0.5 again despite the time scale of 0.
        Assert.Equal([0.5f, 0f, 0.5f], controller.Deltas);
        Assert.Equal(1, controller.Binds);
    }

    [Fact]
    public void SwitchingOffStartsFreshUnlessKeptAndRebindRestoresDefaults()
    {
        world.Step(0.25f);
        animator.SetFloat("Speed", 4f);
        animator.SetBool("Running", true);
        animator.SetTrigger("Hit");
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        world.Step(0.25f);
        // The second binding drops the pending trigger but keeps values that were set: Speed stays
        // 4 although Bind declares it with 1.5 again.
        Assert.Equal(2, controller.Binds);
        Assert.Equal(0, controller.Hits);
        Assert.True(animator.GetBool("Running"));
        Assert.Equal(4f, animator.GetFloat("Speed"));

        // Acts at once, without a frame in between, and unlike switching off and on it also resets
        // the values.
        animator.Rebind();
        Assert.Equal(3, controller.Binds);
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Running"));
    }

    [Fact]
    public void TemplateCopiesKeepParameterValuesAndShareTheController()
    {
        var template = GameObject.CreateTemplate("look");
        var source = template.AddComponent<Animator>();
        source.Controller = controller;
        source.SetBool("IsCast", true);
        var copy = EngineObject.Instantiate(source);
        copy.SetBool("Sleeping", true);
        Assert.Same(controller, copy.Controller);
        Assert.True(copy.GetBool("IsCast"));
        // The copy holds its own parameters, so a new one set there does not reach the source.
        Assert.False(source.HasParameter("Sleeping"));
    }
}

/// <summary>A controller whose picture is apart from its state: counts evaluations and poses.</summary>
public sealed class PosingController : DataAsset, IAnimatorController, IAnimatorPose
{
    public int Evaluations;
    public int Poses;

    public void Bind(Animator animator) { }

    public void Evaluate(Animator animator, float deltaTime) => Evaluations++;

    public void ApplyPose(Animator animator) => Poses++;
}

public sealed class AnimatorPoseTests : IDisposable
{
    private readonly World world = new();
    private readonly PosingController controller = new();
    private Animator near = null!;
    private Animator far = null!;

    public AnimatorPoseTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("t", scene =>
        {
            near = GameObject.CreateIn(scene, "near").AddComponent<Animator>();
            near.Controller = controller;
            far = GameObject.CreateIn(scene, "far").AddComponent<Animator>();
            far.Controller = controller;
            // Far to the side of the camera that the last test places, so this one starts out of
            // view.
            far.Transform.Position = new Vector3(500f, 0f, 10f);
        }));
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void HeadlessFramesMoveTheStateOnButNeverPose()
    {
        world.Run(10);
        // Ten frames for each of two animators.
        Assert.Equal(20, controller.Evaluations);
        Assert.Equal(0, controller.Poses);
    }

    [Fact]
    public void ADrawnFramePosesEachAnimatorOnceHoweverManyStepsCameBeforeAndNoneWhenNothingMoved()
    {
        world.Run(5);
        world.PrepareRender();
        // Five steps lead to one pose per animator, because posing waits for drawing. There is no
        // camera in this world, and the far animator is posed too.
        Assert.Equal(2, controller.Poses);
        world.PrepareRender();
        Assert.Equal(2, controller.Poses);
        world.Step(1f / 60f);
        world.PrepareRender();
        Assert.Equal(4, controller.Poses);
    }

    [Fact]
    public void OnlyAnimatorsTheCameraMaySeeArePosedAndOneWaitsUntilItComesIntoView()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        world.Step(1f / 60f);
        world.PrepareRender();
        Assert.Equal(1, controller.Poses);

        // No step comes between the two draws. The far animator still owes the pose from the step
        // before, while the near one is up to date, so the count rises by exactly one.
        far.Transform.Position = new Vector3(1f, 0f, 0f);
        world.PrepareRender();
        Assert.Equal(2, controller.Poses);
    }
}
