namespace Bedside.UI;

/// <summary>
/// Puts the panel on its object into a <see cref="PanelEvent"/>'s slots while enabled. The slots
/// hold one listener each, so the connector enabled last owns them, and disabling any connector of
/// the event empties them.
/// </summary>
public class UIPanelEventConnector : Behaviour
{
    public PanelEvent? panelEvent;

    [NonCopied]
    private GameUIPanel? panel;

    protected override void Awake() => panel = GetComponent<GameUIPanel>();

    protected override void OnEnable()
    {
        if (panelEvent is null || panel is null)
            return;
        panelEvent.RegisterShowListener(panel.Show);
        panelEvent.RegisterHideListener(panel.Hide);
    }

    protected override void OnDisable() => Empty();

    protected override void OnDestroy() => Empty();

    private void Empty()
    {
        panelEvent?.UnregisterShowListener();
        panelEvent?.UnregisterHideListener();
    }
}
