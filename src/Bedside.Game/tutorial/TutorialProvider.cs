using Bedside.Core;

namespace Bedside.Tutorial;

/// <summary>
/// The tutorial overlay of a scene, serving every tutorial step: a background that fades to a
/// dark tint and blocks taps, a message box whose text is revealed character by character, and
/// highlighted areas around targets with holes that let taps through. All its waits use real
/// time, so it keeps animating while the game is paused.
/// </summary>
/// <remarks>
/// <see cref="TutorialOverlay.Create"/> builds the whole overlay with every field below wired; a
/// scene only needs to hand the provider to its <see cref="Tutorial"/> components.
/// </remarks>
public class TutorialProvider : Behaviour
{
    /// <summary>How many areas exist from the start; more are made when a step asks for more.</summary>
    public const int InitialVisibleAreaCount = 3;

    /// <summary>The opacity of the background at a tint of 1.</summary>
    public const float MaximumAlpha = 0.67f;

    /// <summary>The visible areas' float property driven with the background: 1 − the background's alpha.</summary>
    public const string CutoffProperty = "_Cutoff";

    /// <summary>Seconds of real time after a message is revealed before the background may be tapped.</summary>
    public const float BackgroundClickDelay = 0.5f;

    /// <summary>The message box object.</summary>
    public GameObject? messageHolder;

    /// <summary>The label inside the message box.</summary>
    public Label? messageText;

    /// <summary>The reveal on <see cref="messageText"/>.</summary>
    public TextAnimation? messageTextAnimation;

    /// <summary>Shown when the player may tap the background to go on.</summary>
    public GameObject? backgroundClickPrompt;

    public TutorialVisibleArea? visibleAreaTemplate;

    /// <summary>The root of everything the overlay shows.</summary>
    public GameObject? content;

    /// <summary>The full-screen image that catches taps; <see cref="backgroundMaterial"/> holds its colour.</summary>
    public Image? background;

    /// <summary>The background's material, whose colour the tint animates.</summary>
    public Material? backgroundMaterial;

    /// <summary>Easing of the tint animation.</summary>
    public AnimationCurve tintAnimationCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Seconds of real time the tint takes to change.</summary>
    public float tintAnimationDuration = 0.25f;

    /// <summary>The areas' material; its <see cref="CutoffProperty"/> follows the background.</summary>
    public Material? visibleAreaMaterial;

    public RaycastMask? raycastMask;

    /// <summary>Raised when the background is tapped while background taps are allowed.</summary>
    public ScriptableEvent? clickedEvent;

    /// <summary>Designer-wired answer to each message shown (a step's sound, for example).</summary>
    public ResponseList onMessageShown = new();

    [NonCopied]
    public List<TutorialVisibleArea> myVisibleAreas = [];

    [NonCopied]
    public bool allowBackgroundClicks = true;

    [NonCopied]
    public bool promptBackgroundClick;

    [NonCopied]
    private Routine? tintAnimation;

    [NonCopied]
    private Routine? textFinishedRoutine;

    [NonCopied]
    private Vector2 messageHomePosition;

    [NonCopied]
    private bool subscribedToText;

    private readonly Action textFinished;
    private readonly Action hideContentIfIdle;
    private readonly WaitForSecondsRealtime backgroundClickWait = new(BackgroundClickDelay);

    public TutorialProvider()
    {
        textFinished = TextAnimationFinishedEventHandler;
        hideContentIfIdle = HideContentIfIdle;
    }

    /// <summary>Whether every tap passes through the overlay (the raycast filter's switch).</summary>
    public bool AlwaysAllowInput
    {
        get => raycastMask is null || raycastMask.alwaysAllowInput;
        set
        {
            if (raycastMask is not null)
                raycastMask.alwaysAllowInput = value;
        }
    }

