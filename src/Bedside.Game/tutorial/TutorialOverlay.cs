using Bedside.Core;

namespace Bedside.Tutorial;

/// <summary>
/// Builds the tutorial overlay the way a designer lays it out: a canvas over the rest of the
/// interface with the raycast filter, the tap-catching background with its tint, the message box
/// (a nurse, the text revealed letter by letter, a "Tap to continue" prompt) and the visible-area
/// template (a hole, a breathing ring and a tapping hand).
/// </summary>
public static class TutorialOverlay
{
    /// <summary>The layout's reference screen.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Diameter of a visible area at scale 1, in canvas units.</summary>
    public const float AreaSize = 180f;

    /// <summary>Drawn over every other canvas of a hospital.</summary>
    public const int DefaultSortingOrder = 100;

    public const string PromptText = "Tap to continue";

    // Sprites the host draws.
    public const string CircleSprite = "circle";
    public const string RingSprite = "ring";
    public const string HandSprite = "hand";
    public const string NurseSprite = "nurse";

    private static readonly Color Ink = new(0.16f, 0.19f, 0.31f, 1f);
    private static readonly Color Highlight = new(1f, 0.84f, 0.32f, 1f);

    /// <summary>Builds the overlay into <paramref name="scene"/> and returns its provider, every field wired.</summary>
    public static TutorialProvider Create(Scene scene, int sortingOrder = DefaultSortingOrder)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UIFactory.CreateCanvas("Tutorial Overlay", ReferenceResolution, 0.5f, scene);
        canvas.SortingOrder = sortingOrder;
        var root = canvas.GameObject;
        var mask = root.AddComponent<RaycastMask>();
        var provider = root.AddComponent<TutorialProvider>();
        provider.raycastMask = mask;
        provider.clickedEvent = new ScriptableEvent { name = "TutorialBackgroundClicked" };
        provider.backgroundMaterial = new Material("TutorialBackground", Color.Clear);
        provider.visibleAreaMaterial = new Material("TutorialVisibleArea", Color.White);
        provider.visibleAreaMaterial.SetFloat(TutorialProvider.CutoffProperty, 1f);

        var content = UIFactory.CreateElement(canvas.Transform, "Content");
        content.Stretch();
        provider.content = content.GameObject;

        // The background itself stays clear: it catches taps, and the shade below it draws the tint.
        var background = UIFactory.CreateImage(content.Transform, "Background", Color.Clear);
        background.RectTransform.Stretch();
        var button = background.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.None;
        button.OnClick.Bind(provider, nameof(TutorialProvider.OnBackgroundClicked));
        background.GameObject.AddComponent<TutorialShade>().provider = provider;
        provider.background = background;

