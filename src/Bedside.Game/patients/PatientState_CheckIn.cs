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

    public override void Enter() => RunRoutine(CheckIn());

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

    private IEnumerator CheckIn()
    {
        var patient = Patient;
        if (patient is null)
            yield break;
        patient.IsWaitingAtReception = false;
        if (patient.ReceptionPosition is { } position)
            yield return MoveAndRotateToTransform(position.PatientPosition);
        patient.IsWaitingAtReception = true;
    }
}
