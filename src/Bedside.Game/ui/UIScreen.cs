using Bedside.Core;

namespace Bedside.UI;

/// <summary>
/// A full-screen page (loading, next hospital, hospital opened) shown and hidden by shared
/// events. It tells its owner through <see cref="OnShow"/> and <see cref="OnHide"/>; with an
/// animator, hiding plays the "Hide" animation first, whose end calls <see cref="OnHidden"/>.
/// </summary>
public class UIScreen : Behaviour, IEscapeClosable
{
    public const string HideTrigger = "Hide";

    /// <summary>The page object switched on and off.</summary>
    public GameObject? content;

    public ScriptableEvent? showEvent;

    public ScriptableEvent? hideEvent;

    public ResponseList onShow = new();

    public ResponseList onHide = new();

    /// <summary>Plays the hide animation; without one a hide is immediate.</summary>
    public Animator? animator;

    /// <summary>Whether Escape hides the shown page, as its close control does (not for a page that must run to its end, such as loading).</summary>
    public bool closeOnEscape = true;

    /// <summary>Run after the page is switched on; owners add their listeners at creation.</summary>
    public ResponseList OnShow => onShow;

    /// <summary>Run after the page is switched off.</summary>
    public ResponseList OnHide => onHide;

    protected override void Awake()
    {
        if (showEvent is not null)
            showEvent += Show;
        if (hideEvent is not null)
            hideEvent += Hide;
    }

    protected override void OnDestroy()
    {
        if (showEvent is not null)
            showEvent -= Show;
        if (hideEvent is not null)
            hideEvent -= Hide;
    }

    /// <summary>True while the page is up (a loading page too, which Escape leaves alone).</summary>
    public bool IsShown => content is { ActiveInHierarchy: true };

    public bool IsOpenForEscape => closeOnEscape && IsShown;

    public void CloseForEscape() => Hide();

    /// <summary>Switches the page on, then runs <see cref="OnShow"/>.</summary>
    public virtual void Show()
    {
        content?.SetActive(true);
        onShow.Invoke();
    }

    /// <summary>Plays the hide animation, or without an animator ends the hide at once.</summary>
    public virtual void Hide()
    {
        if (animator.IsLive())
            animator.SetTrigger(HideTrigger);
        else
            OnHidden();
    }

    /// <summary>Called by the hide animation at its end: switches the page off, then runs <see cref="OnHide"/>.</summary>
    public void OnHidden()
    {
        content?.SetActive(false);
        onHide.Invoke();
    }
}