        BuildMessage(provider, content.Transform);
        provider.visibleAreaTemplate = BuildAreaTemplate();
        return provider;
    }

    private static void BuildMessage(TutorialProvider provider, Transform parent)
    {
        var box = UIFactory.CreateElement(parent, "Message", new Vector2(960f, 300f));
        box.SetAnchors(new Vector2(0.5f, 0.78f), new Vector2(0.5f, 0.78f));
        provider.messageHolder = box.GameObject;

        var shadow = Panel(box.Transform, "Shadow", new Color(0.05f, 0.08f, 0.2f, 0.28f), 48f);
        shadow.RectTransform.OffsetMin = new Vector2(-6f, -16f);
        shadow.RectTransform.OffsetMax = new Vector2(6f, -4f);
        Panel(box.Transform, "Panel", Color.White, 44f);
        var band = Panel(box.Transform, "Accent", Highlight, 44f);
        band.RectTransform.OffsetMax = new Vector2(-(960f - 230f), 0f);
        var cover = Panel(box.Transform, "Accent Edge", Color.White, 0f);
        cover.RectTransform.OffsetMin = new Vector2(200f, 0f);
        cover.RectTransform.OffsetMax = new Vector2(-(960f - 240f), 0f);

        var nurse = UIFactory.CreateImage(box.Transform, "Nurse", Color.White, new Sprite(NurseSprite, 128f, 128f), new Vector2(180f, 180f));
        nurse.RaycastTarget = false;
        nurse.PreserveAspect = true;
        nurse.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        nurse.RectTransform.AnchoredPosition = new Vector2(108f, 0f);

        var text = UIFactory.CreateLabel(box.Transform, "Text", "", 68f, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(250f, 24f);
        text.RectTransform.OffsetMax = new Vector2(-40f, -24f);
        text.FontStyle = FontStyle.Bold;
        text.Color = Ink;
        text.BestFit = true;
        text.MinSize = 40f;
        text.MaxSize = 72f;
        var reveal = text.GameObject.AddComponent<TextAnimation>();
        reveal.delay = 0.05f;
        reveal.timeBetweenChars = 0.02f;
        provider.messageText = text;
        provider.messageTextAnimation = reveal;

        var prompt = UIFactory.CreateLabel(box.Transform, "Prompt", PromptText, 44f, TextAnchor.MiddleCenter, new Vector2(600f, 70f));
        prompt.RectTransform.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        prompt.RectTransform.AnchoredPosition = new Vector2(0f, -70f);
        prompt.FontStyle = FontStyle.Bold;
        prompt.Color = Color.White;
        prompt.Outline = true;
        prompt.OutlineColor = new Color(0.05f, 0.08f, 0.2f, 0.6f);
        var breathing = prompt.GameObject.AddComponent<TutorialMotion>();
        breathing.scaleAmplitude = 0.06f;
        breathing.period = 1.2f;
        provider.backgroundClickPrompt = prompt.GameObject;
        prompt.GameObject.SetActive(false);
    }

    private static TutorialVisibleArea BuildAreaTemplate()
    {
        var go = GameObject.CreateTemplate("Visible Area");
        var rt = RectTransform.Of(go);
        rt.SizeDelta = new Vector2(AreaSize, AreaSize);
        var area = go.AddComponent<TutorialVisibleArea>();
        area.handDelay = 0.6f;

        var holder = UIFactory.CreateElement(go.Transform, "Circle Holder");
        holder.Stretch();
        area.circleHolder = holder.Transform;

        // Drawn clear: the hole is the shade's, this image only says where taps pass.
        var hole = UIFactory.CreateImage(holder.Transform, "Clickable Area", Color.Clear, new Sprite(CircleSprite, 128f, 128f));
        hole.RectTransform.Stretch();
        hole.RaycastTarget = true;
        area.clickableArea = hole;

        // The ring sprite's band runs from 44 to 60 of its 64-pixel radius: sized so that the band
        // starts a little inside the hole, even at the smallest breath, and covers its edge.
        var ring = UIFactory.CreateImage(holder.Transform, "Outer Circle", Highlight, new Sprite(RingSprite, 128f, 128f));
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch();
        var grow = AreaSize * 0.5f * (64f / 46f) - AreaSize * 0.5f;
        ring.RectTransform.OffsetMin = new Vector2(-grow, -grow);
        ring.RectTransform.OffsetMax = new Vector2(grow, grow);
        var breathing = ring.GameObject.AddComponent<TutorialMotion>();
        breathing.scaleAmplitude = 0.04f;
        breathing.period = 1.1f;
        area.outerCircle = ring.GameObject;

        // The hand points up; its fingertip, a little left of its middle, rests just below the
        // centre of the hole and taps.
        var hand = UIFactory.CreateImage(go.Transform, "Hand", Color.White, new Sprite(HandSprite, 128f, 128f), new Vector2(170f, 170f));
        hand.RaycastTarget = false;
        hand.RectTransform.Pivot = new Vector2(0.38f, 0.97f);
        hand.RectTransform.AnchoredPosition = new Vector2(6f, -22f);
        hand.Transform.LocalRotation = MathEx.Euler(0f, 0f, 18f);
        var tap = hand.GameObject.AddComponent<TutorialMotion>();
        tap.offsetAmplitude = new Vector2(10f, -26f);
        tap.period = 0.9f;
        area.tutorialHand = hand.GameObject;
        hand.GameObject.SetActive(false);
        return area;
    }

    private static Image Panel(Transform parent, string name, Color color, float radius)
    {
        var image = UIFactory.CreateImage(parent, name, color);
        image.RectTransform.Stretch();
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }
}
