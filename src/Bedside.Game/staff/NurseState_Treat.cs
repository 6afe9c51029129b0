namespace Bedside.Staff;

/// <summary>
/// The nurse treats its patient: it runs the nurse routine the patient's order names, then moves
/// on (back to idle) whether or not the routine could treat.
/// </summary>
public class NurseState_Treat : NurseState
{
    public override void Enter()
    {
        base.Enter();
        RunRoutine(Treat());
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

    private IEnumerator Treat()
    {
        var nurse = Nurse;
        if (nurse is not null && nurse.Routine is { } routine)
            yield return routine.Run(nurse);
        if (MachineIfCurrent is { } machine)
            machine.CurrentState = nextState;
    }
}
