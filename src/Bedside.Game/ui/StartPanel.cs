using Bedside.Core;

namespace Bedside.UI;

/// <summary>The start overlay: its button closes it and starts the game.</summary>
public class StartPanel : GameUIPanel
{
    /// <summary>Hides the start overlay, then raises the game-start event.</summary>
    public void TapToStart()
    {
        Hide();
        GameStartEvent.Invoke();
    }

    protected override void OnShow()
    {
    }

    protected override void OnHide()
    {
    }
}
