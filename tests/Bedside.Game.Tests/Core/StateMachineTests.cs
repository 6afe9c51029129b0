/*
 * Checks the order in which a state machine calls Enter, Execute and Exit on its states. The
 * constructor loads a scene with one object that carries two logging states and the machine, and
 * both states write to one shared list. A test clears that list where it needs to, assigns
 * CurrentState or runs frames, then compares the strings that were added.
 */
using TessorAssets.FSM;

namespace Bedside.Game.Tests.Core;

public sealed class StateMachineTests : IDisposable
{
    private readonly ProcessState state = new();

    private readonly World world = new();
    private readonly List<string> log = [];
    private Machine machine = null!;
    private LoggedState idle = null!;
    private LoggedState walk = null!;

    public StateMachineTests()
    {
        world.Scenes.LoadScene(new SceneDefinition("t", scene =>
        {
            var go = GameObject.CreateIn(scene, "nurse");
            idle = go.AddComponent<LoggedState>();
            idle.Label = "idle";
            idle.Log = log;
            walk = go.AddComponent<LoggedState>();
            walk.Label = "walk";
            walk.Log = log;
            machine = go.AddComponent<Machine>();
            // Set only after AddComponent has returned, so the machine can enter idle no earlier
            // than this, by which time the label and the log are in place.
            machine.initialState = idle;
        }));
    }

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void CreationEntersTheInitialStateAndEachFrameExecutesTheCurrentOne()
    {
        // Loading the scene is enough to enter idle; the two frames that follow add only the two
        // execute entries.
        Assert.Same(idle, machine.CurrentState);
        world.Run(2);
        Assert.Equal(["enter idle", "execute idle", "execute idle"], log);
    }

    [Fact]
    public void WritingTheCurrentStateAgainExitsAndEntersIt()
    {
        log.Clear();
        machine.CurrentState = idle;
        Assert.Equal(["exit idle", "enter idle"], log);
    }

    [Fact]
    public void WritingNoneExitsAndEntersNothing()
    {
        log.Clear();
        machine.CurrentState = null;
        world.Run(1);
        Assert.Equal(["exit idle"], log);
    }

    [Fact]
    public void NestedWriteFromEnterFinishesBeforeTheOuterWriteReturns()
    {
        // Entering walk will write idle from inside its own Enter, so one assignment below causes
        // two full changes of state.
        walk.Then = idle;
        log.Clear();
        machine.CurrentState = walk;
        Assert.Equal(["exit idle", "enter walk", "exit walk", "enter idle"], log);
        Assert.Same(idle, machine.CurrentState);
    }

    [Fact]
    public void InitialisingAReusedMachineExitsTheStateLeftCurrent()
    {
        machine.CurrentState = walk;
        log.Clear();
        machine.Initialize();
        Assert.Equal(["exit walk", "enter idle"], log);
    }

    [Fact]
    public void DestroyedStatesAreSkipped()
    {
        machine.CurrentState = walk;
        EngineObject.DestroyImmediate(walk);
        // Cleared after walk is destroyed, so the single entry expected below shows that the next
        // write calls no Exit on walk, and that idle, once destroyed, gets neither Execute nor
        // Exit.
        log.Clear();
        machine.CurrentState = idle;
        EngineObject.DestroyImmediate(idle);
        world.Run(1);
        Assert.Equal(["enter idle"], log);
    }

    private sealed class Machine : StateMachine<LoggedState>
    {
    }

    private sealed class LoggedState : State
    {
        public string Label = "";
        public List<string> Log = [];
        public LoggedState? Then;

        public override void Enter()
        {
            Log.Add("enter " + Label);
            if (Then is not null)
            {
                var next = Then;
                // Cleared before the write, so the redirect happens once and a later entry into
                // this state stays there.
                Then = null;
                GetComponent<Machine>()!.CurrentState = next;
            }
        }

        public override void Execute() => Log.Add("execute " + Label);

        public override void Exit() => Log.Add("exit " + Label);
    }
}
