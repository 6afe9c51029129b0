using Bedside.Core;
namespace Bedside.UI;

/// <summary>
/// A part of the in-game interface opened and closed by code. Open non-popup panels are counted
/// by <see cref="GameUIPanelsManager"/>: opening updates the count last, closing first.
/// </summary>
public abstract class GameUIPanel : Behaviour, IEscapeClosable
{
    /// <summary>The panel object switched on and off.</summary>
    public GameObject? content;

    /// <summary>Whether the panel counts as open.</summary>
    public bool IsActive { get; protected set; }

    /// <summary>Popups are not counted as open panels.</summary>
    public virtual bool IsPopup => false;

    public event Action? OpenedEvent;

    public event Action? ClosedEvent;

    /// <summary>Open panels close on Escape, popups included.</summary>
    public virtual bool IsOpenForEscape => IsActive;

    public virtual void CloseForEscape() => Hide();

    protected abstract void OnShow();

    protected abstract void OnHide();

    /// <summary>Opens the panel; nothing happens when its object is switched off or it is open already.</summary>
    public virtual void Show()
    {
        if (!GameObject.ActiveInHierarchy || IsActive)
            return;
        IsActive = true;
        content?.SetActive(true);
        OnShow();
        OpenedEvent?.Invoke();
        GameUIPanelsManager.PanelUpdate(this);
    }

    /// <summary>Closes the panel; nothing happens when its object is switched off or it is closed already.</summary>
    public virtual void Hide()
    {
        if (!GameObject.ActiveInHierarchy || !IsActive)
            return;
        IsActive = false;
        GameUIPanelsManager.PanelUpdate(this);
        OnHide();
        ClosedEvent?.Invoke();
        content?.SetActive(false);
    }

    /// <summary>A panel destroyed while open leaves the count, which outlives scenes.</summary>
    protected override void OnDestroy()
    {
        if (!IsActive)
            return;
        IsActive = false;
        GameUIPanelsManager.PanelUpdate(this);
    }
}
