/*
 * Exercises the item helper: adding items to a holder at once or by a timed flight, moving one
 * between holders, and the settings, curves and templates used on the way. xUnit builds a new
 * instance for each test case, so the constructor resets the helper's static defaults and loads an
 * empty scene, and Dispose resets them again. Tests build holders and items with two factory
 * methods, call the helper, and step the world by hand when a flight has to progress. TestHolder
 * records booking calls apart from landings, so a taken slot can be told from an arrived item.
 */
using Bedside.Engine.Rendering;
using Bedside.Engine.UI;
using Bedside.Facilities;
using Bedside.Items;

namespace Bedside.Game.Tests.Items;

public sealed class ItemTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so this is created before the world; Dispose
    /// releases it last, after the world.
    /// </summary>
    private readonly ProcessState state = new();

    /// <summary>
    /// Seconds per step. The frame counts expected below depend on it: a flight of 1 s takes about
    /// ten steps.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly World world = new();
    /// <summary>
    /// Filled by the build callback in the constructor, which runs before LoadScene returns, so
    /// tests can create objects in it straight away.
    /// </summary>
    private Scene scene = null!;

    public ItemTests()
    {
        // The default settings are static and outlive a test, so they are cleared before anything
        // here can read them.
        ItemHelper.ResetDefaultData();
        world.Scenes.LoadScene(new SceneDefinition("items", s => scene = s));
    }

    public void Dispose()
    {
        // The world goes first, while the helper is still set up; then the loader and the defaults
        // it may have supplied are dropped, so the next test does not inherit them.
        world.Dispose();
        ItemHelper.ResourceLoader = null;
        ItemHelper.ResetDefaultData();
        state.Dispose();
    }

    /// <summary>
    /// The second case has an icon name without a model of its own and must fall back to the pill
    /// bottle. The model is recognised by its colour on any renderer of the template, inactive ones
    /// included.
    /// </summary>
    [Theory]
    [InlineData("bandage", ItemModel.BandageRoll)]
    [InlineData("no-such-icon", ItemModel.PillBottle)]
    public void ATreatmentMakesItsItemTemplateFromItsOwnIconOnce(string icon, ItemModel model)
    {
        var treatment = new TreatmentItemInfo { name = "t", id = "t", icon = new Sprite(icon) };
        var template = treatment.ItemTemplate!;
        // Reading the property twice must give the same object: the template is built on first use
        // and then kept.
        Assert.Same(template, treatment.ItemTemplate);
        Assert.Same(treatment, template.itemInfo);
        Assert.Contains(template.GetComponentsInChildren<MeshRenderer>(true), r => r.Color == ItemModels.ColorOf(model));
    }

    /// <summary>
    /// The id comparison is case-sensitive, so "bandage" and "Bandage" are different kinds.
    /// Equality is asked through the interface and through the class, since the two calls can bind
    /// to different overloads, and null equals nothing.
    /// </summary>
    [Theory]
    [InlineData("bandage", "bandage", true)]
    [InlineData("bandage", "Bandage", false)]
    [InlineData("bandage", "syringe", false)]
    public void KindsAreEqualByExactId(string a, string b, bool equal)
    {
        IItemInfo first = new ItemInfo { id = a };
        IItemInfo second = new ItemInfo { id = b };
        Assert.Equal(equal, first.Equals(second));
        Assert.Equal(equal, ((ItemInfo)first).Equals(second));
        Assert.False(first.Equals(null));
    }

    [Fact]
    public void ScaleDataMovesTheCurveAwayFromOneByTheOffsetMultiplier()
    {
        // The multiplier scales the distance from one: 1 + (1.5 - 1) × 0.5 = 1.25 on each axis.
        var uniform = new ScaleData { uniform = true, scaleCurve = AnimationCurve.Constant(0, 1, 1.5f), offsetMultiplier = 0.5f };
        Assert.Equal(new Vector3(1.25f), uniform.Scale(0.3f));

        var perAxis = new ScaleData
        {
            uniform = false,
            xScaleCurve = AnimationCurve.Constant(0, 1, 2f),
            yScaleCurve = AnimationCurve.Constant(0, 1, 1f),
            zScaleCurve = AnimationCurve.Constant(0, 1, 0f),
            offsetMultiplier = 0f,
        };
        // With multiplier 0 the curves have no effect and the scale is one; with multiplier 1 it
        // is exactly the curve values, 2, 1 and 0.
        Assert.Equal(Vector3.One, perAxis.Scale(0.5f));
        perAxis.offsetMultiplier = 1f;
        Assert.Equal(new Vector3(2f, 1f, 0f), perAxis.Scale(0.5f));
    }

    [Fact]
    public void OverriderTakesEachSettingFromItsFlag()
    {
        var data = new ItemHelperData { moveDuration = 2f, heightMultiplier = 3f };
        // Only the duration has its flag set. The 9 is given without a flag, so the base asset's 3
        // must win for as long as that asset is there.
        var overrider = new ItemHelperDataOverrider { data = data, overrideMoveDuration = true, moveDuration = 0.25f, heightMultiplier = 9f };
        Assert.True(overrider.HasData);
        Assert.Equal(0.25f, overrider.MoveDuration);
        Assert.Equal(3f, overrider.HeightMultiplier);
        Assert.Same(data.MoveCurve, overrider.MoveCurve);

        // Without a base asset the overrider's own values stand in.
        overrider.data = null;
        Assert.False(overrider.HasData);
        Assert.Equal(9f, overrider.HeightMultiplier);
    }

    [Fact]
    public void AddImmediateOnAFullHolderFailsWithoutBooking()
    {
        var holder = Holder(capacity: 1);
        var first = NewItem();
        Assert.True(ItemHelper.AddItemImmediate(first, holder));
        Assert.Equal(1, holder.TryAddCalls);

        // The count of booking calls stays at 1, so the full holder is detected before TryAddItem
        // is called. The rejected item must keep its position and stay active, and the animated
        // path has to refuse it as well.
        var second = NewItem();
        second.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(ItemHelper.AddItemImmediate(second, holder));
        Assert.Equal(1, holder.TryAddCalls);
        Assert.Equal(new Vector3(5, 0, 0), second.Transform.Position);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.False(ItemHelper.AddItem(second, holder, 0f));
    }

    [Fact]
    public void AddImmediatePlacesTurnsAndScalesTheItemWhateverItsParents()
    {
        var holder = Holder(capacity: 2, itemScale: 0.5f);
        // The turned anchor and the parent scaled by 4 make local and world values differ, so
        // writing local values by mistake would show. For a world scale of 0.5 under this parent
        // the local scale has to be 0.125.
        holder.ItemHolder.Rotation = MathEx.Euler(0, 90, 0);
        var parent = GameObject.CreateIn(scene, "scaled");
        parent.Transform.LocalScale = new Vector3(4f);
        var item = NewItem();
        item.Transform.SetParent(parent.Transform, false);
        // The holder reparents the item during the booking, so the final placement has to hold
        // after that change of parent.
        holder.ParentOnAdd = parent.Transform;

        Assert.True(ItemHelper.AddItemImmediate(NewItem(), holder));
        Assert.True(ItemHelper.AddItemImmediate(item, holder));
        AssertNear(holder.GetWorldPosition(1), item.Transform.Position);
        Assert.True(MathEx.Angle(holder.ItemHolder.Rotation, item.Transform.Rotation) < 0.01f);
        AssertNear(new Vector3(0.5f), item.Transform.LossyScale);
        // An immediate add also reports the landing through OnItemMoved, once for each of the two
        // items.
        Assert.Equal(2, holder.Arrived.Count);
    }

    [Fact]
    public void TransferMovesSomeItemAndReportsAFailedAdd()
    {
        var from = Holder(capacity: 1);
        var to = Holder(capacity: 1);
        var item = NewItem();
        ItemHelper.AddItemImmediate(item, from);
        // No frame is stepped before the checks, so the target's slot is booked during the call
        // and does not wait for the flight to land.
        Assert.True(ItemHelper.TransferItem(from, to, 0f));
        Assert.Equal(0, from.ItemCount);
        Assert.Equal(0, to.GetItemIndex(item));

        // The target refuses: the released item stays outside both holders.
        ItemHelper.AddItemImmediate(NewItem(), from);
        var refusing = Holder(capacity: 1);
        // The holder has room but declines in TryAddItem, so the failure comes after the source
        // has already let go of its item. Nothing puts the item back, which is why both counts are
        // 0.
        refusing.Refuse = true;
        Assert.False(ItemHelper.TransferItem(from, refusing, 0f));
        Assert.Equal(0, from.ItemCount);
        Assert.Equal(0, refusing.ItemCount);
    }

    [Fact]
    public void FlightWaitsPinnedForItsDelayThenOvershootsAndSettles()
    {
        // Along x: reaches 1.1 at t = 0.5, back to 1 at t = 1; no arc, no scale curve.
        var data = new ItemHelperData
        {
            moveCurve = new AnimationCurve(new Keyframe(0, 0, 2.2f, 2.2f), new Keyframe(0.5f, 1.1f), new Keyframe(1, 1, -0.2f, -0.2f)),
            moveDuration = 1f,
            heightCurve = AnimationCurve.Constant(0, 1, 0),
        };
        // The slot is ten units along x, so the curve's peak of 1.1 carries the item to about x =
        // 11. The quarter turn and the scale of 2 let the loop check that neither overshoots with
        // the position.
        var holder = Holder(capacity: 1, itemScale: 2f);
        holder.Data = data;
        holder.ItemHolder.Position = new Vector3(10, 0, 0);
        holder.ItemHolder.Rotation = MathEx.Euler(0, 90, 0);
        var item = NewItem();
        // The 0.5 is the delay in seconds, five frames here; the shoving loop uses only four of
        // them and so stays inside the delay.
        Assert.True(ItemHelper.AddItem(item, holder, 0.5f));

        // Something else shoves the item during the delay; the flight puts it back each frame.
        for (var i = 0; i < 4; i++)
        {
            item.Transform.Position = new Vector3(0, 3, 0);
            world.Step(Frame);
            AssertNear(Vector3.Zero, item.Transform.Position);
        }

        var farthest = 0f;
        var sawOvershootSettled = false;
        // The limit of 30 frames ends the loop if the item never lands; the check for a single
        // arrival then fails instead of the test hanging.
        for (var i = 0; i < 30 && holder.Arrived.Count == 0; i++)
        {
            world.Step(Frame);
            var x = item.Transform.Position.X;
            farthest = MathF.Max(farthest, x);
            // Each frame beyond the slot overwrites the result, so the flag ends with the state of
            // the last overshooting frame.
            if (x > 10.01f)
            {
                // Past the slot, the turn and the scale factor are already at their end values.
                sawOvershootSettled = MathEx.Angle(holder.ItemHolder.Rotation, item.Transform.Rotation) < 0.01f
                    && MathF.Abs(item.Transform.LossyScale.X - 2f) < 1e-4f;
            }
        }
        Assert.Single(holder.Arrived);
        Assert.True(farthest > 10.5f, $"farthest {farthest}");
        Assert.True(sawOvershootSettled);
        AssertNear(holder.GetWorldPosition(0), item.Transform.Position);
        // Half a second pinned plus one second of flight, in frames of 0.1 s.
        Assert.InRange(world.Clock.FrameCount, 15, 17);
    }

    /// <summary>
    /// No world step follows, so placement and the arrival report must both happen inside AddItem
    /// when the duration is zero.
    /// </summary>
    [Fact]
    public void AFlightWithoutLengthArrivesAtOnce()
    {
        var holder = Holder(capacity: 1);
        holder.Data = new ItemHelperData { moveDuration = 0f };
        holder.ItemHolder.Position = new Vector3(2, 1, 0);
        var item = NewItem();
        ItemHelper.AddItem(item, holder, 0f);
        Assert.Single(holder.Arrived);
        AssertNear(new Vector3(2, 1, 0), item.Transform.Position);
    }

    [Fact]
    public void FlightStandsStillAtTimeScaleZero()
    {
        var holder = Holder(capacity: 1);
        holder.ItemHolder.Position = new Vector3(4, 0, 0);
        var item = NewItem();
        ItemHelper.AddItem(item, holder, 0f);
        world.Step(Frame);
        var before = item.Transform.Position;
        // The flight has already begun when time stops. Twenty frames at scale 0 must not move it,
        // and after the scale returns to 1 it has to finish from where it stood.
        Time.TimeScale = 0;
        world.Run(20, Frame);
        Assert.Equal(before, item.Transform.Position);
        Time.TimeScale = 1;
        world.RunUntil(() => holder.Arrived.Count == 1, 30, Frame);
        Assert.Single(holder.Arrived);
    }

    [Fact]
    public void HolderClaimingSettingsItDoesNotHaveUsesTheDefaults()
    {
        // The short duration of 0.2 s lets the flight land within the three frames run below.
        var loaded = new ItemHelperData { name = "ItemHelperData", moveDuration = 0.2f };
        var asked = new List<string>();
        ItemHelper.ResourceLoader = n =>
        {
            asked.Add(n);
            return loaded;
        };
        var holder = Holder(capacity: 2);
        // HasHelperData now answers true while HelperData is null, so the helper cannot rely on
        // the flag alone and has to load the defaults. The loader is asked once, and reading
        // DefaultData afterwards gives the same object.
        holder.ClaimsData = true;
        holder.ItemHolder.Position = new Vector3(1, 0, 0);
        ItemHelper.AddItem(NewItem(), holder, 0f);
        world.Run(3, Frame);
        Assert.Single(holder.Arrived);
        Assert.Same(loaded, ItemHelper.DefaultData);
        Assert.Equal(["ItemHelperData"], asked);
    }

    private TestHolder Holder(int capacity, float itemScale = 1f)
    {
        var go = GameObject.CreateIn(scene, "holder");
        return new TestHolder(go.Transform, capacity, itemScale);
    }

    /// <summary>
    /// Items share the id "bandage" but are separate objects, so tests tell them apart by reference
    /// and not by kind.
    /// </summary>
    private Item NewItem()
    {
        var go = GameObject.CreateIn(scene, "item");
        var item = go.AddComponent<Item>();
        item.itemInfo = new ItemInfo { id = "bandage" };
        return item;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Slots one unit apart along the anchor's x; counts bookings and arrivals.</summary>
    private sealed class TestHolder(Transform anchor, int capacity, float itemScale) : IItemHolder
    {
        /// <summary>
        /// The index is the slot number and null marks a free slot. Releasing leaves a gap, which
        /// the next add fills from the lowest index.
        /// </summary>
        private readonly IItem?[] slots = new IItem?[capacity];

        /// <summary>
        /// Counts attempts, including refused ones, because it goes up before the capacity is
        /// checked.
        /// </summary>
        public int TryAddCalls { get; private set; }

        public List<IItem> Arrived { get; } = [];

        public bool Refuse { get; set; }

        public bool ClaimsData { get; set; }

        public ItemHelperDataProvider? Data { get; set; }

        /// <summary>
        /// When set, a booked item is moved under this transform with its world placement kept.
        /// </summary>
        public Transform? ParentOnAdd { get; set; }

        public Transform ItemHolder => anchor;

        public int Capacity => capacity;

        public int ItemCount => slots.Count(s => s is not null);

        public float ItemScale => itemScale;

        public bool HasHelperData => ClaimsData || Data is not null;

        public ItemHelperDataProvider? HelperData => Data;

        public int GetItemIndex(IItem item) => Array.IndexOf(slots, item);

        public Vector3 GetLocalPosition(int index) => new(index, 0, 0);

        /// <summary>
        /// Goes through the anchor, so slots follow its position, rotation and scale.
        /// </summary>
        public Vector3 GetWorldPosition(int index) => anchor.TransformPoint(GetLocalPosition(index));

        public Quaternion GetWorldRotation(int index) => anchor.Rotation;

        public bool TryAddItem(IItem item)
        {
            TryAddCalls++;
            var free = Array.IndexOf(slots, null);
            if (Refuse || free < 0)
                return false;
            slots[free] = item;
            if (ParentOnAdd is not null)
                item.Transform.SetParent(ParentOnAdd, true);
            return true;
        }

        public void OnItemMoved(IItem item) => Arrived.Add(item);

        /// <summary>
        /// Empties the highest occupied slot, whereas TryReleaseItem takes the lowest slot of the
        /// wanted kind; both return null when there is nothing to give.
        /// </summary>
        public IItem? ReleaseItem()
        {
            for (var i = slots.Length - 1; i >= 0; i--)
            {
                if (slots[i] is { } item)
                {
                    slots[i] = null;
                    return item;
                }
            }
            return null;
        }

        public bool HasItem(IItemInfo itemInfo) => slots.Any(s => s is not null && s.ItemInfo.Equals(itemInfo));

        public IItem? TryReleaseItem(IItemInfo itemInfo)
        {
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] is { } item && item.ItemInfo.Equals(itemInfo))
                {
                    slots[i] = null;
                    return item;
                }
            }
            return null;
        }
    }
}
