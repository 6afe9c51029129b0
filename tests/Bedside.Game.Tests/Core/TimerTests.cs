/*
 * Checks a countdown timer against a game clock that the tests move by running frames. A test
 * creates timers, advances time through Wait, and compares the remaining time with exact figures.
 * Pausing works on one timer, on a tag or on the whole set, and the shared part of it is static.
 * The constructor and Dispose therefore both reset it, so that no test inherits another's pauses.
 */
using Bedside.Core;

namespace Bedside.Game.Tests.Core;

public sealed class TimerTests : IDisposable
{
    private readonly ProcessState state = new();

    // Quarter seconds are exact in binary, so the clock arithmetic below is exact too.
    private const float Step = 0.25f;
    private readonly World world = new();

    public TimerTests()
    {
        ResetPauseGroups();
        world.Scenes.LoadScene(new SceneDefinition("t", _ => { }));
    }

    public void Dispose()
    {
        ResetPauseGroups();
        world.Dispose();
        state.Dispose();
    }

    private static void ResetPauseGroups()
    {
        Timer.UnpauseTimers();
        Timer.UniversalPauseStates.Clear();
    }

    /// <summary>
    /// Turns seconds into quarter-second frames, so Wait(2f) runs 8. The cast drops any fraction:
    /// pass multiples of 0.25, since 0.3 would run one frame and advance only 0.25.
    /// </summary>
    private void Wait(float seconds) => world.Run((int)(seconds / Step), Step);

    [Fact]
    public void PartlyFilledTimerStartsWithItsShareRemaining()
    {
        // The second argument is the share still to run: 8 × 0.25 leaves 2 seconds and counts the
        // other 6 as elapsed.
        var timer = new Timer(8f, 0.25f);
        Assert.Equal(2f, timer.GetRemainingTime());
        Assert.Equal(0.25f, timer.GetRemainingRatio());
        Assert.Equal(6f, timer.GetElapsedTime());
        Wait(2f);
        Assert.True(timer.IsFinished());
        Wait(1f);
        // Remaining time runs on below zero once the timer is finished, while the ratio stops at
        // 0.
        Assert.Equal(-1f, timer.GetRemainingTime());
        Assert.Equal(0f, timer.GetRemainingRatio());
    }

    /// <summary>
    /// Clamping caps the remainder at the length: 10 - 1 + 5 = 14 becomes 10. On an overdue timer
    /// the amount counts from now, so 12 elapsed plus 5 gives 5 and not 3. A negative amount
    /// changes nothing: 10 - 4 stays 6.
    /// </summary>
    [Theory]
    // elapsed before the call, amount, clamp, expected remaining (timer length 10)
    [InlineData(1f, 5f, true, 10f)]
    [InlineData(1f, 5f, false, 14f)]
    [InlineData(12f, 5f, false, 5f)]
    [InlineData(12f, 5f, true, 5f)]
    [InlineData(4f, -3f, false, 6f)]
    [InlineData(4f, -3f, true, 6f)]
    public void AddTime(float elapsed, float amount, bool clamp, float expectedRemaining)
    {
        var timer = new Timer(10f);
        Wait(elapsed);
        timer.AddTime(amount, clamp);
        Assert.Equal(expectedRemaining, timer.GetRemainingTime());
    }

    [Fact]
    public void AddTimeWhilePausedMovesTheFrozenRemainder()
    {
        var timer = new Timer(10f);
        Wait(3f);
        timer.Pause();
        // The 7 seconds left become 9, which is under the length of 10, so the clamp does not cut
        // it. After the unpause the countdown goes on from 9.
        timer.AddTime(2f, true);
        Assert.Equal(9f, timer.GetRemainingTime());
        timer.Unpause();
        Wait(1f);
        Assert.Equal(8f, timer.GetRemainingTime());
    }

    [Fact]
    public void TagPauseFreezesOnlyThatGroup()
    {
        var nurse = new Timer(10f, 1f, "nurse");
        var station = new Timer(10f, 1f, "station");
        var untagged = new Timer(10f);
        Timer.PauseTimers("nurse");
        Wait(2f);
        Assert.True(nurse.Paused);
        Assert.Equal(10f, nurse.GetRemainingTime());
        Assert.Equal(8f, station.GetRemainingTime());
        Assert.Equal(8f, untagged.GetRemainingTime());
        Assert.True(Timer.IsTagPaused("nurse"));
        Assert.False(Timer.IsTagPaused("station"));
        // A tag that no timer has used reads as not paused instead of throwing.
        Assert.False(Timer.IsTagPaused("unknown"));

        Timer.UnpauseTimers("nurse");
        Wait(1f);
        Assert.Equal(9f, nurse.GetRemainingTime());
    }

