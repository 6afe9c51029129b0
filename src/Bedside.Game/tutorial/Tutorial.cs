using Bedside.Analytics;
using Bedside.Core;

namespace Bedside.Tutorial;

/// <summary>
/// An ordered list of steps that guide the player through one piece of play. It starts on its
/// first frame or when <see cref="startEvent"/> is raised, runs the steps one after another, keeps a
/// saved flag for a tutorial that runs only once, and reports start and finish to analytics.
/// </summary>
/// <remarks>
/// Scene wiring: <see cref="tutorialProvider"/> is the scene's overlay (<see cref="TutorialOverlay.Create"/>),
/// <see cref="tutorialSteps"/> the steps in order (usually children of this object), <see cref="key"/>
/// a name unique across every hospital, since the saved flag shares one store with them. The class
/// shares its name with its namespace: elsewhere in the game, name it <c>Bedside.Tutorial.Tutorial</c>
/// or give it an alias (<c>using TutorialRunner = Bedside.Tutorial.Tutorial;</c>).
/// </remarks>
public class Tutorial : Behaviour
{
    /// <summary>The overlay that every step of this tutorial draws on.</summary>
    public TutorialProvider? tutorialProvider;

    /// <summary>Start on the first frame instead of waiting for <see cref="startEvent"/>.</summary>
    public bool runOnStart;

    /// <summary>Raising it starts the tutorial; used only when <see cref="runOnStart"/> is off.</summary>
    public ScriptableEvent? startEvent;

    /// <summary>A tutorial that has run once never runs again.</summary>
    public bool runOnce;

    /// <summary>Report the start and the finish as analytics design events.</summary>
    public bool sendAnalyticsEvent;

    /// <summary>Names the tutorial in its saved flag and in its analytics events.</summary>
    public string key = "";

    /// <summary>The steps, in the order they run.</summary>
    public List<TutorialStep> tutorialSteps = [];

    /// <summary>Index of the running step; -1 before the first.</summary>
    [NonCopied]
    public int currentIndex = -1;

    [NonCopied]
    private TutorialStep? listenedStep;

    [NonCopied]
    private readonly ScriptableEventSubscription starter;

    private readonly Action stepFinished;

    public Tutorial()
    {
        starter = new ScriptableEventSubscription(RunTutorial);
        stepFinished = StepFinishedEventHandler;
    }

    /// <summary>The saved run-once flag under <see cref="key"/> + "TutorialHasRun"; read from and written to the store each time.</summary>
    public bool HasRun
    {
        get => SaveKeys.GetBool(SaveKeys.TutorialHasRun(key));
        set => SaveKeys.SetBool(SaveKeys.TutorialHasRun(key), value);
    }

    /// <summary>True from <see cref="RunTutorial"/> until the step list is used up.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The running step, or none.</summary>
    public TutorialStep? CurrentStep => currentIndex >= 0 && currentIndex < tutorialSteps.Count ? tutorialSteps[currentIndex] : null;

    /// <summary>
    /// Starts the tutorial: every step is given the provider, the first step runs, and the start is
    /// reported. With a one-step tutorial the finish report therefore comes first, since it is sent
    /// when the last step starts.
    /// </summary>
    public void RunTutorial()
    {
        Disarm();
        IsRunning = true;
        for (var i = 0; i < tutorialSteps.Count; i++)
        {
            if (tutorialSteps[i].IsLive())
                tutorialSteps[i].Initialize(tutorialProvider);
        }
        RunNextStep();
        if (sendAnalyticsEvent)
            AnalyticsManager.TrackDesignEvent(AnalyticsEventNames.TutorialStart(key));
    }

    /// <summary>
    /// Runs the next step, or ends the tutorial when there is none. The run-once flag and the finish
    /// report go out as the last step starts, so quitting during it still counts as having run.
    /// </summary>
    public void RunNextStep()
    {
        currentIndex++;
        if (currentIndex < tutorialSteps.Count)
        {
            var index = currentIndex;
            var step = tutorialSteps[index];
            if (!step.IsLive())
            {
                // A missing step is passed over rather than holding the tutorial for ever.
                Log.Warning($"Tutorial '{key}' has no step at index {index}; it goes on with the next.");
                RunNextStep();
                return;
            }
            Listen(step);
            // A step that finishes inside its own run has moved the index on already; the last-step
            // work belongs to the step that was started here.
            step.Run();
            if (index == tutorialSteps.Count - 1)
            {
                if (runOnce)
                    HasRun = true;
                if (sendAnalyticsEvent)
                    AnalyticsManager.TrackDesignEvent(AnalyticsEventNames.TutorialFinish(key));
            }
            return;
        }

        IsRunning = false;
        if (tutorialProvider.IsLive())
        {
            tutorialProvider.AlwaysAllowInput = true;
            tutorialProvider.SetBackgroundColor(0f, null);
            tutorialProvider.HideMessage();
            tutorialProvider.HideAllVisibleAreas();
        }
        if (!runOnce)
            Arm();
    }

    /// <summary>The running step is done: stop listening to it and go on.</summary>
    public void StepFinishedEventHandler()
    {
        Listen(null);
        RunNextStep();
    }

    protected override void OnEnable() => Arm();

    protected override void Start()
    {
        if (runOnStart && !(runOnce && HasRun))
            RunTutorial();
    }

    // Unsubscribing here, not only at destruction, keeps a tutorial switched off and on again from
    // listening twice.
    protected override void OnDisable() => Disarm();

    protected override void OnDestroy() => Listen(null);

    private void Arm()
    {
        currentIndex = -1;
        // A tutorial without a start event can still be started by a call from the scene.
        if (!runOnStart && !(runOnce && HasRun))
            starter.Listen(startEvent);
    }

    private void Disarm() => starter.Stop();

    private void Listen(TutorialStep? step)
    {
        if (listenedStep is not null)
            listenedStep.StepFinished -= stepFinished;
        listenedStep = step;
        if (step is not null)
            step.StepFinished += stepFinished;
    }
}
