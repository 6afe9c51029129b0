namespace Bedside.Tutorial;

/// <summary>
/// Draws the overlay's background tint with a round hole at every shown visible area. The
/// interface draws plain rectangles, so the tint is laid as rectangles around the holes: bands
/// across the screen, each split where it crosses a hole. A band is a few pixels high, and the
/// holes are cut at least as wide as their circles, so the outer ring covers the steps.
/// </summary>
/// <remarks>
/// Sits on the provider's background object, whose own image stays transparent and only catches
/// taps. It works after all updates, once the areas have followed their targets.
/// </remarks>
public class TutorialShade : Behaviour
{
    /// <summary>The overlay whose background colour and areas are drawn.</summary>
    public TutorialProvider? provider;

    /// <summary>Height of one band across a hole, in screen pixels.</summary>
    public float bandHeight = 4f;

    [NonCopied]
    private readonly List<Image> pieces = [];

    // Holes in screen pixels from the background's lower-left corner: centre x, centre y, radius.
    [NonCopied]
    private readonly List<Vector3> holes = [];

    [NonCopied]
    private float[] edges = new float[64];

    [NonCopied]
    private Vector2[] spans = new Vector2[8];

    [NonCopied]
    private int used;

    [NonCopied]
    private RectTransform? rectTransform;

    /// <summary>How many rectangles the tint is drawn with now.</summary>
    public int PieceCount => used;

    protected override void Awake() => rectTransform = RectTransform.Of(GameObject);

    protected override void LateUpdate() => Refresh();

    /// <summary>Lays the tint out now.</summary>
    public void Refresh()
    {
        used = 0;
        var color = provider?.BackgroundColor ?? Color.Clear;
        if (color.A > 0f && rectTransform is not null)
            Lay(color);
        for (var i = used; i < pieces.Count; i++)
            Clear(pieces[i]);
    }

    private void Lay(Color color)
    {
        var screen = rectTransform!.GetScreenRect();
        var local = rectTransform.Rect;
        if (screen.Width <= 0f || screen.Height <= 0f)
            return;
        var unitsPerPixel = local.Width / screen.Width;
        CollectHoles(screen);
        if (holes.Count == 0)
        {
            Piece(color, 0f, 0f, screen.Width, screen.Height, unitsPerPixel);
            return;
        }

        var count = 0;
        Edge(ref count, 0f);
        Edge(ref count, screen.Height);
        for (var h = 0; h < holes.Count; h++)
        {
            var hole = holes[h];
            var bands = Math.Clamp((int)MathF.Ceiling(2f * hole.Z / Math.Max(1f, bandHeight)), 4, 256);
            for (var k = 0; k <= bands; k++)
                Edge(ref count, Math.Clamp(hole.Y - hole.Z + 2f * hole.Z * k / bands, 0f, screen.Height));
        }
        Array.Sort(edges, 0, count);

        for (var e = 0; e + 1 < count; e++)
        {
            var y0 = edges[e];
            var y1 = edges[e + 1];
            if (y1 - y0 < 0.01f)
                continue;
            var spanCount = 0;
            for (var h = 0; h < holes.Count; h++)
            {
                var hole = holes[h];
                if (y1 <= hole.Y - hole.Z || y0 >= hole.Y + hole.Z)
                    continue;
                // The widest chord of the band, so that the tint never covers any of the circle.
                var d = hole.Y < y0 ? y0 - hole.Y : hole.Y > y1 ? hole.Y - y1 : 0f;
                var half = MathF.Sqrt(Math.Max(0f, hole.Z * hole.Z - d * d));
                if (spanCount == spans.Length)
                    Array.Resize(ref spans, spans.Length * 2);
                spans[spanCount++] = new Vector2(hole.X - half, hole.X + half);
            }
            SortSpans(spanCount);
            var x = 0f;
            for (var s = 0; s < spanCount; s++)
            {
                if (spans[s].X > x)
                    Piece(color, x, y0, Math.Min(spans[s].X, screen.Width) - x, y1 - y0, unitsPerPixel);
                x = Math.Max(x, spans[s].Y);
            }
            if (x < screen.Width)
                Piece(color, x, y0, screen.Width - x, y1 - y0, unitsPerPixel);
        }
    }

    private void CollectHoles(Rect screen)
    {
        holes.Clear();
        if (provider is null)
            return;
        var areas = provider.myVisibleAreas;
        for (var i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            if (!area.IsLive() || !area.GameObject.ActiveInHierarchy)
                continue;
            var rect = area.clickableArea.IsLive() ? area.clickableArea.RectTransform.GetScreenRect() : area.RectTransform.GetScreenRect();
            var radius = Math.Min(rect.Width, rect.Height) * 0.5f;
            if (radius > 0.5f)
                holes.Add(new Vector3(rect.Center.X - screen.X, rect.Center.Y - screen.Y, radius));
        }
    }

    private void Edge(ref int count, float y)
    {
        if (count == edges.Length)
            Array.Resize(ref edges, edges.Length * 2);
        edges[count++] = y;
    }

    // Insertion sort by start: a handful of spans at most, and no allocation.
    private void SortSpans(int count)
    {
        for (var i = 1; i < count; i++)
        {
            var s = spans[i];
            var j = i - 1;
            while (j >= 0 && spans[j].X > s.X)
            {
                spans[j + 1] = spans[j];
                j--;
            }
            spans[j + 1] = s;
        }
    }

    private void Piece(Color color, float x, float y, float width, float height, float unitsPerPixel)
    {
        if (width <= 0f || height <= 0f)
            return;
        Image image;
        if (used < pieces.Count)
        {
            image = pieces[used];
        }
        else
        {
            image = UIFactory.CreateImage(Transform, "Tint", color);
            image.RaycastTarget = false;
            var rt = image.RectTransform;
            rt.SetAnchors(Vector2.Zero, Vector2.Zero);
            rt.Pivot = Vector2.Zero;
            pieces.Add(image);
        }
        used++;
        image.Color = color;
        var r = image.RectTransform;
        // Whole pixels on both edges, so neighbouring bands neither overlap nor leave a seam.
        var x0 = MathF.Round(x);
        var y0 = MathF.Round(y);
        var x1 = MathF.Round(x + width);
        var y1 = MathF.Round(y + height);
        r.AnchoredPosition = new Vector2(x0, y0) * unitsPerPixel;
        r.SizeDelta = new Vector2(x1 - x0, y1 - y0) * unitsPerPixel;
    }

    private static void Clear(Image image)
    {
        if (image.Color.A != 0f)
            image.Color = Color.Clear;
    }
}
