using Bedside.Core;
using Bedside.Economy;

namespace Bedside.Facilities;

/// <summary>
/// A station that must be bought before it works. Until then it shows a for-sale placeholder made
/// of tappable <see cref="LockedStationSection"/>s; paying <see cref="Price"/> in the unlock popup
/// swaps the placeholder for <see cref="unlockedObjects"/> (the station and its surroundings) and
/// saves the purchase under <see cref="PlayerPrefsKey"/>. The placeholder stays hidden until
/// <see cref="checkedInEvent"/> is first raised (shown at once without one); that is saved too,
/// so after a restart the placeholder shows at once. While it shows and the wallet holds the
/// price, the <see cref="affordableIndicator"/> tells the player it can be bought.
/// </summary>
public class LockedStation : Behaviour, IPopupAnchor
{
    /// <summary>Cash.</summary>
    public int price;

    /// <summary>The stem of the saved flag.</summary>
    public string key = "";

    /// <summary>Raised at every check-in of a patient.</summary>
    public ScriptableEvent? checkedInEvent;

    /// <summary>The tappable placeholders.</summary>
    public List<LockedStationSection> sections = [];

    /// <summary>Objects that exist only once the station is bought (typically the station and its surroundings).</summary>
    public List<GameObject> unlockedObjects = [];

    /// <summary>Runs when the player buys the station (not when a saved purchase is shown again).</summary>
    public ResponseList onUnlocked = new();

    /// <summary>Shown while the placeholder shows and the wallet holds <see cref="Price"/>.</summary>
    public GameObject? affordableIndicator;

    /// <summary>Holds the scene's wallet; read when the station starts.</summary>
    public ScriptableResourceManager? scriptableResourceManager;

    public ResourceInfo? cash;

    [NonCopied]
    private bool listening;

    [NonCopied]
    private ResourceManager? watchedWallet;

    [NonCopied]
    private Action? walletChanged;

    [NonCopied]
    private Action? checkedIn;

    // The flags are read at every start, every tap and every payment.
    [NonCopied]
    private SuffixedKey unlockedKey = new(SaveKeys.UnlockedSuffix);

    [NonCopied]
    private SuffixedKey revealedKey = new(SaveKeys.RevealedSuffix);

    public int Price => price;

    /// <summary><see cref="key"/> + "_unlocked".</summary>
    public string PlayerPrefsKey => unlockedKey.Of(key);

    /// <summary>Saved as 1 or 0 under <see cref="PlayerPrefsKey"/>; absent means not bought.</summary>
    public bool IsUnlocked
    {
        get => SaveKeys.GetBool(PlayerPrefsKey);
        set => SaveKeys.SetBool(PlayerPrefsKey, value);
    }

    /// <summary>The placeholder section tapped last; the unlock popup is anchored to it.</summary>
    public LockedStationSection? ClickedSection { get; set; }

    /// <summary>The world position of the tapped section's popup anchor (the station's own position before any tap).</summary>
    public Vector3 PopupPosition => ClickedSection.IsLive() ? ClickedSection.PopupPosition : Transform.Position;

    /// <summary>The tapped section's tail anchor (the middle before any tap).</summary>
    public float PopupTailAnchor => ClickedSection.IsLive() ? ClickedSection.PopupTailAnchor : 0.5f;

    /// <summary>The first station among <see cref="unlockedObjects"/>, switched off or not: its title and icon tell the player what is for sale.</summary>
    public Station? UnlockedStation
    {
        get
        {
            foreach (var go in unlockedObjects)
            {
                if (go.IsLive() && go.GetComponentInChildren<Station>(true) is { } station)
                    return station;
            }
            return null;
        }
    }

    /// <summary>True once the placeholder has been shown, in this run or an earlier one; saved.</summary>
    public bool IsRevealed
    {
        get => SaveKeys.GetBool(revealedKey.Of(key));
        set => SaveKeys.SetBool(revealedKey.Of(key), value);
    }

    /// <summary>True while the affordable cue shows.</summary>
    public bool IsAffordableCueShown => affordableIndicator.IsLive() && affordableIndicator.ActiveSelf;

    /// <summary>Shows the affordable cue exactly while the placeholder shows and the wallet holds the price.</summary>
    public void UpdateAffordableIndicator()
    {
        if (!affordableIndicator.IsLive())
            return;
        var wallet = watchedWallet ?? scriptableResourceManager?.Value;
        var shown = !IsUnlocked && IsRevealed && wallet.IsLive() && cash is not null && wallet.HasResource(cash, price);
        if (affordableIndicator.ActiveSelf != shown)
            affordableIndicator.SetActive(shown);
    }

    /// <summary>Saves the purchase, hides every placeholder section and shows every unlocked object.</summary>
    public void Unlock()
    {
        IsUnlocked = true;
        StopListening();
        SetShown(sections, false);
        SetShown(unlockedObjects, true);
        UpdateAffordableIndicator();
        onUnlocked.Invoke();
    }

    protected override void Awake()
    {
        checkedIn = CheckedInEventHandler;
        walletChanged = UpdateAffordableIndicator;
        foreach (var section in sections)
        {
            if (section.IsLive())
                section.Station = this;
        }
    }

    protected override void Start()
    {
        if (IsUnlocked)
        {
            SetShown(unlockedObjects, true);
            SetShown(sections, false);
            return;
        }
        // For sale, but out of sight until the ward has had its first check-in (in any run).
        SetShown(unlockedObjects, false);
        WatchWallet();
        if (checkedInEvent is null)
            IsRevealed = true;
        SetShown(sections, IsRevealed);
        UpdateAffordableIndicator();
        if (IsRevealed)
            return;
        checkedInEvent!.Event += checkedIn;
        listening = true;
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (watchedWallet is not null)
            watchedWallet.ResourcesUpdated -= walletChanged;
        watchedWallet = null;
    }

    private void WatchWallet()
    {
        var wallet = scriptableResourceManager?.Value;
        if (!wallet.IsLive() || ReferenceEquals(wallet, watchedWallet))
            return;
        watchedWallet = wallet;
        wallet.ResourcesUpdated += walletChanged;
    }

    private void CheckedInEventHandler()
    {
        StopListening();
        if (IsUnlocked)
            return;
        IsRevealed = true;
        SetShown(sections, true);
        UpdateAffordableIndicator();
    }

    private void StopListening()
    {
        if (!listening)
            return;
        listening = false;
        checkedInEvent!.Event -= checkedIn;
    }

    private static void SetShown(List<LockedStationSection> list, bool shown)
    {
        foreach (var section in list)
        {
            if (section.IsLive())
                section.GameObject.SetActive(shown);
        }
    }

    private static void SetShown(List<GameObject> list, bool shown)
    {
        foreach (var go in list)
        {
            if (go.IsLive())
                go.SetActive(shown);
        }
    }
}
