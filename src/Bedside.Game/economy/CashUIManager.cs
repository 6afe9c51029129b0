namespace Bedside.Economy;

/// <summary>A plain money text bound to the <see cref="Cash"/> game resource: whole digits, no abbreviation, no animation.</summary>
public class CashUIManager : Behaviour
{
    public Label? amountTxt;

    [NonCopied]
    private Action<int>? listener;

    protected override void Start()
    {
        if (Cash.ResourceObject is null)
            return;
        Show(Cash.Value);
        listener = Show;
        Cash.Register(listener);
    }

    protected override void OnDestroy()
    {
        if (listener is not null && Cash.ResourceObject is not null)
            Cash.UnRegister(listener);
    }

    private void Show(int value)
    {
        if (amountTxt.IsLive())
            amountTxt.Text = value.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }
}
