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

    [NonCopied]
    private FetchSteps? fetch;

    /// <summary>The section this nurse has claimed and not yet released, or none.</summary>
    public StationSection? ClaimedSection => claimed;

    public override void Enter()
    {
        base.Enter();
        RunRoutine(fetch is { InUse: false } ? fetch.Arm() : (fetch = new FetchSteps(this)).Arm());
    }

    public override void Exit()
    {
        base.Exit();
        StopAllRoutines();
        // Left before the preparation ended: the pose and the section must not stay taken.
        SetWorking(false);
        Release();
    }

    /// <summary>The state's routine, kept so that every fetch makes no garbage, frame for frame as the same steps written as an iterator.</summary>
    private sealed class FetchSteps(NurseState_FetchItem state) : RoutineSteps<FetchSteps.Step>
    {
        private Nurse? nurse;
        private StationSection? section;

        internal enum Step
        {
            Done,
            Begin,
            Finding,
            Arrived,
            Prepared,
        }

        public FetchSteps Arm()
        {
            Begin(Step.Begin);
            return this;
        }

        public override bool MoveNext()
        {
            Current = null;
            switch (Next)
            {
                case Step.Begin:
                    nurse = state.Nurse;
                    if (nurse is null)
                        return End();
                    if (!nurse.Patient.IsLive())
                    {
                        Next = Step.Done;
                        // A nurse with nobody to serve would otherwise stand here for good, lost to the ward.
                        if (state.MachineIfCurrent is { } idleMachine)
                            idleMachine.CurrentState = idleMachine.initialState;
                        return false;
                    }
                    Next = Step.Finding;
                    return true;
                case Step.Finding:
                    if (!TryFindSection(nurse!, out var found))
                        return true;
                    // Claimed in the step it was found free, so no other nurse can take it.
                    found.Nurse = nurse;
                    state.claimed = found;
                    section = found;
                    Current = state.MoveAndRotateToTransform(found.NursePosition ?? found.Transform);
                    Next = Step.Arrived;
                    return true;
                case Step.Arrived:
                    state.SetWorking(true);
                    Current = section!.Run(nurse!);
                    Next = Step.Prepared;
                    return true;
                case Step.Prepared:
                    Next = Step.Done;
                    state.SetWorking(false);
                    state.Release();
                    if (state.MachineIfCurrent is { } machine)
                        machine.CurrentState = state.nextState;
                    return false;
                default:
                    return false;
            }
        }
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
