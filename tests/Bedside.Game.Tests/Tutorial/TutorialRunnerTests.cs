/*
 * Follows tutorials from their start, by event or on the first frame, through their steps to the
 * end or to a skip. Steps are added while the scene is built, and their responses write into the
 * fixture's journal, which gives the order of what ran. Invoking the start and finish events
 * drives the tutorial by hand, and currentIndex tells which step is shown, with -1 for none. Saved
 * flags and analytics events are read from stores that survive a restart.
 */
using Bedside.Core;
using Bedside.Tutorial;
using TutorialRunner = Bedside.Tutorial.Tutorial;

namespace Bedside.Game.Tests.Tutorial;

public sealed class TutorialRunnerTests : TutorialFixture
{
    /// <summary>
    /// start sets a tutorial off; the other two finish its steps. As they are fields of the test
    /// class, they stay the same objects when a scene is loaded again.
    /// </summary>
    private readonly ScriptableEvent start = new() { name = "start" };
    private readonly ScriptableEvent first = new() { name = "first done" };
    private readonly ScriptableEvent second = new() { name = "second done" };

    private TutorialRunner tutorial = null!;

    [Fact]
    public void ARunOnceTutorialReportsItsFinishFirstSavesItsFlagAsItsLastStepStartsAndNeverRunsAfterARestart()
    {
        Load(scene =>
        {
            // Steps can only be made inside this callback, because Load creates the provider and
            // the journal they are bound to just before calling it.
            tutorial = AddTutorial(scene, "Intro", Provider, AddStep(scene, "only", first));
            tutorial.runOnStart = true;
            tutorial.runOnce = true;
            tutorial.sendAnalyticsEvent = true;
        });
        World.Step(Delta);

        // Finish is reported when the last step starts, not when it ends. Here the only step is
        // also the last, and its Finish goes out before the Start of the tutorial.
        Assert.Equal(["Tutorial:Intro:Finish", "Tutorial:Intro:Start"], Sdk.DesignEventNames());
        Assert.Equal(0, tutorial.currentIndex);
        // The flag's name is the tutorial's key followed by "TutorialHasRun".
        Assert.Equal(1, Prefs.GetInt("IntroTutorialHasRun"));
        Assert.True(tutorial.HasRun);

        // The game is quit while the last step is still shown.
        Restart();
        Load(scene =>
        {
            tutorial = AddTutorial(scene, "Intro", Provider, AddStep(scene, "only", first));
            tutorial.runOnStart = true;
            tutorial.runOnce = true;
            tutorial.sendAnalyticsEvent = true;
        });
        Run(1f);
        Assert.Equal(-1, tutorial.currentIndex);
        // The journal belongs to the new scene, so even a single "only run" would show that the
        // step ran again.
        Assert.Empty(Journal.Lines);
        // The recorder keeps the two events from before the restart; a count of 2 means that
        // nothing was added.
        Assert.Equal(2, Sdk.DesignEventNames().Count);
        Assert.False(Provider.content!.ActiveSelf);
    }

