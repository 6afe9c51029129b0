namespace Bedside.Facilities;

/// <summary>
/// One group of beds of one kind with the treatments they serve. How many of its beds are unlocked
/// follows from a starting count and the group's bought one-shot upgrades; a purchase during play
/// sends one delivery box per new bed, and every bed paid for so far appears when the first box of
/// the purchase opens. Nothing is saved: the count is recomputed from the saved upgrades on every
/// scene start.
/// </summary>
public class BedSubManager : Behaviour
{
    /// <summary>Beds unlocked with no upgrades bought; 0 for a group that must be bought first.</summary>
    public int startingBedCount;

    /// <summary>In unlock order.</summary>
    public List<Bed> beds = [];

    /// <summary>The one-shot upgrades that raise this group's bed count.</summary>
    public List<SingleUpgrade<int>> upgrades = [];

    /// <summary>The delivery box a bought bed arrives in.</summary>
    public UpgradeBox? upgradeBoxTemplate;

    /// <summary>The treatments these beds can serve.</summary>
    public List<TreatmentItemInfo> supportedTreatments = [];

    [NonCopied]
    private int pendingBedCount;


    [NonCopied]
    private DeliverySubscriptions? deliveries;

    [NonCopied]
    private readonly List<Bed> scratch = [];

    [NonCopied]
    private bool overflowReported;

    /// <summary>Raised with the group when a purchase gives a group with no bed its first one, before any box lands.</summary>
    public event Action<BedSubManager>? FirstBedUnlocked;

    public List<Bed> Beds => beds;

    public List<TreatmentItemInfo> SupportedTreatments => supportedTreatments;

    /// <summary>Beds already paid for whose box has not opened yet.</summary>
    public int PendingBedCount => pendingBedCount;

    /// <summary>The starting count changed by every bought upgrade, in list order.</summary>
    public int GetTotalbedCount() => SingleUpgrade<int>.ApplyAll(upgrades, startingBedCount);

    /// <summary>Whether the list holds that very treatment asset.</summary>
    public bool SupportsTreatment(TreatmentItemInfo itemInfo)
    {
        foreach (var supported in supportedTreatments)
        {
            if (ReferenceEquals(supported, itemInfo))
                return true;
        }
        return false;
    }

    public bool HasEmptyBed()
    {
        foreach (var bed in beds)
        {
            if (bed.IsLive() && bed.IsAvailable)
                return true;
        }
        return false;
    }

    /// <summary>One of the available beds, chosen uniformly at random with the shared generator; false with no bed when none is available.</summary>
    public bool TryGetEmptyBed([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Bed? bed)
    {
        scratch.Clear();
        foreach (var candidate in beds)
        {
            if (candidate.IsLive() && candidate.IsAvailable)
                scratch.Add(candidate);
        }
        if (scratch.Count == 0)
        {
            bed = null;
            return false;
        }
        bed = scratch[Rng.Range(0, scratch.Count)];
        scratch.Clear();
        return true;
    }

    // One of this group's upgrades was bought: send a box for every bed paid for beyond those
    // unlocked or on their way.
    private void UpgradedEventHandler()
    {
        var unlocked = 0;
        foreach (var bed in beds)
        {
            if (bed.IsLive() && bed.IsUnlocked)
                unlocked++;
        }
        var known = unlocked + pendingBedCount;
        var total = GetTotalbedCount();
        if (known <= 0 && total >= 1)
            FirstBedUnlocked?.Invoke(this);
        var end = Math.Min(total, beds.Count);
        ReportOverflow(total);
        if (known >= end)
            return;
        if (upgradeBoxTemplate is null)
        {
            // No box to deliver them in: the beds are simply there.
            UpdateBeds();
            return;
        }
        for (var i = known; i < end; i++)
        {
            var target = beds[i].Transform;
            var box = upgradeBoxTemplate.Create(UpgradeBox.DefaultStartViewportPoint, target.Position, target.Rotation);
            pendingBedCount++;
            // Only the first box of the purchase brings the beds in; the others land over beds already there.
            if (i == known)
            {
                deliveries?.Listen(box);
            }
        }
    }

    // The first box of a purchase opened: every bed paid for so far appears.
    private void BoxOpenedEventHandler(UpgradeBox box)
    {
        pendingBedCount = 0;
        UpdateBeds();
    }

    protected override void Start()
    {
        UpdateBeds();
        deliveries ??= new DeliverySubscriptions(UpgradedEventHandler, BoxOpenedEventHandler);
        deliveries.SubscribeTo(upgrades);
    }

    protected override void OnDestroy()
    {
        // Boxes are pooled: one still flying must not call back into a group that is gone.
        deliveries?.Clear();
    }

    // Beds 0 … n − 1 unlocked, the rest locked; each bed that goes from locked to unlocked raises Opened.
    private void UpdateBeds()
    {
        var total = GetTotalbedCount();
        ReportOverflow(total);
        for (var i = 0; i < beds.Count; i++)
        {
            var bed = beds[i];
            if (bed.IsLive())
                bed.IsUnlocked = i < total;
        }
    }

    private void ReportOverflow(int total)
    {
        if (total <= beds.Count || overflowReported)
            return;
        overflowReported = true;
        Log.Error($"Bed group '{Name}' counts {total} beds but lists only {beds.Count}; the extra beds are left out.");
    }
}
