using Bedside.Core;
using Bedside.Economy;

namespace Bedside.Hospitals;

/// <summary>
/// The page that shows the current and the next hospital side by side with the price, and buys
/// the move: it pays from the wallet, raises the saved hospital index and raises the event that
/// shows the loading screen. Its <see cref="HospitalScreenBase.button"/> is the buy button,
/// interactable exactly while the wallet holds the price.
/// </summary>
public class NextHospitalScreen : HospitalScreenBase
{
    public Label? priceText;

    /// <summary>The current hospital.</summary>
    public HospitalDataDisplayer? beforeDisplayer;

    /// <summary>The next hospital.</summary>
    public HospitalDataDisplayer? afterDisplayer;

    /// <summary>The kind the price is paid in.</summary>
    public ResourceInfo? cash;

    /// <summary>Reaches the wallet of the loaded hospital.</summary>
    public ScriptableResourceManager? scriptableResourceManager;

    /// <summary>Designer-wired answer to the purchase (a fanfare, for example), before the loading screen shows.</summary>
    public ResponseList onBought = new();

    /// <summary>Raised after buying; shows the loading screen.</summary>
    public ScriptableEvent? showLoadingScreenEvent;

    /// <summary>The hospital on offer, set when the screen is shown.</summary>
    [NonCopied]
    public HospitalData? nextHospitalData;

    [NonCopied]
    private ResourceManager? watchedWallet;

    private ResourceManager? Wallet
    {
        get
        {
            var wallet = scriptableResourceManager?.Value;
            return wallet.IsLive() ? wallet : null;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopWatchingWallet();
    }

    /// <summary>The button is interactable exactly when the hospital on offer is still the next one and the wallet holds its price.</summary>
    public void UpdateButtonState()
    {
        if (button.IsLive())
            button.Interactable = CanBuy();
    }

    protected override void ShowEventHandler()
    {
        var manager = HospitalIndexManager.Instance;
        var live = manager.IsLive();
        if (beforeDisplayer.IsLive())
            beforeDisplayer.Data = live ? manager!.GetCurrentHospitalData() : null;
        nextHospitalData = live ? manager!.TryGetNextHospitalData() : null;
        if (afterDisplayer.IsLive())
            afterDisplayer.Data = nextHospitalData;
        if (priceText.IsLive())
            priceText.Text = nextHospitalData is null ? "" : nextHospitalData.Price.ToString(CultureInfo.InvariantCulture);
        UpdateButtonState();
        WatchWallet();
    }

    protected override void HideEventHandler() => StopWatchingWallet();

    protected override void ClickEventHandler()
    {
        if (!CanBuy())
            return;
        var next = nextHospitalData!;
        Wallet!.RemoveResource(cash!, next.Price);
        HospitalIndexManager.Instance!.TryMoveToNext();
        UpdateButtonState();
        onBought.Invoke();
        showLoadingScreenEvent?.Invoke();
    }

    // The hospital on offer must still be the one after the current hospital: once bought, the
    // index has moved on, and a second click must not pay again for the hospital after it.
    private bool CanBuy()
    {
        var next = nextHospitalData;
        var manager = HospitalIndexManager.Instance;
        if (next is null || cash is null || !manager.IsLive() || !ReferenceEquals(manager.TryGetNextHospitalData(), next))
            return false;
        var wallet = Wallet;
        return wallet is not null && wallet.HasResource(cash, next.Price);
    }

    private void WatchWallet()
    {
        StopWatchingWallet();
        watchedWallet = Wallet;
        if (watchedWallet is not null)
            watchedWallet.ResourcesUpdated += UpdateButtonState;
    }

    private void StopWatchingWallet()
    {
        if (watchedWallet is not null)
            watchedWallet.ResourcesUpdated -= UpdateButtonState;
        watchedWallet = null;
    }
}
