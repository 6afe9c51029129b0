namespace Bedside.UI;

/// <summary>
/// Lays out the row along the top of the ward's interface so that nothing in it overlaps at any
/// window size and interface scale: the cash pill at the left, the round buttons from the right
/// edge leftwards with a gap between them, and the progress bar. A button with no room left of the
/// ones before it goes under the right-most one, and those after it follow in that column. The bar
/// sits in the row between the pill and the buttons on a landscape screen where it fits whole;
/// otherwise it goes under the row, drawn smaller where the column leaves it too little width.
/// The pill is drawn smaller only when the screen is too narrow for it and one button. Checked
/// every frame, since the window may be resized and the scale changed at any time.
/// </summary>
public class TopRowLayout : Behaviour
{
    /// <summary>At the top left, anchored and pivoted there.</summary>
    public RectTransform? cashPill;

    /// <summary>Right to left along the row.</summary>
    public List<RectTransform> buttons = [];

    /// <summary>Kept on the place of the first button: the settings panel's holder, so the panel opens under the gear.</summary>
    public RectTransform? firstButtonHolder;

    public RectTransform? progressBar;

    /// <summary>Canvas units from the left, right and top edges.</summary>
    public float margin = 40f;

    /// <summary>Canvas units between neighbours in the row and in the column.</summary>
    public float spacing = 20f;

    /// <summary>Canvas units between the row and the bar under it.</summary>
    public float barGap = 10f;

    [NonCopied]
    private Canvas? canvas;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Places the row for the canvas's size now.</summary>
    public void Apply()
    {
        canvas ??= GetComponentInParent<Canvas>(true)?.RootCanvas;
        if (canvas is null)
            return;
        // From the screen and the factor rather than the canvas's last layout, so a resize is followed in its own frame.
        var width = Screen.Width / canvas.ScaleFactor;
        if (width <= 0f || !float.IsFinite(width))
            return;

        var rowHeight = 0f;
        foreach (var button in buttons)
            rowHeight = MathF.Max(rowHeight, button.SizeDelta.Y);

        var pillRight = margin;
        var pillBottom = margin;
        if (cashPill is not null)
        {
            var size = cashPill.SizeDelta;
            var firstWidth = buttons.Count > 0 ? buttons[0].SizeDelta.X + spacing : 0f;
            var scale = MathF.Min(1f, MathF.Max(0.1f, (width - 2f * margin - firstWidth) / size.X));
            var top = margin + MathF.Max(0f, rowHeight - size.Y * scale) / 2f;
            Place(cashPill, new Vector2(0f, 1f), new Vector2(margin, -top), scale);
            pillRight = margin + size.X * scale;
            pillBottom = top + size.Y * scale;
        }

        // The row from the right; the first button that finds no room starts the column.
        var right = width - margin;
        var rowLeft = right;
        var columnTop = margin + rowHeight + spacing;
        var columnLeft = right;
        var columnBottom = columnTop;
        var wrapped = false;
        for (var i = 0; i < buttons.Count; i++)
        {
            var size = buttons[i].SizeDelta;
            var left = rowLeft - (i == 0 ? 0f : spacing) - size.X;
            wrapped |= i > 0 && left < pillRight + spacing;
            if (wrapped)
            {
                Place(buttons[i], Vector2.One, new Vector2(right - width, -columnBottom), 1f);
                columnLeft = MathF.Min(columnLeft, right - size.X);
                columnBottom += size.Y + spacing;
            }
            else
            {
                Place(buttons[i], Vector2.One, new Vector2(left + size.X - width, -margin), 1f);
                rowLeft = left;
            }
        }
        if (firstButtonHolder is not null && buttons.Count > 0)
            Place(firstButtonHolder, Vector2.One, buttons[0].AnchoredPosition, 1f);

        if (progressBar is not null)
            PlaceBar(progressBar, width, pillRight, rowLeft, MathF.Max(pillBottom, margin + rowHeight), wrapped ? (columnTop, columnBottom - spacing, columnLeft) : null);
    }

    private void PlaceBar(RectTransform bar, float width, float pillRight, float rowLeft, float rowBottom, (float Top, float Bottom, float Left)? column)
    {
        var size = bar.SizeDelta;
        float spanLeft, spanRight, top;
        var inRow = OrientationPlacement.IsLandscape && rowLeft - spacing - (pillRight + spacing) >= size.X;
        if (inRow)
        {
            spanLeft = pillRight + spacing;
            spanRight = rowLeft - spacing;
            top = margin + MathF.Max(0f, rowBottom - margin - size.Y) / 2f;
        }
        else
        {
            top = rowBottom + barGap;
            spanLeft = margin;
            // Beside the column where the two share height, or the full width under it.
            spanRight = column is { } c && c.Top < top + size.Y && c.Bottom > top ? c.Left - spacing : width - margin;
        }
        var scale = MathF.Min(1f, MathF.Max(0.1f, (spanRight - spanLeft) / size.X));
        var half = size.X * scale / 2f;
        var centre = Math.Clamp(width / 2f, spanLeft + half, MathF.Max(spanLeft + half, spanRight - half));
        Place(bar, new Vector2(0.5f, 1f), new Vector2(centre - width / 2f, -top), scale);
    }

    // Anchors and pivots at one point of the parent, writing only what changed: a write lays the canvas out again.
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, float scale)
    {
        if (rect.AnchorMin != anchor || rect.AnchorMax != anchor)
            rect.SetAnchors(anchor, anchor);
        if (rect.Pivot != anchor)
            rect.Pivot = anchor;
        if (rect.AnchoredPosition != position)
            rect.AnchoredPosition = position;
        if (rect.Transform.LocalScale.X != scale)
            rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
