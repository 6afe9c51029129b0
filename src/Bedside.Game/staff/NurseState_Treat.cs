namespace Bedside.Staff;

/// <summary>
/// The nurse treats its patient: it runs the nurse routine the patient's order names, then moves
/// on (back to idle) whether or not the routine could treat.
/// </summary>
public class NurseState_Treat : NurseState
{
    [NonCopied]
    private TreatSteps? treat;

    public override void Enter()
    {
        base.Enter();
        RunRoutine(treat is { InUse: false } ? treat.Arm() : (treat = new TreatSteps(this)).Arm());
    }

    public override void Exit()
    {
        base.Exit();
        StopAllRoutines();
        // A treatment cut short must not leave the ring up or the nurse bent over the bed.
        if (Nurse is { } nurse)
        {
            if (nurse.RadialTimer.IsLive())
                nurse.RadialTimer.SetVisibility(false);
            nurse.CurrentAnimator?.SetBool(NurseState_FetchItem.WorkingHash, false);
        }
    }

    /// <summary>Runs the nurse routine, then moves on: kept so that every treatment makes no garbage, frame for frame as the same steps written as an iterator.</summary>
    private sealed class TreatSteps(NurseState_Treat state) : RoutineBody
    {
        private bool treating;
        private bool done = true;

        public TreatSteps Arm()
        {
            treating = false;
            done = false;
            return this;
        }

        public override bool MoveNext()
        {
            Current = null;
            if (done)
                return false;
            if (!treating)
            {
                treating = true;
                if (state.Nurse is { } nurse && nurse.Routine is { } routine)
                {
                    Current = routine.Run(nurse);
                    return true;
                }
            }
            done = true;
            if (state.MachineIfCurrent is { } machine)
                machine.CurrentState = state.nextState;
            return false;
        }
    }
}
