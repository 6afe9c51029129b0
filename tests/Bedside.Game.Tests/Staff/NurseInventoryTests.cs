/*
 * Pins down the rules of a nurse's two hands: the filling order, release by hand or by kind,
 * discarding, and the events and carry poses that follow. Each test works on one nurse without a
 * station or patient, so nothing but the test's own calls changes what she holds.
 */
using Bedside.Items;
using Bedside.Staff;

namespace Bedside.Game.Tests.Staff;

public sealed class NurseInventoryTests : StaffFixture
{
    private readonly Nurse nurse;
    private readonly ItemInfo bandage = Treatment("bandage").Kind;
    private readonly ItemInfo syringe = Treatment("syringe").Kind;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with a fresh nurse and empty
    /// hands. The step lets her components run once first.
    /// </summary>
    public NurseInventoryTests()
    {
        Load();
        nurse = CreateNurse(new Vector3(10f, 0f, 2f));
        World.Step(Delta);
    }

    private NurseInventory Hands => nurse.Inventory!;

    [Fact]
    public void HandsFillRightThenLeftAndRefuseAThird()
    {
        var first = Hand(nurse, bandage);
        var second = Hand(nurse, syringe);
        var third = bandage.ItemTemplate!.Create();

        Assert.Equal(0, Hands.GetItemIndex(first));
        Assert.Equal(1, Hands.GetItemIndex(second));
        Assert.Same(first, Hands.RightHandItem);
        Assert.Same(second, Hands.LeftHandItem);
        // Both ways of adding have to refuse when the hands are full, and the refused item must
        // not get an index.
        Assert.False(Hands.TryAddItem(third));
        Assert.False(ItemHelper.AddItemImmediate(third, Hands));
        Assert.Equal(-1, Hands.GetItemIndex(third));
        Assert.Equal(2, Hands.ItemCount);

        // Held items sit at their hand, hang under the item anchor, and take world scale 1.
        Assert.Equal(Hands.rightHandPosition!.Position, first.Transform.Position);
        Assert.Equal(Hands.leftHandPosition!.Position, second.Transform.Position);
        Assert.Same(Hands.ItemHolder, first.Transform.Parent);
        // An index beyond the second hand resolves to the left hand's position.
        Assert.Equal(Hands.leftHandPosition.Position, Hands.GetWorldPosition(5));
        Assert.True(Vector3.Distance(Hands.leftHandPosition.LocalPosition, Hands.GetLocalPosition(1)) < 1e-5f);
    }

    [Fact]
    public void ReleasingByKindTakesTheMatchingHandRightFirstAndTheCarryPosesFollow()
    {
        var right = Hand(nurse, bandage);
        var left = Hand(nurse, syringe);
        World.Step(Delta);
        var animator = AnimatorOf(nurse);
        Assert.True(animator.GetBool(NurseAnimator.RightHandParameter));
        Assert.True(animator.GetBool(NurseAnimator.LeftHandParameter));

        Assert.Same(left, Hands.TryReleaseItem(syringe));
        Assert.Same(right, Hands.RightHandItem);
        Assert.Null(Hands.LeftHandItem);
        // Read without a step in between: the release itself must clear the pose.
        Assert.False(animator.GetBool(NurseAnimator.LeftHandParameter));
        Assert.True(animator.GetBool(NurseAnimator.RightHandParameter));
        Assert.Null(Hands.TryReleaseItem(syringe));

        // Two of one kind: the right hand's goes first.
        var second = Hand(nurse, bandage);
        Assert.Same(second, Hands.LeftHandItem);
        Assert.Same(right, Hands.TryReleaseItem(bandage));
        Assert.Same(second, Hands.LeftHandItem);
        // The left hand still holds an item here, yet the call without a kind returns null, so it
        // cannot be relied on to empty that hand.
        Assert.Null(Hands.ReleaseItem());
    }

    [Fact]
    public void EmptyHandsReleaseAndDiscardNothingAndRaiseNoEvent()
    {
        var events = 0;
        Hands.RightHandItemUpdated += _ => events++;
        Hands.LeftHandItemUpdated += _ => events++;

        Assert.Null(Hands.TryReleaseRightHandItem());
        Assert.Null(Hands.TryReleaseLeftHandItem());
        Assert.False(Hands.TryDiscardRightHandItem());
        Assert.False(Hands.TryDiscardLeftHandItem());
        Assert.Equal(0, events);

        var item = Hand(nurse, bandage);
        Assert.True(Hands.TryDiscardRightHandItem());
        Assert.False(item.GameObject.ActiveSelf);
        // One event for the item arriving and one for its discard, both from the right hand; the
        // failed calls above added none.
        Assert.Equal(2, events);
    }

    [Fact]
    public void AddingAKindImmediatelyNeedsAFreeHand()
    {
        Hands.TryAddItemImmediate(bandage);
        Hands.TryAddItemImmediate(syringe);
        // With both hands full this third call changes nothing: the count stays 2 and the left
        // hand keeps the syringe.
        Hands.TryAddItemImmediate(bandage);

        Assert.Equal(2, Hands.ItemCount);
        Assert.True(Hands.HasItem(bandage));
        Assert.True(Hands.HasItem(syringe));
        Assert.Equal("syringe", Hands.LeftHandItem!.ItemInfo.Id);
    }
}