    /// <summary>The overlay blocks taps, or shows a message or an area.</summary>
    public bool IsOccupied
    {
        get
        {
            if (!AlwaysAllowInput || (messageHolder.IsLive() && messageHolder.ActiveSelf))
                return true;
            for (var i = 0; i < myVisibleAreas.Count; i++)
            {
                if (myVisibleAreas[i].IsLive() && myVisibleAreas[i].IsShown)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The background's colour now.</summary>
    public Color BackgroundColor => backgroundMaterial?.Color ?? Color.Clear;

    /// <summary>True while the tint is changing.</summary>
    public bool IsTintAnimating => tintAnimation is { IsDone: false };

    /// <summary>Blocks or releases taps, shows the overlay when it tints or blocks, and animates the tint.</summary>
    public void SetBackground(bool blockInput, float backgroundTint, Action? onCompleted)
    {
        AlwaysAllowInput = !blockInput;
        if (backgroundTint > 0f || blockInput)
            SetShown(content, true);
        SetBackgroundColor(backgroundTint, onCompleted);
    }

    /// <summary>Animates the background towards <paramref name="backgroundTint"/> (clamped to 0..1) over <see cref="tintAnimationDuration"/> seconds of real time.</summary>
    public void SetBackgroundColor(float backgroundTint, Action? onCompleted)
    {
        backgroundTint = float.IsNaN(backgroundTint) ? 0f : Math.Clamp(backgroundTint, 0f, 1f);
        StopRoutine(tintAnimation);
        tintAnimation = null;
        var tinted = backgroundTint > 0f;
        for (var i = 0; i < myVisibleAreas.Count; i++)
        {
            if (myVisibleAreas[i].IsLive())
                myVisibleAreas[i].SetBackgroundMode(tinted);
        }
        var routine = StartRoutine(TintAnimation(backgroundTint, onCompleted));
        // A routine that ran to its end at once is not kept as running.
        tintAnimation = routine.IsDone ? null : routine;
    }

    /// <summary>
    /// Shows <paramref name="text"/> in the message box, revealed character by character, placed at
    /// <paramref name="target"/>'s position at this moment (its default place without one). Taps
    /// on the background are ignored until shortly after the last character shows.
    /// </summary>
    public void ShowMessage(string text, Transform? target, bool promptClick)
    {
        onMessageShown.Invoke();
        allowBackgroundClicks = false;
        promptBackgroundClick = promptClick;
        SetShown(backgroundClickPrompt, false);
        StopRoutine(textFinishedRoutine);
        textFinishedRoutine = null;
        SetShown(content, true);
        SetShown(messageHolder, true);
        if (messageText.IsLive())
            messageText.Text = text ?? "";
        if (messageTextAnimation.IsLive())
            messageTextAnimation.Animate();
        if (!messageHolder.IsLive())
            return;
        var box = RectTransform.Of(messageHolder);
        if (target is not null && target.GameObject.IsLive())
        {
            var p = target.Position;
            messageHolder.Transform.Position = new Vector3(p.X, p.Y, messageHolder.Transform.Position.Z);
        }
        else
        {
            box.AnchoredPosition = messageHomePosition;
        }
    }

    public void HideMessage()
    {
        SetShown(messageHolder, false);
        SetShown(backgroundClickPrompt, false);
        CheckIfActive();
    }

    /// <summary>Shows one area per entry, in order, making more areas when there are too few; the rest are hidden.</summary>
    public void ShowVisibleAreas(TutorialVisibleArea.Properties[] properties)
    {
        SetShown(content, true);
        var count = properties?.Length ?? 0;
        if (myVisibleAreas.Count < count)
            AddVisibleAreas(count - myVisibleAreas.Count);
        for (var i = 0; i < myVisibleAreas.Count; i++)
            myVisibleAreas[i].Hide();
        for (var i = 0; i < count; i++)
            myVisibleAreas[i].Show(properties![i]);
    }

    public void HideAllVisibleAreas()
    {
        for (var i = 0; i < myVisibleAreas.Count; i++)
        {
            if (myVisibleAreas[i].IsLive())
                myVisibleAreas[i].Hide();
        }
        CheckIfActive();
    }

    /// <summary>The background's tap response: raises <see cref="clickedEvent"/> when background taps are allowed.</summary>
    public void OnBackgroundClicked()
    {
        if (allowBackgroundClicks)
            clickedEvent?.Invoke();
    }

    /// <summary>When nothing is shown or blocked any more, lets taps through and fades out; the overlay hides when the fade ends.</summary>
    public void CheckIfActive()
    {
        if (IsOccupied)
            return;
        AlwaysAllowInput = true;
        SetBackgroundColor(0f, hideContentIfIdle);
    }

    /// <summary>Makes <paramref name="count"/> more areas under <see cref="content"/>, drawn over what is there, and lists their holes with the raycast filter.</summary>
    public void AddVisibleAreas(int count)
    {
        if (visibleAreaTemplate is null)
            return;
        var parent = content.IsLive() ? content.Transform : Transform;
        for (var i = 0; i < count; i++)
        {
            var area = Instantiate(visibleAreaTemplate, parent);
            area.GameObject.SetActive(false);
            area.Transform.SetAsLastSibling();
            myVisibleAreas.Add(area);
            if (raycastMask is not null && area.clickableArea is not null)
                raycastMask.Add(area.clickableArea, true);
        }
    }

    protected override void Awake()
    {
        if (messageHolder.IsLive())
            messageHomePosition = RectTransform.Of(messageHolder).AnchoredPosition;
        AddVisibleAreas(InitialVisibleAreaCount);
        if (backgroundMaterial is not null)
            backgroundMaterial.Color = Color.Clear;
    }

    protected override void OnEnable()
    {
        SetShown(messageHolder, false);
        SetShown(content, false);
        if (messageTextAnimation is not null && !subscribedToText)
        {
            messageTextAnimation.AnimationFinishedEvent += textFinished;
            subscribedToText = true;
        }
    }

    protected override void OnDisable()
    {
        if (!subscribedToText)
            return;
        subscribedToText = false;
        if (messageTextAnimation is not null)
            messageTextAnimation.AnimationFinishedEvent -= textFinished;
    }

    private IEnumerator TintAnimation(float tint, Action? onCompleted)
    {
        var start = Time.RealTime;
        var from = BackgroundColor;
        var to = new Color(0f, 0f, 0f, tint * MaximumAlpha);
        var duration = tintAnimationDuration;
        if (duration > 0f)
        {
            for (var elapsed = 0f; elapsed <= duration; elapsed = Time.RealTime - start)
            {
                var k = Math.Clamp(tintAnimationCurve.Evaluate(elapsed / duration), 0f, 1f);
                ApplyColor(from + (to - from) * k);
                yield return null;
            }
        }
        ApplyColor(to);
        tintAnimation = null;
        onCompleted?.Invoke();
    }

    private void ApplyColor(Color color)
    {
        if (backgroundMaterial is not null)
            backgroundMaterial.Color = color;
        visibleAreaMaterial?.SetFloat(CutoffProperty, 1f - color.A);
    }

    private void HideContentIfIdle()
    {
        if (!IsOccupied)
            SetShown(content, false);
    }

    private void TextAnimationFinishedEventHandler()
    {
        StopRoutine(textFinishedRoutine);
        textFinishedRoutine = StartRoutine(AllowBackgroundClicksLater());
    }

    private IEnumerator AllowBackgroundClicksLater()
    {
        yield return backgroundClickWait;
        textFinishedRoutine = null;
        allowBackgroundClicks = true;
        // The prompt belongs to the message: one hidden meanwhile does not bring it back.
        if (promptBackgroundClick && messageHolder.IsLive() && messageHolder.ActiveSelf)
            SetShown(backgroundClickPrompt, true);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go.IsLive() && go.ActiveSelf != shown)
            go.SetActive(shown);
    }
}
