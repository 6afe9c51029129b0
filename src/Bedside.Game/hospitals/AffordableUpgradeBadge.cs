using Bedside.Economy;
using Bedside.Facilities;

namespace Bedside.Hospitals;

/// <summary>
/// The badge on the button that opens the upgrade list: shown while some one-shot upgrade of
/// <see cref="upgrades"/> that is not bought yet can be afforded, so the next thing to buy stays
/// in sight while the list is closed. It refreshes when the wallet changes and when an upgrade is
/// bought.
/// </summary>
public class AffordableUpgradeBadge : Behaviour
{
    /// <summary>The object shown while something is affordable.</summary>
    public GameObject? indicator;

    public List<SingleUpgrade> upgrades = [];

    /// <summary>Holds the scene's wallet.</summary>
    public ScriptableResourceManager? scriptableResourceManager;

    public ResourceInfo? cash;

    [NonCopied]
    private ResourceManager? wallet;

    [NonCopied]
    private readonly List<SingleUpgrade> subscribed = [];

    /// <summary>True when an upgrade of the list is not bought and costs no more than the cash held.</summary>
    public bool IsAnyAffordable
    {
        get
        {
            var held = wallet.IsLive() && cash is not null ? wallet.GetResourceCount(cash) : 0;
            foreach (var upgrade in upgrades)
            {
                if (upgrade is not null && !upgrade.IsUpgraded && upgrade.Price <= held)
                    return true;
            }
            return false;
        }
    }

    public void UpdateIndicator()
    {
        if (indicator.IsLive())
            indicator.SetActive(IsAnyAffordable);
    }

    protected override void Start()
    {
        wallet = scriptableResourceManager?.Value;
        if (wallet.IsLive())
            wallet.ResourcesUpdated += UpdateIndicator;
        foreach (var upgrade in upgrades)
        {
            if (upgrade is null)
                continue;
            upgrade.Upgraded += UpdateIndicator;
            subscribed.Add(upgrade);
        }
        UpdateIndicator();
    }

    protected override void OnDestroy()
    {
        if (wallet is not null)
            wallet.ResourcesUpdated -= UpdateIndicator;
        wallet = null;
        foreach (var upgrade in subscribed)
            upgrade.Upgraded -= UpdateIndicator;
        subscribed.Clear();
    }
}
