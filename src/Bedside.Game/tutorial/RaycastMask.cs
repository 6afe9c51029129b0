namespace Bedside.Tutorial;

/// <summary>
/// The overlay's raycast filter: placed on the overlay's canvas, it decides for every graphic
/// below it whether a tap is caught. While <see cref="alwaysAllowInput"/> is set every tap passes
/// through to the game; otherwise every tap is caught except one on a listed image that is shown
/// and marked clickable.
/// </summary>
public class RaycastMask : Behaviour, ICanvasRaycastFilter
{
    /// <summary>The holes; <see cref="clickable"/> holds a flag for each, by index.</summary>
    public List<Image> images = [];

    public List<bool> clickable = [];

    /// <summary>Let every tap through the overlay.</summary>
    public bool alwaysAllowInput = true;

    /// <summary>Treat each image as the ellipse inside its rectangle, the shape the holes are drawn in.</summary>
    public bool roundImages = true;

    /// <summary>False (let the tap through) while input is always allowed or the point is in a shown clickable image.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (alwaysAllowInput)
            return false;
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (i < clickable.Count && clickable[i] && image.IsLive() && image.IsActiveAndEnabled && Contains(image, screenPoint))
                return false;
        }
        return true;
    }

    /// <summary>Lists another hole.</summary>
    public void Add(Image image, bool isClickable)
    {
        images.Add(image);
        clickable.Add(isClickable);
    }

    private bool Contains(Image image, Vector2 screenPoint)
    {
        var rt = image.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local))
            return false;
        var r = rt.Rect;
        if (!r.Contains(local))
            return false;
        if (!roundImages || r.Width <= 0f || r.Height <= 0f)
            return true;
        var d = (local - r.Center) / (r.Size * 0.5f);
        return d.LengthSquared() <= 1f;
    }
}
