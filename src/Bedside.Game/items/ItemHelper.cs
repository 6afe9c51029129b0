using Bedside.Core;

namespace Bedside.Items;

/// <summary>
/// The one place that puts items into holders: at once, or by a flight whose path, arc, turn and
/// scale follow designer curves. Flights run on the shared routine runner, so they outlive the
/// caller; nothing cancels one.
/// </summary>
public static class ItemHelper
{
    /// <summary>The name of the packaged default flight settings.</summary>
    public const string ResourceName = "ItemHelperData";

    private static ItemHelperData? defaultData;

    /// <summary>
    /// Finds a packaged asset by name; the content wiring installs it. Without one (or when it finds
    /// nothing) the built-in defaults of <see cref="CreateBuiltInData"/> are used.
    /// </summary>
    public static Func<string, ItemHelperData?>? ResourceLoader { get; set; }

    /// <summary>The default flight settings, loaded on first use and kept for the rest of the run.</summary>
    public static ItemHelperData DefaultData => defaultData ??= ResourceLoader?.Invoke(ResourceName) ?? CreateBuiltInData();

    /// <summary>Puts the item into a free slot of <paramref name="to"/> at once. False, leaving the item untouched, when the holder is full or refuses it.</summary>
    public static bool AddItemImmediate(IItem item, IItemHolder to)
    {
        if (!to.HasCapacity() || !to.TryAddItem(item))
            return false;
        var index = to.GetItemIndex(item);
        var t = item.Transform;
        t.Position = to.GetWorldPosition(index);
        t.Rotation = to.ItemHolder.Rotation;
        t.SetScale(new Vector3(to.ItemScale));
        to.OnItemMoved(item);
        return true;
    }

    /// <summary>Books the item into <paramref name="to"/> and flies it there after <paramref name="delay"/> seconds. False when the holder is full or refuses it.</summary>
    public static bool AddItem(IItem item, IItemHolder to, float delay)
    {
        if (!to.HasCapacity() || !to.TryAddItem(item))
            return false;
        MoveItem(item, to, delay);
        return true;
    }

    /// <summary>
    /// Moves some item from <paramref name="from"/> into <paramref name="to"/> by a flight. When the
    /// release succeeds but the add fails, the item stays outside both holders and false is returned.
    /// </summary>
    public static bool TransferItem(IItemHolder from, IItemHolder to, float delay)
    {
        if (!from.HasItem() || !to.HasCapacity())
            return false;
        var item = from.ReleaseItem();
        return item is not null && AddItem(item, to, delay);
    }

    /// <summary>Starts the flight of an item already booked into <paramref name="to"/>.</summary>
    public static void MoveItem(IItem item, IItemHolder to, float delay) => RoutineRunner.Run(Fly(item, to, delay));

    /// <summary>The settings built into the game, used when no packaged asset is found: a short hop with a little overshoot and a pop in scale.</summary>
    public static ItemHelperData CreateBuiltInData() => new()
    {
        name = ResourceName,
        moveCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1.6f), new Keyframe(0.75f, 1.06f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)),
        moveDuration = 0.45f,
        heightCurve = new AnimationCurve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -4f, -4f)),
        heightMultiplier = 0.5f,
        scaleData = new ScaleData
        {
            uniform = true,
            scaleCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1.2f), new Keyframe(1f, 1f)),
            offsetMultiplier = 1f,
        },
    };

    /// <summary>Forgets the loaded default settings, so that the next use loads them again (tests).</summary>
    internal static void ResetDefaultData() => defaultData = null;

    private static IEnumerator Fly(IItem item, IItemHolder to, float delay)
    {
        var t = item.Transform;
        var startLocal = t.LocalPosition;
        var hadParent = t.Parent is not null;
        var startScale = t.LossyScale.X;
        var startRotation = t.Rotation;
        var settings = to.HasHelperData && to.HelperData is { } own ? own : DefaultData;
        var index = to.GetItemIndex(item);
        var clock = World.Current?.Clock ?? throw new InvalidOperationException("No world is running.");

        if (delay > 0f)
        {
            var waited = 0f;
            while (waited < delay)
            {
                t.LocalPosition = startLocal;
                t.Rotation = startRotation;
                yield return null;
                waited += clock.DeltaTime;
            }
        }

        var start = clock.GameTimeAsDouble;
        while (true)
        {
            var duration = settings.MoveDuration;
            // A flight without length arrives at once instead of dividing by zero.
            var progress = duration > 0f ? (float)((clock.GameTimeAsDouble - start) / duration) : 1f;
            var b = settings.MoveCurve.Evaluate(progress);
            var b01 = MathEx.Clamp01(b);
            var from = hadParent && t.Parent is { } parent ? parent.TransformPoint(startLocal) : startLocal;
            var to3 = to.GetWorldPosition(index);
            var height = settings.HeightMultiplier * settings.HeightCurve.Evaluate(progress);
            t.Position = from + (to3 - from) * b + Vector3.UnitY * height;
            t.Rotation = MathEx.Slerp(startRotation, to.ItemHolder.Rotation, b01);
            var s = startScale + b01 * (to.ItemScale - startScale);
            t.SetScale(settings.Scale(progress) * s);
            if (progress >= 1f)
            {
                to.OnItemMoved(item);
                yield break;
            }
            yield return null;
        }
    }
}
