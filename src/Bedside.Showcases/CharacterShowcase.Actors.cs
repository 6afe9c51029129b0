namespace Bedside.Showcases;

/// <summary>Walks a loop of waypoints for ever, pausing briefly at each.</summary>
internal sealed class ShowcasePathWalker : Behaviour
{
    public List<Vector3> waypoints = [];

    public float pause = 0.6f;

    /// <summary>Waypoints reached so far.</summary>
    public int Reached { get; private set; }

    protected override void Start() => StartRoutine(Walk());

    private IEnumerator Walk()
    {
        var movement = GetComponent<Movement_NavMesh>()!;
        var wait = new WaitForSeconds(pause);
        for (var i = 0; waypoints.Count > 0; i = (i + 1) % waypoints.Count)
        {
            movement.SetDestination(waypoints[i]);
            while (movement.IsMoving)
                yield return null;
            Reached++;
            yield return wait;
        }
    }
}

/// <summary>
/// Lies down on a bed and gets up again, in a loop, the way the bed routine of a patient does:
/// walk to the bedside, turn to its direction, "Sleeping", then follow "MoveT" from the bedside to
/// the sleeping place; after a rest the same back, then a walk to a waiting place.
/// </summary>
internal sealed class ShowcaseBedRest : Behaviour
{
    public Transform? bedsidePosition;

    public Transform? sleepPosition;

    public Vector3 waitPosition;

    public float restSeconds = 2.5f;

    /// <summary>Times the patient has lain down completely.</summary>
    public int LieDowns { get; private set; }

    /// <summary>Times the patient has got up completely.</summary>
    public int GetUps { get; private set; }

    protected override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        var humanoid = GetComponent<Humanoid>()!;
        var movement = (Movement_NavMesh)humanoid.Movement!;
        var rest = new WaitForSeconds(restSeconds);
        while (bedsidePosition is not null && sleepPosition is not null)
        {
            movement.SetDestination(bedsidePosition.Position);
            while (movement.IsMoving)
                yield return null;
            var facing = bedsidePosition.Forward;
            while (MathEx.Angle(Transform.Forward, facing) > 5f)
            {
                movement.GradualLookAt(Transform.Position + facing);
                yield return null;
            }
            yield return Sleep(humanoid, movement, true);
            LieDowns++;
            yield return rest;
            yield return Sleep(humanoid, movement, false);
            GetUps++;
            movement.SetDestination(waitPosition);
            while (movement.IsMoving)
                yield return null;
            yield return rest;
        }
    }

    private IEnumerator Sleep(Humanoid humanoid, Movement_NavMesh movement, bool sleeping)
    {
        var animator = humanoid.GraphicManager!.HumanoidGraphic!.Animator!;
        animator.SetBool(HumanoidPoseController.SleepingHash, sleeping);
        yield return null;
        var from = sleeping ? bedsidePosition!.Position : sleepPosition!.Position;
        var to = sleeping ? sleepPosition!.Position : bedsidePosition!.Position;
        var facing = bedsidePosition!.Forward;
        while (true)
        {
            var moveT = animator.GetFloat(HumanoidPoseController.MoveTHash);
            movement.NavigationAgent!.Warp(Vector3.Lerp(from, to, MathEx.Clamp01(moveT)));
            Transform.Forward = facing;
            if (moveT >= 1f)
                yield break;
            yield return null;
        }
    }
}

/// <summary>Two slots on a table top, one in front of the other.</summary>
internal sealed class ShowcaseTray : Behaviour, IItemHolder
{
    public List<Vector3> slots = [];

    [NonCopied]
    private IItem?[] items = [];

    public Transform ItemHolder => Transform;

    public int Capacity => slots.Count;

    public int ItemCount => ItemSlots.Count(Items);

    public float ItemScale => 1f;

    public bool HasHelperData => false;

    public ItemHelperDataProvider? HelperData => null;

    private IItem?[] Items => items.Length == slots.Count ? items : items = new IItem?[slots.Count];

    public int GetItemIndex(IItem item) => Array.IndexOf(Items, item);

    public Vector3 GetLocalPosition(int index) => slots[Math.Clamp(index, 0, slots.Count - 1)];

    public Vector3 GetWorldPosition(int index) => Transform.TransformPoint(GetLocalPosition(index));

    public Quaternion GetWorldRotation(int index) => Transform.Rotation;

    public bool TryAddItem(IItem item) => ItemSlots.Add(Items, item) >= 0;

    public void OnItemMoved(IItem item) => item.Transform.SetParent(Transform, true);

    public IItem? ReleaseItem() => ItemSlots.Release(Items);

    public bool HasItem(IItemInfo itemInfo) => ItemSlots.Has(Items, itemInfo);

    public IItem? TryReleaseItem(IItemInfo itemInfo) => ItemSlots.Release(Items, itemInfo);
}

/// <summary>
/// The two hands of a character's current look as a holder: slot 0 is the right hand, slot 1 the
/// left. Items hang from the hand bones, so they follow the arms, and the look's "RightHand" and
/// "LeftHand" poses follow what the hands hold.
/// </summary>
internal sealed class ShowcaseHands : Behaviour, IItemHolder
{
    /// <summary>How far in front of the palm an item sits.</summary>
    public Vector3 gripOffset = new(0f, 0.02f, 0.09f);

