using Bedside.Facilities;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Insight;

/// <summary>
/// Reads the ward's recent figures once a second: what limits income now, and which purchase
/// relieves it (a one-shot upgrade in the Upgrades list, or a station's next level in its popup).
/// Answers the payback time of any one-shot upgrade or station level. Sits beside
/// <see cref="WardStatistics"/>; one per hospital scene, reachable through <see cref="Instance"/>.
/// </summary>
public class WardInsight : Behaviour
{
    /// <summary>Seconds of game time between two readings.</summary>
    public const float RefreshInterval = 1f;

    public WardStatistics? statistics;

    public BedManager? bedManager;

    public NurseSpawner? nurseSpawner;

    public ReceptionPositionProvider? receptionPositionProvider;

    /// <summary>The purchase that hires the automatic receptionist, which relieves slow check-ins; none where it cannot be bought.</summary>
    public SingleUpgrade? receptionistUpgrade;

    [NonCopied]
    private float sinceRefresh = float.MaxValue;

    public static WardInsight? Instance { get; private set; }

    /// <summary>The limit found at the last reading.</summary>
    public Bottleneck Current { get; private set; }

    /// <summary>The cheapest one-shot upgrade not bought yet that relieves <see cref="Current"/>, or none.</summary>
    public SingleUpgrade? RelievingUpgrade { get; private set; }

    /// <summary>The station whose next level relieves <see cref="Current"/>, or none.</summary>
    public Station? RelievingStation { get; private set; }

    /// <summary>Raised after each reading.</summary>
    public event Action? Refreshed;

    /// <summary>Readings so far: displays compare it with the last one they showed.</summary>
    public int RefreshCount { get; private set; }

    /// <summary>The lens's sentence for <see cref="Current"/>.</summary>
    public string Description
    {
        get
        {
            var title = Current.Kind == BottleneckKind.Station && StationAt(Current.StationIndex) is { UpgradeInfo: { } info } ? info.Title : "";
            return BottleneckLens.Describe(Current, title);
        }
    }

    /// <summary>Reads the figures now.</summary>
    public void Refresh()
    {
        sinceRefresh = 0f;
        if (!statistics.IsLive())
            return;
        Current = BottleneckLens.Find(statistics.Recent);
        RelievingStation = Current.Kind == BottleneckKind.Station ? StationAt(Current.StationIndex) : null;
        RelievingUpgrade = Current.Kind switch
        {
            BottleneckKind.Beds => CheapestBedUpgrade(),
            BottleneckKind.Nurses => nurseSpawner.IsLive() ? CheapestOpen(nurseSpawner.upgrades) : null,
            BottleneckKind.Arrivals => receptionPositionProvider.IsLive() ? CheapestOpen(receptionPositionProvider.upgrades) : null,
            BottleneckKind.CheckIn => receptionistUpgrade is { IsUpgraded: false } hire ? hire : null,
            _ => null,
        };
        if (RelievingStation is { UpgradeInfo.HasUpgrade: false })
            RelievingStation = null;
        RefreshCount++;
        Refreshed?.Invoke();
    }

    /// <summary>What a one-shot upgrade would add to the income now.</summary>
    public UpgradeGain GainOf(SingleUpgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        if (!statistics.IsLive())
            return default;
        var recent = statistics.Recent;
        var rate = recent.IncomeRate;
        if (bedManager.IsLive())
        {
            foreach (var group in bedManager.subManagers)
            {
                if (group.IsLive() && Contains(group.upgrades, upgrade))
                    return Capacity(UpgradeEffect.Bed, rate, upgrade, TotalBeds(), BottleneckKind.Beds);
            }
        }
        if (nurseSpawner.IsLive() && Contains(nurseSpawner.upgrades, upgrade))
            return Capacity(UpgradeEffect.Nurse, rate, upgrade, nurseSpawner.GetTotalNurseCount(), BottleneckKind.Nurses);
        if (receptionPositionProvider.IsLive() && Contains(receptionPositionProvider.upgrades, upgrade))
            return Capacity(UpgradeEffect.ReceptionPlace, rate, upgrade, receptionPositionProvider.GetTotalPositionCount(), BottleneckKind.Arrivals);
        var stations = statistics.stations;
        for (var i = 0; i < stations.Count; i++)
        {
            if (stations[i].IsLive() && stations[i].UpgradeInfo is { } info && Contains(info.itemPriceUpgrades, upgrade))
            {
                var price = info.ItemPrice;
                var after = AfterPurchase(upgrade, price);
                return new UpgradeGain(UpgradeEffect.PriceBoost, rate, recent.StationIncomeRate(i), price > 0 ? (double)after / price : 1, 1, false);
            }
        }
        return new UpgradeGain(UpgradeEffect.Other, rate, 0, 1, 1, false);
    }

