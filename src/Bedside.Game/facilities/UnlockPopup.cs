using System.Globalization;
using Bedside.Core;
using Bedside.Economy;
using Bedside.Engine.Animation;
using Bedside.Engine.UI;

namespace Bedside.Facilities;

/// <summary>
/// The small popup over a tapped placeholder of a locked station, with the price and an unlock
/// button. One per hospital scene, reachable through <see cref="Instance"/>. Buying needs the
/// whole price in cash; with less, the popup stays open and nothing is spent.
/// </summary>
public class UnlockPopup : Behaviour, IEscapeClosable
{
    /// <summary>The popup's clips; the default clip's first frame shows the popup closed.</summary>
    public ClipAnimation? animation;

    public string openAnimation = "";

    public string closeAnimation = "";

    public Button? unlockButton;

    public Label? unlockPriceText;

    /// <summary>Shows the title of the station for sale, when set.</summary>
    public Label? titleText;

    /// <summary>Shows the icon of the station's treatment, when set.</summary>
    public Image? iconImage;

    /// <summary>Graphics drawn in the colour of the station's treatment.</summary>
    public List<Graphic> accentGraphics = [];

    /// <summary>Holds the scene's wallet; read on every use.</summary>
    public ScriptableResourceManager? scriptableResourceManager;

    public ResourceInfo? cash;

    /// <summary>Added to the anchor position when placing the popup.</summary>
    public Vector3 offset;

    /// <summary>The pointer tail under the popup.</summary>
    public RectTransform? tail;

    /// <summary>Lets the pointer through while the popup is closed.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Designer-wired answer to a click without enough cash (a shake of the price, for example).</summary>
    public ResponseList onPurchaseRefused = new();

    [NonCopied]
    private Routine? openRoutine;

    [NonCopied]
    private Action? unlockClicked;

    [NonCopied]
    private Func<bool>? animationStopped;

    public static UnlockPopup? Instance { get; private set; }

    public bool IsOpen { get; private set; }

    public LockedStation? CurrentStation { get; private set; }

    /// <summary>The names of every clip of <see cref="animation"/>, for choosing <see cref="openAnimation"/> and <see cref="closeAnimation"/>.</summary>
    public List<string> GetAnimationClipNames() => WorldPopup.ClipNames(animation);

    /// <summary>
    /// Opens the popup for <paramref name="station"/> at its tapped section. An open popup first
    /// closes and reopens once its close clip has ended, so a tap on another section moves it.
    /// </summary>
    public void Open(LockedStation station)
    {
        if (!GameObject.ActiveInHierarchy || !station.IsLive())
            return;
        CurrentStation = station;
        if (openRoutine is not null)
            StopRoutine(openRoutine);
        openRoutine = StartRoutine(OpenRoutine(station));
    }

    public void Open()
    {
        if (IsOpen)
            return;
        IsOpen = true;
        WorldPopup.SetReceivesPointer(canvasGroup, true);
        WorldPopup.PlayFromStart(animation, openAnimation);
    }

    public bool IsOpenForEscape => IsOpen;

    public void CloseForEscape() => Close();

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        WorldPopup.SetReceivesPointer(canvasGroup, false);
        WorldPopup.Play(animation, closeAnimation);
    }

    /// <summary>Writes the current station's price, and its title and icon where the layout has them.</summary>
    public void UpdateUI()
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

    /// <summary>
    /// Pays the current station's price and unlocks it, then closes. Without enough cash nothing is
    /// spent and the popup stays open; <see cref="onPurchaseRefused"/> answers the click.
    /// </summary>
    public void UnlockButtonClickedEventHandler()
    {
        var station = CurrentStation;
        if (!station.IsLive())
            return;
        var wallet = scriptableResourceManager?.Value;
        var price = station.Price;
        if (!wallet.IsLive() || cash is null || wallet.GetResourceCount(cash) < price)
        {
            onPurchaseRefused.Invoke();
            return;
        }
        wallet.RemoveResource(cash, price);
        station.Unlock();
        Close();
    }

    protected override void Awake()
    {
        Instance = this;
        unlockClicked = UnlockButtonClickedEventHandler;
        animationStopped = () => !WorldPopup.IsPlaying(animation);
    }

    protected override void Start()
    {
        if (unlockButton.IsLive())
            unlockButton.OnClick.AddListener(unlockClicked!);
        WorldPopup.PoseClosed(animation);
        WorldPopup.SetReceivesPointer(canvasGroup, IsOpen);
    }

    protected override void OnDestroy()
    {
        if (unlockButton.IsLive() && unlockClicked is not null)
            unlockButton.OnClick.RemoveListener(unlockClicked);
        if (Instance == this)
            Instance = null;
    }

    private IEnumerator OpenRoutine(LockedStation station)
    {
        if (IsOpen)
            Close();
        yield return new WaitUntil(animationStopped!);
        WorldPopup.Place(this, station.PopupPosition + offset, tail, station.PopupTailAnchor);
        UpdateUI();
        Open();
    }
}
