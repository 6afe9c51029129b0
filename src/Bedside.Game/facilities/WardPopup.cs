using Bedside.Core;
using Bedside.Economy;

namespace Bedside.Facilities;

/// <summary>Where a popup over a station stands and where along its bottom edge its tail points.</summary>
public interface IPopupAnchor
{
    Vector3 PopupPosition { get; }

    float PopupTailAnchor { get; }
}

/// <summary>
/// A popup over a station of the ward, paid for from the scene's wallet: its open and close clips,
/// the pointer it lets through while closed, and the move to another station, which closes the
/// popup, waits for the close clip to end, places it there and opens it again.
/// </summary>
public abstract class WardPopup<TStation> : Behaviour, IEscapeClosable
    where TStation : Behaviour, IPopupAnchor
{
    /// <summary>The popup's clips; the default clip's first frame shows the popup closed.</summary>
    public ClipAnimation? animation;

    public string openAnimation = "";

    public string closeAnimation = "";

    /// <summary>Added to the station's popup position when placing the popup.</summary>
    public Vector3 offset;

    /// <summary>Holds the scene's wallet; read on every use.</summary>
    public ScriptableResourceManager? scriptableResourceManager;

    public ResourceInfo? cash;

    /// <summary>The pointer tail under the popup.</summary>
    public RectTransform? tail;

    /// <summary>Lets the pointer through while the popup is closed.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Designer-wired answer to a purchase refused for want of cash (a shake of the price, for example).</summary>
    public ResponseList onPurchaseRefused = new();

    [NonCopied]
    private Routine? openRoutine;

    [NonCopied]
    private Func<bool>? animationStopped;

    public bool IsOpen { get; private set; }

    /// <summary>The station shown, kept after closing.</summary>
    public TStation? CurrentStation { get; private set; }

    public bool IsOpenForEscape => IsOpen;

    /// <summary>The names of every clip of <see cref="animation"/>, for choosing <see cref="openAnimation"/> and <see cref="closeAnimation"/>.</summary>
    public List<string> GetAnimationClipNames() => WorldPopup.ClipNames(animation);

    public void Open()
    {
        if (IsOpen)
            return;
        IsOpen = true;
        WorldPopup.SetReceivesPointer(canvasGroup, true);
        WorldPopup.PlayFromStart(animation, openAnimation);
        OnOpened();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        WorldPopup.SetReceivesPointer(canvasGroup, false);
        WorldPopup.Play(animation, closeAnimation);
        OnClosed();
    }

    public void CloseForEscape() => Close();

    /// <summary>Shows <paramref name="station"/>: an open popup first closes and reopens there once its close clip has ended.</summary>
    protected void MoveTo(TStation station)
    {
        CurrentStation = station;
        if (openRoutine is not null)
            StopRoutine(openRoutine);
        openRoutine = StartRoutine(OpenRoutine(station));
    }

    /// <summary>Writes the current station into the popup.</summary>
    protected abstract void UpdateUI();

    protected virtual void OnOpened()
    {
    }

    protected virtual void OnClosed()
    {
    }

    /// <summary>
    /// Takes <paramref name="price"/> in cash from the wallet. Without enough nothing is spent and
    /// <see cref="onPurchaseRefused"/> answers instead.
    /// </summary>
    protected bool TryPay(int price)
    {
        var wallet = scriptableResourceManager?.Value;
        if (!wallet.IsLive() || cash is null || wallet.GetResourceCount(cash) < price)
        {
            onPurchaseRefused.Invoke();
            return false;
        }
        wallet.RemoveResource(cash, price);
        return true;
    }

    protected override void Awake() => animationStopped = () => !WorldPopup.IsPlaying(animation);

    protected override void Start()
    {
        WorldPopup.PoseClosed(animation);
        WorldPopup.SetReceivesPointer(canvasGroup, IsOpen);
    }

    private IEnumerator OpenRoutine(TStation station)
    {
        if (IsOpen)
            Close();
        yield return new WaitUntil(animationStopped!);
        WorldPopup.Place(this, station.PopupPosition + offset, tail, station.PopupTailAnchor);
        UpdateUI();
        Open();
    }
}
