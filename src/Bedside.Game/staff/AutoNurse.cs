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

    // One countdown restarted for every treatment.
    [NonCopied]
    private Timer? treatment;

    private readonly Action<Bed> occupied;

    public AutoNurse() => occupied = BedOccupiedEventHandler;

    /// <summary>Treatments handed over so far.</summary>
    public int TreatedCount { get; private set; }

    /// <summary>Starts a treatment of the bed's patient (what a patient lying down in the bed does; also for scene wiring).</summary>
    public void TreatPatient()
    {
        if (GameObject.ActiveInHierarchy)
            RunRoutine(Treat());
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

    private IEnumerator Treat()
    {
        yield return null;
        if (bed?.Patient is not Patient patient || patient.StateMachine?.CurrentState is not PatientState_Stay stay)
            yield break;
        // The wait ends too if the patient leaves this bed or its stay before it is ready, so a
        // stale treatment never reaches the patient's next stay somewhere else.
        while (!stay.IsReadyForTreatment)
        {
            if (!IsServing(patient, stay))
                yield break;
            yield return null;
        }
        if (!IsServing(patient, stay))
            yield break;

        SetRing(true);
        stay.StartTreatment();
        onTreating.Invoke(true);
        // Untagged, so the shared pause of every timer holds the treatment.
        var timer = Timer.Start(ref treatment, TreatmentDuration);
        while (!timer.IsFinished())
        {
            if (radialTimer.IsLive())
                radialTimer.SetRemainingRatio(1f - timer.GetRemainingRatio());
            yield return null;
        }
        onTreating.Invoke(false);
        SetRing(false);

        // Treated by a nurse meanwhile: paying again could free a bed that is already another's.
        if (!IsServing(patient, stay))
            yield break;
        if (patient.Order?.ItemTemplate is not { } template)
        {
            Log.Error($"AutoNurse on '{GameObject.Name}': the treatment '{patient.Order?.Id}' has no item template to hand over.");
            yield break;
        }
        var item = template.Create();
        stay.FulfillOrder(item);
        if (stay.IsTreated)
            TreatedCount++;
        // An item the patient did not take goes back to its pool instead of lying about.
        if (item.GameObject.ActiveSelf)
            item.GameObject.SetActive(false);
    }

    private bool IsServing(Patient patient, PatientState_Stay stay)
        => ReferenceEquals(bed?.Patient, patient) && ReferenceEquals(patient.StateMachine?.CurrentState, stay) && !stay.IsTreated;

    private void SetRing(bool shown)
    {
        if (radialTimer.IsLive())
            radialTimer.SetVisibility(shown);
    }
}
