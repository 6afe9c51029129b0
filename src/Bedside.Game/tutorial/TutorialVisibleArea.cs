namespace Bedside.Tutorial;

/// <summary>
/// One highlighted area of the tutorial overlay: a hole around a target in the scene or in the
/// interface, through which taps reach the game when it is clickable, optionally with an outer
/// ring and a pointing hand. The provider creates the instances and reuses them for every step.
/// </summary>
public class TutorialVisibleArea : Behaviour
{
    /// <summary>Seconds of real time between showing the area on a tinted background and showing its ring.</summary>
    public const float CircleDelay = 0.5f;

    /// <summary>What one area shows, edited in the scene.</summary>
    [Serializable]
    public class Properties
    {
        /// <summary>The transform to highlight.</summary>
        public Transform? target;

        /// <summary>The target is an interface element; otherwise a scene object seen by the main camera.</summary>
        public bool isCanvas;

        /// <summary>Whether taps pass through the area to the game.</summary>
        public bool clickable = true;

        /// <summary>Follow the target every frame, not only when shown.</summary>
        public bool followTarget;

        public bool showCircle;

        /// <summary>Show the pointing hand after the area's hand delay.</summary>
        public bool showHand;

        /// <summary>Size factor of the area; 0 or less counts as 1.</summary>
        public float scale = 1f;
    }

    /// <summary>Scaled to the area's size.</summary>
    public Transform? circleHolder;

    /// <summary>The hole taps pass through; the provider registers it with the overlay's raycast filter.</summary>
    public Image? clickableArea;

    public GameObject? outerCircle;

    public GameObject? tutorialHand;

    /// <summary>Seconds of game time before the hand appears.</summary>
    public float handDelay;

    /// <summary>Whether the background is tinted now; set by the provider.</summary>
    [NonCopied]
    public bool isTinted;

    /// <summary>What the area shows.</summary>
    [NonCopied]
    public Properties? properties;

    [NonCopied]
    private RectTransform? rectTransform;

    [NonCopied]
    private Camera? mainCamera;

    [NonCopied]
    private Routine? handRoutine;

    [NonCopied]
    private Routine? circleRoutine;

    private readonly Action activateHand;

    public TutorialVisibleArea() => activateHand = ActivateHand;

    public Image? MyImage => clickableArea;

    /// <summary>True while the area is shown.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    public RectTransform RectTransform => rectTransform ??= RectTransform.Of(GameObject);

    /// <summary>Shows the area with <paramref name="shown"/>; an area without a target stays hidden with a warning.</summary>
    public void Show(Properties shown)
    {
        if (shown?.target is null || !shown.target.GameObject.IsLive())
        {
            Log.Warning("Visible area cannot be shown without a target!");
            Hide();
            return;
        }
        properties = shown;
        if (circleHolder is not null)
            circleHolder.LocalScale = new Vector3(shown.scale > 0f ? shown.scale : 1f);
        GameObject.SetActive(true);
        if (clickableArea.IsLive())
            clickableArea.GameObject.SetActive(shown.clickable);

        StopRoutine(circleRoutine);
        circleRoutine = null;
        if (!shown.showCircle)
        {
            StopAllRoutines();
            handRoutine = null;
            SetShown(outerCircle, false);
        }
        else if (isTinted)
        {
            // The ring waits for the background to darken around the hole.
            SetShown(outerCircle, false);
            circleRoutine = StartRoutine(ShowCircleLater());
        }
        else
        {
            SetShown(outerCircle, true);
        }

        var rt = RectTransform;
        if (shown.isCanvas)
            rt.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        else
            rt.AnchoredPosition = Vector2.Zero;

        SetShown(tutorialHand, false);
        StopRoutine(handRoutine);
        handRoutine = shown.showHand ? Invoke(activateHand, handDelay) : null;

        SetPosition();
        GameObject.SetActive(true);
    }

    /// <summary>Hides the area and cancels its hand.</summary>
    public void Hide()
    {
        StopRoutine(handRoutine);
        handRoutine = null;
        StopRoutine(circleRoutine);
        circleRoutine = null;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Puts the area on its target: an interface target at its position, a scene target at its
    /// point in the main camera's viewport (both anchors there).
    /// </summary>
    public void SetPosition()
    {
        if (properties?.target is not { } target || !target.GameObject.IsLive())
            return;
        var rt = RectTransform;
        if (properties.isCanvas)
        {
            var p = target.Position;
            Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
            return;
        }
        if (!mainCamera.IsLive() || !mainCamera.IsActiveAndEnabled)
            mainCamera = Camera.Main;
        if (mainCamera is null)
            return;
        var viewport = mainCamera.WorldToViewportPoint(target.Position);
        var point = new Vector2(viewport.X, viewport.Y);
        rt.SetAnchors(point, point);
        rt.AnchoredPosition = Vector2.Zero;
    }

    public void ActivateHand()
    {
        handRoutine = null;
        SetShown(tutorialHand, true);
    }

    public void SetBackgroundMode(bool tinted) => isTinted = tinted;

    protected override void Awake()
    {
        _ = RectTransform;
        mainCamera = Camera.Main;
    }

    protected override void Update()
    {
        if (properties is { followTarget: true })
            SetPosition();
    }

    private IEnumerator ShowCircleLater()
    {
        yield return new WaitForSecondsRealtime(CircleDelay);
        circleRoutine = null;
        SetShown(outerCircle, true);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go.IsLive() && go.ActiveSelf != shown)
            go.SetActive(shown);
    }
}
