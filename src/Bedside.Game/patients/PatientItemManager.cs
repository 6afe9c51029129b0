using Bedside.Feedback;

namespace Bedside.Patients;

/// <summary>
/// Objects a patient carries (a bag, a phone), switched together by the <see cref="ObjectToggler"/>
/// on the same object: shown at every change of the patient's state, hidden when it starts lying
/// down and shown again when it has got up.
/// </summary>
public class PatientItemManager : Behaviour
{
    [NonCopied]
    private ObjectToggler? objectToggler;

    [NonCopied]
    private Patient? patient;

    [NonCopied]
    private PatientState_Stay? stay;

    // Made once: pooled patients subscribe again every time they come back.
    [NonCopied]
    private Action? stateChanged;

    [NonCopied]
    private Action<bool>? sleepStarted;

    [NonCopied]
    private Action<bool>? sleepFinished;

    [NonCopied]
    private FrameLoop? find;

    [NonCopied]
    private bool findWaited;

    protected override void Awake()
    {
        stateChanged = StateChangedEventHandler;
        sleepStarted = SleepStateChangeStartedEventHandler;
        sleepFinished = SleepStateChangeFinishedEventHandler;
        objectToggler = GetComponent<ObjectToggler>();
        if (objectToggler is null)
            Log.Error($"The patient item manager on '{GameObject.Name}' needs an object toggler on the same object.");
    }

    protected override void OnEnable()
    {
        Show(true);
        // Finding the patient is the manager's only routine.
        StopAllRoutines();
        findWaited = false;
        RunRoutine(find ??= new FrameLoop(FindPatient));
    }

    protected override void OnDestroy() => Unsubscribe();

    // The patient is found a frame later, once the object has settled under it. A pooled patient
    // comes back with the same manager under it, so the subscriptions are kept while it is away (it
    // raises nothing then) and made again only for another patient: subscribing to events that
    // others hear too makes garbage each time.
    private bool FindPatient()
    {
        if (!findWaited)
        {
            findWaited = true;
            return true;
        }
        var found = GetComponentInParent<Patient>();
        if (ReferenceEquals(found, patient))
            return false;
        Unsubscribe();
        patient = found;
        if (patient is null)
            return false;
        if (patient.StateMachine is { } machine)
            machine.StateChanged += stateChanged;
        stay = patient.GetComponent<PatientState_Stay>();
        if (stay is null)
            return false;
        stay.SleepStateChangeStarted += sleepStarted;
        stay.SleepStateChangeFinished += sleepFinished;
        return false;
    }

    private void StateChangedEventHandler() => Show(true);

    private void SleepStateChangeStartedEventHandler(bool sleeping)
    {
        if (sleeping)
            Show(false);
    }

    private void SleepStateChangeFinishedEventHandler(bool sleeping)
    {
        if (!sleeping)
            Show(true);
    }

    private void Show(bool shown)
    {
        if (objectToggler.IsLive())
            objectToggler.SetActive(shown);
    }

    private void Unsubscribe()
    {
        if (patient?.StateMachine is { } machine)
            machine.StateChanged -= stateChanged;
        if (stay is not null)
        {
            stay.SleepStateChangeStarted -= sleepStarted;
            stay.SleepStateChangeFinished -= sleepFinished;
        }
        patient = null;
        stay = null;
    }
}
