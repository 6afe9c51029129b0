using Bedside.Economy;
using Bedside.Facilities;
using Bedside.UI;

namespace Bedside.Hospitals;

/// <summary>
/// The toasts that tell the player of a step in the game: automatic staff hired, and the next
/// hospital affordable (every station here maxed and the wallet holding its price; said once a
/// visit, when it becomes true during play). Refused purchases and unlocked treatments toast
/// through bindings on their popups and stations.
/// </summary>
public class ProgressToasts : Behaviour
{
    public const string NotEnoughCash = "Not enough cash";
    public const string NewTreatmentFormat = "New treatment unlocked: {0}";
    public const string HiredFormat = "Hired: {0}";
    public const string NextHospitalFormat = "You can buy the {0} now!";

    public ScriptableResourceManager? scriptableResourceManager;

    public ResourceInfo? cash;

    /// <summary>One-shot upgrades that hire automatic staff; buying one is announced with its name.</summary>
    public List<SingleUpgrade> staffUpgrades = [];

    [NonCopied]
    private readonly List<Station> stations = [];

    [NonCopied]
    private readonly List<UpgradeInfo> stationUpgrades = [];

    [NonCopied]
    private readonly List<(SingleUpgrade Upgrade, Action Handler)> hires = [];

    [NonCopied]
    private ResourceManager? wallet;

    [NonCopied]
    private bool nextHospitalAffordable;

    /// <summary>Every station maxed, a next hospital to buy and its price in the wallet.</summary>
    public bool IsNextHospitalAffordable
    {
        get
        {
            var manager = HospitalIndexManager.Instance;
            if (!manager.IsLive() || manager.TryGetNextHospitalData() is not { } next || !wallet.IsLive() || cash is null)
                return false;
            return HospitalProgress.AreAllStationsMaxed(stations) && wallet.HasResource(cash, next.Price);
        }
    }

    protected override void Start()
    {
        HospitalProgress.CollectStations(stations);
        HospitalProgress.CollectUpgrades(stations, stationUpgrades);
        foreach (var upgrade in stationUpgrades)
            upgrade.Upgraded += CheckNextHospital;
        wallet = scriptableResourceManager?.Value;
        if (wallet.IsLive())
            wallet.ResourcesUpdated += CheckNextHospital;
        foreach (var upgrade in staffUpgrades)
        {
            if (upgrade is null)
                continue;
            var hired = upgrade;
            Action handler = () => Toast.TryShow(string.Format(CultureInfo.InvariantCulture, HiredFormat, hired.DisplayName));
            upgrade.Upgraded += handler;
            hires.Add((upgrade, handler));
        }
        // Affordable already when the visit starts: the move-to-next button says it.
        nextHospitalAffordable = IsNextHospitalAffordable;
    }

    protected override void OnDestroy()
    {
        // Upgrade assets outlive the scene.
        foreach (var upgrade in stationUpgrades)
            upgrade.Upgraded -= CheckNextHospital;
        stationUpgrades.Clear();
        foreach (var (upgrade, handler) in hires)
            upgrade.Upgraded -= handler;
        hires.Clear();
        if (wallet is not null)
            wallet.ResourcesUpdated -= CheckNextHospital;
        wallet = null;
    }

    private void CheckNextHospital()
    {
        if (nextHospitalAffordable || !IsNextHospitalAffordable)
            return;
        nextHospitalAffordable = true;
        var next = HospitalIndexManager.Instance!.TryGetNextHospitalData()!;
        Toast.TryShow(string.Format(CultureInfo.InvariantCulture, NextHospitalFormat, next.Title));
    }
}