    [Fact]
    public void TimerMadeWhileItsTagIsPausedWaitsForTheUnpause()
    {
        Timer.PauseTimers("nurse");
        // The share applies even though the tag is paused: 4 × 0.5 = 2 seconds, held through the
        // three-second wait and counted down only after the unpause.
        var timer = new Timer(4f, 0.5f, "nurse");
        Assert.True(timer.Paused);
        Wait(3f);
        Assert.Equal(2f, timer.GetRemainingTime());
        Timer.UnpauseTimers("nurse");
        Wait(1f);
        Assert.Equal(1f, timer.GetRemainingTime());
    }

    [Fact]
    public void UniversalPauseFreezesEveryTimerAndLaterUntaggedOnes()
    {
        var tagged = new Timer(10f, 1f, "nurse");
        var untagged = new Timer(10f);
        // Starts as a non-null string so that the null passed by a pause without a tag can be told
        // from an event that was not raised.
        string? heard = "none";
        Timer.UniversalPauseEvent += OnPause;
        try
        {
            Timer.PauseTimers();
        }
        finally
        {
            // The event is static, so the handler is removed even if the pause throws; otherwise
            // later tests would still call it.
            Timer.UniversalPauseEvent -= OnPause;
        }
        var later = new Timer(5f);
        // The pause without a tag reaches tagged timers that already exist, but a new tagged timer
        // follows its own group, and "station" was not paused.
        var laterTagged = new Timer(5f, 1f, "station");
        Wait(2f);
        Assert.Null(heard);
        Assert.True(tagged.Paused && untagged.Paused && later.Paused);
        Assert.False(laterTagged.Paused);
        Assert.Equal(5f, later.GetRemainingTime());

        Timer.UnpauseTimers();
        Assert.False(tagged.Paused || untagged.Paused || later.Paused);

        void OnPause(string? tag) => heard = tag;
    }

    [Fact]
    public void DisposedTimerLeavesThePauseGroups()
    {
        var timer = new Timer(10f);
        timer.Dispose();
        Timer.PauseTimers();
        Assert.False(timer.Paused);
    }

    [Fact]
    public void ResetRestartsTheFullCountdownEvenWhilePaused()
    {
        var timer = new Timer(10f);
        Wait(4f);
        timer.Pause();
        timer.Reset(6f);
        Assert.Equal(6f, timer.GetRemainingTime());
        timer.Unpause();
        Wait(1f);
        Assert.Equal(5f, timer.GetRemainingTime());
    }

    [Fact]
    public void ARestartedTimerStartsAsANewOneWouldInItsGroupsPresentState()
    {
        Timer? kept = null;
        // The first call fills kept with a new timer. The second call, further down, finds it
        // there and restarts the same object with 4 × 0.5 = 2 seconds left.
        var timer = Timer.Start(ref kept, 10f);
        Timer.PauseTimers();
        Wait(2f);
        // Restarted during the shared pause: paused with its share remaining, as a new timer would be.
        Assert.Same(timer, Timer.Start(ref kept, 4f, 0.5f));
        Assert.True(timer.Paused);
        Wait(1f);
        Assert.Equal(2f, timer.GetRemainingTime());
        Timer.UnpauseTimers();
        Wait(1f);
        Assert.Equal(1f, timer.GetRemainingTime());

        // Paused on its own, a restart lets it run again; a disposed one rejoins the pauses.
        timer.Pause();
        // Restart drops a pause set on this timer alone, unlike the shared pause above, which the
        // restarted timer still obeyed.
        timer.Restart(3f);
        Assert.False(timer.Paused);
        timer.Dispose();
        timer.Restart(3f);
        Timer.PauseTimers();
        Assert.True(timer.Paused);
    }

    [Fact]
    public void TimeScaleZeroFreezesTimersWithoutPausingThem()
    {
        var timer = new Timer(10f);
        // At scale 0 the frames still run but game time stands still, so all 10 seconds remain
        // without the timer being marked as paused. The scale is static and is put back to 1 at
        // the end.
        Time.TimeScale = 0f;
        Wait(3f);
        Assert.False(timer.Paused);
        Assert.Equal(10f, timer.GetRemainingTime());
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ZeroLengthTimerIsFinishedWithANumericRatio()
    {
        var timer = new Timer(0f);
        Assert.True(timer.IsFinished());
        // Dividing 0 remaining by a length of 0 would give NaN in floating point, so this pins the
        // ratio to 0.
        Assert.Equal(0f, timer.GetRemainingRatio());
    }
}
