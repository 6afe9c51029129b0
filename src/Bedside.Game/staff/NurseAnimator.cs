using Bedside.Items;

namespace Bedside.Staff;

/// <summary>
/// Shows on the nurse's model which hands are full: the bool parameters "RightHand" and "LeftHand"
/// of the current model's animator follow the hand events of the nurse's inventory.
/// </summary>
public class NurseAnimator : Behaviour
{
    /// <summary>The animator parameter that is true while the right hand holds an item.</summary>
    public const string RightHandParameter = "RightHand";

    /// <summary>The animator parameter that is true while the left hand holds an item.</summary>
    public const string LeftHandParameter = "LeftHand";

    private static readonly int RightHandHash = Animator.StringToHash(RightHandParameter);
    private static readonly int LeftHandHash = Animator.StringToHash(LeftHandParameter);

    [NonCopied]
    private NurseInventory? subscribed;

    public Nurse? Nurse { get; private set; }

    protected override void Awake() => Nurse = GetComponent<Nurse>();

    protected override void Start()
    {
        subscribed = Nurse?.Inventory;
        if (subscribed is null)
            return;
        subscribed.RightHandItemUpdated += RightHandItemUpdatedEventHandler;
        subscribed.LeftHandItemUpdated += LeftHandItemUpdatedEventHandler;
        RightHandItemUpdatedEventHandler(subscribed.RightHandItem);
        LeftHandItemUpdatedEventHandler(subscribed.LeftHandItem);
    }

    protected override void OnDestroy()
    {
        if (subscribed is null)
            return;
        subscribed.RightHandItemUpdated -= RightHandItemUpdatedEventHandler;
        subscribed.LeftHandItemUpdated -= LeftHandItemUpdatedEventHandler;
        subscribed = null;
    }

    private void RightHandItemUpdatedEventHandler(IItem? item) => Nurse?.CurrentAnimator?.SetBool(RightHandHash, item is not null);

    private void LeftHandItemUpdatedEventHandler(IItem? item) => Nurse?.CurrentAnimator?.SetBool(LeftHandHash, item is not null);
}
