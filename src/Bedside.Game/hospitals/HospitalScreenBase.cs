using Bedside.UI;

namespace Bedside.Hospitals;

/// <summary>
/// Base of the hospital pages that sit beside a <see cref="UIScreen"/>: at creation it finds the
/// screen and subscribes to its show and hide callbacks and to its own button's click; at
/// destruction it removes all three.
/// </summary>
public abstract class HospitalScreenBase : Behaviour
{
    /// <summary>The page's button (buy, or dismiss); none for a page without one.</summary>
    public Button? button;

    /// <summary>Found at creation.</summary>
    [NonCopied]
    public UIScreen? uiScreen;

    [NonCopied]
    private Button? clickSource;

    protected abstract void ShowEventHandler();

    protected virtual void HideEventHandler()
    {
    }

    protected virtual void ClickEventHandler()
    {
    }

    protected override void Awake()
    {
        uiScreen = GetComponent<UIScreen>();
        if (uiScreen is not null)
        {
            uiScreen.OnShow.AddListener(ShowEventHandler);
            uiScreen.OnHide.AddListener(HideEventHandler);
        }
        clickSource = button;
        clickSource?.OnClick.AddListener(ClickEventHandler);
    }

    protected override void OnDestroy()
    {
        if (uiScreen is not null)
        {
            uiScreen.OnShow.RemoveListener(ShowEventHandler);
            uiScreen.OnHide.RemoveListener(HideEventHandler);
        }
        clickSource?.OnClick.RemoveListener(ClickEventHandler);
        clickSource = null;
    }
}
