/*
 * Drives routines started on a Recorder and checks when they advance, when they end and what stops
 * them. The constructor builds a world with one owner and runs a frame, so the owner's first-frame
 * calls are over before a test starts. Tests start iterators with StartRoutine when they need the
 * handle and RunRoutine when they do not, then move time on with world.Step or world.Run. Progress
 * is read from IsDone, from world.Routines.Count or from the journal field, which is separate from
 * the Recorder's own journal of lifecycle calls.
 */
using System.Collections;

namespace Bedside.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly List<string> journal = [];
    private readonly World world;
    private readonly Recorder owner;

    public RoutineTests()
    {
        Recorder? r = null;
        // The builder runs before With returns, which is why r can be read on the next line. The
        // Recorder gets a list of its own, so lifecycle lines stay out of the journal that the
        // tests compare.
        world = TestWorld.With(scene => r = GameObject.CreateIn(scene, "owner").AddRecorder([], "o"));
        owner = r!;
        world.Step(1 / 60f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// As an iterator it writes nothing until its first MoveNext. Steps(null, null) then writes
    /// "begin", "after0" and "after1", with one wait before each "after".
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        journal.Add("begin");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            journal.Add($"after{i}");
        }
    }

    [Fact]
    public void RunsSynchronouslyToItsFirstWaitAndResumesNextFrame()
    {
        owner.StartRoutine(Steps(null, null));
        // No frame has run yet, so "begin" can only come from StartRoutine taking the first step
        // itself.
        Assert.Equal(["begin"], journal);
        world.Step(1 / 60f);
        Assert.Equal(["begin", "after0"], journal);
        world.Step(1 / 60f);
        Assert.Equal(["begin", "after0", "after1"], journal);
    }

    [Fact]
    public void GameTimeWaitsFreezeAtTimeScaleZeroAndRealTimeWaitsDoNot()
    {
        var game = owner.StartRoutine(Steps(new WaitForSeconds(0.5f)));
        var real = owner.StartRoutine(Steps(new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0;
        // Six seconds of real time pass here, far beyond the half second asked for, while game
        // time gains nothing.
        world.Run(60, 0.1f);
        Assert.True(real.IsDone);
        Assert.False(game.IsDone);
        Time.TimeScale = 1;
        // Four frames give 0.4 s of game time, so the game wait is still short. The fifth frame
        // brings it to 0.5 s and ends it.
        world.Run(4, 0.1f);
        Assert.False(game.IsDone);
        world.Step(0.1f);
        Assert.True(game.IsDone);
    }

    /// <summary>
    /// The frame count is seconds divided by delta, for example 1 / 0.02 = 50. Sums of such floats
    /// are rarely exact, so a plain comparison could end a frame early or late, and the 3000-frame
    /// case gives the error the most room to grow.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.1f, 0.02f, 5)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(1f, 1 / 60f, 60)]
    [InlineData(60f, 0.02f, 3000)]
    public void AWaitOfWholeFramesEndsOnTheFrameThatCompletesIt(float seconds, float delta, int frames)
    {
        // Two routines yield the same wait object. Progress has to be kept per routine, because a
        // countdown inside the object would be run down twice in a frame and end both waits early.
        var shared = new WaitForSeconds(seconds);
        var game = owner.StartRoutine(Steps(shared));
        var again = owner.StartRoutine(Steps(shared));
        var real = owner.StartRoutine(Steps(new WaitForSecondsRealtime(seconds)));
        world.Run(frames - 1, delta);
        Assert.False(game.IsDone || again.IsDone || real.IsDone);
        world.Step(delta);
        Assert.True(game.IsDone && again.IsDone && real.IsDone);
    }

    [Fact]
    public void WaitingOnAnotherRoutineAndOnNestedIterators()
    {
        IEnumerator Inner()
        {
            journal.Add("inner");
            yield return null;
            journal.Add("inner-end");
        }

        IEnumerator NoWait()
        {
            journal.Add("nowait");
            yield break;
        }

        IEnumerator Outer()
        {
            // NoWait ends without yielding, so Outer goes on within the same step and no frame is
            // spent.
            yield return NoWait();
            journal.Add("after-nowait");
            // Inner runs to its own first wait inside StartRoutine, so "inner" is written before
            // Outer starts waiting on the handle.
            yield return owner.StartRoutine(Inner());
            journal.Add("outer-end");
        }

        owner.StartRoutine(Outer());
        Assert.Equal(["nowait", "after-nowait", "inner"], journal);
        world.Step(1 / 60f);
        // A single frame both ends Inner and resumes Outer.
        Assert.Equal(["nowait", "after-nowait", "inner", "inner-end", "outer-end"], journal);
    }

    [Fact]
    public void StopAllDisableAndDestroy()
    {
        var other = new GameObject("other").AddComponent<Recorder>();
        var a = owner.StartRoutine(Steps(null, null));
        var b = other.StartRoutine(Steps(null, null));
        owner.StopAllRoutines();
        // IsDone is also true for a routine that was stopped, not just for one that ran to its
        // end.
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);

        // Disabling only the behaviour keeps its routines; switching the object off stops them.
        var c = owner.StartRoutine(Steps(null, null));
        owner.Enabled = false;
        world.Step(1 / 60f);
        Assert.False(c.IsDone);
        owner.GameObject.SetActive(false);
        Assert.True(c.IsDone);

        EngineObject.Destroy(other.GameObject);
        world.Step(1 / 60f);
        Assert.True(b.IsDone);
    }

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    /// <summary>
    /// The switch in the test matches these strings. A name it does not list falls into the default
    /// branch and destroys the owner.
    /// </summary>
    public static TheoryData<string> Stoppers => ["StopAllRoutines", "SetActive(false)", "Destroy"];

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void EveryRoutineOfTheOwnerStopsAndNoOther(string how)
    {
        var other = new GameObject("other").AddComponent<Recorder>();
        var kept = other.StartRoutine(Forever());
        // Three routines on one owner catch a stop that skips entries while it removes them from
        // the collection it walks.
        var mine = new[] { owner.StartRoutine(Forever()), owner.StartRoutine(Forever()), owner.StartRoutine(Forever()) };
        switch (how)
        {
            case "StopAllRoutines":
                owner.StopAllRoutines();
                break;
            case "SetActive(false)":
                owner.GameObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(owner.GameObject);
                world.Step(1 / 60f);
                break;
        }
        Assert.All(mine, r => Assert.True(r.IsDone));
        Assert.False(kept.IsDone);
        Assert.Equal(1, world.Routines.Count);
    }

    [Fact]
    public void ARoutineWaitingOnAStoppedOneGoesOnInTheNextRoutinePhaseNotInsideTheStop()
    {
        // The target is a delegate so that it is evaluated in the routine's first step. That lets
        // the sibling start the inner routine from within its own body.
        IEnumerator WaitOn(Func<Routine> target, string label)
        {
            yield return target();
            journal.Add($"{label} resumed");
        }

        var other = new GameObject("other").AddComponent<Recorder>();
        Routine inner = null!;
        // This call runs up to the yield, so inner is already set when the watcher's delegate
        // reads it on the next line.
        owner.StartRoutine(WaitOn(() => inner = owner.StartRoutine(Forever()), "sibling"));
        var watcher = other.StartRoutine(WaitOn(() => inner, "watcher"));

        // Switching the owner off stops both of its routines; the sibling must not run a step on the way.
        owner.GameObject.SetActive(false);
        Assert.Empty(journal);
        world.Step(1 / 60f);
        // The watcher belongs to another object that is still active, so it resumes in the next
        // frame. The sibling was stopped together with the inner routine and writes nothing.
        Assert.Equal(["watcher resumed"], journal);
        Assert.True(watcher.IsDone);
    }

    [Theory]
    [InlineData(ExceptionPolicy.Log, "body")]
    [InlineData(ExceptionPolicy.Log, "condition when yielded")]
    [InlineData(ExceptionPolicy.Log, "condition in a later frame")]
    [InlineData(ExceptionPolicy.Rethrow, "body")]
    [InlineData(ExceptionPolicy.Rethrow, "condition when yielded")]
    [InlineData(ExceptionPolicy.Rethrow, "condition in a later frame")]
    public void AFaultInARoutineEndsItAndFollowsTheExceptionPolicy(ExceptionPolicy policy, string where)
    {
        world.Options.Exceptions = policy;
        var tests = 0;
        // For "condition when yielded" the first call throws, which happens inside StartRoutine.
        // For "condition in a later frame" the first call makes the counter 1 and returns false,
        // and the second makes it 2 and throws during the frame.
        bool Condition() => where == "condition when yielded" || ++tests > 1 ? throw new InvalidOperationException("routine fault") : false;

        IEnumerator Body()
        {
            if (where == "body")
                yield return null;
            else
                yield return new WaitUntil(Condition);
            if (where == "body")
                throw new InvalidOperationException("routine fault");
        }

        using var log = Log.Capture();
        // The console switch is static and outlives the test, so the finally block turns it back
        // on even when an assertion fails.
        Log.ConsoleEnabled = false;
        owner.Journal.Lines.Clear();
        try
        {
            // Starting and stepping sit in one function because the fault may surface in either
            // call, depending on the case.
            void StartAndStep()
            {
                owner.StartRoutine(Body());
                world.Step(1 / 60f);
            }

            if (policy == ExceptionPolicy.Rethrow)
            {
                Assert.Throws<InvalidOperationException>(StartAndStep);
                // The faulty routine is over: later frames run clean.
                world.Run(2);
            }
            else
            {
                StartAndStep();
                Assert.Contains(log.Errors, e => e.Contains("routine fault", StringComparison.Ordinal));
                // The Recorder's journal was cleared above, so this entry proves that the frame
                // carried on to LateUpdate despite the fault.
                Assert.Contains("o.LateUpdate", owner.Journal.Lines);
            }
            Assert.Equal(0, world.Routines.Count);
        }
        finally
        {
            Log.ConsoleEnabled = true;
        }
    }

    [Theory]
    [InlineData("stops itself")]
    [InlineData("stops all after a wait")]
    [InlineData("stops all before its first wait")]
    public void ARoutineMayStopItselfOrAllRoutinesOfItsOwner(string how)
    {
        Routine self = null!;
        var sibling = owner.StartRoutine(Forever());
        IEnumerator Body()
        {
            // Without this wait the body runs inside StartRoutine, before self has been assigned.
            // That case therefore goes through the owner and not the handle.
            if (how != "stops all before its first wait")
                yield return null;
            if (how == "stops itself")
                self.Stop();
            else
                owner.StopAllRoutines();
            // Stopping does not cut into a running step. Code up to the next yield still runs, and
            // the routine is not resumed after it.
            journal.Add("rest of the step");
            yield return null;
            journal.Add("never");
        }

        self = owner.StartRoutine(Body());
        world.Run(3);
        Assert.Equal(["rest of the step"], journal);
        Assert.True(self.IsDone);
        // The sibling ends in both cases that stop all routines and survives when the body stops
        // only itself.
        Assert.Equal(how != "stops itself", sibling.IsDone);
    }

    [Fact]
    public void AConditionIsTestedWhenYieldedAndThenOncePerFrame()
    {
        var calls = 0;
        var open = false;
        owner.StartRoutine(Steps(new WaitUntil(() => { calls++; return open; })));
        // The one call so far was made as the wait was yielded, before any frame.
        Assert.Equal(1, calls);
        world.Step(1 / 60f);
        Assert.Equal(2, calls);
        open = true;
        world.Step(1 / 60f);
        Assert.Equal(["begin", "after0"], journal);
    }

    [Fact]
    public void ARoutineWithoutAHandleThatStopsAllAndStartsAnotherMidStepLeavesTheNewOneWhole()
    {
        // The stopped routine's object may be taken by the one started inside its own step; the
        // rest of that step must neither touch nor end the new routine.
        IEnumerator First()
        {
            yield return null;
            // This stops the running routine too, which frees its object while its step is still
            // on the stack. The routine started on the next line writes "begin" at once, and its
            // two waits must then finish undisturbed.
            owner.StopAllRoutines();
            owner.RunRoutine(Steps(null, null));
            journal.Add("rest of the step");
            yield return null;
            journal.Add("never");
        }

        owner.RunRoutine(First());
        world.Run(4);
        Assert.Equal(["begin", "rest of the step", "after0", "after1"], journal);
    }

    [Fact]
    public void ARoutineStoppedWhileWaitingIsNotWokenWhenTheAwaitedOneEnds()
    {
        IEnumerator WaitFor(Routine other, string name)
        {
            yield return other;
            journal.Add(name);
        }

        // The awaited routine needs an owner of its own, or owner.StopAllRoutines below would end
        // it as well.
        var keeper = GameObject.CreateIn(world.Scenes.ActiveScene!, "keeper").AddRecorder([], "k");
        var awaited = keeper.StartRoutine(Steps(new WaitForSeconds(1f)));
        owner.RunRoutine(WaitFor(awaited, "former"));
        owner.StopAllRoutines();
        // Most likely in the stopped routine's object, waiting on the same routine.
        owner.RunRoutine(WaitFor(awaited, "reused"));
        journal.Clear();
        world.Run(90);
        // "after0" is the awaited routine ending, and only the waiter that is still alive follows.
        // A wake-up left over from the stopped routine would spoil this list.
        Assert.Equal(["after0", "reused"], journal);
    }

    [Fact]
    public void RoutinesWithoutAHandleStartedAgainAndAgainAllocateNothing()
    {
        // An owner that records nothing, so that the frames themselves allocate nothing.
        var quiet = GameObject.CreateIn(world.Scenes.ActiveScene!, "quiet").AddComponent<Quiet>();
        var body = new Countdown();
        // Warm-up rounds, so that whatever is created or grown on first use exists before the
        // measurement starts.
        for (var i = 0; i < 4; i++)
        {
            body.Remaining = 2;
            quiet.RunRoutine(body);
            world.Run(3);
        }

        // The owner is a Recorder that builds a string for each lifecycle call, so it has to be
        // off while allocations are counted.
        owner.GameObject.SetActive(false);
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            body.Remaining = 2;
            quiet.RunRoutine(body);
            world.Run(3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("runs to its end")]
    [InlineData("is stopped")]
    [InlineData("throws")]
    public void AKeptBodyIsInUseExactlyWhileARoutineHoldsIt(string how)
    {
        var body = new Frames();
        IEnumerator Outer()
        {
            yield return null;
            // The body is armed and handed over only when Outer resumes, which is why InUse is
            // still false right after the start.
            yield return body.Arm(2, how == "throws");
            journal.Add("after the body");
        }

        var outer = owner.StartRoutine(Outer());
        Assert.False(body.InUse);
        world.Step(1 / 60f);
        Assert.True(body.InUse);
        if (how == "is stopped")
            outer.Stop();
        // The fault leaves world.Run as an exception, yet the body must be released just as after
        // a normal end or a stop.
        if (how == "throws")
            Assert.Throws<InvalidOperationException>(() => world.Run(3));
        else
            world.Run(3);
        Assert.False(body.InUse);
        Assert.Equal(how == "runs to its end" ? ["after the body"] : [], journal);

        // As the body of a routine of its own.
        owner.RunRoutine(body.Arm(1, false));
        Assert.True(body.InUse);
        world.Run(2);
        Assert.False(body.InUse);
    }

    private sealed class Frames : RoutineBody
    {
        private int left;
        private bool fail;

        /// <summary>
        /// Returns itself so that arming and yielding fit in one expression. MoveNext uses the
        /// count up, so the body has to be armed before each run.
        /// </summary>
        public Frames Arm(int frames, bool throws)
        {
            left = frames;
            fail = throws;
            return this;
        }

        public override bool MoveNext()
        {
            // True for as many calls as were armed: Arm(2, ...) waits twice, and the third call
            // throws or ends.
            if (left-- > 0)
                return true;
            if (fail)
                throw new InvalidOperationException("planned");
            return false;
        }
    }

    private sealed class Quiet : Behaviour
    {
    }

    // A body that can be run again, so that only the routine's own objects are counted.
    private sealed class Countdown : IEnumerator
    {
        public int Remaining;

        public object? Current => null;

        /// <summary>
        /// With Remaining at 2 it returns true twice, then false, and leaves -1 behind. The caller
        /// must set Remaining again before the next run.
        /// </summary>
        public bool MoveNext() => Remaining-- > 0;

        public void Reset()
        {
        }
    }
}
