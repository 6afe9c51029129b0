namespace Bedside.UI;

/// <summary>
/// Lets assets open and close a panel they cannot reference: a panel's connector fills the two
/// slots (one listener each, not lists) and the asset's <see cref="Show"/> and <see cref="Hide"/> call them.
/// </summary>
public class PanelEvent : DataAsset
{
    private Action? showListener;
    private Action? hideListener;

    public void Show() => showListener?.Invoke();

    public void Hide() => hideListener?.Invoke();

    /// <summary>Replaces the show slot's listener.</summary>
    public void RegisterShowListener(Action action) => showListener = action;

    /// <summary>Replaces the hide slot's listener.</summary>
    public void RegisterHideListener(Action action) => hideListener = action;

    public void UnregisterShowListener() => showListener = null;

    public void UnregisterHideListener() => hideListener = null;

    /// <summary>Empties both slots.</summary>
    public void Clear()
    {
        showListener = null;
        hideListener = null;
    }
}
