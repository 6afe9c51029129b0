namespace Bedside.UI;

/// <summary>
/// Puts an interface element at one place on a portrait screen and another on a landscape one,
/// so a panel can leave the part of the ward it is about in sight either way: anchor and pivot
/// at one point of the parent with an offset from it, and optionally a size, a width stretched
/// across the parent, and a scale. Checked every frame, since the window may be resized or
/// turned full screen at any time.
/// </summary>
public class OrientationPlacement : Behaviour
{
    public Placement portrait = new();

    public Placement landscape = new();

    /// <summary>True when the screen is wider than it is tall.</summary>
    public static bool IsLandscape => Screen.Width > Screen.Height;

    /// <summary>Where the element goes in one orientation.</summary>
    [Serializable]
    public class Placement
    {
        public Vector2 anchor = new(0.5f, 0.5f);

        public Vector2 position;

        /// <summary>The element's size; zero keeps the size it has.</summary>
        public Vector2 size;

        /// <summary>Spans the parent's width (its size's x is then the margin left over, usually 0).</summary>
        public bool stretchWidth;

        /// <summary>1 leaves the element's scale alone.</summary>
        public float scale = 1f;
    }

    public void Apply()
    {
        var rect = RectTransform.Of(GameObject);
        var p = IsLandscape ? landscape : portrait;
        var min = p.stretchWidth ? new Vector2(0f, p.anchor.Y) : p.anchor;
        var max = p.stretchWidth ? new Vector2(1f, p.anchor.Y) : p.anchor;
        if (rect.AnchorMin != min || rect.AnchorMax != max)
            rect.SetAnchors(min, max);
        if (rect.Pivot != p.anchor)
            rect.Pivot = p.anchor;
        if (rect.AnchoredPosition != p.position)
            rect.AnchoredPosition = p.position;
        if ((p.size != Vector2.Zero || p.stretchWidth) && rect.SizeDelta != p.size)
            rect.SizeDelta = p.size;
        // The other orientation's scale is put back too, so turning the screen undoes it.
        var scale = p.scale != 1f || (IsLandscape ? portrait : landscape).scale != 1f ? p.scale : Transform.LocalScale.X;
        if (Transform.LocalScale.X != scale)
            Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();
}
