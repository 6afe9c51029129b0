using Bedside.Economy;

namespace Bedside.Facilities;

/// <summary>
/// The one place where the player buys station levels: a small popup next to the tapped station,
/// pointing at it with a tail, with the station's title and level, what one treatment earns, how
/// long one item takes, the next level's price on the buy button and a bar of milestone markers
/// with a fill towards the next milestone. Holding the buy button for half a second starts buying
/// again every 0.2 seconds (a short press buys one level only); a tap anywhere outside the popup closes it. One per hospital scene, reachable through
/// <see cref="Instance"/>.
/// </summary>
public class StationPopup : WardPopup<Station>, IStationPopup
{
    /// <summary>Seconds of holding the buy button per repeated purchase.</summary>
    public const float RepeatInterval = 0.2f;

    /// <summary>
    /// Seconds the buy button must be held before the repeats start, so only a deliberate hold
    /// buys more than the one level of the click.
    /// </summary>
    public const float HoldDelay = 0.5f;

    // Frame times summed in float drift below the exact sum; a hair of slack keeps 10 × 0.05 s at 0.5 s.
    private const float TimerSlack = 1e-4f;

    /// <summary>The price text at the last level.</summary>
    public const string MaxText = "Max!";

    public const string LevelFormat = "Level {0}";

    public Button? upgradeButton;

    public Label? upgradePriceText;

    /// <summary>The coin beside the price, hidden at the last level.</summary>
    public GameObject? upgradePriceIcon;

    public Label? levelText;

    public Label? titleText;

    public Label? itemPriceText;

    public Label? preparationDurationText;

    /// <summary>The raycaster of the popup's own interface: it tells taps on the popup from taps elsewhere.</summary>
    public GraphicRaycaster? graphicRaycaster;

    /// <summary>Progress towards the next milestone.</summary>
    public Image? milestoneFill;

    public StationPopupMilestoneDisplayer? milestoneDisplayerTemplate;

    public Transform? milestoneDisplayerParent;

    public StationMilestoneToast? milestoneToastTemplate;

    public Transform? milestoneToastParent;

    /// <summary>Shows the icon of the station's treatment, when set.</summary>
    public Image? iconImage;

    /// <summary>Graphics drawn in the colour of the station's treatment (a header, the milestone fill).</summary>
    public List<Graphic> accentGraphics = [];

    /// <summary>Markers created so far; never destroyed.</summary>
    [NonCopied]
    public List<StationPopupMilestoneDisplayer> milestoneDisplayers = [];

    /// <summary>Toasts shown since the popup last opened.</summary>
    [NonCopied]
    public List<StationMilestoneToast> milestoneToasts = [];

    /// <summary>Time accumulated while the buy button is held, in seconds.</summary>
    [NonCopied]
    public float timer;

    [NonCopied]
    private bool isButtonPressed;

    // True once the current hold has lasted past the hold delay.
    [NonCopied]
    private bool isRepeating;

    [NonCopied]
    private Action? upgradeClicked;

    [NonCopied]
    private Action? resourcesUpdated;

    [NonCopied]
    private ResourceManager? subscribedWallet;

    // The frame of the last request to open: the press that asked for the popup is not a tap outside it.
    [NonCopied]
    private int openRequestFrame = -1;

    public static StationPopup? Instance { get; private set; }

    public event Action? Opened;

    public event Action? Closed;

    /// <summary>
    /// True while the player holds the buy button down; set from the button's press and release.
    /// Every new press starts its hold from zero.
    /// </summary>
    public bool IsButtonPressed
    {
        get => isButtonPressed;
        set
        {
            if (value && !isButtonPressed)
            {
                timer = 0f;
                isRepeating = false;
            }
            isButtonPressed = value;
        }
    }

    /// <summary>
    /// Opens the popup on <paramref name="station"/>. On another station an open popup first plays
    /// its close clip and then reopens there; on the station it shows already, nothing happens.
    /// </summary>
    public void Open(Station station)
    {
        if (!GameObject.ActiveInHierarchy || !station.IsLive())
            return;
        openRequestFrame = Time.FrameCount;
        if (ReferenceEquals(station, CurrentStation) && IsOpen)
            return;
        MoveTo(station);
    }

    protected override void OnOpened()
    {
        Opened?.Invoke();
        // The toasts of the last visit have been seen.
        foreach (var toast in milestoneToasts)
        {
            if (toast.IsLive())
                toast.GameObject.SetActive(false);
        }
        milestoneToasts.Clear();
    }

    protected override void OnClosed() => Closed?.Invoke();

