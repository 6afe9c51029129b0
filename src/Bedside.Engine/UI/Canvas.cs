using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>
/// A screen-space interface layer drawn over the scene. A canvas with no canvas above it (a root
/// canvas) covers the screen: its rectangle is the screen size divided by <see cref="ScaleFactor"/>.
/// Root canvases draw in ascending <see cref="SortingOrder"/> (equal orders in the order they were
/// enabled); within a canvas, parents draw before children and later siblings over earlier ones.
/// A canvas below another canvas is part of it unless it sets <see cref="OverrideSorting"/>.
/// </summary>
public sealed class Canvas : Behaviour, ILayoutPart
{
    // Bumped whenever an object moves in the hierarchy or a canvas or scaler is added or removed
    // anywhere: what a canvas found above it, its scaler, and a rectangle on its own object hold
    // until then. Rectangles ask many times a frame, and the walk up reads every component of every
    // object above.
    private static int treeVersion;

    private float scaleFactor = 1f;

    [NonCopied]
    private int aboveVersion = -1;

    [NonCopied]
    private Canvas? above;

    [NonCopied]
    private int scalerVersion = -1;

    [NonCopied]
    private CanvasScaler? scaler;
    private int sortingOrder;
    private bool overrideSorting;

    /// <summary>Something below this canvas changed since its last layout.</summary>
    [NonCopied]
    internal bool LayoutDirty = true;

    /// <summary>For a root canvas under an ordinary object: that object's placement at the last layout.</summary>
    [NonCopied]
    internal Matrix4x4 SyncedParent;

    /// <summary>The last layout of this layer placed something by position (a mask's clip, a press scale's pivot), so a move lays it out again.</summary>
    [NonCopied]
    internal bool MovesNeedLayout = true;

    /// <summary>A root canvas under an ordinary object, as the last search for layers found it.</summary>
    [NonCopied]
    internal bool IsPlaced;

    /// <summary>For a root canvas under an ordinary object: what its last placement over the screen was made from.</summary>
    [NonCopied]
    internal PlacementKey Placement;

    /// <summary>What the last layout of this canvas as a layer found to draw and hit, in draw order.</summary>
    [NonCopied]
    internal readonly List<UISystem.Entry> LayoutEntries = [];

    /// <summary>Higher orders draw over lower ones and are hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
                return;
            sortingOrder = value;
            UISystem.Touch(Transform);
            UISystem.LayersChanged();
        }
    }

    /// <summary>For a canvas below another one: draw and hit as its own layer with its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value)
                return;
            overrideSorting = value;
            // Its elements leave the layer above (or join it) as well.
            UISystem.Touch(Transform);
            UISystem.LayersChanged();
            if (Transform.Parent is { } parent)
                UISystem.Touch(parent);
        }
    }

    /// <summary>
    /// Screen pixels per canvas unit. A <see cref="CanvasScaler"/> on the same object computes it
    /// from the screen size; without one it is the value set here (1 by default, never 0 or less).
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = Scaler;
            var value = scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : scaleFactor;
            return value > 0 && float.IsFinite(value) ? value : 1f;
        }
        set
        {
            scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
            UISystem.Touch(Transform);
        }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True when no object above this one holds a canvas.</summary>
    public bool IsRootCanvas => CanvasAbove is null;

    internal static int TreeVersion => treeVersion;

    /// <summary>The nearest canvas above this one's object (null for a root canvas).</summary>
    internal Canvas? CanvasAbove
    {
        get
        {
            var version = treeVersion;
            if (aboveVersion != version)
            {
                above = FindCanvasAbove(GameObject);
                aboveVersion = version;
            }
            return above;
        }
    }

    // The scaler on this canvas's object, kept like the canvas above (scalers coming and going bump the version too).
    private CanvasScaler? Scaler
    {
        get
        {
            var version = treeVersion;
            if (scalerVersion != version)
            {
                scaler = GetComponent<CanvasScaler>();
                scalerVersion = version;
            }
            return scaler;
        }
    }

    /// <summary>An object moved in the hierarchy, or a canvas or scaler came or went.</summary>
    internal static void TreeChanged() => Interlocked.Increment(ref treeVersion);

    /// <summary>The top-most canvas this canvas belongs to (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var next = CanvasAbove; next is not null; next = next.CanvasAbove)
                root = next;
            return root;
        }
    }

    /// <summary>Lays out every canvas of the current world now, changed or not.</summary>
    public static void ForceUpdateCanvases() => UISystem.Current?.Refresh(force: true);

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        // The interface passes and pointer handling start with the first canvas.
        var world = World.Current;
        world?.GetSystem<UISystem>();
        world?.GetSystem<EventSystem>();
    }

    internal static Canvas? FindCanvasAbove(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas c && !c.IsDestroyed)
                    return c;
            }
        }
        return null;
    }
}

/// <summary>
/// What placing a root canvas under an ordinary object over the screen depends on: the parent's
/// placement, the scale factor, the screen size and the canvas's own transform as the placement
/// left it. While they hold, placing it again would change nothing (popups over walking patients
/// are placed several times a frame).
/// </summary>
internal struct PlacementKey
{
    private bool valid;
    private Transform? parentTransform;
    private Matrix4x4 parent;
    private float scale;
    private int width;
    private int height;
    private Vector3 position;
    private Quaternion rotation;
    private Vector3 localScale;

