/*
 * Checks how an animator moves through a state machine, using real frames of a quarter second.
 * Each test describes states, transitions and parameters, hands the machine to Build, then sets
 * parameters and steps the world. The state name, clip time and animated values are read after
 * each step. Build must run first, because it fills the animator and sink fields.
 */
using Bedside.Engine.Animation;

namespace Bedside.Engine.Tests.Animation;

public sealed class StateMachineTests : IDisposable
{
    /// <summary>
    /// A power of two, so sums of steps are exact in floating point and the asserts can compare
    /// without a tolerance.
    /// </summary>
    private const float Dt = 0.25f;
    private readonly World world = new();
    private Animator animator = null!;
    private EventSink sink = null!;

    public void Dispose() => world.Dispose();

    private void Build(AnimatorStateMachine machine)
    {
        // The scene builder runs inside LoadScene, so both fields are set when this method
        // returns.
        world.Scenes.LoadScene(new SceneDefinition("t", scene =>
        {
            var go = GameObject.CreateIn(scene, "screen");
            sink = go.AddComponent<EventSink>();
            animator = go.AddComponent<Animator>();
            animator.Controller = machine;
        }));
    }

    [Fact]
    public void ATriggerTakesItsTransitionOnceAndTheClipCallsItsEndEventOnce()
    {
        var hide = new AnimationClip("Hide", 0.5f)
            .AddTrack("", "EventSink.Alpha", AnimationCurve.Linear(0f, 1f, 0.5f, 0f))
            .AddEvent(0.5f, "OnDoneEvent");
        var machine = new AnimatorStateMachine { name = "screen" };
        machine.AddState("Shown").Transitions.Add(new AnimatorTransition("Hide", new AnimatorCondition("Hide", AnimatorConditionMode.If)));
        // Exit time 1 is the clip's full length, so this transition needs no condition: 0.5 s at
        // 0.25 s per step.
        machine.AddState("Hide", hide).Transitions.Add(new AnimatorTransition("Gone").WithExitTime(1f));
        machine.AddState("Gone");
        machine.AnyStateTransitions.Add(new AnimatorTransition("Shown", new AnimatorCondition("Show", AnimatorConditionMode.If)));
        machine.Parameters.Add(new AnimatorParameterDefinition("Hide", AnimatorParameterType.Trigger));
        Build(machine);

        world.Step(Dt);
        Assert.Equal("Shown", machine.CurrentStateName(animator));
        animator.SetTrigger("Hide");
        world.Step(Dt);
        Assert.Equal("Hide", machine.CurrentStateName(animator));
        // Taking the transition uses the trigger up, so it cannot fire again on a later frame.
        Assert.False(animator.GetBool("Hide"));
        Assert.Equal(1f, sink.Alpha); // the first frame of the clip, in the frame of the transition
        world.Step(Dt);
        Assert.Equal(0.5f, sink.Alpha);
        // Clip time goes 0, 0.25, 0.5 over three steps, giving alpha 1, 0.5, 0. The last one
        // reaches both the event and the exit time.
        world.Step(Dt);
        Assert.Equal(0f, sink.Alpha);
        Assert.Equal(["done@4"], sink.Calls);
        Assert.Equal("Gone", machine.CurrentStateName(animator)); // exit time reached in the same frame
        world.Run(4, Dt);
        Assert.Single(sink.Calls);

        animator.SetTrigger("Show");
        world.Step(Dt);
        Assert.Equal("Shown", machine.CurrentStateName(animator));
        world.Step(Dt);
        Assert.Equal("Shown", machine.CurrentStateName(animator)); // an any-state transition does not restart its own state
    }

    [Fact]
    public void ABoolDrivesALieDownClipThatMovesAFloatParameterAtASpeedParameter()
    {
        var lieDown = new AnimationClip("LieDown", 2f).AddTrack("", "Animator.MoveT", AnimationCurve.Linear(0f, 0f, 2f, 1f));
        var machine = new AnimatorStateMachine { name = "patient" };
        machine.AddState("Idle").Transitions.Add(new AnimatorTransition("LieDown", new AnimatorCondition("Sleeping", AnimatorConditionMode.If)));
        var lie = machine.AddState("LieDown", lieDown);
        // The parameter's default of 2 doubles the clip's speed: each step adds 0.5 s of clip
        // time, which moves the curve by 0.25.
        lie.SpeedParameter = "RunSpeed";
        lie.Transitions.Add(new AnimatorTransition("Idle", new AnimatorCondition("Sleeping", AnimatorConditionMode.IfNot)));
        machine.Parameters.Add(new AnimatorParameterDefinition("RunSpeed", AnimatorParameterType.Float, 2f));
        Build(machine);

        animator.SetBool("Sleeping", true);
        var moveT = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            world.Step(Dt);
            moveT.Add(animator.GetFloat("MoveT"));
        }
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], moveT);
        Assert.True(animator.GetBool("Sleeping")); // a bool is not consumed by its transition
        world.Step(Dt);
        // The clip is past its end, but without an exit time the state holds until the bool
        // changes.
        Assert.Equal("LieDown", machine.CurrentStateName(animator));
        Assert.Equal(1.25f, machine.CurrentNormalizedTime(animator)); // 2.5 s of clip time at speed 2 over a 2 s clip

        animator.SetBool("Sleeping", false);
        world.Step(Dt);
        Assert.Equal("Idle", machine.CurrentStateName(animator));
    }
}
