namespace Bedside.Patients;

/// <summary>
/// Keeps the patients' popups from piling up on screen. Patients checked in one after another
/// leave a busy reception side by side, each with its order's bubble over its head, close enough
/// for the bubbles to cover each other, the waiting hint and the no-bed signs. Every frame each
/// shown bubble, in the order the patients came, is lifted just clear of the signs, the hint and
/// the bubbles already placed; a bubble that has room drifts back down onto its patient's head.
/// A bubble never goes under the interface along the top of the screen: one over a back bed that
/// would reach under it is lowered clear of it instead.
/// </summary>
public class PopupSpacing : Behaviour
{
    /// <summary>Screen pixels kept between two bubbles, or a bubble and a sign.</summary>
    public float gap = 4f;

    /// <summary>How fast a bubble with room below sinks back towards its patient, in bubble heights per second.</summary>
    public float speed = 8f;

    /// <summary>The waiting hint, kept clear like the signs.</summary>
    public AtReceptionPatientFollower? hint;

    /// <summary>The interface along the top of the screen (the cash pill, the round buttons, the progress bar), which bubbles keep below.</summary>
    public List<RectTransform> ceiling = [];

    // Main thread only, like every frame callback.
    private static readonly List<Renderer> Renderers = [];

    // What bubbles keep clear of this frame, by left edge, with the widest width among them: a bubble
    // looks only at those whose left edge lies within that width of its own.
    [NonCopied]
    private readonly List<Rect> placed = [];

    private float widest;

    // False once a rectangle with an edge or width that is not a finite number was placed: then
    // every one is looked at.
    private bool placedInOrder;

    [NonCopied]
    private readonly List<Rect> beside = [];

    [NonCopied]
    private readonly Dictionary<PatientPopup, float> lifts = [];

    [NonCopied]
    private readonly List<Rect> ceilingRects = [];

    // The signs, the hint and the top row are measured on screen only in frames with a bubble to
    // keep clear of them.
    private bool signsPlaced;
    private bool ceilingMeasured;

    protected override void LateUpdate()
    {
        var world = World.Current;
        var camera = Camera.Main;
        if (world is null || camera is null)
            return;
        placed.Clear();
        widest = float.NegativeInfinity;
        placedInOrder = true;
        signsPlaced = false;
        ceilingMeasured = false;
        var popups = world.Enabled<PatientPopup>();
        for (var i = 0; i < popups.Count; i++)
            Place(popups[i], camera, world);
    }

    private void PlaceSigns(Camera camera, World world)
    {
        signsPlaced = true;
        var signs = world.Enabled<NoBedIndicator>();
        for (var i = 0; i < signs.Count; i++)
        {
            if (ScreenRect(signs[i].GameObject, camera) is { } sign)
                Place(sign);
        }
        if (hint.IsLive() && hint.Target is not null && ScreenRect(hint.GameObject, camera) is { } marker)
            Place(marker);
    }

    private void Place(PatientPopup popup, Camera camera, World world)
    {
        if (popup.content is not { } content || content.GetComponent<WorldAnchoredPanel>() is not { } anchor)
            return;
        var lift = lifts.GetValueOrDefault(popup);
        if (!popup.IsActive || anchor.IsBehindCamera)
        {
            if (lift != 0f)
            {
                lifts[popup] = 0f;
                anchor.ScreenOffset = Vector2.Zero;
            }
            return;
        }
        var rect = RectTransform.Of(content);
        var shown = rect.GetScreenRect(out var local);
        var units = local.Size;
        if (units.X <= 0f || units.Y <= 0f)
            return;
        if (!signsPlaced)
            PlaceSigns(camera, world);
        // Pixels per canvas unit, and the bubble as drawn (its scaler follows the prominence).
        var pixels = shown.Width / units.X;
        var size = units * pixels * popup.Prominence;
        // Where the patient's head is now, after this frame's walking.
        var head = camera.WorldToScreenPoint((anchor.Target is { } followed ? followed.Position : anchor.WorldPoint) + anchor.WorldOffset);
        var at = new Vector2(head.X, head.Y);
        // Up at once, so a bubble never covers another even for a frame; back down gently, and only
        // as far as there is room.
        FindBeside(at, size);
        var lowest = FreeLift(at, size, 0f);
        lift = lowest >= lift ? lowest : FreeLift(at, size, MathF.Max(lowest, lift - (speed * size.Y * Time.DeltaTime)));
        lift = MathF.Min(lift, Headroom(at, size));
        Place(new Rect(at - (size * 0.5f) + new Vector2(0f, lift), size));
        lifts[popup] = lift;
        var offset = new Vector2(0f, lift / pixels);
        if (anchor.ScreenOffset != offset)
        {
            anchor.ScreenOffset = offset;
            anchor.Refresh();
        }
    }

