using Bedside.Core;
using Bedside.Tutorial;
using TutorialRunner = Bedside.Tutorial.Tutorial;

namespace Bedside.Game.Tests.Tutorial;

public sealed class TutorialRunnerTests : TutorialFixture
{
    private readonly ScriptableEvent start = new() { name = "start" };
    private readonly ScriptableEvent first = new() { name = "first done" };
    private readonly ScriptableEvent second = new() { name = "second done" };

    private TutorialRunner tutorial = null!;

    [Fact]
    public void A_run_once_tutorial_reports_its_finish_first_saves_its_flag_as_its_last_step_starts_and_never_runs_after_a_restart()
    {
        Load(scene =>
        {
            tutorial = AddTutorial(scene, "Intro", Provider, AddStep(scene, "only", first));
            tutorial.runOnStart = true;
            tutorial.runOnce = true;
            tutorial.sendAnalyticsEvent = true;
        });
        World.Step(Delta);

        Assert.Equal(["Tutorial:Intro:Finish", "Tutorial:Intro:Start"], Sdk.DesignEventNames());
        Assert.Equal(0, tutorial.currentIndex);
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
        Assert.Empty(Journal.Lines);
        Assert.Equal(2, Sdk.DesignEventNames().Count);
        Assert.False(Provider.content!.ActiveSelf);
    }

    [Fact]
    public void A_run_once_tutorial_waiting_for_its_start_event_is_not_armed_once_it_has_run()
    {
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
    public void Steps_run_in_order_on_their_finish_events_and_a_tutorial_that_is_not_run_once_runs_again_on_the_next_start()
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
        second.Invoke();
        Assert.Equal(0, tutorial.currentIndex);
        first.Invoke();
        Assert.Equal(1, tutorial.currentIndex);
        second.Invoke();
        Assert.Equal(["one run", "one finish", "two run", "two finish"], Journal.Lines);
        Assert.Equal(-1, tutorial.currentIndex);
        Assert.False(tutorial.IsRunning);
        Assert.True(Provider.AlwaysAllowInput);

        start.Invoke();
        Assert.Equal(0, tutorial.currentIndex);
        Assert.Equal("one run", Journal.Lines[^1]);
        Assert.False(tutorial.HasRun);
    }

    [Fact]
    public void An_empty_tutorial_ends_at_once_reporting_only_its_start_and_saving_no_flag()
    {
        Load(scene =>
        {
            tutorial = AddTutorial(scene, "Empty", Provider);
            tutorial.runOnStart = true;
            tutorial.runOnce = true;
            tutorial.sendAnalyticsEvent = true;
        });
        World.Step(Delta);

        Assert.Equal(["Tutorial:Empty:Start"], Sdk.DesignEventNames());
        Assert.False(tutorial.HasRun);
        Assert.False(Prefs.HasKey("EmptyTutorialHasRun"));
        Assert.False(tutorial.IsRunning);
    }

    [Fact]
    public void A_step_without_delay_shows_its_background_message_and_areas_in_the_frame_it_runs()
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

        start.Invoke();
        Assert.True(Provider.content!.ActiveSelf);
        Assert.False(Provider.AlwaysAllowInput);
        Assert.True(Provider.messageHolder!.ActiveSelf);
        Assert.Equal("Tap here", Provider.messageText!.Text);
        Assert.True(Provider.myVisibleAreas[0].IsShown);
        Assert.Same(Target, Provider.myVisibleAreas[0].properties!.target);
        Assert.True(Provider.IsTintAnimating);

        // Finishing hides the message and the area and leaves the tint for what follows.
        first.Invoke();
        Assert.False(Provider.messageHolder.ActiveSelf);
        Assert.False(Provider.myVisibleAreas[0].IsShown);
        Run(0.5f);
        Assert.Equal(0f, Provider.BackgroundColor.A, 3);
        Assert.False(Provider.content.ActiveSelf);
    }

    [Fact]
    public void A_step_with_a_delay_blocks_without_tint_and_shows_its_message_after_that_much_game_time()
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
        Assert.True(Provider.content!.ActiveSelf);
        Assert.False(Provider.AlwaysAllowInput);
        Assert.False(Provider.messageHolder!.ActiveSelf);
        Assert.False(Provider.myVisibleAreas[0].IsShown);

        // Paused, the delay does not run out.
        Time.TimeScale = 0f;
        Run(2f);
        Assert.False(Provider.messageHolder.ActiveSelf);
        Assert.Equal(0f, Provider.BackgroundColor.A);
        Time.TimeScale = 1f;
        Run(0.9f);
        Assert.False(Provider.messageHolder.ActiveSelf);
        Run(0.15f);
        Assert.True(Provider.messageHolder.ActiveSelf);
        Assert.True(Provider.myVisibleAreas[0].IsShown);
    }

    [Theory]
    [InlineData(TutorialStep_General.SkipTypeEnum.none, new string[0])]
    [InlineData(TutorialStep_General.SkipTypeEnum.run, new[] { "s run" })]
    [InlineData(TutorialStep_General.SkipTypeEnum.runAndFinish, new[] { "s run", "s finish" })]
    [InlineData(TutorialStep_General.SkipTypeEnum.finish, new[] { "s finish" })]
    [InlineData(TutorialStep_General.SkipTypeEnum.custom, new[] { "s skip" })]
    public void Skip_runs_the_responses_its_type_names(TutorialStep_General.SkipTypeEnum type, string[] expected)
    {
        TutorialStep_General step = null!;
        Load(scene =>
        {
            step = AddStep(scene, "s", first);
            step.skipType = type;
        });
        World.Step(Delta);

        step.Skip();
        Assert.Equal(expected, Journal.Lines);
        Assert.Equal(type == TutorialStep_General.SkipTypeEnum.custom, step.isCustomSkip);
    }
}
