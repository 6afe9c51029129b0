namespace Bedside.UI;

/// <summary>
/// Shrinks an element about its pivot so that, at rest, it shows whole on the screen with a
/// margin; never grows it. For a panel pinned to a corner (the settings under the gear), which a
/// low landscape window would cut off at the bottom. Its own size is measured unscaled, so a clip
/// that scales a parent about the same pivot (an opening pop) does not change the fit. Checked after
/// every frame's updates, since the window and the interface scale may change at any time.
/// </summary>
public class FitOnScreen : Behaviour
{
    /// <summary>Canvas units kept free between the element and the screen's edges.</summary>
    public float margin = 30f;

    /// <summary>The scale the element is shown at, 1 when it fits.</summary>
    public float Scale { get; private set; } = 1f;

    public void Fit()
    {
        if (RootCanvas() is not { } canvas)
            return;
        var rect = RectTransform.Of(GameObject);
        var perUnit = canvas.ScaleFactor;
        var local = rect.Rect;
        var size = new Vector2(local.Width, local.Height) * perUnit;
        if (size.X <= 0f || size.Y <= 0f)
            return;
        // Scaling about the pivot leaves the pivot where it is on the screen.
        var shown = rect.GetScreenRect();
        var pivot = rect.Pivot;
        var at = new Vector2(shown.XMin + (pivot.X * shown.Width), shown.YMin + (pivot.Y * shown.Height));
        var gap = margin * perUnit;
        var fit = 1f;
        fit = Limit(fit, at.X - gap, pivot.X * size.X);
        fit = Limit(fit, Screen.Width - at.X - gap, (1f - pivot.X) * size.X);
        fit = Limit(fit, at.Y - gap, pivot.Y * size.Y);
        fit = Limit(fit, Screen.Height - at.Y - gap, (1f - pivot.Y) * size.Y);
        Scale = Math.Clamp(fit, 0.1f, 1f);
        if (Transform.LocalScale.X != Scale)
            Transform.LocalScale = new Vector3(Scale, Scale, 1f);
    }

    // The outermost canvas sets the pixels per canvas unit; a nested one only sorts.
    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
                found = canvas;
        }
        return found;
    }

    // The scale at which an extent reaching out from the pivot still fits in the room on that side.
    private static float Limit(float fit, float room, float extent) => extent > 0f ? MathF.Min(fit, room / extent) : fit;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();
}
