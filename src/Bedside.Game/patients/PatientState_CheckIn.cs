using Bedside.Facilities;

namespace Bedside.Patients;

/// <summary>
/// The patient's first state: it walks to the reception position the spawner reserved for it,
/// turns to the spot's direction and waits there, for as long as it takes, until it is given a bed
/// with <see cref="SetBed"/>.
/// </summary>
public class PatientState_CheckIn : PatientState
{
    /// <summary>Any patient was checked in: true for a player's tap, false for the automatic receptionist.</summary>
    public static event Action<Patient, bool>? Completed;

    [NonCopied]
    private CheckInSteps? checkIn;

    public override void Enter() => RunRoutine(checkIn is { InUse: false } ? checkIn.Arm() : (checkIn = new CheckInSteps(this)).Arm());

    /// <summary>
    /// Checks the patient in to <paramref name="bed"/> and sends it to the stay. <paramref name="pay"/>
    /// is true for a player's tap and false for the automatic receptionist; both check in alike.
    /// Ignored unless this is the patient's current state. The caller frees the reception position
    /// afterwards, so it still holds the patient during the events raised here.
    /// </summary>
    public void SetBed(Bed bed, bool pay)
    {
        var patient = Patient;
        if (patient is null || bed is null || !ReferenceEquals(patient.StateMachine?.CurrentState, this))
            return;
        patient.IsWaitingAtReception = false;
        patient.Bed = bed;
        bed.Patient = patient;
        patient.StateMachine!.CurrentState = nextState;
        if (patient.Popup is { } popup)
        {
            popup.IsSubtle = false;
            popup.IsActive = true;
            popup.Icon = patient.Order?.Icon;
        }
        patient.OnGotBed();
        Completed?.Invoke(patient, pay);
    }

    /// <summary>Walks to the reception spot and waits there; frame for frame as the same steps written as an iterator.</summary>
    private sealed class CheckInSteps(PatientState_CheckIn state) : RoutineBody
    {
        private Patient? patient;
        private bool walking;

        public CheckInSteps Arm()
        {
            patient = null;
            walking = false;
            return this;
        }

        public override bool MoveNext()
        {
            Current = null;
            if (walking)
            {
                walking = false;
                patient!.IsWaitingAtReception = true;
                return false;
            }
            patient = state.Patient;
            if (patient is null)
                return false;
            patient.IsWaitingAtReception = false;
            if (patient.ReceptionPosition is { } position)
            {
                walking = true;
                Current = state.MoveAndRotateToTransform(position.PatientPosition);
                return true;
            }
            patient.IsWaitingAtReception = true;
            return false;
        }
    }
}