    /// <summary>What a station's next level would add to the income now.</summary>
    public UpgradeGain GainOf(Station station)
    {
        ArgumentNullException.ThrowIfNull(station);
        var index = statistics.IsLive() ? statistics.IndexOf(station) : -1;
        if (index < 0 || station.UpgradeInfo is not { HasUpgrade: true } info)
            return default;
        var recent = statistics!.Recent;
        var level = info.Index;
        var current = info.CurrentValue;
        var next = info.NextValue;
        // The bonuses of a milestone reached at the next level come with it.
        var priceFactor = current.ItemPrice > 0 ? (double)next.ItemPrice / current.ItemPrice : 1;
        var sections = info.SectionCount;
        var addedSections = sections;
        foreach (var bonus in info.GetMilestoneUpgrades(level + 1))
        {
            if (bonus.Type == StationMilestoneUpgrade.TypeEnum.itemPrice)
                priceFactor *= Math.Max(1, bonus.GetValue(100)) / 100.0;
            else if (bonus.Type == StationMilestoneUpgrade.TypeEnum.sectionCount)
                addedSections = bonus.GetValue(addedSections);
        }
        var speed = next.PreparationDuration > 0 && current.PreparationDuration > 0 ? current.PreparationDuration / (double)next.PreparationDuration : 1;
        var capacity = speed * (sections > 0 ? (double)addedSections / sections : 1);
        var relieves = Current.Kind == BottleneckKind.Station && Current.StationIndex == index;
        return new UpgradeGain(UpgradeEffect.StationLevel, recent.IncomeRate, recent.StationIncomeRate(index), priceFactor, capacity, relieves);
    }

    /// <summary>Payback seconds of a one-shot upgrade, or null without an honest estimate.</summary>
    public double? PaybackOf(SingleUpgrade upgrade) => HasEnoughData ? Payback.Seconds(upgrade.Price, GainOf(upgrade)) : null;

    /// <summary>Payback seconds of a station's next level, or null without an honest estimate.</summary>
    public double? PaybackOf(Station station)
        => HasEnoughData && station.UpgradeInfo is { HasUpgrade: true } info ? Payback.Seconds(info.UpgradePrice.Coin, GainOf(station)) : null;

    /// <summary>Enough recent play has been seen for estimates.</summary>
    public bool HasEnoughData => statistics.IsLive() && statistics.Recent.time >= BottleneckLens.MinimumTime && statistics.Recent.income > 0;

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        sinceRefresh += Time.DeltaTime;
        if (sinceRefresh >= RefreshInterval)
            Refresh();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private UpgradeGain Capacity(UpgradeEffect effect, double rate, SingleUpgrade upgrade, int count, BottleneckKind relieves)
    {
        var after = AfterPurchase(upgrade, count);
        var factor = count > 0 ? (double)after / count : 1;
        return new UpgradeGain(effect, rate, 0, 1, factor, Current.Kind == relieves);
    }

    // The value once the upgrade is bought, for one that is not bought yet.
    private static int AfterPurchase(SingleUpgrade upgrade, int value)
    {
        if (upgrade is not SingleUpgradeBasic<int> basic || upgrade.IsUpgraded)
            return value;
        return basic.operatorType == SingleUpgradeBasic<int>.OperatorEnum.multiply
            ? MathEx.RoundToInt(basic.OperandValue * value)
            : MathEx.RoundToInt(basic.OperandValue + value);
    }

    private int TotalBeds()
    {
        var total = 0;
        if (!bedManager.IsLive())
            return 0;
        foreach (var group in bedManager.subManagers)
        {
            if (group.IsLive())
                total += group.GetTotalbedCount();
        }
        return total;
    }

    // Walked list by list, with no enumerator to box: the lens is refreshed every few frames.
    private SingleUpgrade? CheapestBedUpgrade()
    {
        SingleUpgrade? best = null;
        if (!bedManager.IsLive())
            return best;
        foreach (var group in bedManager.subManagers)
        {
            // A group that nobody can be sent to yet (its station is still for sale) relieves nothing.
            if (!group.IsLive() || group.GetTotalbedCount() == 0)
                continue;
            best = CheapestOpen(group.upgrades, best);
        }
        return best;
    }

    private static SingleUpgrade? CheapestOpen(List<SingleUpgrade<int>> upgrades, SingleUpgrade? best = null)
    {
        foreach (var upgrade in upgrades)
        {
            if (upgrade is not null && !upgrade.IsUpgraded && (best is null || upgrade.Price < best.Price))
                best = upgrade;
        }
        return best;
    }

    private static bool Contains(List<SingleUpgrade<int>> list, SingleUpgrade upgrade)
    {
        foreach (var item in list)
        {
            if (ReferenceEquals(item, upgrade))
                return true;
        }
        return false;
    }

    private Station? StationAt(int index)
        => statistics.IsLive() && index >= 0 && index < statistics.stations.Count ? statistics.stations[index] : null;
}
