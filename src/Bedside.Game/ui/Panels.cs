namespace Bedside.UI;

/// <summary>The panel holding the one-shot upgrade list; a type by which screens show and hide it.</summary>
public class UpgradePanel : GameUIPanelSingletone<UpgradePanel>
{
    protected override void OnShow()
    {
    }

    protected override void OnHide()
    {
    }
}

/// <summary>The shop panel; a type by which screens show and hide it.</summary>
public class ShoppingPanel : GameUIPanelSingletone<ShoppingPanel>
{
    protected override void OnShow()
    {
    }

    protected override void OnHide()
    {
    }
}