    /// <summary>Shows the current station's upgrade as it is saved now.</summary>
    protected override void UpdateUI()
    {
        var station = CurrentStation;
        var upgrade = station.IsLive() ? station.UpgradeInfo : null;
        if (upgrade is null)
            return;
        var hasUpgrade = upgrade.HasUpgrade;
        var price = upgrade.UpgradePrice.Coin;
        if (upgradeButton.IsLive())
            upgradeButton.Interactable = hasUpgrade && CashCount >= price;
        if (upgradePriceText.IsLive())
            upgradePriceText.Text = hasUpgrade ? price.ToString(CultureInfo.InvariantCulture) : MaxText;
        if (upgradePriceIcon.IsLive() && upgradePriceIcon.ActiveSelf != hasUpgrade)
            upgradePriceIcon.SetActive(hasUpgrade);
        var level = upgrade.Index;
        if (levelText.IsLive())
            levelText.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, level + 1);
        if (titleText.IsLive())
            titleText.Text = upgrade.Title;
        if (itemPriceText.IsLive())
            itemPriceText.Text = upgrade.ItemPrice.ToString(CultureInfo.InvariantCulture);
        if (preparationDurationText.IsLive())
            preparationDurationText.Text = upgrade.CurrentValue.PreparationDuration.ToString(CultureInfo.InvariantCulture);
        if (milestoneFill.IsLive())
        {
            if (hasUpgrade)
            {
                var previous = upgrade.GetPreviousMilestoneIndex();
                var next = upgrade.GetNextMilestoneIndex();
                milestoneFill.FillAmount = (float)(level - previous) / (next - previous);
            }
            else
            {
                milestoneFill.FillAmount = 1f;
            }
        }
        UpdateMarkers(upgrade);
        WorldPopup.ShowTreatment(station!.ItemInfo, iconImage, accentGraphics);
    }

    // Markers fill from the first in list order: the bar shows how many milestones are reached, not which.
    private void UpdateMarkers(UpgradeInfo_Station upgrade)
    {
        var count = upgrade.MilestoneCount;
        while (milestoneDisplayers.Count < count && milestoneDisplayerTemplate.IsLive() && milestoneDisplayerParent is not null)
            milestoneDisplayers.Add(Instantiate(milestoneDisplayerTemplate, milestoneDisplayerParent));
        var reached = upgrade.GetReachedMilestoneCount();
        for (var i = 0; i < milestoneDisplayers.Count; i++)
        {
            var marker = milestoneDisplayers[i];
            if (!marker.IsLive())
                continue;
            var shown = i < count;
            marker.GameObject.SetActive(shown);
            if (shown)
                marker.HasReached = i < reached;
        }
    }

    // Buys one level of the current station: the price shown is the price paid.
    private void UpgradeButtonClickedEventHandler()
    {
        var station = CurrentStation;
        var upgrade = station.IsLive() ? station.UpgradeInfo : null;
        if (upgrade is null || !upgrade.HasUpgrade)
            return;
        if (!TryPay(upgrade.UpgradePrice.Coin))
            return;
        upgrade.Upgrade();
        UpdateUI();
        CheckMilestone();
    }

    // Announces the bonuses of a milestone at the very level it is reached.
    private void CheckMilestone()
    {
        var upgrade = CurrentStation.IsLive() ? CurrentStation.UpgradeInfo : null;
        if (upgrade is null)
            return;
        var level = upgrade.Index;
        if (level != upgrade.GetPreviousMilestoneIndex())
            return;
        if (!milestoneToastTemplate.IsLive() || milestoneToastParent is null)
            return;
        foreach (var bonus in upgrade.GetMilestoneUpgrades(level))
            milestoneToasts.Add(milestoneToastTemplate.Create(milestoneToastParent, bonus));
    }

    // The buy button enables itself as soon as enough cash comes in.
    private void ResourcesUpdatedEventHandler()
    {
        if (IsOpen)
            UpdateUI();
    }

    private int CashCount
    {
        get
        {
            var wallet = scriptableResourceManager?.Value;
            return wallet.IsLive() && cash is not null ? wallet.GetResourceCount(cash) : 0;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        upgradeClicked = UpgradeButtonClickedEventHandler;
        resourcesUpdated = ResourcesUpdatedEventHandler;
        base.Awake();
    }

    protected override void Start()
    {
        if (upgradeButton.IsLive())
            upgradeButton.OnClick.AddListener(upgradeClicked!);
        subscribedWallet = scriptableResourceManager?.Value;
        if (subscribedWallet.IsLive())
            subscribedWallet.ResourcesUpdated += resourcesUpdated;
        base.Start();
    }

    protected override void Update()
    {
        if (!IsOpen)
            return;
        if (Input.GetMouseButtonDown(0) && openRequestFrame != Time.FrameCount && graphicRaycaster.IsLive()
            && !graphicRaycaster.Hits(Input.MousePosition))
        {
            Close();
        }
        if (IsButtonPressed)
        {
            timer += Time.DeltaTime;
            if (timer + TimerSlack >= (isRepeating ? RepeatInterval : HoldDelay))
            {
                timer = 0f;
                isRepeating = true;
                UpgradeButtonClickedEventHandler();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (upgradeButton.IsLive() && upgradeClicked is not null)
            upgradeButton.OnClick.RemoveListener(upgradeClicked);
        if (subscribedWallet is not null && resourcesUpdated is not null)
            subscribedWallet.ResourcesUpdated -= resourcesUpdated;
        subscribedWallet = null;
        if (Instance == this)
            Instance = null;
    }
}
