using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>
/// Something the interface draws in its rectangle (an <see cref="Image"/> or a <see cref="Label"/>).
/// Its drawn colour is <see cref="Color"/> tinted by the transition of a button, slider or toggle,
/// with the alpha of every canvas group above multiplied in. A graphic that is a
/// <see cref="RaycastTarget"/> catches the pointer inside its rectangle, whatever its alpha.
/// </summary>
public abstract class Graphic : Behaviour, ILayoutPart
{
    internal static readonly Color White = new(1f, 1f, 1f, 1f);

    [NonCopied]
    private RectTransform? rectTransform;

    // Explicit, so the names are registered before any graphic exists for a clip to bind to.
    static Graphic() => UIAnimatables.Register();

    public Color Color { get; set; } = White;

    /// <summary>Whether the pointer hits this graphic (and so counts as over the interface).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier set by a selectable's colour transition.</summary>
    [NonCopied]
    internal Color Tint = White;

    /// <summary>Alpha multiplier set by a toggle for its check mark (0 while off).</summary>
    [NonCopied]
    internal float VisibilityAlpha = 1f;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
                rectTransform = RectTransform.Of(GameObject);
            return rectTransform;
        }
    }

    /// <summary>The nearest canvas above (or on) this graphic's object; null outside every canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null)
                    return c;
            }
            return null;
        }
    }

    /// <summary>The alpha the graphic is drawn with: its colour's, the transition's and every canvas group's above.</summary>
    public float GetFinalAlpha() => Color.A * Tint.A * VisibilityAlpha * UISystem.GroupAlpha(GameObject);

    /// <summary>The colour the graphic is drawn with (see <see cref="GetFinalAlpha"/>).</summary>
    public Color GetFinalColor()
    {
        var c = Color;
        return new Color(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, GetFinalAlpha());
    }

    /// <summary>True when a screen point lies inside the rectangle (the shape of a fill does not matter).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
        => RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint);

    protected override void Awake() => _ = RectTransform;
}

/// <summary>Refuses pointer hits at some points of the graphics on its object and below (a hole in an overlay, for example).</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>False to let the pointer through the graphic at this screen point.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