    [Fact]
    public void ARunOnceTutorialWaitingForItsStartEventIsNotArmedOnceItHasRun()
    {
        // Set before the scene is loaded, so that the tutorial finds the flag when it decides
        // whether to listen for its start event.
        Prefs.SetInt("IntroTutorialHasRun", 1);
        Load(scene =>
        {
            tutorial = AddTutorial(scene, "Intro", Provider, AddStep(scene, "only", first));
            tutorial.startEvent = start;
            tutorial.runOnce = true;
        });
        World.Step(Delta);

        start.Invoke();
        Assert.Equal(-1, tutorial.currentIndex);
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void StepsRunInOrderOnTheirFinishEventsAndATutorialThatIsNotRunOnceRunsAgainOnTheNextStart()
    {
        Load(scene =>
        {
            tutorial = AddTutorial(scene, "Loop", Provider, AddStep(scene, "one", first), AddStep(scene, "two", second));
            tutorial.startEvent = start;
        });
        World.Step(Delta);
        Assert.Equal(-1, tutorial.currentIndex);

        start.Invoke();
        // Running already: a second start event is not heard.
        start.Invoke();
        // The second step's event is ignored while the first step is shown, so it cannot skip
        // ahead.
        second.Invoke();
        Assert.Equal(0, tutorial.currentIndex);
        first.Invoke();
        Assert.Equal(1, tutorial.currentIndex);
        second.Invoke();
        // "one run" appears once although start was invoked twice.
        Assert.Equal(["one run", "one finish", "two run", "two finish"], Journal.Lines);
        Assert.Equal(-1, tutorial.currentIndex);
        Assert.False(tutorial.IsRunning);
        // Once the tutorial has ended, the overlay must no longer hold back the player's input.
        Assert.True(Provider.AlwaysAllowInput);

        start.Invoke();
        Assert.Equal(0, tutorial.currentIndex);
        Assert.Equal("one run", Journal.Lines[^1]);
        // HasRun stays false after a complete run because this tutorial is not run-once.
        Assert.False(tutorial.HasRun);
    }

    [Fact]
    public void AnEmptyTutorialEndsAtOnceReportingOnlyItsStartAndSavingNoFlag()
    {
        Load(scene =>
        {
            tutorial = AddTutorial(scene, "Empty", Provider);
            tutorial.runOnStart = true;
            tutorial.runOnce = true;
            tutorial.sendAnalyticsEvent = true;
        });
        World.Step(Delta);

        // Finish and the flag both hang on the last step starting, which never happens without
        // steps.
        Assert.Equal(["Tutorial:Empty:Start"], Sdk.DesignEventNames());
        Assert.False(tutorial.HasRun);
        Assert.False(Prefs.HasKey("EmptyTutorialHasRun"));
        Assert.False(tutorial.IsRunning);
    }

    [Fact]
    public void AStepWithoutDelayShowsItsBackgroundMessageAndAreasInTheFrameItRuns()
    {
        TutorialStep_General step = null!;
        Load(scene =>
        {
            step = AddStep(scene, "Tap here", first);
            AddArea(step, Target);
            tutorial = AddTutorial(scene, "Now", Provider, step);
            tutorial.startEvent = start;
        });
        World.Step(Delta);

        // No frame is stepped before the assertions, so all of this must happen within the event
        // call itself.
        start.Invoke();
        Assert.True(Provider.content!.ActiveSelf);
        Assert.False(Provider.AlwaysAllowInput);
        Assert.True(Provider.messageHolder!.ActiveSelf);
        Assert.Equal("Tap here", Provider.messageText!.Text);
        Assert.True(Provider.myVisibleAreas[0].IsShown);
        Assert.Same(Target, Provider.myVisibleAreas[0].properties!.target);
        // The tint is the exception: it has begun to animate but is not at its final value yet.
        Assert.True(Provider.IsTintAnimating);

        // Finishing hides the message and the area and leaves the tint for what follows.
        first.Invoke();
        Assert.False(Provider.messageHolder.ActiveSelf);
        Assert.False(Provider.myVisibleAreas[0].IsShown);
        // With no further step to take the tint over, it fades to 0 and the overlay then hides.
        Run(0.5f);
        Assert.Equal(0f, Provider.BackgroundColor.A, 3);
        Assert.False(Provider.content.ActiveSelf);
    }

    [Fact]
    public void AStepWithADelayBlocksWithoutTintAndShowsItsMessageAfterThatMuchGameTime()
    {
        TutorialStep_General step = null!;
        Load(scene =>
        {
            step = AddStep(scene, "Later", first, delay: 1f);
            AddArea(step, Target);
            tutorial = AddTutorial(scene, "Delayed", Provider, step);
            tutorial.startEvent = start;
        });
        World.Step(Delta);
        start.Invoke();
        // Input is blocked from the start of the delay, while the message and the area wait for
        // its end.
        Assert.True(Provider.content!.ActiveSelf);
        Assert.False(Provider.AlwaysAllowInput);
        Assert.False(Provider.messageHolder!.ActiveSelf);
        Assert.False(Provider.myVisibleAreas[0].IsShown);

        // Paused, the delay does not run out.
        Time.TimeScale = 0f;
        // Twice the delay in real time, yet nothing may appear.
        Run(2f);
        Assert.False(Provider.messageHolder.ActiveSelf);
        Assert.Equal(0f, Provider.BackgroundColor.A);
        Time.TimeScale = 1f;
        // 54 frames, short of the 60 that make up 1 second; the next 9 bring the total to 63.
        Run(0.9f);
        Assert.False(Provider.messageHolder.ActiveSelf);
        Run(0.15f);
        Assert.True(Provider.messageHolder.ActiveSelf);
        Assert.True(Provider.myVisibleAreas[0].IsShown);
    }

    /// <summary>
    /// run and finish reuse the responses of a normal run, runAndFinish calls both in that order,
    /// custom calls only the skip response, and none stays silent.
    /// </summary>
    [Theory]
    [InlineData(TutorialStep_General.SkipTypeEnum.none, new string[0])]
    [InlineData(TutorialStep_General.SkipTypeEnum.run, new[] { "s run" })]
    [InlineData(TutorialStep_General.SkipTypeEnum.runAndFinish, new[] { "s run", "s finish" })]
    [InlineData(TutorialStep_General.SkipTypeEnum.finish, new[] { "s finish" })]
    [InlineData(TutorialStep_General.SkipTypeEnum.custom, new[] { "s skip" })]
    public void SkipRunsTheResponsesItsTypeNames(TutorialStep_General.SkipTypeEnum type, string[] expected)
    {
        TutorialStep_General step = null!;
        Load(scene =>
        {
            step = AddStep(scene, "s", first);
            step.skipType = type;
        });
        World.Step(Delta);

        // Skipped directly, without a tutorial around it, so the journal holds only what the skip
        // itself wrote.
        step.Skip();
        Assert.Equal(expected, Journal.Lines);
        Assert.Equal(type == TutorialStep_General.SkipTypeEnum.custom, step.isCustomSkip);
    }
}
