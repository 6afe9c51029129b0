using Bedside.Core;
using Bedside.UI;

namespace Bedside.Tutorial;

/// <summary>
/// Offers the check-in tutorial only to a player who needs it: when the scene's first patient
/// starts waiting at reception a grace period begins, and if nobody is checked in before it runs
/// out, <see cref="runTutorial"/> starts the tutorial. Later patients change nothing; a new scene
/// load watches again. A page or panel open then (the statistics, the settings, a station's popup,
/// the next hospital's page or the loading page) holds the start back until it is closed: the
/// tutorial's shade would cover it with its close button out of reach, and the patient behind it.
/// </summary>
/// <remarks>
/// Scene wiring: the two event assets are the ones every patient raises (reception's waiting and
/// checked-in events). <see cref="runTutorial"/> is bound to the check-in tutorial's start event
/// (<see cref="ScriptableEvent.Invoke"/>), so that a run-once tutorial that has run stays unarmed
/// and is not started again.
/// </remarks>
public class Tutorial_CheckIn : Behaviour
{
    /// <summary>Run to start the tutorial.</summary>
    public ResponseList runTutorial = new();

    /// <summary>Seconds of game time the player has to check the first waiting patient in alone.</summary>
    public float delay = 5f;

    public ScriptableEvent? patientWaitingAtReceptionEvent;

    public ScriptableEvent? patientCheckedInEvent;

    /// <summary>A check-in happened during the grace period.</summary>
    [NonCopied]
    public bool patientCheckedIn;

    /// <summary>Seconds of the grace period gone by.</summary>
    [NonCopied]
    public float elapsedTime;

    /// <summary>Seconds between looks for an open page while the start is held back.</summary>
    private const float OpenPageLookInterval = 0.25f;

    [NonCopied]
    private readonly ScriptableEventSubscription waiting;

    [NonCopied]
    private readonly ScriptableEventSubscription checkedIn;

    public Tutorial_CheckIn()
    {
        waiting = new ScriptableEventSubscription(PatientWaitingEventHandler);
        checkedIn = new ScriptableEventSubscription(PatientCheckedInEventHandler);
    }

    /// <summary>True while the grace period runs.</summary>
    public bool IsEvaluating { get; private set; }

    /// <summary>True once the tutorial has been started by this component.</summary>
    public bool TutorialStarted { get; private set; }

    protected override void Start() => waiting.Listen(patientWaitingAtReceptionEvent);

    protected override void OnDestroy()
    {
        waiting.Stop();
        checkedIn.Stop();
    }

    private void PatientWaitingEventHandler()
    {
        waiting.Stop();
        RunRoutine(Evaluate());
    }

    private IEnumerator Evaluate()
    {
        IsEvaluating = true;
        patientCheckedIn = false;
        elapsedTime = 0f;
        checkedIn.Listen(patientCheckedInEvent);
        var sinceLook = OpenPageLookInterval;
        while (true)
        {
            if (elapsedTime >= delay && IsNothingOpen(ref sinceLook))
            {
                IsEvaluating = false;
                checkedIn.Stop();
                TutorialStarted = true;
                runTutorial.Invoke();
                yield break;
            }
            if (patientCheckedIn)
            {
                IsEvaluating = false;
                yield break;
            }
            yield return null;
            elapsedTime += Time.DeltaTime;
        }
    }

    // Looked up a few times a second only: the search goes over the scene's behaviours.
    private static bool IsNothingOpen(ref float sinceLook)
    {
        sinceLook += Time.UnscaledDeltaTime;
        if (sinceLook < OpenPageLookInterval)
            return false;
        sinceLook = 0f;
        if (EscapeRouter.FindTopmostOpen() is not null)
            return false;
        foreach (var page in FindObjectsOfType<UIScreen>())
        {
            if (page.IsShown)
                return false;
        }
        return true;
    }

    // One shot: the first check-in is all the evaluation needs to hear.
    private void PatientCheckedInEventHandler()
    {
        patientCheckedIn = true;
        checkedIn.Stop();
    }
}