    private void Place(Rect rect)
    {
        if (!float.IsFinite(rect.X) || !float.IsFinite(rect.Width))
            placedInOrder = false;
        widest = MathF.Max(widest, rect.Width);
        var at = placed.Count;
        while (at > 0 && placed[at - 1].X > rect.X)
            at--;
        placed.Insert(at, rect);
    }

    // What is placed across from a bubble at this point and of this size: its sides stay where they
    // are as it lifts, so nothing else can ever be in its way.
    private void FindBeside(Vector2 at, Vector2 size)
    {
        beside.Clear();
        var x = at.X - (size.X * 0.5f);
        var xMax = x + size.X;
        // No rectangle reaches further right than its left edge plus the widest width.
        var first = placedInOrder ? FirstReaching(x) : 0;
        for (var i = first; i < placed.Count; i++)
        {
            var other = placed[i];
            if (placedInOrder && other.X >= xMax)
                break;
            if (other.XMax > x && other.X < xMax)
                beside.Add(other);
        }
    }

    // The first placed rectangle whose left edge plus the widest width lies right of x.
    private int FirstReaching(float x)
    {
        var lo = 0;
        var hi = placed.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (placed[mid].X + widest > x)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    // The highest lift at which the bubble's top stays under every shown piece of the top row above it.
    private float Headroom(Vector2 at, Vector2 size)
    {
        if (!ceilingMeasured)
            MeasureCeiling();
        var headroom = float.MaxValue;
        var left = at.X - (size.X * 0.5f);
        var right = at.X + (size.X * 0.5f);
        foreach (var r in ceilingRects)
        {
            if (r.XMax <= left || r.XMin >= right || r.Width <= 0f)
                continue;
            headroom = MathF.Min(headroom, r.YMin - gap - (at.Y + (size.Y * 0.5f)));
        }
        return headroom;
    }

    // The shown pieces of the top row on screen, once a frame: placing bubbles does not move them.
    private void MeasureCeiling()
    {
        ceilingMeasured = true;
        ceilingRects.Clear();
        for (var i = 0; i < ceiling.Count; i++)
        {
            var piece = ceiling[i];
            if (piece.IsLive() && piece.GameObject.ActiveInHierarchy)
                ceilingRects.Add(piece.GetScreenRect());
        }
    }

    // The lowest lift from start up at which the bubble covers nothing placed (of what FindBeside
    // found for it): each pass lifts it over what is in its way, and a handful settle any pile.
    private float FreeLift(Vector2 at, Vector2 size, float start)
    {
        var bottom = at.Y - (size.Y * 0.5f);
        var lift = start;
        for (var pass = 0; pass < 16; pass++)
        {
            var candidate = new Rect(new Vector2(at.X - (size.X * 0.5f), bottom + lift), size);
            var blocked = false;
            foreach (var other in beside)
            {
                if (other.Overlaps(candidate))
                {
                    lift = MathF.Max(lift, other.YMax + gap - bottom);
                    blocked = true;
                }
            }
            if (!blocked)
                break;
        }
        return lift;
    }

    /// <summary>The screen rectangle round every shown renderer under <paramref name="root"/>; null when it has none or lies behind the camera.</summary>
    public static Rect? ScreenRect(GameObject root, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(camera);
        var renderers = Renderers;
        renderers.Clear();
        root.GetComponentsInChildren(false, renderers);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var renderer in renderers)
        {
            renderer.Bounds.GetCorners(corners);
            camera.WorldToScreenPoints(corners, corners);
            foreach (var screen in corners)
            {
                if (screen.Z <= 0f)
                    return null;
                min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
                any = true;
            }
        }
        return any ? Rect.FromMinMax(min, max) : null;
    }
}
