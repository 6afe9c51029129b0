namespace Bedside.UI;

/// <summary>Asks before something that cannot be undone: Confirm hides the dialog and runs <see cref="onConfirm"/>; Cancel and Escape only hide it.</summary>
public class ConfirmDialog : GameUIPanel
{
    public const string CancelName = "Cancel";

    public const string ConfirmName = "Confirm";

    public Button? confirmButton;

    /// <summary>What the confirmation runs.</summary>
    public ResponseList onConfirm = new();

    public void Ask() => Show();

    public void Cancel() => Hide();

    public void Confirm()
    {
        if (!IsActive)
            return;
        Hide();
        onConfirm.Invoke();
    }

    protected override void OnShow()
    {
    }

    protected override void OnHide()
    {
    }
}
