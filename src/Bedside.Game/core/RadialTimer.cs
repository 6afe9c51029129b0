namespace Bedside.Core;

/// <summary>
/// The circular progress display that work routines fill from a <see cref="Timer"/>. Hiding plays
/// the content's "RadialTimerHide" clip, whose end calls <see cref="OnTimerHidden"/>.
/// </summary>
/// <remarks>
/// todo: wire the content's clip player and the radial fill image once the animation and interface
/// modules land. Until then the fill is kept in <see cref="FillAmount"/> for the host to draw, and
/// the hide clip counts as ending at once.
/// </remarks>
public class RadialTimer : Behaviour
{
    /// <summary>The clip that hides the display; it ends by calling <see cref="OnTimerHidden"/>.</summary>
    public const string HideClip = "RadialTimerHide";

    /// <summary>The display's scene object.</summary>
    public GameObject? content;

    public bool isVisible = true;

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
    public void SetRemainingRatio(float remainingRatio) => FillAmount = remainingRatio;

    protected override void Awake() => SetVisibility(false);

    /// <summary>Starts the hide clip. Without a clip player the clip ends at once.</summary>
    protected virtual void PlayHideClip() => OnTimerHidden();
}
