/*
 * Checks when delayed sequences, runners, repeaters, shared routines and radial timers act, on a
 * World that moves only when a test steps it. Build loads a scene with the component under test
 * beside a Recorder, whose Add method the actions are bound to by name and which writes to the
 * test's log. Tests then step an exact number of frames and compare the log, usually one frame
 * early and again on the frame itself. Tests that pause the game set the static Time.TimeScale and
 * put it back to 1.
 */
using Bedside.Core;

namespace Bedside.Game.Tests.Core;

public sealed class DeferredActionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so this is created before the world, and Dispose
    /// releases the two in reverse order.
    /// </summary>
    private readonly ProcessState state = new();

    /// <summary>
    /// A quarter has an exact binary value, so four frames add up to exactly 1 and the frame counts
    /// need no tolerance.
    /// </summary>
    private const float Step = 0.25f;
    private readonly World world = new();
    private readonly List<string> log = [];

    public void Dispose()
    {
        world.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// The scene callback has run by the time LoadScene returns, so the component is set and
    /// configured before the caller steps a frame. The Recorder is given the test's own list, which
    /// keeps the entries whatever happens to the scene.
    /// </summary>
    private T Build<T>(Action<T, Recorder> configure)
        where T : Behaviour, new()
    {
        T? component = null;
        world.Scenes.LoadScene(new SceneDefinition("t", scene =>
        {
            var go = GameObject.CreateIn(scene, "host");
            var recorder = go.AddComponent<Recorder>();
            recorder.Log = log;
            component = go.AddComponent<T>();
            configure(component, recorder);
        }));
        return component!;
    }

    [Fact]
    public void SequenceRunsEachActionAfterItsOwnDelay()
    {
        var sequence = Build<DelayedActionSequence>((s, r) =>
        {
            foreach (var (name, delay) in new[] { ("a", 0f), ("b", 1f), ("c", 0f) })
            {
                var record = new DelayedActionSequence.DelayedAction { delay = delay };
                record.action.Bind(r, nameof(Recorder.Add), name);
                s.actions.Add(record);
            }
        });
        // The first action has no delay and is logged inside Run, before any frame.
        sequence.Run();
        Assert.Equal(["a"], log);
        world.Run(3, Step);
        Assert.Equal(["a"], log);
        // The fourth frame completes the 1 second of "b". "c" follows in the same frame because
        // its zero delay counts from "b"; counted from the start, it would have come with "a".
        world.Step(Step);
        Assert.Equal(["a", "b", "c"], log);
    }

    [Fact]
    public void RunningASequenceAgainRestartsIt()
    {
        var sequence = Build<DelayedActionSequence>((s, r) =>
        {
            var record = new DelayedActionSequence.DelayedAction { delay = 1f };
            record.action.Bind(r, nameof(Recorder.Add), "x");
            s.actions.Add(record);
        });
        sequence.Run();
        world.Run(2, Step);
        // The first wait is half over. Left alone it would end two frames from here, so the log
        // still being empty after three shows that it was dropped and not doubled.
        sequence.Run();
        world.Run(3, Step);
        Assert.Empty(log);
        world.Step(Step);
        Assert.Equal(["x"], log);
    }

    [Fact]
    public void DelayedRunnerStartsIndependentWaitsOnGameTime()
    {
        var runner = Build<DelayedActionRunner>((d, r) =>
        {
            d.delay = 1f;
            d.action.Bind(r, nameof(Recorder.Add), "x");
        });
        runner.Run();
        world.Run(2, Step);
        runner.Run();
        // At this point the first wait has run for 0.5 and the second for nothing, and ten paused
        // frames must add to neither. Three more frames bring them to 1.25 and 0.75, so only the
        // first has fired; two more finish the second.
        Time.TimeScale = 0f;
        world.Run(10, Step);
        Assert.Empty(log);
        Time.TimeScale = 1f;
        world.Run(3, Step);
        Assert.Equal(["x"], log);
        world.Run(2, Step);
        Assert.Equal(["x", "x"], log);
    }

    /// <summary>
    /// The first wait is duration plus offset: 1 + 0.5 is six frames and 1 - 0.5 is two.
    /// </summary>
    [Theory]
    // offset, the frame (of a quarter second) of the first run
    [InlineData(0f, 4)]
    [InlineData(0.5f, 6)]
    [InlineData(-0.5f, 2)]
    public void RepeaterOffsetMovesTheFirstRun(float offset, int firstRunFrame)
    {
        Build<ActionRepeater>((a, r) =>
        {
            // Equal ends leave one possible duration, so the frame of each run is known.
            a.durationRange = new Vector2(1f, 1f);
            a.offset = offset;
            a.action.Bind(r, nameof(Recorder.Add), "x");
        });
        // The first frame sets up and already counts its own delta.
        world.Run(firstRunFrame - 1, Step);
        Assert.Empty(log);
        world.Step(Step);
        Assert.Equal(["x"], log);
        // The second run comes a plain second later in every row: the offset counts only once.
        world.Run(4, Step);
        Assert.Equal(["x", "x"], log);
    }

    [Fact]
    public void RepeaterOnRealTimeRunsWhileTheGameIsPaused()
    {
        var repeater = Build<ActionRepeater>((a, r) =>
        {
            a.durationRange = new Vector2(0.5f, 0.5f);
            a.useUncaledTime = true;
            a.action.Bind(r, nameof(Recorder.Add), "x");
        });
        Time.TimeScale = 0f;
        // Five frames make 1.25 seconds of real time, enough for runs at 0.5 and 1.0 but not at
        // 1.5.
        world.Run(5, Step);
        Time.TimeScale = 1f;
        Assert.Equal(["x", "x"], log);
        repeater.RunAction();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void SharedRunnerRoutinesOutliveTheirScene()
    {
        world.Scenes.LoadScene(new SceneDefinition("a", _ => { }));
        var routine = RoutineRunner.Run(Count());
        world.Scenes.LoadScene(new SceneDefinition("b", _ => { }));
        world.Run(3, Step);
        Assert.Equal(["1", "2", "3"], log);
        // Count yields before each entry, so every frame logs one number, and the third also runs
        // off the end of the loop and finishes the routine.
        Assert.True(routine.IsDone);
        Assert.Same(RoutineRunner.Instance, RoutineRunner.Instance);

        IEnumerator Count()
        {
            for (var i = 1; i <= 3; i++)
            {
                yield return null;
                log.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    [Fact]
    public void RadialTimerStartsHiddenAndStaysOnWhenShownDuringTheHideClip()
    {
        var timer = Build<SlowHideRadialTimer>((t, _) => t.content = GameObject.CreateIn(t.GameObject.Scene!, "ring"));
        // The creation call hid it: the clip ran its course.
        timer.OnTimerHidden();
        Assert.False(timer.content!.ActiveSelf);

        timer.SetVisibility(true);
        Assert.True(timer.content.ActiveSelf);
        timer.SetVisibility(false);
        Assert.True(timer.content.ActiveSelf);
        timer.SetVisibility(true);
        // The end of the hide clip arrives after the timer was shown again, and must not switch
        // the ring off.
        timer.OnTimerHidden();
        Assert.True(timer.content.ActiveSelf);

        timer.SetRemainingRatio(0.3f);
        Assert.Equal(0.3f, timer.FillAmount);
    }

    [Fact]
    public void RadialTimerWithoutAClipHidesAtOnce()
    {
        var timer = Build<RadialTimer>((t, _) => t.content = GameObject.CreateIn(t.GameObject.Scene!, "ring"));
        Assert.False(timer.isVisible);
        Assert.False(timer.content!.ActiveSelf);
    }

    [Fact]
    public void ARingPlaysItsHideClipBeforeItSwitchesOffAndComesBackWholeWhenShownAgain()
    {
        RadialTimer? timer = null;
        world.Scenes.LoadScene(new SceneDefinition("t", scene => timer = RadialTimer.CreateRing(GameObject.CreateIn(scene, "station").Transform, Vector3.UnitY, Color.White)));
        // Half a second of frames lets the hide clip from the ring's creation finish, so the test
        // starts with the ring switched off.
        world.Run(30, 1f / 60f);
        var ring = timer!.content!;
        Assert.False(ring.ActiveSelf);

        timer.SetVisibility(true);
        world.Step(1f / 60f);
        Assert.True(ring.ActiveSelf);
        Assert.Equal(1f, ring.Transform.LocalScale.X, 3);

        timer.SetVisibility(false);
        // A sixth of a second falls inside the clip. If the clip's length changes, this count may
        // need to change with it.
        world.Run(10, 1f / 60f);
        // Part way through the clip the ring is still on and shrinking.
        Assert.True(ring.ActiveSelf);
        Assert.InRange(ring.Transform.LocalScale.X, 0.05f, 0.99f);
        Assert.True(timer.contentAnimation!.IsPlayingClip(RadialTimer.HideClip));

        // Shown again mid-clip, it stays on at its full size.
        timer.SetVisibility(true);
        world.Run(30, 1f / 60f);
        Assert.True(ring.ActiveSelf);
        Assert.Equal(1f, ring.Transform.LocalScale.X, 3);

        timer.SetVisibility(false);
        world.Run(30, 1f / 60f);
        Assert.False(ring.ActiveSelf);
        // The finished clip has shrunk the ring, so showing it must also restore its scale, within
        // one frame.
        timer.SetVisibility(true);
        world.Step(1f / 60f);
        Assert.Equal(1f, ring.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ARingOnACopyOfATemplateIsHiddenFromItsFirstFrame()
    {
        // A nurse's ring: built on her template, woken when a copy is taken into the scene.
        var template = GameObject.CreateTemplate("nurse");
        RadialTimer.CreateRing(template.Transform, Vector3.UnitY, Color.White);
        RadialTimer? timer = null;
        world.Scenes.LoadScene(new SceneDefinition("t", scene => { }));
        world.Step(1f / 60f);
        timer = EngineObject.Instantiate(template).GetComponentInChildren<RadialTimer>(true);
        // One frame only, where the test above allows thirty for the clip to end: a fresh copy
        // must not be seen shrinking.
        world.Step(1f / 60f);
        Assert.False(timer!.isVisible);
        Assert.False(timer.content!.ActiveSelf);
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Log = [];

        public void Add(string entry) => Log.Add(entry);
    }

    // The hide clip is still playing until the test calls OnTimerHidden.
    private sealed class SlowHideRadialTimer : RadialTimer
    {
        protected override void PlayHideClip()
        {
        }
    }
}
