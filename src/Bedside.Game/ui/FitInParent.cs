namespace Bedside.UI;

/// <summary>
/// Shrinks a card that would not fit its parent (a wide, low window leaves a full-screen page
/// little height) so it shows whole, with a margin; never grows it. Checked after every frame's
/// updates, since the window may change size at any time.
/// </summary>
public class FitInParent : Behaviour
{
    /// <summary>Canvas units kept free on every side.</summary>
    public float margin = 40f;

    /// <summary>The scale the card is shown at, 1 when it fits.</summary>
    public float Scale { get; private set; } = 1f;

    public void Fit()
    {
        var rect = RectTransform.Of(GameObject);
        if (Transform.Parent is not { } parent)
            return;
        var room = RectTransform.Of(parent.GameObject).Rect;
        var size = rect.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f)
            return;
        var fit = MathF.Min((room.Width - (2f * margin)) / size.X, (room.Height - (2f * margin)) / size.Y);
        Scale = Math.Clamp(fit, 0.1f, 1f);
        if (Transform.LocalScale.X != Scale)
            Transform.LocalScale = new Vector3(Scale, Scale, 1f);
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();
}