    public readonly bool Holds(Transform transform, float scaleFactor)
        => valid
            && scale == scaleFactor
            && width == Screen.Width
            && height == Screen.Height
            && transform.LocalPosition == position
            && transform.LocalRotation == rotation
            && transform.LocalScale == localScale
            && transform.Parent is { } p
            && p == parentTransform
            && p.LocalToWorldMatrix == parent;

    public void Record(Transform transform, float scaleFactor)
    {
        valid = true;
        scale = scaleFactor;
        width = Screen.Width;
        height = Screen.Height;
        position = transform.LocalPosition;
        rotation = transform.LocalRotation;
        localScale = transform.LocalScale;
        parentTransform = transform.Parent;
        parent = transform.Parent!.LocalToWorldMatrix;
    }
}

/// <summary>How a <see cref="CanvasScaler"/> picks the scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit (<see cref="CanvasScaler.ConstantScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scale so that the reference resolution maps onto the screen, matching width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>Computes the scale factor of the canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : Behaviour, ILayoutPart
{
    private static float userScale = 1f;

    private float matchWidthOrHeight;
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private float constantScaleFactor = 1f;
    private Vector2 referenceResolution = new(1080f, 1920f);

    // The last factor computed, for the screen size and interface scale it was computed for: canvases
    // ask for it on every placement, and the logarithms cost more than the rest of a placement.
    [NonCopied]
    private float lastWidth = -1f;

    [NonCopied]
    private float lastHeight = -1f;

    [NonCopied]
    private float lastUserScale;

    [NonCopied]
    private float lastFactor;

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            lastWidth = -1f;
            UISystem.Change(ref scaleMode, value, this);
        }
    }

    /// <summary>Scale factor in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set
        {
            lastWidth = -1f;
            UISystem.Change(ref constantScaleFactor, value, this);
        }
    }

    /// <summary>The screen size the layout is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            lastWidth = -1f;
            UISystem.Change(ref referenceResolution, value, this);
        }
    }

    /// <summary>
    /// A multiplier on the factor of every scaler, whatever its mode: the interface size the player
    /// chose (1 draws every canvas as designed; never 0 or less). A change lays every canvas out
    /// again, as a change of the screen's size does.
    /// </summary>
    public static float UserScale
    {
        get => userScale;
        set => userScale = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>0 matches the width, 1 the height, values between blend the two on a logarithmic scale.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            lastWidth = -1f;
            UISystem.Change(ref matchWidthOrHeight, Math.Clamp(value, 0f, 1f), this);
        }
    }

    /// <summary>
    /// The scale factor for a screen: 2 to the power of lerp(log2(width / reference width),
    /// log2(height / reference height), match), so that a blend treats doubling and halving alike,
    /// times <see cref="UserScale"/>.
    /// </summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (screenWidth == lastWidth && screenHeight == lastHeight && userScale == lastUserScale)
            return lastFactor;
        lastFactor = FactorFor(screenWidth, screenHeight);
        lastWidth = screenWidth;
        lastHeight = screenHeight;
        lastUserScale = userScale;
        return lastFactor;
    }

    private float FactorFor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ConstantScaleFactor * userScale;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
            return userScale;
        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight) * userScale;
    }
}

/// <summary>
/// Casts screen points against the graphics below its object only (for example a popup that must
/// tell taps on itself from taps elsewhere). The event system casts against every canvas on its own.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Hits below this object, front-most first; the list is cleared first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        if (!IsActiveAndEnabled)
            return;
        UISystem.Current?.Raycast(screenPoint, results, Transform);
    }

    /// <summary>True when a screen point hits a raycast target below this object.</summary>
    public bool Hits(Vector2 screenPoint)
        => IsActiveAndEnabled && (UISystem.Current?.RaycastAny(screenPoint, Transform) ?? false);
}

/// <summary>
/// Affects every graphic below its object: <see cref="Alpha"/> multiplies down the hierarchy,
/// <see cref="BlocksRaycasts"/> false lets the pointer through them, <see cref="Interactable"/>
/// false disables the buttons, sliders and toggles below. <see cref="IgnoreParentGroups"/> makes
/// this group the top of the chain.
/// </summary>
public sealed class CanvasGroup : Behaviour, ILayoutPart
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    static CanvasGroup() => UIAnimatables.Register();

    public float Alpha
    {
        get => alpha;
        set => UISystem.Change(ref alpha, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f), this);
    }

    public bool Interactable
    {
        get => interactable;
        set => UISystem.Change(ref interactable, value, this);
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => UISystem.Change(ref blocksRaycasts, value, this);
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => UISystem.Change(ref ignoreParentGroups, value, this);
    }
}

/// <summary>Clips the drawing of everything below its object to its rectangle; points outside it hit nothing below.</summary>
public sealed class RectMask : Behaviour, ILayoutPart
{
}
