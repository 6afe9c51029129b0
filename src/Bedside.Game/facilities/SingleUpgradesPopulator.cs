namespace Bedside.Facilities;

/// <summary>
/// A list of one-shot upgrades: on its first frame it makes one row per upgrade not yet bought, in
/// list order. Rows are made once and never rebuilt; a bought row hides itself for good.
/// </summary>
public class SingleUpgradesPopulator : Behaviour
{
    public SingleUpgradeDisplayer? displayerTemplate;

    /// <summary>In display order.</summary>
    public List<SingleUpgrade> upgrades = [];

    /// <summary>Where rows are made.</summary>
    public Transform? displayerParent;

    /// <summary>The rows made, in creation order.</summary>
    [NonCopied]
    public List<SingleUpgradeDisplayer> displayers = [];

    /// <summary>True when <paramref name="displayer"/> is the first row, in creation order, whose own object is switched on.</summary>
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

    protected override void Start()
    {
        if (!displayerTemplate.IsLive())
            return;
        var parent = displayerParent ?? Transform;
        foreach (var upgrade in upgrades)
        {
            if (upgrade is null || upgrade.IsUpgraded)
                continue;
            var row = Instantiate(displayerTemplate, parent);
            row.SetUpgrade(upgrade);
            displayers.Add(row);
        }
        // A row woke before it had its upgrade and before the list knew it; without this the
        // indicators and the first row's bounce would wait for the next change of the wallet.
        foreach (var row in displayers)
        {
            if (row.IsActiveAndEnabled)
                row.UpdateAvailableIndicator();
        }
    }
}
