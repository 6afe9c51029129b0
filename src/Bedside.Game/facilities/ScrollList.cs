namespace Bedside.Facilities;

/// <summary>
/// A window onto a taller column of rows: the object's rectangle clips its content (a
/// <see cref="RectMask"/> beside it), and the wheel over it or a drag anywhere in it moves the
/// content up and down, never past its first or last row. The content is a top-anchored child
/// whose height is that of its <see cref="StackLayout"/>, so rows that hide themselves shorten
/// it and the scroll stays in range. A drag that starts on a row's button takes the press over,
/// so scrolling never buys.
/// </summary>
public class ScrollList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Canvas units moved by one notch of the wheel.</summary>
    public const float WheelStep = 120f;

    /// <summary>The column that moves: top-anchored in this rectangle, laid out by a vertical stack.</summary>
    public RectTransform? content;

    /// <summary>Canvas units scrolled down from the top, 0 … <see cref="MaxOffset"/>.</summary>
    [NonCopied]
    public float offset;

    /// <summary>True while a drag moves the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>How far the content reaches below the window, in canvas units; 0 when it fits.</summary>
    public float MaxOffset
    {
        get
        {
            var height = ContentHeight;
            var window = RectTransform.Of(GameObject).Rect.Height;
            return MathF.Max(0f, height - window);
        }
    }

    /// <summary>The height of the shown rows with the spacing between them.</summary>
    public float ContentHeight => content.IsLive() && content.GetComponent<StackLayout>() is { } stack ? stack.Extent : 0f;

    /// <summary>Scrolls by <paramref name="delta"/> canvas units (positive moves the content up, showing later rows), within range.</summary>
    public void ScrollBy(float delta)
    {
        offset = Math.Clamp(offset + delta, 0f, MaxOffset);
        Apply();
    }

    /// <summary>Scrolls just far enough that <paramref name="row"/> (a row of the content) shows whole.</summary>
    public void ScrollToShow(RectTransform row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (!content.IsLive())
            return;
        var window = RectTransform.Of(GameObject).Rect.Height;
        // Rows sit at top-anchored positions: the distance of the row's top and bottom from the content's top.
        var top = -row.AnchoredPosition.Y - (row.SizeDelta.Y * 0.5f);
        var bottom = top + row.SizeDelta.Y;
        if (top < offset)
            offset = top;
        else if (bottom > offset + window)
            offset = bottom - window;
        ScrollBy(0f);
    }

    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Screen pixels to canvas units: the window's on-screen height over its canvas height.
        var rect = RectTransform.Of(GameObject);
        var pixels = rect.GetScreenRect().Height;
        var units = rect.Rect.Height;
        if (pixels <= 0f || units <= 0f)
            return;
        // Screen y grows upwards: dragging up shows later rows.
        ScrollBy(eventData.Delta.Y * units / pixels);
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    protected override void OnEnable() => ScrollBy(0f);

    protected override void Update()
    {
        var wheel = Input.MouseScrollDelta.Y;
        if (wheel == 0f || !RectTransform.Of(GameObject).GetScreenRect().Contains(Input.MousePosition))
            return;
        // A notch up (positive) shows earlier rows.
        ScrollBy(-wheel * WheelStep);
    }

    // After the rows are laid out, so a row that hid itself this frame pulls the range in at once.
    protected override void LateUpdate() => ScrollBy(0f);

    private void Apply()
    {
        if (!content.IsLive())
            return;
        var position = new Vector2(content.AnchoredPosition.X, offset);
        if (content.AnchoredPosition != position)
            content.AnchoredPosition = position;
    }
}
