namespace Bedside.Facilities;

/// <summary>
/// The scene's single entry point to its beds: reception asks it for a free bed for a treatment,
/// the order system asks which treatments have beds at all, and it announces when a group gets its
/// very first bed. Every query walks the groups in list order, so earlier groups fill first.
/// </summary>
public class BedManager : Behaviour, IBedAvailability
{
    /// <summary>The scene's bed groups; their order is the search order.</summary>
    public List<BedSubManager> subManagers = [];

    [NonCopied]
    private readonly List<BedSubManager> subscribed = [];

    /// <summary>Raised whenever a group gets its very first bed; the order system starts ordering its treatments.</summary>
    public event Action? NewBedTypeUnlocked;

    /// <summary>Some group has an available bed.</summary>
    public bool HasEmptyBed()
    {
        foreach (var group in subManagers)
        {
            if (group.IsLive() && group.HasEmptyBed())
                return true;
        }
        return false;
    }

    /// <summary>Some group that supports the treatment has an available bed.</summary>
    public bool HasEmptyBedForTreatment(TreatmentItemInfo itemInfo)
    {
        foreach (var group in subManagers)
        {
            if (group.IsLive() && group.SupportsTreatment(itemInfo) && group.HasEmptyBed())
                return true;
        }
        return false;
    }

    /// <summary>
    /// A free bed of the first group, in list order, that supports the treatment and has one; within
    /// that group the bed is chosen at random. False with no bed when no group yields one.
    /// </summary>
    public bool TryGetEmptyBed(TreatmentItemInfo itemInfo, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Bed? bed)
    {
        foreach (var group in subManagers)
        {
            if (group.IsLive() && group.SupportsTreatment(itemInfo) && group.TryGetEmptyBed(out bed))
                return true;
        }
        bed = null;
        return false;
    }

    /// <summary>Some group that supports the treatment counts a bed, beds paid for whose box has not landed included.</summary>
    public bool HasUnlockedBed(TreatmentItemInfo itemInfo)
    {
        foreach (var group in subManagers)
        {
            if (group.IsLive() && group.SupportsTreatment(itemInfo) && group.GetTotalbedCount() > 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A new list holding, for each group in order that has an available bed, all of its supported
    /// treatments in their order; a treatment served by two such groups is listed twice.
    /// </summary>
    public List<TreatmentItemInfo> GetTreatmentsWithAvailableBeds()
    {
        var list = new List<TreatmentItemInfo>();
        GetTreatmentsWithAvailableBeds(list);
        return list;
    }

    /// <summary>Fills <paramref name="list"/> (cleared first) as <see cref="GetTreatmentsWithAvailableBeds()"/> would; for callers that ask at every check-in.</summary>
    public void GetTreatmentsWithAvailableBeds(List<TreatmentItemInfo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        foreach (var group in subManagers)
        {
            if (group.IsLive() && group.HasEmptyBed())
                list.AddRange(group.SupportedTreatments);
        }
    }

    protected override void Awake()
    {
        foreach (var group in subManagers)
        {
            if (!group.IsLive())
                continue;
            group.FirstBedUnlocked += FirstBedUnlockedEventHandler;
            subscribed.Add(group);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var group in subscribed)
            group.FirstBedUnlocked -= FirstBedUnlockedEventHandler;
        subscribed.Clear();
    }

    private void FirstBedUnlockedEventHandler(BedSubManager group) => NewBedTypeUnlocked?.Invoke();
}