    [NonCopied]
    private readonly IItem?[] hands = new IItem?[2];

    // Items keep the character's upright turn rather than the forearm's.
    public Transform ItemHolder => Transform;

    public int Capacity => 2;

    public int ItemCount => ItemSlots.Count(hands);

    public float ItemScale => 1f;

    public bool HasHelperData => false;

    public ItemHelperDataProvider? HelperData => null;

    public int GetItemIndex(IItem item) => ReferenceEquals(hands[0], item) ? 0 : ReferenceEquals(hands[1], item) ? 1 : -1;

    public Vector3 GetLocalPosition(int index) => Transform.InverseTransformPoint(GetWorldPosition(index));

    // The hand stands where its carrying pose will put it, so a flight lands in the hand as it rises.
    public Vector3 GetWorldPosition(int index)
    {
        var carry = index == 0 ? HumanoidLooks.RightCarryPoint : HumanoidLooks.LeftCarryPoint;
        var model = GetComponent<HumanoidGraphicManager>()?.HumanoidGraphic?.Transform ?? Transform;
        return model.TransformPoint(carry + gripOffset);
    }

    public Quaternion GetWorldRotation(int index) => Transform.Rotation;

    public bool TryAddItem(IItem item)
    {
        var index = ItemSlots.Add(hands, item);
        if (index < 0)
            return false;
        SetPose(index, true);
        return true;
    }

    public void OnItemMoved(IItem item)
    {
        var index = GetItemIndex(item);
        if (index >= 0 && Hand(index) is { } hand)
            item.Transform.SetParent(hand, true);
    }

    public IItem? ReleaseItem() => Release(null);

    public bool HasItem(IItemInfo itemInfo) => ItemSlots.Has(hands, itemInfo);

    public IItem? TryReleaseItem(IItemInfo itemInfo) => Release(itemInfo);

    private IItem? Release(IItemInfo? kind)
    {
        var item = ItemSlots.Release(hands, kind, out var index);
        if (item is not null)
            SetPose(index, false);
        return item;
    }

    private Transform? Hand(int index)
    {
        var graphic = GetComponent<HumanoidGraphicManager>()?.HumanoidGraphic;
        return index == 0 ? graphic?.RightHand : graphic?.LeftHand;
    }

    private void SetPose(int index, bool holding)
    {
        if (GetComponent<HumanoidGraphicManager>()?.HumanoidGraphic?.Animator is { } animator)
            animator.SetBool(index == 0 ? HumanoidPoseController.RightHandHash : HumanoidPoseController.LeftHandHash, holding);
    }
}

/// <summary>
/// A nurse fetching two items from a station tray, carrying them in both hands to a trolley and
/// back again: the items fly between the trays and the hands.
/// </summary>
internal sealed class ShowcaseCarrier : Behaviour
{
    public ShowcaseHands? hands;

    public ShowcaseTray? pickUp;

    public ShowcaseTray? dropOff;

    public Vector3 pickUpStand;

    public Vector3 dropOffStand;

    public List<ItemInfo> kinds = [];

    /// <summary>Rounds in which both hands were full.</summary>
    public int Carried { get; private set; }

    protected override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        var humanoid = GetComponent<Humanoid>()!;
        var movement = (Movement_NavMesh)humanoid.Movement!;
        var settle = new WaitForSeconds(0.9f);
        while (hands is not null && pickUp is not null && dropOff is not null)
        {
            // Items appear on the station's tray, then fly into the hands one after the other.
            foreach (var kind in kinds)
            {
                if (kind.ItemTemplate is { } template)
                    ItemHelper.AddItemImmediate(template.Create(), pickUp);
            }
            yield return Walk(movement, pickUpStand, pickUp.Transform.Position);
            var delay = 0f;
            while (pickUp.ItemCount > 0 && ItemHelper.TransferItem(pickUp, hands, delay))
                delay += 0.25f;
            yield return settle;
            if (hands.ItemCount == 2)
                Carried++;

            yield return Walk(movement, dropOffStand, dropOff.Transform.Position);
            delay = 0f;
            while (hands.ItemCount > 0 && ItemHelper.TransferItem(hands, dropOff, delay))
                delay += 0.25f;
            yield return settle;
            // The trolley hands its items back to their pools.
            while (dropOff.ReleaseItem() is { } item)
                item.GameObject.SetActive(false);
        }
    }

    private IEnumerator Walk(Movement_NavMesh movement, Vector3 stand, Vector3 face)
    {
        movement.SetDestination(stand);
        while (movement.IsMoving)
            yield return null;
        var target = new Vector3(face.X, Transform.Position.Y, face.Z);
        var towards = target - Transform.Position;
        while (towards.LengthSquared() > 1e-6f && MathEx.Angle(Transform.Forward, towards) > 5f)
        {
            movement.GradualLookAt(target);
            yield return null;
        }
    }
}
