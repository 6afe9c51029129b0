/*
 * Builds a static gallery of interface controls on one canvas, with a camera behind it so that a
 * panel pinned to a world point has something to project through. Registration only hands the
 * build method to the catalog; objects come into being when a scene is built. Pieces are made top
 * to bottom as children of the canvas or of the central panel, and sibling order decides which
 * draws over which. After the build, a small behaviour on the panel keeps two filled images moving
 * from game time, and the buttons have no click handlers bound.
 */
namespace Bedside.Showcases;

/// <summary>
/// A scene with one of each interface piece, for checking the host's drawing by eye:
/// <see cref="Register"/> adds it to the <see cref="SceneCatalog"/> under <see cref="Name"/>.
/// </summary>
public static class UIShowcase
{
    public const string Name = "ui-showcase";

    public static void Register() => SceneCatalog.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var camera = GameObject.CreateIn(scene, "Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 6f, -8f);
        camera.Transform.LookAt(Vector3.Zero);

        var canvas = ShowcaseParts.CreateCanvas(scene);
        // The shared helper tags the canvas only when asked for coin landing, which this call does
        // not do, so the tag is set here.
        canvas.Tag = "UICanvas";
        var root = canvas.Transform;

        // A wallet row pinned to the top.
        var bar = UIFactory.CreateImage(root, "Top Bar", new Color(0.15f, 0.2f, 0.3f, 0.9f));
        // Anchors on both top corners make the width follow the canvas. The zero X in SizeDelta
        // then adds nothing to it, and the top pivot lets the 140 units of height hang down from
        // the edge.
        bar.RectTransform.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0f, 140f);
        var coin = UIFactory.CreateImage(bar.Transform, "Coin", new Color(1f, 0.8f, 0.2f, 1f), new Sprite("coin", 64f, 64f), new Vector2(80f, 80f));
        // Half of the 80-unit side, which rounds the square into a circle.
        coin.CornerRadius = 40f;
        coin.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        coin.RectTransform.AnchoredPosition = new Vector2(80f, 0f);
        var cash = UIFactory.CreateLabel(bar.Transform, "Cash", "1.2K", 56f, TextAnchor.MiddleLeft, new Vector2(400f, 100f));
        cash.Color = new Color(1f, 1f, 1f, 1f);
        cash.FontStyle = FontStyle.Bold;
        cash.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        // With the pivot on the left edge, the text box starts 140 units into the bar whatever its
        // width.
        cash.RectTransform.Pivot = new Vector2(0f, 0.5f);
        cash.RectTransform.AnchoredPosition = new Vector2(140f, 0f);

        // A rounded panel with the controls.
        var panel = UIFactory.CreateImage(root, "Panel", new Color(0.97f, 0.97f, 0.95f, 1f), null, new Vector2(900f, 1200f));
        panel.CornerRadius = 40f;
        panel.RectTransform.AnchoredPosition = new Vector2(0f, -100f);
        var pt = panel.Transform;

        var title = UIFactory.CreateLabel(pt, "Title", "Station <color=#2E8B57>Level 4</color>", 60f, TextAnchor.MiddleCenter, new Vector2(800f, 100f));
        title.RectTransform.AnchoredPosition = new Vector2(0f, 500f);

        var text = UIFactory.CreateLabel(pt, "Body", "Labels wrap at spaces, align in nine ways and can <b>shrink to fit</b> their box.", 40f, TextAnchor.UpperLeft, new Vector2(800f, 160f));
        text.RectTransform.AnchoredPosition = new Vector2(0f, 360f);
        text.BestFit = true;
        text.MinSize = 20f;
        text.MaxSize = 48f;

        var buy = UIFactory.CreateButton(pt, "Buy", "Buy 250", new Vector2(360f, 110f), new Color(0.35f, 0.75f, 0.45f, 1f));
        buy.Transition = SelectableTransition.ColorTint | SelectableTransition.Scale;
        buy.RectTransform().AnchoredPosition = new Vector2(-200f, 180f);
        var off = UIFactory.CreateButton(pt, "Max", "Max!", new Vector2(360f, 110f));
        // Kept beside the live button so that the disabled look can be compared with the normal
        // one.
        off.Interactable = false;
        off.RectTransform().AnchoredPosition = new Vector2(200f, 180f);

        var slider = UIFactory.CreateSlider(pt, "Slider", new Vector2(700f, 48f));
        slider.RectTransform().AnchoredPosition = new Vector2(0f, 30f);
        slider.Value = 0.35f;

        var group = pt.GameObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < 3; i++)
        {
            // Only the first toggle starts on, so the group begins with a single choice. The X
            // positions come out as -150, 0 and 150.
            var toggle = UIFactory.CreateToggle(pt, $"Toggle {i}", i == 0);
            toggle.RectTransform().AnchoredPosition = new Vector2(-150f + i * 150f, -110f);
            toggle.Group = group;
        }

        var ring = UIFactory.CreateImage(pt, "Ring", new Color(0.25f, 0.55f, 0.95f, 1f), new Sprite("ring", 128f, 128f), new Vector2(200f, 200f));
        // FillAmount shows only on images of the Filled type, so both images given to ShowcaseFill
        // need this setting.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = (int)Origin360.Top;
        ring.RectTransform.AnchoredPosition = new Vector2(-220f, -330f);
        var progress = UIFactory.CreateImage(pt, "Progress", new Color(0.95f, 0.6f, 0.2f, 1f), null, new Vector2(400f, 40f));
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.CornerRadius = 20f;
        progress.RectTransform.AnchoredPosition = new Vector2(160f, -330f);
        pt.GameObject.AddComponent<ShowcaseFill>().Images = [ring, progress];

        var faded = UIFactory.CreateElement(pt, "Faded", new Vector2(800f, 80f));
        faded.AnchoredPosition = new Vector2(0f, -500f);
        // The group's alpha applies to what lies beneath it, so the label fades without a change
        // to its own colour.
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        UIFactory.CreateLabel(faded.Transform, "Hint", "A canvas group at 40 % alpha", 36f).RectTransform.Stretch();

        // A tag that follows a point in the scene.
        var tag = UIFactory.CreateImage(root, "World Tag", new Color(1f, 1f, 1f, 0.95f), null, new Vector2(220f, 80f));
        tag.CornerRadius = 16f;
        // No Target is set, so the tag holds to a fixed point one unit above the origin, which the
        // camera looks at. It is a child of the canvas, not the panel, and is created later, so it
        // draws over the panel.
        tag.GameObject.AddComponent<WorldAnchoredPanel>().WorldPoint = new Vector3(0f, 1f, 0f);
        UIFactory.CreateLabel(tag.Transform, "Tag Label", "Bed 1", 36f).RectTransform.Stretch();
    }

    /// <summary>
    /// Inside this class the bare name RectTransform in an expression means this method, so the
    /// type has to be written with its namespace.
    /// </summary>
    private static RectTransform RectTransform(this Component component) => Bedside.Engine.UI.RectTransform.Of(component.GameObject);

    /// <summary>Cycles the fill of the showcase's filled images.</summary>
    private sealed class ShowcaseFill : Behaviour
    {
        /// <summary>
        /// Starts empty, so an update before the list is assigned does nothing.
        /// </summary>
        public List<Image> Images = [];

        protected override void Update()
        {
            // A sawtooth with a three-second period: at game time 7.5 the remainder is 1.5 and the
            // fill 0.5. It approaches 1 without reaching it, then drops back to 0.
            var t = Time.GameTime % 3f / 3f;
            for (var i = 0; i < Images.Count; i++)
                Images[i].FillAmount = t;
        }
    }
}
