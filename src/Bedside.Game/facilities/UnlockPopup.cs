namespace Bedside.Facilities;

/// <summary>
/// The small popup over a tapped placeholder of a locked station, with the price and an unlock
/// button. One per hospital scene, reachable through <see cref="Instance"/>. Buying needs the
/// whole price in cash; with less, the popup stays open and nothing is spent.
/// </summary>
public class UnlockPopup : WardPopup<LockedStation>
{
    public Button? unlockButton;

    public Label? unlockPriceText;

    /// <summary>Shows the title of the station for sale, when set.</summary>
    public Label? titleText;

    /// <summary>Shows the icon of the station's treatment, when set.</summary>
    public Image? iconImage;

    /// <summary>Graphics drawn in the colour of the station's treatment.</summary>
    public List<Graphic> accentGraphics = [];

    [NonCopied]
    private Action? unlockClicked;

    public static UnlockPopup? Instance { get; private set; }

    /// <summary>
    /// Opens the popup for <paramref name="station"/> at its tapped section. An open popup first
    /// closes and reopens once its close clip has ended, so a tap on another section moves it.
    /// </summary>
    public void Open(LockedStation station)
    {
        if (!GameObject.ActiveInHierarchy || !station.IsLive())
            return;
        MoveTo(station);
    }

    /// <summary>
    /// Pays the current station's price and unlocks it, then closes. Without enough cash nothing is
    /// spent and the popup stays open; <see cref="WardPopup{TStation}.onPurchaseRefused"/> answers the click.
    /// </summary>
    public void UnlockButtonClickedEventHandler()
    {
        var station = CurrentStation;
        if (!station.IsLive() || !TryPay(station.Price))
            return;
        station.Unlock();
        Close();
    }

    /// <summary>Writes the current station's price, and its title and icon where the layout has them.</summary>
    protected override void UpdateUI()
    {
        var station = CurrentStation;
        if (!station.IsLive())
            return;
        if (unlockPriceText.IsLive())
            unlockPriceText.Text = station.Price.ToString(CultureInfo.InvariantCulture);
        if (!titleText.IsLive() && !iconImage.IsLive() && accentGraphics.Count == 0)
            return;
        var unlocked = station.UnlockedStation;
        if (titleText.IsLive() && unlocked?.UpgradeInfo is { } upgrade)
            titleText.Text = upgrade.Title;
        WorldPopup.ShowTreatment(unlocked?.ItemInfo, iconImage, accentGraphics);
    }

    protected override void Awake()
    {
        Instance = this;
        unlockClicked = UnlockButtonClickedEventHandler;
        base.Awake();
    }

    protected override void Start()
    {
        if (unlockButton.IsLive())
            unlockButton.OnClick.AddListener(unlockClicked!);
        base.Start();
    }

    protected override void OnDestroy()
    {
        if (unlockButton.IsLive() && unlockClicked is not null)
            unlockButton.OnClick.RemoveListener(unlockClicked);
        if (Instance == this)
            Instance = null;
    }
}
