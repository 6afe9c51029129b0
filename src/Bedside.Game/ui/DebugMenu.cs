using Bedside.Core;

namespace Bedside.UI;

/// <summary>
/// The hidden tuning menu on a canvas group. Whether it shows is one process-wide flag, so the
/// menu of the next scene comes up as the last one was left.
/// </summary>
public class DebugMenu : Behaviour, IEscapeClosable
{
#pragma warning disable CA2211 // Process-wide by design: it carries the menu's state across scenes.
    public static bool visible;
#pragma warning restore CA2211

    /// <summary>Found at creation.</summary>
    [NonCopied]
    public CanvasGroup? canvasGroup;

    public bool IsOpenForEscape => visible && canvasGroup.IsLive();

    public void CloseForEscape()
    {
        if (visible)
            ToggleVisibility();
    }

    public void ToggleVisibility()
    {
        visible = !visible;
        SetVisibility(visible);
    }

    /// <summary>Shown, the menu is opaque and takes touches; hidden, it is transparent and lets them through.</summary>
    public void SetVisibility(bool isVisible)
    {
        if (!canvasGroup.IsLive())
            return;
        canvasGroup.BlocksRaycasts = isVisible;
        canvasGroup.Alpha = isVisible ? 1f : 0f;
    }

    protected override void Awake() => canvasGroup = GetComponent<CanvasGroup>();

    protected override void Start() => SetVisibility(visible);
}
