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

    [NonCopied]
    private CheckInSteps? checkIn;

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
        RunRoutine(checkIn is { InUse: false } ? checkIn.Arm() : (checkIn = new CheckInSteps(this)).Arm());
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

    /// <summary>
    /// One check-in: the delay, the wait for a bed, then the timer with the ring filling. Kept and
    /// armed for every check-in, frame for frame as the same steps written as an iterator. Letting
    /// a target go may start the next check-in at once, so each step ends right after doing so.
    /// </summary>
    private sealed class CheckInSteps(AutoReceptionist owner) : RoutineSteps<CheckInSteps.Step>
    {
        private ReceptionPosition? target;
        private Timer? timer;

        internal enum Step
        {
            Done,
            Begin,
            Delayed,
            WaitingForBed,
            Timing,
        }

        public CheckInSteps Arm()
        {
            Begin(Step.Begin);
            target = null;
            return this;
        }

        public override bool MoveNext()
        {
            Current = null;
            switch (Next)
            {
                case Step.Begin:
                    owner.IsRunning = true;
                    Next = Step.Delayed;
                    if (owner.delay > 0f)
                    {
                        // Kept while the delay stays the same: a wait can be yielded again and again.
                        if (owner.delayWait is null || owner.delayWait.Seconds != owner.delay)
                            owner.delayWait = new WaitForSeconds(owner.delay);
                        Current = owner.delayWait;
                        return true;
                    }
                    goto case Step.Delayed;
                case Step.Delayed:
                    target = owner.CurrentTarget;
                    if (!target.IsLive() || !target.IsOccupied)
                    {
                        Forget();
                        owner.IsRunning = false;
                        return false;
                    }
                    Next = Step.WaitingForBed;
                    goto case Step.WaitingForBed;
                case Step.WaitingForBed:
                    if (!owner.HasBedFor(target!))
                    {
                        // A target emptied while it waits for a bed is let go, as during the timer.
                        if (IsWaiting(target!))
                            return true;
                        Forget();
                        owner.LetGo();
                        return false;
                    }
                    owner.Transform.Position = target!.Transform.Position;
                    owner.SetRing(true);
                    // Untagged, so the shared pause of every timer holds the check-in.
                    Timer.Start(ref timer, owner.timerDuration);
                    Next = Step.Timing;
                    goto case Step.Timing;
                case Step.Timing:
                    var at = target!;
                    if (timer!.IsFinished())
                    {
                        Forget();
                        if (owner.radialTimer.IsLive())
                            owner.radialTimer.SetRemainingRatio(1f);
                        owner.SetRing(false);
                        if (at.Patient is { Order: { } order } patient && owner.bedManager.IsLive() && owner.bedManager.TryGetEmptyBed(order, out var bed)
                            && patient.StateMachine?.CurrentState is PatientState_CheckIn checkIn)
                        {
                            checkIn.SetBed(bed, false);
                            at.Patient = null;
                            owner.CurrentTarget = null;
                        }
                        owner.IsRunning = false;
                        owner.TryGetNewTarget();
                        return false;
                    }
                    if (IsWaiting(at))
                    {
                        if (!owner.HasBedFor(at))
                        {
                            // Someone else took the last bed: stop, keep the target, and start over when a bed opens.
                            Forget();
                            owner.SetRing(false);
                            owner.IsRunning = false;
                            return false;
                        }
                        if (owner.radialTimer.IsLive())
                            owner.radialTimer.SetRemainingRatio(1f - timer.GetRemainingRatio());
                        return true;
                    }
                    // The patient was checked in by a tap, or left the position.
                    Forget();
                    owner.LetGo();
                    return false;
                default:
                    return false;
            }
        }

        // Ends the body and lets go of its target.
        private void Forget()
        {
            target = null;
            End();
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
