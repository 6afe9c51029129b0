using Bedside.Core;
using Bedside.Facilities;
using Bedside.Items;
using Bedside.Patients;

namespace Bedside.Staff;

/// <summary>
/// How a nurse treats a patient at the bed: a data asset shared by every treatment that names it,
/// holding no per-nurse state. A run walks the nurse to its place at the bed, waits until the
/// patient lies ready, treats for <see cref="TreatmentDuration"/> seconds with the ring filling,
/// and hands the item over. Each run keeps its own state in its routine.
/// </summary>
public abstract class NurseRoutine : DataAsset
{
    /// <summary>Seconds of game time one treatment takes.</summary>
    public const float TreatmentDuration = 1f;

    /// <summary>
    /// Runs <see cref="Run_Internal"/> to its end when the nurse's current state is a treat state
    /// (read as the caller yields it); otherwise ends at once.
    /// </summary>
    public IEnumerator Run(Nurse nurse)
        => nurse.StateMachine?.CurrentState is NurseState_Treat treat ? Run_Internal(nurse, treat) : RoutineBody.Nothing;

    /// <summary>One treatment by <paramref name="nurse"/>, whose current state is <paramref name="treat"/>.</summary>
    public abstract IEnumerator Run_Internal(Nurse nurse, NurseState_Treat treat);

    /// <summary>Ends at once when the patient is ready for treatment, otherwise once it is (tested once per frame, with no time limit).</summary>
    public static IEnumerator WaitForPatient(PatientState_Stay stay) => stay.UntilReady();

    /// <summary>Whether the nurse holds an item of its patient's order.</summary>
    public static bool NurseHasItem(Nurse nurse)
        => nurse.Inventory is { } inventory && nurse.Patient?.Order is { } kind && inventory.HasItem(kind);

    /// <summary>Where at <paramref name="bed"/> the nurse stands to treat.</summary>
    protected abstract Transform? PlaceAt(Bed bed);

    /// <summary>Starts the visible treatment, after the ring is shown and before the patient hears of it; returns the item taken out of the hands for it, if any.</summary>
    protected abstract IItem? BeginTreatment(Nurse nurse, Bed bed, IItemInfo order);

    /// <summary>Ends the visible treatment; returns the item to hand over, if any.</summary>
    protected abstract IItem? EndTreatment(Nurse nurse, IItem? taken, IItemInfo order);

    /// <summary>
    /// The frame both routines share: walk to the place, check that the patient is in its stay,
    /// wait until it is ready, check the item in hand, treat for one second with the ring filling,
    /// then hand the item over. The steps are kept on the nurse, so a treatment makes no garbage.
    /// </summary>
    protected IEnumerator Treatment(Nurse nurse, NurseState_Treat treat)
    {
        ArgumentNullException.ThrowIfNull(nurse);
        var steps = nurse.treatmentSteps is { InUse: false } kept ? kept : nurse.treatmentSteps = new TreatmentSteps(nurse);
        return steps.Arm(this, treat);
    }

    /// <summary>The steps of <see cref="Treatment"/>, frame for frame as the same steps written as an iterator.</summary>
    internal sealed class TreatmentSteps(Nurse nurse) : RoutineSteps<TreatmentSteps.Step>
    {
        private NurseRoutine? routine;
        private NurseState_Treat? treat;
        private Patient? patient;
        private Bed? bed;
        private PatientState_Stay? stay;
        private IItemInfo? order;
        private RadialTimer? ring;
        private IItem? taken;
        private Timer? timer;

        internal enum Step
        {
            Done,
            Begin,
            Arrived,
            Ready,
            Treating,
        }

        public TreatmentSteps Arm(NurseRoutine by, NurseState_Treat state)
        {
            routine = by;
            treat = state;
            Begin(Step.Begin);
            return this;
        }

        public override bool MoveNext()
        {
            Current = null;
            var run = Armed;
            switch (Next)
            {
                case Step.Begin:
                    patient = nurse.Patient;
                    bed = patient?.Bed;
                    if (patient is null || !bed.IsLive() || routine!.PlaceAt(bed) is not { } place)
                        return End();
                    Current = treat!.MoveAndRotateToTransform(place);
                    Next = Step.Arrived;
                    return true;
                case Step.Arrived:
                    if (patient!.StateMachine?.CurrentState is not PatientState_Stay found)
                        return End();
                    stay = found;
                    Current = WaitForPatient(found);
                    Next = Step.Ready;
                    return true;
                case Step.Ready:
                    // Checked again after the wait: a bed-side helper may have treated the patient meanwhile.
                    if (!IsServing(patient!, stay!) || !NurseHasItem(nurse) || patient!.Order is not { } kind)
                        return End();
                    order = kind;
                    ring = nurse.RadialTimer;
                    if (ring.IsLive())
                        ring.SetVisibility(true);
                    taken = routine!.BeginTreatment(nurse, bed!, kind);
                    stay!.StartTreatment();
                    // A listener that stopped this routine and armed the steps anew owns them now.
                    if (run != Armed)
                        return false;
                    // Untagged, so the shared pause of every timer holds the treatment.
                    Timer.Start(ref timer, TreatmentDuration);
                    Next = Step.Treating;
                    goto case Step.Treating;
                case Step.Treating:
                    if (timer!.GetRemainingTime() > 0f)
                    {
                        if (ring.IsLive())
                            ring.SetRemainingRatio(1f - timer.GetRemainingRatio());
                        return true;
                    }
                    Next = Step.Done;
                    // A patient treated by someone else during the treatment must not pay twice, nor free a
                    // bed that may already be another patient's: the item stays with the nurse.
                    if (!IsServing(patient!, stay!))
                    {
                        if (ring.IsLive())
                            ring.SetVisibility(false);
                        SetBool(nurse, NurseState_FetchItem.WorkingHash, false);
                        if (taken is not null)
                            PutBack(nurse, taken);
                        return End();
                    }
                    if (routine!.EndTreatment(nurse, taken, order!) is { } item)
                        stay!.FulfillOrder(item);
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>Sets a bool parameter on the nurse's current model.</summary>
    protected static void SetBool(Nurse nurse, int hash, bool value) => nurse.CurrentAnimator?.SetBool(hash, value);

    private static bool IsServing(Patient patient, PatientState_Stay stay)
        => ReferenceEquals(patient.StateMachine?.CurrentState, stay) && !stay.IsTreated;

    // Back into the hands, or back to its pool when they are full.
    private static void PutBack(Nurse nurse, IItem item)
    {
        if (nurse.Inventory is not { } hands || !ItemHelper.AddItemImmediate(item, hands))
            item.GameObject.SetActive(false);
    }
}
