using Bedside.Core;
using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Staff;

/// <summary>
/// Does the player's tap at reception: it picks a waiting patient for whose treatment a bed is
/// free, works on it for <see cref="timerDuration"/> seconds with its progress ring, and checks the
/// patient in to a bed. When the beds run out mid-work it stops and keeps its target, and starts
/// over on it as soon as a bed opens.
/// </summary>
/// <remarks>
/// Scene wiring: <see cref="patientWaitingAtReceptionEvent"/> is the asset every patient raises
/// when it starts waiting; <see cref="receptionPositionProvider"/> and <see cref="bedManager"/> are the
/// scene's. The object jumps onto the reception position it works on, so its ring (a child) shows
/// there; a receptionist model behind the desk belongs elsewhere in the scene. Switching the
/// object on (scene data or an upgrade) puts it to work.
/// </remarks>
public class AutoReceptionist : Behaviour
{
    /// <summary>Seconds of game time before it starts on a target.</summary>
    public float delay = 0.5f;

    /// <summary>Seconds of game time one check-in takes.</summary>
    public float timerDuration = 2f;

    public RadialTimer? radialTimer;

    public ScriptableEvent? patientWaitingAtReceptionEvent;

    public ReceptionPositionProvider? receptionPositionProvider;

    public BedManager? bedManager;

    // Reused by every look for a new target.
    [NonCopied]
    private readonly List<TreatmentItemInfo> treatments = [];

    [NonCopied]
    private bool subscribed;

    // One countdown restarted for every check-in.
    [NonCopied]
    private Timer? checkInTimer;

    [NonCopied]
    private WaitForSeconds? delayWait;

    private readonly Action patientWaiting;
    private readonly Action<Bed> bedOpened;

    public AutoReceptionist()
    {
        patientWaiting = PatientWaitingEventHandler;
        bedOpened = BedOpenedEventHandler;
    }

    /// <summary>The reception position it works on, or none.</summary>
    public ReceptionPosition? CurrentTarget { get; private set; }

    /// <summary>A check-in routine is between its start and its end.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The target exists and still holds a patient.</summary>
    public bool HasTarget => CurrentTarget.IsLive() && CurrentTarget.IsOccupied;

    /// <summary>Takes the first waiting patient whose treatment has a free bed now, and starts on it; with none, nothing changes.</summary>
    public void TryGetNewTarget()
    {
        if (receptionPositionProvider is null || bedManager is null)
            return;
        bedManager.GetTreatmentsWithAvailableBeds(treatments);
        if (receptionPositionProvider.TryGetOccupiedReceptionPosition(treatments, out var position))
        {
            CurrentTarget = position;
            Run();
        }
    }

    /// <summary>Starts the check-in routine on the current target afresh, delay and timer included.</summary>
    public void Run()
    {
        // The check-in is the receptionist's only routine.
        StopAllRoutines();
        if (!GameObject.ActiveInHierarchy)
            return;
        RunRoutine(CheckIn());
    }

    protected override void Awake()
    {
        subscribed = true;
        if (patientWaitingAtReceptionEvent is not null)
            patientWaitingAtReceptionEvent += patientWaiting;
        Bed.Opened += bedOpened;
    }

    // Switched back on, it takes up where it was, as when a bed opens.
    protected override void OnEnable()
    {
        if (subscribed && !IsRunning)
            BedOpenedEventHandler(null);
    }

    // Switching the object off stops its routine; it must not stay marked as running, or no event
    // would ever start it again.
    protected override void OnDisable()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        SetRing(false);
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
            return;
        subscribed = false;
        if (patientWaitingAtReceptionEvent is not null)
            patientWaitingAtReceptionEvent -= patientWaiting;
        Bed.Opened -= bedOpened;
    }

    private void PatientWaitingEventHandler()
    {
        if (!HasTarget)
            TryGetNewTarget();
    }

    private void BedOpenedEventHandler(Bed? bed)
    {
        if (IsRunning)
            return;
        if (HasTarget)
            Run();
        else
            TryGetNewTarget();
    }

    private IEnumerator CheckIn()
    {
        IsRunning = true;
        if (delay > 0f)
        {
            // Kept while the delay stays the same: a wait can be yielded again and again.
            if (delayWait is null || delayWait.Seconds != delay)
                delayWait = new WaitForSeconds(delay);
            yield return delayWait;
        }

        var target = CurrentTarget;
        if (!target.IsLive() || !target.IsOccupied)
        {
            IsRunning = false;
            yield break;
        }
        while (!HasBedFor(target))
        {
            // A target emptied while it waits for a bed is let go, as during the timer.
            if (!IsWaiting(target))
            {
                LetGo();
                yield break;
            }
            yield return null;
        }

        Transform.Position = target.Transform.Position;
        SetRing(true);
        // Untagged, so the shared pause of every timer holds the check-in.
        var timer = Timer.Start(ref checkInTimer, timerDuration);
        while (true)
        {
            if (timer.IsFinished())
            {
                if (radialTimer.IsLive())
                    radialTimer.SetRemainingRatio(1f);
                SetRing(false);
                if (target.Patient is { Order: { } order } patient && bedManager.IsLive() && bedManager.TryGetEmptyBed(order, out var bed)
                    && patient.StateMachine?.CurrentState is PatientState_CheckIn checkIn)
                {
                    checkIn.SetBed(bed, false);
                    target.Patient = null;
                    CurrentTarget = null;
                }
                IsRunning = false;
                TryGetNewTarget();
                yield break;
            }
            if (IsWaiting(target))
            {
                if (!HasBedFor(target))
                {
                    // Someone else took the last bed: stop, keep the target, and start over when a bed opens.
                    SetRing(false);
                    IsRunning = false;
                    yield break;
                }
                if (radialTimer.IsLive())
                    radialTimer.SetRemainingRatio(1f - timer.GetRemainingRatio());
                yield return null;
                continue;
            }
            // The patient was checked in by a tap, or left the position.
            LetGo();
            yield break;
        }
    }

    private void LetGo()
    {
        SetRing(false);
        IsRunning = false;
        TryGetNewTarget();
    }

    private static bool IsWaiting(ReceptionPosition target)
        => target.IsLive() && target.IsOccupied && target.Patient is { IsWaitingAtReception: true };

    private bool HasBedFor(ReceptionPosition target)
        => bedManager.IsLive() && target.Patient?.Order is { } order && bedManager.HasEmptyBedForTreatment(order);

    private void SetRing(bool shown)
    {
        if (radialTimer.IsLive())
            radialTimer.SetVisibility(shown);
    }
}
