using Bedside.Facilities;

namespace Bedside.Staff;

/// <summary>
/// The nurse gets its patient's treatment item: it waits where it stands until a section of the
/// order's station is free, claims it at once, walks there, works while the station prepares the
/// item, and moves on with the item in hand. Leaving the state frees a section still claimed.
/// </summary>
public class NurseState_FetchItem : NurseState
{
    /// <summary>The animator parameter that is true while the nurse works at a station or a bed.</summary>
    public const string WorkingParameter = "Working";

    internal static readonly int WorkingHash = Animator.StringToHash(WorkingParameter);

    [NonCopied]
    private StationSection? claimed;

    [NonCopied]
    private bool working;

    /// <summary>The section this nurse has claimed and not yet released, or none.</summary>
    public StationSection? ClaimedSection => claimed;

    public override void Enter()
    {
        base.Enter();
        RunRoutine(Fetch());
    }

    public override void Exit()
    {
        base.Exit();
        StopAllRoutines();
        // Left before the preparation ended: the pose and the section must not stay taken.
        SetWorking(false);
        Release();
    }

    private IEnumerator Fetch()
    {
        var nurse = Nurse;
        if (nurse is null)
            yield break;
        if (!nurse.Patient.IsLive())
        {
            // A nurse with nobody to serve would otherwise stand here for good, lost to the ward.
            if (MachineIfCurrent is { } idleMachine)
                idleMachine.CurrentState = idleMachine.initialState;
            yield break;
        }
        yield return null;

        StationSection? section;
        while (!TryFindSection(nurse, out section))
            yield return null;
        // Claimed in the step it was found free, so no other nurse can take it.
        section.Nurse = nurse;
        claimed = section;

        yield return MoveAndRotateToTransform(section.NursePosition ?? section.Transform);
        SetWorking(true);
        yield return section.Run(nurse);
        SetWorking(false);
        Release();
        if (MachineIfCurrent is { } machine)
            machine.CurrentState = nextState;
    }

    private static bool TryFindSection(Nurse nurse, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out StationSection? section)
    {
        section = null;
        var provider = nurse.StationProvider;
        var order = nurse.Patient?.Order;
        return provider.IsLive() && order is not null && provider.TryGetStationForItem(order, out section);
    }

    private void SetWorking(bool value)
    {
        if (!value && !working)
            return;
        working = value;
        Nurse?.CurrentAnimator?.SetBool(WorkingHash, value);
    }

    private void Release()
    {
        var section = claimed;
        claimed = null;
        // Only this nurse's claim is undone; a section handed to someone else is left alone.
        if (section.IsLive() && ReferenceEquals(section.Nurse, Nurse))
            section.Nurse = null;
    }
}
