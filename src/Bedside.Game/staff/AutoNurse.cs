using Bedside.Core;
using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Staff;

/// <summary>
/// Bed-side staff: sits at one bed and treats every patient who lies down in it, without
/// fetching anything, in <see cref="TreatmentDuration"/> seconds with its progress ring, then hands
/// over a fresh item of the order so the patient pays as after a nurse's treatment.
/// </summary>
/// <remarks>
/// Scene wiring: placed on the bed's object or below it (the bed is found upwards at creation);
/// <see cref="onTreating"/> drives whatever shows the work at the bed (true at the start, false at
/// the end). The item comes from the pool of the order's item template.
/// </remarks>
public class AutoNurse : Behaviour
{
    /// <summary>Seconds of game time one treatment takes.</summary>
    public const float TreatmentDuration = 3f;

    public RadialTimer? radialTimer;

    /// <summary>True when a treatment starts, false when it ends.</summary>
    public ResponseList<bool> onTreating = new();

    /// <summary>The bed on this object or the nearest parent that has one, found at creation.</summary>
    [NonCopied]
    public Bed? bed;

    // The steps of a treatment, armed for every patient; another is made only while one is running.
    [NonCopied]
    private TreatSteps? treat;

    private readonly Action<Bed> occupied;

    public AutoNurse() => occupied = BedOccupiedEventHandler;

    /// <summary>Treatments handed over so far.</summary>
    public int TreatedCount { get; private set; }

    /// <summary>Starts a treatment of the bed's patient (what a patient lying down in the bed does; also for scene wiring).</summary>
    public void TreatPatient()
    {
        if (GameObject.ActiveInHierarchy)
            RunRoutine(treat is { InUse: false } ? treat.Arm() : (treat = new TreatSteps(this)).Arm());
    }

    protected override void Awake()
    {
        bed = GetComponentInParent<Bed>(true);
        if (bed is not null)
            bed.Occupied += occupied;
    }

    protected override void OnDestroy()
    {
        if (bed is not null)
            bed.Occupied -= occupied;
    }

    private void BedOccupiedEventHandler(Bed occupiedBed) => TreatPatient();

    /// <summary>One treatment of the bed's patient, frame for frame as the same steps written as an iterator.</summary>
    private sealed class TreatSteps(AutoNurse owner) : RoutineSteps<TreatSteps.Step>
    {
        private Patient? patient;
        private PatientState_Stay? stay;
        private Timer? timer;

        internal enum Step
        {
            Done,
            Begin,
            Found,
            Treating,
        }

        public TreatSteps Arm()
        {

            Begin(Step.Begin);
            patient = null;
            stay = null;
            return this;
        }

        public override bool MoveNext()
        {
            var run = Armed;
            switch (Next)
            {
                case Step.Begin:
                    Next = Step.Found;
                    return true;
                case Step.Found:
                    if (patient is null)
                    {
                        if (owner.bed?.Patient is not Patient found || found.StateMachine?.CurrentState is not PatientState_Stay foundStay)
                            return Forget();
                        patient = found;
                        stay = foundStay;
                    }
                    // The wait ends too if the patient leaves this bed or its stay before it is ready, so a
                    // stale treatment never reaches the patient's next stay somewhere else.
                    if (!stay!.IsReadyForTreatment)
                        return owner.IsServing(patient, stay) || Forget();
                    if (!owner.IsServing(patient, stay))
                        return Forget();
                    owner.SetRing(true);
                    stay.StartTreatment();
                    owner.onTreating.Invoke(true);
                    // A listener that stopped this routine and armed the steps anew owns them now.
                    if (run != Armed)
                        return false;
                    // Untagged, so the shared pause of every timer holds the treatment.
                    Timer.Start(ref timer, TreatmentDuration);
                    Next = Step.Treating;
                    goto case Step.Treating;
                case Step.Treating:
                    if (!timer!.IsFinished())
                    {
                        if (owner.radialTimer.IsLive())
                            owner.radialTimer.SetRemainingRatio(1f - timer.GetRemainingRatio());
                        return true;
                    }
                    var treated = patient!;
                    var treatedStay = stay!;
                    Forget();
                    owner.onTreating.Invoke(false);
                    if (run != Armed)
                        return false;
                    owner.SetRing(false);
                    // Treated by a nurse meanwhile: paying again could free a bed that is already another's.
                    if (!owner.IsServing(treated, treatedStay))
                        return false;
                    if (treated.Order?.ItemTemplate is not { } template)
                    {
                        Log.Error($"AutoNurse on '{owner.GameObject.Name}': the treatment '{treated.Order?.Id}' has no item template to hand over.");
                        return false;
                    }
                    var item = template.Create();
                    treatedStay.FulfillOrder(item);
                    if (treatedStay.IsTreated)
                        owner.TreatedCount++;
                    // An item the patient did not take goes back to its pool instead of lying about.
                    if (item.GameObject.ActiveSelf)
                        item.GameObject.SetActive(false);
                    return false;
                default:
                    return false;
            }
        }

        // Ends the body and lets go of the patient it treated.
        private bool Forget()
        {
            patient = null;
            stay = null;
            return End();
        }
    }

    private bool IsServing(Patient patient, PatientState_Stay stay)
        => ReferenceEquals(bed?.Patient, patient) && ReferenceEquals(patient.StateMachine?.CurrentState, stay) && !stay.IsTreated;

    private void SetRing(bool shown)
    {
        if (radialTimer.IsLive())
            radialTimer.SetVisibility(shown);
    }
}
