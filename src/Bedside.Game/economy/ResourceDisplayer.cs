namespace Bedside.Economy;

/// <summary>
/// One display of the wallet row: a kind's icon and its abbreviated count. A changed count
/// fires the animator trigger "Animate" and can count up (or down) over <see cref="animateDuration"/>.
/// </summary>
public class ResourceDisplayer : Behaviour
{
    /// <summary>The animator trigger fired when the shown count changes.</summary>
    public const string AnimateTrigger = "Animate";

    private static readonly int AnimateHash = Animator.StringToHash(AnimateTrigger);

    /// <summary>Shows the kind's icon; its position is where coins land.</summary>
    public Image? icon;

    public Label? countText;

    /// <summary>Length of the counting animation in seconds.</summary>
    public float animateDuration = 0.5f;

    /// <summary>Plays the "Animate" trigger; found on this object at creation when unset.</summary>
    public Animator? animator;

    /// <summary>The target count; -1 until something has been shown.</summary>
    [NonCopied]
    public int count = -1;

    /// <summary>The count on screen, fractional while counting.</summary>
    [NonCopied]
    public float displayedCount;

    // A count is under way: started at countStart from countFrom, by the display's only routine.
    [NonCopied]
    private bool counting;

    [NonCopied]
    private float countStart;

    [NonCopied]
    private float countFrom;

    // Made once: coins land on the display all the time.
    [NonCopied]
    private FrameLoop? countLoop;

    // The integer on screen, so that a frame that shows the same number builds no new text.
    [NonCopied]
    private int? shownNumber;

    // The display's own copy of what it shows, so that callers may reuse the packs they pass in.
    [NonCopied]
    private ResourceInfo.ResourcePack? shownPack;

    /// <summary>A copy of the pack last shown.</summary>
    public ResourceInfo.ResourcePack? ResourcePack => shownPack;

    /// <summary>World position of the icon (screen pixels on a screen-space canvas): the landing point of coins.</summary>
    public Vector3 IconPosition => icon.IsLive() ? icon.Transform.Position : Transform.Position;

    /// <summary>
    /// Shows the kind and count of <paramref name="resourcePack"/>, counting to its count when <paramref name="animate"/>
    /// is set. A count already running carries on towards the new figure, so the refresh that
    /// follows a coin's landing does not cut the count short.
    /// </summary>
    public void Set(ResourceInfo.ResourcePack resourcePack, bool animate)
    {
        ArgumentNullException.ThrowIfNull(resourcePack);
        shownPack ??= new ResourceInfo.ResourcePack();
        shownPack.resourceInfo = resourcePack.ResourceInfo;
        shownPack.Count = resourcePack.Count;
        if (icon.IsLive())
            icon.Sprite = resourcePack.ResourceInfo?.Icon;
        if (count >= 0 && resourcePack.Count != count && animator.IsLive())
            animator.SetTrigger(AnimateHash);
        count = resourcePack.Count;
        if (!animate && counting)
            return;
        UpdateCount(animate);
    }

    /// <summary>Shows <see cref="count"/> at once, or starts counting to it from the number on screen.</summary>
    public void UpdateCount(bool animate)
    {
        StopAllRoutines();
        counting = false;
        if (!animate || !GameObject.ActiveInHierarchy)
        {
            displayedCount = count;
            SetText(count);
            return;
        }
        countStart = Time.GameTime;
        countFrom = displayedCount;
        counting = true;
        RunRoutine(countLoop ??= new FrameLoop(CountStep));
    }

    public void SetText(int number)
    {
        if (shownNumber == number || !countText.IsLive())
            return;
        shownNumber = number;
        // Written into the label's own buffer: a count running up shows a new figure every frame.
        Span<char> text = stackalloc char[MathUtil.AbbreviatedLength];
        countText.SetText(text[..MathUtil.FormatAbbreviated(number, text)]);
    }

    public void SetVisibility(bool visible) => GameObject.SetActive(visible);

    protected override void Awake()
    {
        if (!animator.IsLive())
            animator = GetComponent<Animator>();
    }

    // Switching the object off stops the count, so the next refresh shows its figure at once.
    protected override void OnDisable() => counting = false;

    private bool CountStep()
    {
        var s = animateDuration > 0f ? MathEx.Clamp01((Time.GameTime - countStart) / animateDuration) : 1f;
        // The target is read every frame: a later Set may move it while counting.
        displayedCount = countFrom + (count - countFrom) * s;
        SetText(MathEx.RoundToInt(displayedCount));
        if (s < 1f)
            return true;
        counting = false;
        return false;
    }
}
