namespace Bedside.Showcases;

/// <summary>
/// Stands in for a nurse: it asks the station provider for a free section of its treatment, claims
/// it, walks to it, waits while the item is prepared, puts the item away and walks home, for ever.
/// Its two hands hold the items it is given.
/// </summary>
public sealed class ShowcaseHelper : Behaviour, IStationNurse, IItemHolder
{
    public StationProvider? provider;

    public TreatmentItemInfo? itemInfo;

    /// <summary>Where held items hang.</summary>
    public Transform? hands;

    /// <summary>Where the helper waits between fetches.</summary>
    public Vector3 home;

    /// <summary>Metres per second.</summary>
    public float speed = 2.5f;

    [NonCopied]
    private readonly IItem?[] held = new IItem?[2];

    /// <summary>Items received from sections so far.</summary>
    public int Received { get; private set; }

    public IItemHolder Inventory => this;

    public Transform ItemHolder => hands ?? Transform;

    public int Capacity => held.Length;

    public int ItemCount => ItemSlots.Count(held);

    public float ItemScale => 1f;

    public bool HasHelperData => false;

    public ItemHelperDataProvider? HelperData => null;

    public int GetItemIndex(IItem item) => Array.IndexOf(held, item);

    public Vector3 GetLocalPosition(int index) => new(index == 0 ? 0.2f : -0.2f, 0f, 0f);

    public Vector3 GetWorldPosition(int index) => ItemHolder.TransformPoint(GetLocalPosition(index));

    public Quaternion GetWorldRotation(int index) => ItemHolder.Rotation;

    public bool TryAddItem(IItem item)
    {
        if (ItemSlots.Add(held, item) < 0)
            return false;
        Received++;
        return true;
    }

    public void OnItemMoved(IItem item) => item.Transform.SetParent(ItemHolder, true);

    public IItem? ReleaseItem() => ItemSlots.Release(held);

    public bool HasItem(IItemInfo itemInfo) => ItemSlots.Has(held, itemInfo);

    public IItem? TryReleaseItem(IItemInfo itemInfo) => ItemSlots.Release(held, itemInfo);

    protected override void Start() => StartRoutine(Work());

    private IEnumerator Work()
    {
        var rest = new WaitForSeconds(0.6f);
        while (provider.IsLive() && itemInfo is not null)
        {
            StationSection? section;
            while (!provider.TryGetStationForItem(itemInfo, out section))
                yield return null;
            section.Nurse = this;
            if (section.NursePosition is { } stand)
                yield return Walk(stand.Position);
            yield return section.Run(this);
            section.Nurse = null;
            yield return Walk(home);
            yield return rest;
            // Handed over: the item goes back to its pool.
            while (ReleaseItem() is { } item)
                item.GameObject.SetActive(false);
        }
    }

    private IEnumerator Walk(Vector3 target)
    {
        while (Vector3.DistanceSquared(Transform.Position, target) > 1e-6f)
        {
            var flat = target - Transform.Position;
            flat.Y = 0f;
            if (flat.LengthSquared() > 1e-6f)
                Transform.Forward = Vector3.Normalize(flat);
            Transform.Position = MathEx.MoveTowards(Transform.Position, target, speed * Time.DeltaTime);
            yield return null;
        }
    }
}

/// <summary>
/// Buys for the showcase on a fixed schedule: a station level every few seconds until the last,
/// one bed and then two more, and when all is bought and has arrived, starts the showcase over.
/// </summary>
public sealed class FacilitiesShowcaseDriver : Behaviour
{
    public UpgradeInfo_Station? stationUpgrade;

    public List<SingleUpgrade<int>> bedUpgrades = [];

    /// <summary>Seconds between two station levels.</summary>
    public float levelInterval = 3f;

    /// <summary>Seconds from the start to each bed purchase, in the order of <see cref="bedUpgrades"/>.</summary>
    public List<float> bedPurchaseTimes = [1.5f, 5f];

    /// <summary>Seconds after the last purchase before the showcase starts over; 0 or less never.</summary>
    public float restartAfter = 6f;

    protected override void Start()
    {
        StartRoutine(BuyLevels());
        StartRoutine(BuyBeds());
    }

    protected override void OnDestroy() => FacilitiesShowcase.ForgetProgress();

    private IEnumerator BuyLevels()
    {
        var wait = new WaitForSeconds(levelInterval);
        while (stationUpgrade is not null && stationUpgrade.HasUpgrade)
        {
            yield return wait;
            stationUpgrade.Upgrade();
        }
    }

    private IEnumerator BuyBeds()
    {
        var elapsed = 0f;
        for (var i = 0; i < bedUpgrades.Count && i < bedPurchaseTimes.Count; i++)
        {
            yield return new WaitForSeconds(Math.Max(0f, bedPurchaseTimes[i] - elapsed));
            elapsed = Math.Max(elapsed, bedPurchaseTimes[i]);
            bedUpgrades[i].Upgrade();
        }
        if (restartAfter <= 0f)
            yield break;
        yield return new WaitUntil(() => stationUpgrade is null || !stationUpgrade.HasUpgrade);
        yield return new WaitForSeconds(restartAfter);
        World.Current?.Scenes.LoadScene(new SceneDefinition(FacilitiesShowcase.SceneName, FacilitiesShowcase.Build));
    }
}
