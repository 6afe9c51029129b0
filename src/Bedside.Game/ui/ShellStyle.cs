namespace Bedside.UI;

/// <summary>
/// The look of the game's pages and panels: a soft pastel palette, rounded cards and large short
/// text, and the small builders the page layouts are made with (sizes in canvas units of a
/// 1080 × 1920 reference screen).
/// </summary>
public static class ShellStyle
{
    public static readonly Color Ink = new(0.18f, 0.2f, 0.31f, 1f);
    public static readonly Color Cream = new(1f, 0.98f, 0.94f, 1f);
    public static readonly Color Mint = new(0.47f, 0.82f, 0.64f, 1f);
    public static readonly Color Sky = new(0.64f, 0.81f, 0.96f, 1f);
    public static readonly Color Peach = new(1f, 0.8f, 0.67f, 1f);
    public static readonly Color Lavender = new(0.77f, 0.73f, 0.96f, 1f);
    public static readonly Color Butter = new(1f, 0.9f, 0.58f, 1f);
    public static readonly Color Rose = new(0.98f, 0.72f, 0.78f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>The veil behind a page card; it also catches every touch meant for the ward below.</summary>
    public static readonly Color Veil = new(0.12f, 0.14f, 0.24f, 0.62f);

    public const float CardRadius = 56f;
    public const float ButtonRadius = 40f;

    /// <summary>A rounded panel of <paramref name="size"/> centred at <paramref name="position"/> in its parent.</summary>
    public static Image Card(Transform parent, string name, Color color, Vector2 size, Vector2 position, float radius = CardRadius)
    {
        var image = UIFactory.CreateImage(parent, name, color, null, size);
        image.CornerRadius = radius;
        image.RectTransform.AnchoredPosition = position;
        return image;
    }

    /// <summary>A full-page element over its parent.</summary>
    public static RectTransform Page(Transform parent, string name)
    {
        var page = UIFactory.CreateElement(parent, name);
        page.Stretch();
        return page;
    }

    /// <summary>A bold ink label centred at <paramref name="position"/>.</summary>
    public static Label Text(Transform parent, string name, string text, float fontSize, Vector2 position, Vector2 box, Color? color = null, bool bold = true)
    {
        var label = UIFactory.CreateLabel(parent, name, text, fontSize, TextAnchor.MiddleCenter, box);
        label.RectTransform.AnchoredPosition = position;
        label.Color = color ?? Ink;
        label.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.BestFit = true;
        label.MinSize = fontSize * 0.5f;
        label.MaxSize = fontSize;
        return label;
    }

    /// <summary>A pastel rounded button with a large bold caption that shrinks a little when pressed.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 size, Vector2 position, Color color, float fontSize = 60f)
    {
        var button = UIFactory.CreateButton(parent, name, caption, size, color);
        button.Transition = SelectableTransition.ColorTint | SelectableTransition.Scale;
        var image = button.GetComponent<Image>()!;
        image.CornerRadius = Math.Min(ButtonRadius, size.Y * 0.5f);
        image.RectTransform.AnchoredPosition = position;
        var label = button.GetComponentInChildren<Label>(true)!;
        label.FontSize = fontSize;
        label.FontStyle = FontStyle.Bold;
        label.Color = Ink;
        return button;
    }

    /// <summary>An icon of a named sprite (the host draws it), not a touch target.</summary>
    public static Image Icon(Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 position, Color? tint = null)
    {
        var image = UIFactory.CreateImage(parent, name, tint ?? White, sprite, size);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.AnchoredPosition = position;
        return image;
    }

    /// <summary>Pins an element's anchors and pivot to one point of its parent (0..1 on each axis).</summary>
    public static void Pin(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
    }
}
