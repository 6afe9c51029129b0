namespace Bedside.Patients;

/// <summary>The last state: the patient walks back to its entrance and is finished there (or after the walk-out time limit).</summary>
public class PatientState_Leave : PatientState
{
    public override void Enter() => ExitHospital();
}
