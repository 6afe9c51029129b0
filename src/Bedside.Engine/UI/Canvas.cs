using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>
/// A screen-space interface layer drawn over the scene. A canvas with no canvas above it (a root
/// canvas) covers the screen: its rectangle is the screen size divided by <see cref="ScaleFactor"/>.
/// Root canvases draw in ascending <see cref="SortingOrder"/> (equal orders in the order they were
/// enabled); within a canvas, parents draw before children and later siblings over earlier ones.
/// A canvas below another canvas is part of it unless it sets <see cref="OverrideSorting"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float scaleFactor = 1f;

    /// <summary>Higher orders draw over lower ones and are hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a canvas below another one: draw and hit as its own layer with its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>
    /// Screen pixels per canvas unit. A <see cref="CanvasScaler"/> on the same object computes it
    /// from the screen size; without one it is the value set here (1 by default, never 0 or less).
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            var value = scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : scaleFactor;
            return value > 0 && float.IsFinite(value) ? value : 1f;
        }
        set => scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True when no object above this one holds a canvas.</summary>
    public bool IsRootCanvas => FindCanvasAbove(GameObject) is null;

    /// <summary>The top-most canvas this canvas belongs to (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var above = FindCanvasAbove(GameObject); above is not null; above = FindCanvasAbove(above.GameObject))
                root = above;
            return root;
        }
    }

    /// <summary>Lays out every canvas of the current world now.</summary>
    public static void ForceUpdateCanvases() => UISystem.Current?.Refresh();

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

/// <summary>How a <see cref="CanvasScaler"/> picks the scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit (<see cref="CanvasScaler.ConstantScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scale so that the reference resolution maps onto the screen, matching width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>Computes the scale factor of the canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : Behaviour
{
    private float matchWidthOrHeight;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Scale factor in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>The screen size the layout is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, values between blend the two on a logarithmic scale.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The scale factor for a screen: 2 to the power of lerp(log2(width / reference width),
    /// log2(height / reference height), match), so that a blend treats doubling and halving alike.
    /// </summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ConstantScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
            return 1f;
        var logWidth = MathF.Log2(screenWidth / reference.X);
        var logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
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
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    static CanvasGroup() => UIAnimatables.Register();

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the drawing of everything below its object to its rectangle; points outside it hit nothing below.</summary>
public sealed class RectMask : Behaviour
{
}
