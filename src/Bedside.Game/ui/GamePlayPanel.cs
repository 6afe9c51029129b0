/*
 * Start hooks the inherited Show to the start event and OnDestroy unhooks it; the base class does
 * the opening and counting.
 */
using Bedside.Core;

namespace Bedside.UI;

/// <summary>The gameplay overlay: it opens itself when the game-start event is raised.</summary>
public class GamePlayPanel : GameUIPanel
{
    /// <summary>
    /// Remembered so that OnDestroy unregisters from the same object Start registered with; null
    /// when none was found.
    /// </summary>
    [NonCopied]
    private GameStartEvent? registered;

    protected override void Start()
    {
        registered = GameStartEvent.EventObject;
        if (registered is null)
        {
            Log.Warning("GamePlayPanel: no GameStartEvent is registered, so the gameplay overlay will not open at the start.");
            return;
        }
        registered.RegisterListener(Show);
    }

    protected override void OnDestroy()
    {
        // Takes a panel destroyed while open out of the process-wide count.
        base.OnDestroy();
        registered?.UnRegisterListener(Show);
        registered = null;
    }

    protected override void OnShow()
    {
    }

    protected override void OnHide()
    {
    }
}
