using Bedside.Core;

namespace Bedside.Tutorial;

/// <summary>
/// The tutorial step the scene configures: after an optional delay it tints and blocks the
/// screen, shows a message and highlights areas, then stays until <see cref="finishEvent"/> is
/// raised or <see cref="Finish"/> is called.
/// </summary>
/// <remarks>
/// Scene wiring: the highlighted areas are the <see cref="TutorialVisibleAreaPropertiesHolder"/>
/// components on the step's own object; <see cref="finishEvent"/> is the event asset that says the
/// player did what was asked (for a tap on the background, the provider's <see cref="TutorialProvider.clickedEvent"/>).
/// </remarks>
public class TutorialStep_General : TutorialStep
{
    /// <summary>What <see cref="Skip"/> does.</summary>
    public enum SkipTypeEnum
    {
        /// <summary>Nothing.</summary>
        none = 0,

        /// <summary>Runs <see cref="onRun"/>.</summary>
        run = 1,

        /// <summary>Runs <see cref="onRun"/>, then <see cref="onFinish"/>.</summary>
        runAndFinish = 2,

        /// <summary>Runs <see cref="onFinish"/>.</summary>
        finish = 3,

        /// <summary>Runs <see cref="onSkip"/>.</summary>
        custom = 4,
    }

    /// <summary>Seconds of game time to wait before the step shows anything.</summary>
    public float delay;

    /// <summary>While shown, taps reach the game only inside clickable highlighted areas.</summary>
    public bool blockInput;

    /// <summary>How dark the background becomes, 0..1.</summary>
    public float backgroundTint;

    public bool showMessage;

    /// <summary>Show the prompt to tap the background once the message is revealed (with <see cref="showMessage"/>).</summary>
    public bool promptBackgroundClick;

    /// <summary>The message text (with <see cref="showMessage"/>).</summary>
    public string message = "";

    /// <summary>Where the message box goes; none leaves it at its default place (with <see cref="showMessage"/>).</summary>
    public Transform? messageTarget;

    public ResponseList onRun = new();

    public ResponseList onFinish = new();

    /// <summary>Runs when the step is skipped with <see cref="SkipTypeEnum.custom"/>.</summary>
    public ResponseList onSkip = new();

    /// <summary>Raising it finishes the step.</summary>
    public ScriptableEvent? finishEvent;

    public SkipTypeEnum skipType;

    /// <summary>The areas to highlight: the holders on this object, in component order, collected by <see cref="Initialize"/>.</summary>
    [NonCopied]
    public List<TutorialVisibleAreaPropertiesHolder> propertiesHolders = [];

    [NonCopied]
    private Routine? stepRoutine;

    // Counts runs, so that a routine whose step was finished from inside it stops touching the overlay.
    [NonCopied]
    private int runNumber;

    [NonCopied]
    private TutorialVisibleArea.Properties[] properties = [];

    [NonCopied]
    private readonly ScriptableEventSubscription finisher;

    public TutorialStep_General() => finisher = new ScriptableEventSubscription(Finish);

    public bool isCustomSkip => skipType == SkipTypeEnum.custom;

    /// <summary>True from <see cref="Run"/> until <see cref="Finish"/>.</summary>
    public bool IsRunning { get; private set; }

    public override void Initialize(TutorialProvider? provider)
    {
        base.Initialize(provider);
        propertiesHolders.Clear();
        propertiesHolders.AddRange(GameObject.GetComponents<TutorialVisibleAreaPropertiesHolder>());
        properties = new TutorialVisibleArea.Properties[propertiesHolders.Count];
        for (var i = 0; i < properties.Length; i++)
            properties[i] = propertiesHolders[i];
    }

    /// <summary>Starts the step: with no delay, everything is shown before this returns.</summary>
    public override void Run()
    {
        IsRunning = true;
        runNumber++;
        StopRoutine(stepRoutine);
        stepRoutine = StartRoutine(StepRoutine(runNumber));
    }

    /// <summary>Ends the step: hides the message and the areas, runs <see cref="onFinish"/> and tells the tutorial. The background is left for what comes next.</summary>
    public override void Finish()
    {
        IsRunning = false;
        runNumber++;
        StopRoutine(stepRoutine);
        stepRoutine = null;
        if (Provider.IsLive())
        {
            Provider.HideMessage();
            Provider.HideAllVisibleAreas();
        }
        Unsubscribe();
        onFinish.Invoke();
        base.Finish();
    }

    public override void Skip()
    {
        switch (skipType)
        {
            case SkipTypeEnum.run:
                onRun.Invoke();
                break;
            case SkipTypeEnum.runAndFinish:
                onRun.Invoke();
                onFinish.Invoke();
                break;
            case SkipTypeEnum.finish:
                onFinish.Invoke();
                break;
            case SkipTypeEnum.custom:
                onSkip.Invoke();
                break;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private IEnumerator StepRoutine(int run)
    {
        // A step with no finish event is ended by a call from the scene.
        finisher.Listen(finishEvent);
        onRun.Invoke();
        if (run != runNumber || !IsRunning)
            yield break;
        var provider = Provider;
        if (delay > 0f)
        {
            if (provider.IsLive())
            {
                provider.SetBackground(blockInput, 0f, null);
                provider.HideMessage();
                provider.HideAllVisibleAreas();
            }
            yield return new WaitForSeconds(delay);
        }
        if (!provider.IsLive())
            yield break;
        provider.SetBackground(blockInput, backgroundTint, null);
        if (showMessage)
            provider.ShowMessage(message, messageTarget, promptBackgroundClick);
        if (properties.Length > 0)
            provider.ShowVisibleAreas(properties);
    }

    private void Unsubscribe() => finisher.Stop();
}
