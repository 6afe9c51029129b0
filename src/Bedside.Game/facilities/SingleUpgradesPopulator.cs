namespace Bedside.Facilities;

/// <summary>
/// A list of one-shot upgrades: on its first frame it makes one row per upgrade not yet bought, in
/// list order. Rows are made once and never rebuilt; a bought row hides itself for good. A list
/// with <see cref="mergeInto"/> set hands its rows to that list instead, where they are sorted in
/// by price among its rows and take part in its first-row bounce.
/// </summary>
public class SingleUpgradesPopulator : Behaviour
{
    public SingleUpgradeDisplayer? displayerTemplate;

    /// <summary>In display order.</summary>
    public List<SingleUpgrade> upgrades = [];

    /// <summary>Where rows are made.</summary>
    public Transform? displayerParent;

    /// <summary>When set, the rows join this list (under its parent) instead of forming their own.</summary>
    public SingleUpgradesPopulator? mergeInto;

    /// <summary>The rows, in display order: creation order, with merged rows sorted in by price.</summary>
    [NonCopied]
    public List<SingleUpgradeDisplayer> displayers = [];

    /// <summary>True when <paramref name="displayer"/> is the first row, in display order, whose own object is switched on.</summary>
    public bool IsFirst(SingleUpgradeDisplayer displayer)
    {
        foreach (var row in displayers)
        {
            if (row.IsLive() && row.GameObject.ActiveSelf)
                return ReferenceEquals(row, displayer);
        }
        return false;
    }

    /// <summary>Hides the list when true and shows it when false; for scene bindings.</summary>
    public void SetInactive(bool inactive) => GameObject.SetActive(!inactive);

    /// <summary>
    /// Takes <paramref name="rows"/> in among this list's rows: all are ordered by price (rows of
    /// one price keep their order) and laid out in that order.
    /// </summary>
    public void Adopt(IEnumerable<SingleUpgradeDisplayer> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        displayers.AddRange(rows);
        var sorted = displayers.OrderBy(r => r.Upgrade?.Price ?? int.MaxValue).ToList();
        displayers.Clear();
        displayers.AddRange(sorted);
        for (var i = 0; i < displayers.Count; i++)
        {
            if (displayers[i].IsLive())
                displayers[i].Transform.SetSiblingIndex(i);
        }
        RefreshRows();
    }

    protected override void Start()
    {
        if (!displayerTemplate.IsLive())
            return;
        var owner = mergeInto.IsLive() && mergeInto != this ? mergeInto : this;
        var parent = owner == this ? displayerParent ?? Transform : owner.displayerParent ?? owner.Transform;
        var made = new List<SingleUpgradeDisplayer>();
        foreach (var upgrade in upgrades)
        {
            if (upgrade is null || upgrade.IsUpgraded)
                continue;
            var row = Instantiate(displayerTemplate, parent);
            row.SetUpgrade(upgrade);
            made.Add(row);
        }
        if (owner != this)
        {
            owner.Adopt(made);
            return;
        }
        displayers.AddRange(made);
        RefreshRows();
    }

    // A row woke before it had its upgrade and before the list knew it; without this the
    // indicators and the first row's bounce would wait for the next change of the wallet.
    private void RefreshRows()
    {
        foreach (var row in displayers)
        {
            if (row.IsLive() && row.IsActiveAndEnabled)
                row.UpdateAvailableIndicator();
        }
    }
}
