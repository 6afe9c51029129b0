using TessorAssets.FSM;

namespace Bedside.Patients;

/// <summary>
/// The patient's state machine: check-in, then stay, then leave, then nothing. Unlike the base
/// machine it does not enter its initial state at creation: <see cref="PooledStateMachine{T}.Init"/> does, each time the
/// patient is taken from its pool. Every change of state is announced by <see cref="PooledStateMachine{T}.StateChanged"/>.
/// </summary>
public class PatientStateMachine : PooledStateMachine<PatientState>
{
}
