using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Staff;

/// <summary>
/// Pairs free nurses with patients that have got a bed, first come first served on both sides: a
/// patient goes to the nurse that has been free longest, and a freed nurse takes the patient that
/// has waited longest. It works only through the class-wide announcements of both.
/// </summary>
public class NurseManager : Behaviour
{
    /// <summary>Free nurses, oldest first.</summary>
    [NonCopied]
    public List<Nurse> availableNurses = [];

    /// <summary>Patients with a bed who wait for a nurse, oldest first.</summary>
    [NonCopied]
    public List<Patient> pendingPatients = [];

    [NonCopied]
    private bool subscribed;

    // The treatments are shared assets; how this hospital's nurses play each one stays here.
    [NonCopied]
    private readonly Dictionary<TreatmentItemInfo, NurseRoutine> routines = new(ReferenceEqualityComparer.Instance);

    /// <summary>Sets what a nurse plays at the bed for <paramref name="order"/>; null leaves the order to bed-side staff.</summary>
    public void SetRoutine(TreatmentItemInfo order, NurseRoutine? routine)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (routine is null)
            routines.Remove(order);
        else
            routines[order] = routine;
    }

    /// <summary>What a nurse plays at the bed for <paramref name="order"/>; null when no nurse serves it.</summary>
    public NurseRoutine? RoutineOf(TreatmentItemInfo? order)
        => order is not null && routines.TryGetValue(order, out var routine) ? routine : null;

    protected override void Awake()
    {
        subscribed = true;
        Patient.GotBed += PatientGotBedEventHandler;
        Nurse.GotAvailable += NurseGotAvailableEventHandler;
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
            return;
        subscribed = false;
        Patient.GotBed -= PatientGotBedEventHandler;
        Nurse.GotAvailable -= NurseGotAvailableEventHandler;
    }

    private void PatientGotBedEventHandler(Patient patient)
    {
        // An order without a nurse routine is left to bed-side staff, and so is a patient whose
        // bed has bed-side staff at work: a nurse sent there too would find the patient treated
        // and stand about with the item in her hands.
        if (RoutineOf(patient.Order) is not { } routine || HasBedSideStaff(patient.Bed))
            return;
        while (availableNurses.Count > 0)
        {
            var nurse = availableNurses[0];
            availableNurses.RemoveAt(0);
            // A nurse that has left idle since she announced herself cannot take the patient;
            // handing it to her would lose it, so the next free nurse is asked.
            if (IdleStateOf(nurse) is { } idle)
            {
                idle.SetPatient(patient, routine);
                return;
            }
        }
        pendingPatients.Add(patient);
    }

    private void NurseGotAvailableEventHandler(Nurse nurse)
    {
        if (IdleStateOf(nurse) is not { } idle)
            return;
        while (pendingPatients.Count > 0)
        {
            var patient = pendingPatients[0];
            pendingPatients.RemoveAt(0);
            if (RoutineOf(patient.Order) is { } routine)
            {
                idle.SetPatient(patient, routine);
                return;
            }
        }
        // Announcing twice without being given a patient keeps her one place in the queue.
        if (!availableNurses.Contains(nurse))
            availableNurses.Add(nurse);
    }

    private static bool HasBedSideStaff(Bed? bed)
        => bed.IsLive() && bed.GetComponentInChildren<AutoNurse>() is { Enabled: true };

    private static NurseState_Idle? IdleStateOf(Nurse nurse)
        => nurse.IsLive() && nurse.StateMachine?.CurrentState is NurseState_Idle idle ? idle : null;
}
