using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>
/// The rectangle of an interface element, next to the object's <see cref="Engine.Transform"/>.
/// Anchors are normalised points in the parent rectangle:
/// size = (<see cref="AnchorMax"/> − <see cref="AnchorMin"/>) × parent size + <see cref="SizeDelta"/>;
/// pivot position = parent min + lerp(<see cref="AnchorMin"/>, <see cref="AnchorMax"/>, <see cref="Pivot"/>) × parent size + <see cref="AnchoredPosition"/>.
/// </summary>
/// <remarks>
/// The object's transform stays the single source of placement: every layout pass writes the
/// pivot position into the transform's local position (relative to the parent's pivot, in the
/// parent's units), so the transform's world position of an element is its pivot in screen pixels
/// (a screen-space canvas sits at the screen centre with its scale factor as local scale).
/// Local scale and rotation of the transform apply to the element and its children as usual.
/// A move made through the transform (setting its position, re-parenting while keeping the world
/// position, instantiating at a position) is taken over into <see cref="AnchoredPosition"/> at the
/// next layout pass. Layout passes run before pointer handling, on raycasts and when the draw list
/// is collected, each time for the canvases that changed since (see <see cref="UISystem"/>); for
/// the chain of any rectangle whose properties are read or set; and on <see cref="ForceUpdate"/>.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // The local position the last layout wrote into the transform; any other value there is a move made through the transform.
    private Vector2 syncedPosition;

    [NonCopied]
    private Transform? parentOwner;

    [NonCopied]
    private RectTransform? parentRect;

    [NonCopied]
    private int ownCanvasVersion = -1;

    [NonCopied]
    private Canvas? ownCanvas;

    /// <summary>Scale of the drawn picture about the rectangle's centre, set by press transitions; drawing only, hits ignore it.</summary>
    internal float PressScale
    {
        get => pressScale;
        set
        {
            if (pressScale == value)
                return;
            pressScale = value;
            UISystem.Touch(Transform);
        }
    }

    [NonCopied]
    private float pressScale = 1f;

    private bool culled;

    /// <summary>The rectangle of <paramref name="gameObject"/>, added when it has none.</summary>
    public static RectTransform Of(GameObject gameObject)
        => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    /// <summary>The point of the rectangle that sits at the anchored position and about which it scales and turns (normalised).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            ForceUpdate();
            return anchoredPosition;
        }
        set => Change(ref anchoredPosition, value, moveOnly: true);
    }

    /// <summary>Size added to the part of the parent's size spanned by the anchors.</summary>
    public Vector2 SizeDelta
    {
        get
        {
            ForceUpdate();
            return sizeDelta;
        }
        set => Change(ref sizeDelta, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * pivot;
        set
        {
            var offset = value - (AnchoredPosition - SizeDelta * pivot);
            var delta = sizeDelta - offset;
            var position = anchoredPosition + offset * (Vector2.One - pivot);
            SetPositionAndSize(position, delta);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (AnchoredPosition + SizeDelta * (Vector2.One - pivot));
            var delta = sizeDelta + offset;
            var position = anchoredPosition + offset * pivot;
            SetPositionAndSize(position, delta);
        }
    }

    /// <summary>The rectangle in its own local space (origin at the pivot), in the parent's units.</summary>
    public Rect Rect => SyncUp();

    /// <summary>Skipped by drawing and raycasting, with its children (world-anchored panels set it while their point is behind the camera).</summary>
    public bool Culled
    {
        get => culled;
        set
        {
            if (culled == value)
                return;
            culled = value;
            UISystem.Touch(Transform);
        }
    }

    /// <summary>The parent's rectangle, or null when the parent has none (or there is no parent).</summary>
    public RectTransform? ParentRectTransform
    {
        get
        {
            var parent = Transform.Parent;
            if (parent is null)
                return null;
            if (parentOwner == parent && parentRect is { IsDestroyed: false })
                return parentRect;
            parentOwner = parent;
            parentRect = parent.GameObject.GetComponent<RectTransform>();
            return parentRect;
        }
    }

    /// <summary>
    /// Sets both anchors at once. Anchors that keep their span (an element carried across its
    /// parent by a point anchor) leave its size alone: that is only a move.
    /// </summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        var parent = ParentRectOrZero();
        Adopt(parent);
        var changed = anchorMin != min || anchorMax != max;
        var resized = max - min != anchorMax - anchorMin;
        anchorMin = min;
        anchorMax = max;
        Write(parent);
        if (resized)
            UISystem.Touch(Transform);
        else if (changed)
            UISystem.Moved(Transform);
    }

    /// <summary>Anchors at the parent's corners with no size delta and no offset: the element fills its parent.</summary>
    public void Stretch()
    {
        var parent = ParentRectOrZero();
        var changed = anchorMin != Vector2.Zero || anchorMax != Vector2.One || anchoredPosition != Vector2.Zero || sizeDelta != Vector2.Zero;
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        Write(parent);
        if (changed)
            UISystem.Touch(Transform);
    }

    /// <summary>Makes the size along <paramref name="axis"/> equal to <paramref name="size"/> with the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRectOrZero();
        Adopt(parent);
        var i = (int)axis;
        var spanned = (anchorMax[i] - anchorMin[i]) * parent.Size[i];
        var before = sizeDelta;
        if (axis == Axis.Horizontal)
            sizeDelta.X = size - spanned;
        else
            sizeDelta.Y = size - spanned;
        Write(parent);
        if (sizeDelta != before)
            UISystem.Touch(Transform);
    }

    /// <summary>Moves the element so that its pivot lies on a screen point (pixels, origin bottom left).</summary>
    public void SetScreenPosition(Vector2 screenPoint) => SetScreenPosition(screenPoint, Vector2.Zero);

    /// <summary>Moves the element so that its pivot lies on a screen point, then by <paramref name="offset"/> in the parent's units.</summary>
    public void SetScreenPosition(Vector2 screenPoint, Vector2 offset)
    {
        var parent = ParentRectOrZero();
        Adopt(parent);
        var local = screenPoint;
        var parentTransform = Transform.Parent;
        if (parentTransform is not null && !RectTransformUtility.TryInvert(parentTransform.LocalToWorldMatrix, screenPoint, out local))
            return;
        var position = local - AnchorReference(parent) + offset;
        var changed = position != anchoredPosition;
        anchoredPosition = position;
        Write(parent);
        if (changed)
            UISystem.Moved(Transform);
    }

    /// <summary>Corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        CornersOf(Rect, corners);
    }

    private static void CornersOf(in Rect r, Span<Vector3> corners)
    {
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space (screen pixels for screen-space canvases): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        ToWorld(corners);
    }

    /// <summary>The axis-aligned screen rectangle (pixels, origin bottom left) that holds the element.</summary>
    public Rect GetScreenRect() => GetScreenRect(out _);

    /// <summary>The axis-aligned screen rectangle that holds the element, and its <see cref="Rect"/> on the way (one layout for both).</summary>
    public Rect GetScreenRect(out Rect local)
    {
        local = SyncUp();
        Span<Vector3> c = stackalloc Vector3[4];
        CornersOf(local, c);
        ToWorld(c);
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return Rect.FromMinMax(min, max);
    }

    private void ToWorld(Span<Vector3> corners)
    {
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Brings this element and its parents' rectangles up to date and writes their positions into the transforms.</summary>
    public void ForceUpdate() => SyncUp();

    // ---- layout ----

    /// <summary>Lays out the chain of parents from the top down to this element; returns this element's local rectangle.</summary>
    internal Rect SyncUp()
    {
        var canvas = OwnCanvas();
        if (canvas is not null && canvas.IsRootCanvas)
            return SyncRootCanvas(canvas);
        var parent = ParentRectTransform;
        return Sync(parent is null ? default : parent.SyncUp());
    }

    /// <summary>Lays out this element inside a parent rectangle that is already up to date.</summary>
    internal Rect Sync(in Rect parent)
    {
        Adopt(parent);
        Write(parent);
        return LocalRect(parent);
    }

    /// <summary>A screen-space canvas fills the screen: its rectangle is the screen divided by the scale factor, centred on the screen.</summary>
    internal Rect SyncRootCanvas(Canvas canvas)
    {
        var scale = canvas.ScaleFactor;
        var size = new Vector2(Math.Max(0, Screen.Width), Math.Max(0, Screen.Height)) / scale;
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f);
        sizeDelta = size;
        anchoredPosition = size * 0.5f;
        var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        var tr = Transform;
        if (tr.Parent is null)
        {
            if (tr.LocalPosition != centre)
                tr.LocalPosition = centre;
            if (tr.LocalRotation != Quaternion.Identity)
                tr.LocalRotation = Quaternion.Identity;
            var s = new Vector3(scale);
            if (tr.LocalScale != s)
                tr.LocalScale = s;
        }
        else
        {
            // A canvas under an ordinary object still covers the screen: undo the parent's placement.
            // Set only what differs, so that a canvas whose parent stood still stays unchanged.
            if (tr.Rotation != Quaternion.Identity)
                tr.Rotation = Quaternion.Identity;
            var parentScale = tr.Parent.LossyScale;
            tr.LocalScale = new Vector3(
                parentScale.X != 0 ? scale / parentScale.X : scale,
                parentScale.Y != 0 ? scale / parentScale.Y : scale,
                parentScale.Z != 0 ? scale / parentScale.Z : scale);
            if (tr.Position != centre)
                tr.Position = centre;
            canvas.SyncedParent = tr.Parent.LocalToWorldMatrix;
        }
        syncedPosition = new Vector2(tr.LocalPosition.X, tr.LocalPosition.Y);
        return new Rect(-size * 0.5f, size);
    }

    private Rect LocalRect(in Rect parent)
    {
        var size = (anchorMax - anchorMin) * parent.Size + sizeDelta;
        return new Rect(-pivot * size, size);
    }

    private Vector2 AnchorReference(in Rect parent)
        => parent.Min + Vector2.Lerp(anchorMin, anchorMax, pivot) * parent.Size;

    // Takes a move made through the transform over into the anchored position.
    private void Adopt(in Rect parent)
    {
        var lp = Transform.LocalPosition;
        if (lp.X != syncedPosition.X || lp.Y != syncedPosition.Y)
        {
            anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(parent);
            syncedPosition = new Vector2(lp.X, lp.Y);
        }
    }

    private void Write(in Rect parent)
    {
        var target = AnchorReference(parent) + anchoredPosition;
        var tr = Transform;
        var lp = tr.LocalPosition;
        if (target.X != lp.X || target.Y != lp.Y)
            tr.LocalPosition = new Vector3(target, lp.Z);
        syncedPosition = target;
    }

    // A new anchored position only moves the element: no rectangle changes size (see UISystem.Moved).
    private void Change(ref Vector2 field, Vector2 value, bool moveOnly = false)
    {
        var canvas = OwnCanvas();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            // A screen-space canvas places itself; its own values are driven.
            field = value;
            return;
        }
        var parent = ParentRectOrZero();
        Adopt(parent);
        var changed = field != value;
        field = value;
        Write(parent);
        if (changed && moveOnly)
            UISystem.Moved(Transform);
        else if (changed)
            UISystem.Touch(Transform);
    }

    private void SetPositionAndSize(Vector2 position, Vector2 delta)
    {
        var parent = ParentRectOrZero();
        var changed = anchoredPosition != position || sizeDelta != delta;
        anchoredPosition = position;
        sizeDelta = delta;
        Write(parent);
        if (changed)
            UISystem.Touch(Transform);
    }

    private Rect ParentRectOrZero()
    {
        var parent = ParentRectTransform;
        return parent is null ? default : parent.SyncUp();
    }

    private Canvas? OwnCanvas()
    {
        var version = Canvas.TreeVersion;
        if (ownCanvasVersion == version)
            return ownCanvas;
        ownCanvas = null;
        var components = GameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas c && !c.IsDestroyed)
            {
                ownCanvas = c;
                break;
            }
        }
        ownCanvasVersion = version;
        return ownCanvas;
    }
}
