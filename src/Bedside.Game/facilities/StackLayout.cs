namespace Bedside.Facilities;

/// <summary>
/// Lines up the switched-on children of its interface element, in sibling order: side by side
/// and centred (a row of milestone markers), from the top down (the rows of an upgrade list) or
/// from the bottom up (the milestone toasts). Switched-off children take no room, so the rest close up when a bought
/// row hides itself. Children keep their own sizes.
/// </summary>
/// <remarks>todo: replace by the interface's layout groups once the engine has them.</remarks>
public class StackLayout : Behaviour
{
    /// <summary>From the top down when true; side by side, centred, when false.</summary>
    public bool vertical;

    /// <summary>For a vertical stack: from the bottom up instead (toasts rising over a card).</summary>
    public bool fromBottom;

    /// <summary>Canvas units between two children.</summary>
    public float spacing = 16f;

    /// <summary>The length of the stack along its direction: the switched-on children with the spacing between them.</summary>
    public float Extent
    {
        get
        {
            var t = Transform;
            var total = 0f;
            var shown = 0;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (Child(t, i) is { } rect)
                {
                    total += vertical ? rect.SizeDelta.Y : rect.SizeDelta.X;
                    shown++;
                }
            }
            return shown == 0 ? 0f : total + (spacing * (shown - 1));
        }
    }

    /// <summary>Lines the children up now; it also runs after every frame's updates.</summary>
    public void Arrange()
    {
        var t = Transform;
        var count = t.ChildCount;
        var total = Extent;
        if (total <= 0f)
            return;
        var along = vertical ? 0f : -total * 0.5f;
        for (var i = 0; i < count; i++)
        {
            if (Child(t, i) is not { } rect)
                continue;
            var size = rect.SizeDelta;
            if (vertical)
            {
                var offset = along + size.Y * 0.5f;
                Set(rect, new Vector2(0.5f, fromBottom ? 0f : 1f), new Vector2(0f, fromBottom ? offset : -offset));
                along += size.Y + spacing;
            }
            else
            {
                Set(rect, new Vector2(0.5f, 0.5f), new Vector2(along + size.X * 0.5f, 0f));
                along += size.X + spacing;
            }
        }
    }

    protected override void LateUpdate() => Arrange();

    private static RectTransform? Child(Transform parent, int index)
    {
        var go = parent.GetChild(index).GameObject;
        return go.ActiveSelf ? go.GetComponent<RectTransform>() : null;
    }

    // Centre-pivoted children at fixed anchors; written only when something moved.
    private static void Set(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        if (rect.AnchorMin != anchor || rect.AnchorMax != anchor)
            rect.SetAnchors(anchor, anchor);
        if (rect.Pivot != new Vector2(0.5f, 0.5f))
            rect.Pivot = new Vector2(0.5f, 0.5f);
        if (rect.AnchoredPosition != position)
            rect.AnchoredPosition = position;
    }
}
