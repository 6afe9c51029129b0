using Bedside.Economy;

namespace Bedside.Facilities;

/// <summary>
/// One row of a list of one-shot upgrades: icon, description, price and buy button. A bought row
/// hides itself for good. While the row can be afforded its indicator shows; the first visible
/// row that can be afforded also animates its icon, and bounces once when it becomes affordable.
/// While it cannot be afforded its buy button is drawn in the button's disabled colour, yet
/// stays clickable, so a press is answered (see <see cref="onPurchaseRefused"/>).
/// </summary>
/// <remarks>
/// The row listens to the wallet and to the other rows only while its object is switched on.
/// </remarks>
public class SingleUpgradeDisplayer : Behaviour
{
    /// <summary>The animator's bool: the icon animates while true.</summary>
    public const string AnimateIconParameter = "AnimateIcon";

    /// <summary>The animator's trigger: one bounce.</summary>
    public const string BounceTrigger = "Bounce";

    public Label? priceText;

    public Label? descriptionText;

    public Image? icon;

    public Button? button;

    /// <summary>Shown while the row can be afforded.</summary>
    public GameObject? availableIndicator;

    /// <summary>With the bool "AnimateIcon" and the trigger "Bounce".</summary>
    public Animator? animator;

    /// <summary>Holds the scene's wallet; read on every use.</summary>
    public ScriptableResourceManager? scriptableResourceManager;

    public ResourceInfo? cash;

    /// <summary>Designer-wired answer to a click without enough cash (a shake of the price, for example).</summary>
    public ResponseList onPurchaseRefused = new();

    [NonCopied]
    private SingleUpgrade? upgrade;

    [NonCopied]
    private SingleUpgradesPopulator? populator;

    [NonCopied]
    private Action? clicked;

    [NonCopied]
    private Action? refresh;

    [NonCopied]
    private Action? upgradeBought;

    [NonCopied]
    private Action<SingleUpgradeDisplayer>? otherRowBought;

    [NonCopied]
    private ResourceManager? subscribedWallet;

    [NonCopied]
    private bool listening;

    // The button's authored colours, put back when the row becomes affordable.
    [NonCopied]
    private Color normalColor;

    [NonCopied]
    private Color highlightedColor;

    /// <summary>Raised after any row bought its upgrade, with that row.</summary>
    public static event Action<SingleUpgradeDisplayer>? Upgraded;

    /// <summary>The upgrade shown (set by <see cref="SetUpgrade"/>).</summary>
    public SingleUpgrade? Upgrade => upgrade;

    /// <summary>True when the wallet held the price at the last refresh.</summary>
    public bool IsAffordable { get; private set; }

    /// <summary>The list this row belongs to, found among its parents at creation.</summary>
    public SingleUpgradesPopulator? Populator => populator;

    /// <summary>
    /// Shows <paramref name="value"/>: its price, description and icon (not its display name). The
    /// row hides itself when the upgrade is bought.
    /// </summary>
    public void SetUpgrade(SingleUpgrade value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (upgrade is not null)
            upgrade.Upgraded -= upgradeBought;
        upgrade = value;
        upgrade.Upgraded += upgradeBought;
        if (priceText.IsLive())
            priceText.Text = value.Price.ToString(CultureInfo.InvariantCulture);
        if (descriptionText.IsLive())
            descriptionText.Text = value.DisplayDescription;
        if (icon.IsLive() && !string.IsNullOrEmpty(value.Icon))
            icon.Sprite = new Sprite(value.Icon);
    }

    /// <summary>
    /// Buys the upgrade when the wallet holds its price: pays, records the upgrade (which hides the
    /// row and lets its owners deliver it) and tells the other rows. A row bought elsewhere only hides.
    /// </summary>
    public void OnClicked()
    {
        if (upgrade is null)
            return;
        if (upgrade.IsUpgraded)
        {
            GameObject.SetActive(false);
            return;
        }
        var wallet = scriptableResourceManager?.Value;
        if (!wallet.IsLive() || cash is null || wallet.GetResourceCount(cash) < upgrade.Price)
        {
            onPurchaseRefused.Invoke();
            return;
        }
        wallet.RemoveResource(cash, upgrade.Price);
        upgrade.Upgrade();
        // The first visible row may have changed.
        Upgraded?.Invoke(this);
    }

    /// <summary>Shows the indicator while affordable; the first visible affordable row animates, and bounces when it becomes so.</summary>
    public void UpdateAvailableIndicator()
    {
        if (upgrade is null)
            return;
        var wallet = scriptableResourceManager?.Value;
        var affordable = wallet.IsLive() && cash is not null && wallet.GetResourceCount(cash) >= upgrade.Price;
        IsAffordable = affordable;
        ShowAffordable(affordable);
        var first = populator.IsLive() && populator.IsFirst(this);
        var wasShown = availableIndicator.IsLive() && availableIndicator.ActiveSelf;
        if (availableIndicator.IsLive())
            availableIndicator.SetActive(affordable);
        if (!animator.IsLive())
            return;
        animator.SetBool(AnimateIconParameter, first && affordable);
        if (first && affordable && !wasShown)
            animator.SetTrigger(BounceTrigger);
    }

    protected override void Awake()
    {
        clicked = OnClicked;
        refresh = UpdateAvailableIndicator;
        upgradeBought = UpgradeBoughtEventHandler;
        otherRowBought = OtherRowBoughtEventHandler;
        populator = GetComponentInParent<SingleUpgradesPopulator>(true);
        if (button.IsLive())
        {
            normalColor = button.NormalColor;
            highlightedColor = button.HighlightedColor;
        }
    }

    protected override void OnEnable()
    {
        subscribedWallet = scriptableResourceManager?.Value;
        if (subscribedWallet.IsLive())
            subscribedWallet.ResourcesUpdated += refresh;
        Upgraded += otherRowBought;
        listening = true;
        if (upgrade is null)
            return;
        if (upgrade.IsUpgraded)
            GameObject.SetActive(false);
        else
            UpdateAvailableIndicator();
    }

    protected override void Start()
    {
        if (button.IsLive())
            button.OnClick.AddListener(clicked!);
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy()
    {
        StopListening();
        if (button.IsLive() && clicked is not null)
            button.OnClick.RemoveListener(clicked);
        if (upgrade is not null)
            upgrade.Upgraded -= upgradeBought;
    }

    private void StopListening()
    {
        if (!listening)
            return;
        listening = false;
        if (subscribedWallet is not null)
            subscribedWallet.ResourcesUpdated -= refresh;
        subscribedWallet = null;
        Upgraded -= otherRowBought;
    }

    private void ShowAffordable(bool affordable)
    {
        if (!button.IsLive())
            return;
        button.NormalColor = affordable ? normalColor : button.DisabledColor;
        button.HighlightedColor = affordable ? highlightedColor : button.DisabledColor;
    }

    private void UpgradeBoughtEventHandler() => GameObject.SetActive(false);

    private void OtherRowBoughtEventHandler(SingleUpgradeDisplayer row) => UpdateAvailableIndicator();
}
