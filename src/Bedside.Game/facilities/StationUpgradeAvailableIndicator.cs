using Bedside.Economy;

namespace Bedside.Facilities;

/// <summary>
/// The marker over a station: shown while the player can afford the station's next level, and
/// hidden while the station popup is open on this very station. A tap on it opens that popup, as a
/// tap on the station does (the marker is where the player's eye goes).
/// </summary>
/// <remarks>
/// Put it on the station's object (or below it): while the station is switched off, because it
/// is still for sale, the marker stays hidden, and it is brought up to date when the station is
/// switched on.
/// </remarks>
public class StationUpgradeAvailableIndicator : Behaviour
{
    public Station? station;

    /// <summary>The marker shown or hidden.</summary>
    public GameObject? indicator;

    public ResourceInfo? cash;

    /// <summary>Holds the scene's wallet; read on every use.</summary>
    public ScriptableResourceManager? scriptableResourceManager;

    [NonCopied]
    private Action? update;

    [NonCopied]
    private ResourceManager? subscribedWallet;

    [NonCopied]
    private UpgradeInfo_Station? subscribedUpgrade;

    [NonCopied]
    private StationPopup? subscribedPopup;

    [NonCopied]
    private bool started;

    /// <summary>The station has a next level and the wallet holds its price.</summary>
    public bool IsUpgradeAvailable
    {
        get
        {
            var upgrade = station.IsLive() ? station.UpgradeInfo : null;
            if (upgrade is null || !upgrade.HasUpgrade)
                return false;
            var wallet = scriptableResourceManager?.Value;
            return wallet.IsLive() && cash is not null && wallet.GetResourceCount(cash) >= upgrade.UpgradePrice.Coin;
        }
    }

    /// <summary>Shows the marker exactly when the next level is affordable and the popup is not open on this station.</summary>
    public void UpdateIndicator()
    {
        if (!indicator.IsLive())
            return;
        var popup = StationPopup.Instance;
        var shownInPopup = popup.IsLive() && popup.IsOpen && station is not null && ReferenceEquals(popup.CurrentStation, station);
        // A station that is switched off (still for sale) advertises nothing.
        var shown = IsActiveAndEnabled && IsUpgradeAvailable && !shownInPopup;
        if (indicator.ActiveSelf != shown)
            indicator.SetActive(shown);
    }

    /// <summary>Opens the station popup on this station.</summary>
    public void OpenPopup()
    {
        if (station.IsLive())
            FindObjectOfType<IStationPopup>(true)?.Open(station);
    }

    protected override void Awake() => update = UpdateIndicator;

    protected override void OnEnable()
    {
        if (started)
            UpdateIndicator();
    }

    protected override void OnDisable()
    {
        if (indicator.IsLive() && indicator.ActiveSelf)
            indicator.SetActive(false);
    }

    protected override void Start()
    {
        subscribedWallet = scriptableResourceManager?.Value;
        if (subscribedWallet.IsLive())
            subscribedWallet.ResourcesUpdated += update;
        subscribedUpgrade = station.IsLive() ? station.UpgradeInfo : null;
        if (subscribedUpgrade is not null)
            subscribedUpgrade.Upgraded += update;
        subscribedPopup = StationPopup.Instance;
        if (subscribedPopup.IsLive())
        {
            subscribedPopup.Opened += update;
            subscribedPopup.Closed += update;
        }
        started = true;
        UpdateIndicator();
    }

    protected override void OnDestroy()
    {
        if (subscribedWallet is not null)
            subscribedWallet.ResourcesUpdated -= update;
        if (subscribedUpgrade is not null)
            subscribedUpgrade.Upgraded -= update;
        if (subscribedPopup is not null)
        {
            subscribedPopup.Opened -= update;
            subscribedPopup.Closed -= update;
        }
        subscribedWallet = null;
        subscribedUpgrade = null;
        subscribedPopup = null;
    }
}
