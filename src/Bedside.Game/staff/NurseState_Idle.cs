using Bedside.Patients;

namespace Bedside.Staff;

/// <summary>
/// The nurse waits at its idle spot facing the camera until the dispatcher gives it a patient.
/// Entering announces the nurse as free; the dispatcher may hand it a patient within that
/// announcement, before the nurse has taken a step.
/// </summary>
public class NurseState_Idle : NurseState
{
    /// <summary>Raised with true once the nurse stands at its spot facing the camera, with false when the state is left.</summary>
    public ResponseList<bool> onIdle = new();

    public override void Enter()
    {
        base.Enter();
        RunRoutine(Idle());
        Nurse?.OnGotAvailable();
    }

    public override void Exit()
    {
        base.Exit();
        onIdle.Invoke(false);
        StopAllRoutines();
    }

    /// <summary>Gives the nurse its next patient and moves it on, but only while this very state is the nurse's current one.</summary>
    public void SetPatient(Patient patient, NurseRoutine routine)
    {
        if (MachineIfCurrent is not { } machine)
            return;
        Nurse!.Patient = patient;
        Nurse.Routine = routine;
        machine.CurrentState = nextState;
    }

    private IEnumerator Idle()
    {
        var nurse = Nurse;
        if (nurse is null)
            yield break;
        yield return MoveToPosition(nurse.IdlePosition);
        var camera = Camera.Main;
        if (camera.IsLive() && nurse.Movement is { } movement)
        {
            var position = Transform.Position;
            var look = camera.Transform.Position with { Y = position.Y };
            while (MathEx.Angle(Transform.Forward, look - Transform.Position) > FacingTolerance)
            {
                movement.GradualLookAt(look);
                yield return null;
            }
        }
        onIdle.Invoke(true);
    }
}
