/*
 * Checks that the check-in tutorial starts when the first waiting patient is left unattended for
 * the grace period, and not otherwise. Load builds a one-room ward and binds the trigger's
 * response to a journal, so a start shows up as one written line. The tests then spawn patients
 * through the ward, step frames and compare the line count. Load has to come first, because it
 * creates the journal and trigger that the tests read.
 */
using Bedside.Game.Tests.Patients;
using Bedside.Tutorial;

namespace Bedside.Game.Tests.Tutorial;

public sealed class CheckInTutorialTests : IDisposable
{
    private readonly PatientWard ward = new() { GroupSizes = [3], StartingPositions = 3 };
    private Tutorial_CheckIn trigger = null!;
    private Journal journal = null!;

    public void Dispose() => ward.Dispose();

    private int Starts => journal.Lines.Count;

    private void Load(float delay)
    {
        ward.BedGroups = [new BedGroupLayout(3, 3, ward.Bandage)];
        ward.Load();
        var go = GameObject.CreateIn(ward.World.Scenes.ActiveScene!, "Check-in Tutorial");
        journal = go.AddComponent<Journal>();
        trigger = go.AddComponent<Tutorial_CheckIn>();
        trigger.delay = delay;
        trigger.patientWaitingAtReceptionEvent = ward.WaitingEvent;
        trigger.patientCheckedInEvent = ward.CheckedInEvent;
        trigger.runTutorial.Bind(journal, nameof(Journal.Note), "tutorial");
        ward.Run(1);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void TheTutorialStartsOnceUnlessTheFirstWaitingPatientIsCheckedInWithinTheGracePeriod(bool checkInFirst, int starts)
    {
        Load(delay: 2f);
        var first = ward.Spawn();
        ward.RunUntilWaiting(first);
        Assert.True(trigger.IsEvaluating);
        ward.Run(60);
        if (checkInFirst)
            Assert.True(ward.CheckIn(first));
        ward.Run(30);
        // 90 frames after the wait began still lie within the 2 second delay; the next 60 carry it
        // past the end.
        Assert.Equal(0, Starts);
        ward.Run(60);
        Assert.Equal(starts, Starts);
        Assert.False(trigger.IsEvaluating);

        // Later patients change nothing, checked in or not.
        var second = ward.Spawn();
        ward.RunUntilWaiting(second);
        ward.Run(300);
        // Where the tutorial did start, checking the first patient in late must not start it again
        // or undo it.
        if (!checkInFirst)
            Assert.True(ward.CheckIn(first));
        ward.Run(300);
        Assert.Equal(starts, Starts);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithNoGracePeriodTheTutorialStartsInTheFrameTheFirstPatientStartsWaiting(float delay)
    {
        Load(delay);
        var first = ward.Spawn();
        // The count is read without stepping another frame, so a start one frame late would fail.
        ward.RunUntil(() => first.IsWaitingAtReception, 1200);
        Assert.Equal(1, Starts);
    }

    [Fact]
    public void TheGracePeriodDoesNotRunOutWhileTheGameIsPaused()
    {
        Load(delay: 1f);
        var first = ward.Spawn();
        ward.RunUntilWaiting(first);
        Time.TimeScale = 0f;
        ward.Run(600);
        Assert.Equal(0, Starts);
        Time.TimeScale = 1f;
        // Only unpaused frames count: 50 fall short of the 1 second delay, 65 exceed it.
        ward.Run(50);
        Assert.Equal(0, Starts);
        ward.Run(15);
        Assert.Equal(1, Starts);
    }
}
