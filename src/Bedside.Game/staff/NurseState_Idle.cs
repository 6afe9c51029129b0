using Bedside.Characters;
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

    [NonCopied]
    private IdleSteps? idle;

    public override void Enter()
    {
        base.Enter();
        RunRoutine(idle is { InUse: false } ? idle.Arm() : (idle = new IdleSteps(this)).Arm());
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

    /// <summary>
    /// Walks to the idle spot, turns a step a frame to face the camera and announces it: the
    /// routine of every entry into the state, kept so that it makes no garbage, frame for frame as
    /// the same steps written as an iterator.
    /// </summary>
    private sealed class IdleSteps(NurseState_Idle state) : RoutineSteps<IdleSteps.Step>
    {
        private Nurse? nurse;
        private Movement_NavMesh? movement;
        private Vector3 look;

        internal enum Step
        {
            Done,
            Begin,
            Walked,
            Turning,
        }

        public IdleSteps Arm()
        {
            Begin(Step.Begin);
            return this;
        }

        public override bool MoveNext()
        {
            Current = null;
            while (true)
            {
                switch (Next)
                {
                    case Step.Begin:
                        nurse = state.Nurse;
                        if (nurse is null)
                        {
                            Next = Step.Done;
                            return false;
                        }
                        Current = state.MoveToPosition(nurse.IdlePosition);
                        Next = Step.Walked;
                        return true;
                    case Step.Walked:
                        var camera = Camera.Main;
                        if (camera.IsLive() && nurse!.Movement is { } found)
                        {
                            movement = found;
                            var position = state.Transform.Position;
                            look = camera.Transform.Position with { Y = position.Y };
                            Next = Step.Turning;
                            continue;
                        }
                        Next = Step.Done;
                        state.onIdle.Invoke(true);
                        return false;
                    case Step.Turning:
                        if (MathEx.Angle(state.Transform.Forward, look - state.Transform.Position) > FacingTolerance)
                        {
                            movement!.GradualLookAt(look);
                            return true;
                        }
                        Next = Step.Done;
                        state.onIdle.Invoke(true);
                        return false;
                    default:
                        return false;
                }
            }
        }
    }
}
