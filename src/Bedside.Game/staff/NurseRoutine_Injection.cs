using Bedside.Core;
using Bedside.Facilities;
using Bedside.Items;

namespace Bedside.Staff;

/// <summary>
/// The nurse stands at the injection spot and gives a syringe: the syringe leaves the hands for
/// the syringe anchor of the bed's side when the treatment starts, and goes to the patient at the end.
/// </summary>
public class NurseRoutine_Injection : NurseRoutine
{
    /// <summary>The animator bool that mirrors the injection for a mirrored bed.</summary>
    public const string InjectionMirrorParameter = "InjectionMirror";

    /// <summary>The animator trigger that plays the injection.</summary>
    public const string InjectParameter = "Inject";

    private static readonly int InjectionMirrorHash = Animator.StringToHash(InjectionMirrorParameter);
    private static readonly int InjectHash = Animator.StringToHash(InjectParameter);

    public override IEnumerator Run_Internal(Nurse nurse, NurseState_Treat treat) => Treatment(nurse, treat);

    protected override Transform? PlaceAt(Bed bed) => bed.InjectionPosition;

    protected override IItem? BeginTreatment(Nurse nurse, Bed bed, IItemInfo order)
    {
        var syringe = nurse.Inventory?.TryReleaseItem(order);
        if (syringe is not null && nurse.GetSyringeParent(bed.IsMirrored) is { } anchor)
        {
            var t = syringe.Transform;
            t.SetParent(anchor, false);
            t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            t.LocalScale = Vector3.One;
        }
        if (nurse.CurrentAnimator is { } animator)
        {
            animator.SetBool(InjectionMirrorHash, bed.IsMirrored);
            animator.SetTrigger(InjectHash);
        }
        return syringe;
    }

    protected override IItem? EndTreatment(Nurse nurse, IItem? taken, IItemInfo order)
    {
        if (nurse.RadialTimer is RadialTimer ring && ring.IsLive())
        {
            ring.SetRemainingRatio(1f);
            ring.SetVisibility(false);
        }
        return taken;
    }
}
