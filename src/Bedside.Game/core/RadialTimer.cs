namespace Bedside.Core;

/// <summary>
/// The circular progress display that work routines fill from a <see cref="Timer"/>. Hiding plays
/// the content's "RadialTimerHide" clip, whose end calls <see cref="OnTimerHidden"/>.
/// </summary>
public class RadialTimer : Behaviour
{
    /// <summary>Canvas units across a ring made by <see cref="CreateRing"/>.</summary>
    public const float RingSize = 96f;

    /// <summary>The host's white ring glyph, tinted and filled for the progress.</summary>
    public const string RingSprite = "ring";

    /// <summary>The host's white disc, the plate behind the ring.</summary>
    public const string CircleSprite = "circle";

    /// <summary>The clip that hides the display; it ends by calling <see cref="OnTimerHidden"/>.</summary>
    public const string HideClip = "RadialTimerHide";

    /// <summary>Seconds of the hide clip of a ring made by <see cref="CreateRing"/>.</summary>
    public const float HideClipLength = 0.25f;

    /// <summary>The display's scene object.</summary>
    public GameObject? content;

    /// <summary>Plays the hide clip; without one (or without that clip) hiding ends at once.</summary>
    public ClipAnimation? contentAnimation;

    public bool isVisible = true;

    /// <summary>The radially filled image that shows the fill; none for a display without one.</summary>
    public Image? fill;

    /// <summary>The fill of the ring, as last set.</summary>
    public float FillAmount { get; private set; }

    /// <summary>
    /// Shows or hides the display; nothing happens when it already is so. Showing switches the
    /// content on; hiding plays the hide clip and leaves the content on until the clip ends.
    /// </summary>
    public void SetVisibility(bool value)
    {
        if (value == isVisible)
            return;
        isVisible = value;
        if (value)
        {
            // The ring comes back at its full size, also when shown again while it shrinks.
            if (contentAnimation.IsLive())
            {
                contentAnimation.Stop(HideClip);
                contentAnimation.SampleAt(HideClip, 0f);
            }
            if (content.IsLive())
                content.SetActive(true);
        }
        else
        {
            PlayHideClip();
        }
    }

    /// <summary>Called at the end of the hide clip: switches the content off, and on again if the display was shown meanwhile.</summary>
    public void OnTimerHidden()
    {
        if (!content.IsLive())
            return;
        content.SetActive(false);
        if (isVisible)
            content.SetActive(true);
    }

    /// <summary>Sets the ring's fill unchanged; callers pass 1 minus the timer's remaining ratio.</summary>
    public void SetRemainingRatio(float remainingRatio)
    {
        FillAmount = remainingRatio;
        if (fill is not null)
            fill.FillAmount = remainingRatio;
    }

    /// <summary>
    /// A progress ring under <paramref name="parent"/> at <paramref name="localPosition"/>: a small
    /// canvas of its own whose content follows that point on screen, a pale plate, a faint track and
    /// the ring filling clockwise from the top. Nothing in it catches the pointer.
    /// </summary>
    public static RadialTimer CreateRing(Transform parent, Vector3 localPosition, Color color, float size = RingSize)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The canvas lays out its own rectangle, so the point the ring follows is a plain child beside it.
        var anchor = Child(parent, "RadialTimer Anchor");
        anchor.Transform.LocalPosition = localPosition;
        var root = Child(parent, "RadialTimer");
        RectTransform.Of(root);
        root.AddComponent<Canvas>().SortingOrder = -5;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;

        var content = UIFactory.CreateElement(root.Transform, "Content", new Vector2(size, size));
        content.GameObject.AddComponent<WorldAnchoredPanel>().Target = anchor.Transform;
        var plate = UIFactory.CreateImage(content.Transform, "Plate", new Color(1f, 1f, 1f, 0.85f), new Sprite(CircleSprite), new Vector2(size * 0.78f, size * 0.78f));
        plate.PreserveAspect = true;
        UIFactory.CreateImage(content.Transform, "Track", new Color(0.12f, 0.18f, 0.26f, 0.35f), new Sprite(RingSprite), new Vector2(size, size));
        var image = UIFactory.CreateImage(content.Transform, "Fill", color, new Sprite(RingSprite), new Vector2(size, size));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = (int)Origin360.Top;
        image.FillAmount = 0f;
        foreach (var graphic in content.GameObject.GetComponentsInChildren<Graphic>(true))
            graphic.RaycastTarget = false;

        // The hide clip: a small swell, then the ring shrinks away and switches itself off.
        var shrink = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(HideClipLength * 0.3f, 1.12f), new Keyframe(HideClipLength, 0f));
        var hide = new AnimationClip(HideClip, HideClipLength)
            .AddTrack("Content", "localScale.x", shrink)
            .AddTrack("Content", "localScale.y", shrink)
            .AddEvent(HideClipLength, nameof(OnTimerHidden));
        var clips = root.AddComponent<ClipAnimation>();
        clips.PlayAutomatically = false;
        clips.AddClip(hide);

        var timer = root.AddComponent<RadialTimer>();
        timer.content = content.GameObject;
        timer.contentAnimation = clips;
        timer.fill = image;
        return timer;
    }

    // Hidden at once from the start: the hide clip is for a ring that was seen, and a clip started
    // while the object wakes may never reach its end event (a nurse who waits idle from her first
    // frame would wear an empty ring for good).
    protected override void Awake()
    {
        isVisible = false;
        if (content.IsLive())
            content.SetActive(false);
    }

    private static GameObject Child(Transform parent, string name)
    {
        var scene = parent.GameObject.Scene;
        var go = scene is null ? GameObject.CreateTemplate(name) : GameObject.CreateIn(scene, name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Starts the hide clip. Without a clip player the clip ends at once.</summary>
    protected virtual void PlayHideClip()
    {
        if (contentAnimation.IsLive() && content.IsLive() && content.ActiveInHierarchy && contentAnimation.Play(HideClip))
            return;
        OnTimerHidden();
    }
}
