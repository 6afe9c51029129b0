using System.Numerics;

namespace Bedside.Engine.UI;

/// <summary>
/// A picture asset: the host maps its <see cref="DataAsset.name"/> to a texture (drawn or loaded).
/// The size in pixels is optional (for native size and kept proportions); the border (left, bottom,
/// right, top, in canvas units) is the part kept unstretched by sliced images.
/// </summary>
public sealed class Sprite : DataAsset
{
    public Sprite()
    {
    }

    public Sprite(string name, float width = 0f, float height = 0f)
    {
        this.name = name;
        Width = width;
        Height = height;
    }

    public float Width;
    public float Height;

    /// <summary>Left, bottom, right and top border for sliced drawing.</summary>
    public Vector4 Border;

    public Vector2 Size => new(Width, Height);
}

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Corners kept at their size, edges and centre stretched (see <see cref="Sprite.Border"/>).</summary>
    Sliced,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> is drawn.</summary>
    Filled,
}

/// <summary>How a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sector around the centre, fill amount × 360°.</summary>
    Radial360,
}

/// <summary>Origins of <see cref="FillMethod.Horizontal"/> fills.</summary>
public enum OriginHorizontal
{
    Left,
    Right,
}

/// <summary>Origins of <see cref="FillMethod.Vertical"/> fills.</summary>
public enum OriginVertical
{
    Bottom,
    Top,
}

/// <summary>Origins of <see cref="FillMethod.Radial360"/> fills: the direction from the centre where the sector starts.</summary>
public enum Origin360
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// A sprite (or a plain rectangle when there is none) in the element's rectangle, tinted by
/// <see cref="Graphic.Color"/>, optionally with rounded corners and a fill. The fill changes only
/// what is drawn, never what the pointer hits.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Share of the image drawn, 0..1; matters only for <see cref="ImageType.Filled"/> images.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value by <see cref="FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise from their origin unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draw the sprite with its own proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Radius of rounded corners in canvas units; 0 for sharp corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Sizes the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { Width: > 0, Height: > 0 } s)
        {
            var rt = RectTransform;
            rt.SetSizeWithCurrentAnchors(Axis.Horizontal, s.Width);
            rt.SetSizeWithCurrentAnchors(Axis.Vertical, s.Height);
        }
    }

    /// <summary>The drawn area in normalised coordinates of the rectangle (0,0 bottom left): all of it, or the centred fit when keeping proportions.</summary>
    public Rect GetContentArea(Vector2 rectSize)
    {
        if (!PreserveAspect || Sprite is not { Width: > 0, Height: > 0 } s || rectSize.X <= 0 || rectSize.Y <= 0)
            return new Rect(0, 0, 1, 1);
        var spriteAspect = s.Width / s.Height;
        var rectAspect = rectSize.X / rectSize.Y;
        if (spriteAspect > rectAspect)
        {
            var h = rectAspect / spriteAspect;
            return new Rect(0, (1 - h) * 0.5f, 1, h);
        }
        var w = spriteAspect / rectAspect;
        return new Rect((1 - w) * 0.5f, 0, w, 1);
    }

    /// <summary>
    /// For horizontal and vertical fills, the filled part in normalised coordinates of the content
    /// area (0,0 bottom left); the whole area for other images.
    /// </summary>
    public Rect GetFillArea()
    {
        if (Type != ImageType.Filled)
            return new Rect(0, 0, 1, 1);
        var f = fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == (int)OriginHorizontal.Right ? new Rect(1 - f, 0, f, 1) : new Rect(0, 0, f, 1),
            FillMethod.Vertical => FillOrigin == (int)OriginVertical.Top ? new Rect(0, 1 - f, 1, f) : new Rect(0, 0, 1, f),
            _ => new Rect(0, 0, 1, 1),
        };
    }

    /// <summary>
    /// For radial fills, the sector to draw around the centre: the start angle (degrees,
    /// counter-clockwise from +x with y up: bottom −90, right 0, top 90, left 180) and the signed
    /// sweep (negative turns clockwise). With a y-down drawing surface negate both.
    /// </summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = (Origin360)FillOrigin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => 90f,
            Origin360.Left => 180f,
            _ => -90f,
        };
        var sweep = 360f * (Type == ImageType.Filled ? fillAmount : 1f);
        sweepDegrees = FillClockwise ? -sweep : sweep;
    }
}
