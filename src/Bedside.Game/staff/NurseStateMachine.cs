using TessorAssets.FSM;

namespace Bedside.Staff;

/// <summary>
/// A nurse's loop of three states: idle at its spot, fetching the patient's item, treating. The
/// machine does not start at creation: <see cref="Nurse.Create(Vector3, Quaternion, Patients.PatientManager?, Facilities.StationProvider?)"/>
/// starts it with <see cref="PooledStateMachine{T}.Init"/> each time the nurse is taken from its pool.
/// </summary>
public class NurseStateMachine : PooledStateMachine<NurseState>
{
}
