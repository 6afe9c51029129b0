namespace Bedside.UI;

/// <summary>Knows whether any non-popup panel is open. The count is process-wide and survives scene changes.</summary>
public static class GameUIPanelsManager
{
    /// <summary>Raised when the first non-popup panel opens.</summary>
    public static event Action? OnAnyPanelShow;

    /// <summary>Raised when the last open non-popup panel closes.</summary>
    public static event Action? OnAllPanelsHide;

#pragma warning disable IDE1006 // The designer-facing name is lower case.
    /// <summary>The number of open non-popup panels.</summary>
    public static int activePanels { get; private set; }
#pragma warning restore IDE1006

    public static bool IsAnyPanelActive => activePanels > 0;

    /// <summary>Counts a panel that has just opened or closed (by its <see cref="GameUIPanel.IsActive"/>); popups are not counted.</summary>
    public static void PanelUpdate(GameUIPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (panel.IsPopup)
            return;
        if (panel.IsActive)
        {
            if (activePanels == 0)
                OnAnyPanelShow?.Invoke();
            activePanels++;
        }
        else
        {
            activePanels--;
            if (activePanels == 0)
                OnAllPanelsHide?.Invoke();
        }
    }
}
