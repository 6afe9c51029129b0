using Bedside.Facilities;

namespace Bedside.Hospitals;

/// <summary>
/// The goal that is always in sight: a bar at the top of the screen that fills with the share of
/// the hospital's station levels bought (locked stations count with their levels still to buy),
/// which is how far the player is from the next hospital. It follows every level bought.
/// </summary>
public class HospitalProgressBar : Behaviour
{
    /// <summary>The stations whose levels count.</summary>
    public List<Station> stations = [];

    /// <summary>A horizontally filled image.</summary>
    public Image? fill;

    /// <summary>The share as a whole percentage, "42%".</summary>
    public Label? percentText;

    [NonCopied]
    private readonly List<UpgradeInfo> subscribed = [];

    [NonCopied]
    private Action? upgraded;

    /// <summary>Levels bought over all levels there are to buy, 0 … 1; 1 with nothing to buy.</summary>
    public float Progress { get; private set; }

    /// <summary>Levels bought over all levels there are to buy, counting each upgrade definition once.</summary>
    public static float ShareOfLevels(List<Station> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        var upgrades = new List<UpgradeInfo>();
        HospitalProgress.CollectUpgrades(stations, upgrades);
        var bought = 0;
        var total = 0;
        foreach (var upgrade in upgrades)
        {
            total += Math.Max(0, upgrade.Steps - 1);
            bought += Math.Clamp(upgrade.Index, 0, Math.Max(0, upgrade.Steps - 1));
        }
        return total == 0 ? 1f : bought / (float)total;
    }

    public void Refresh()
    {
        Progress = ShareOfLevels(stations);
        if (fill.IsLive())
            fill.FillAmount = Progress;
        if (percentText.IsLive())
            percentText.Text = ((int)MathF.Floor(Progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    protected override void Awake() => upgraded = Refresh;

    protected override void OnEnable()
    {
        HospitalProgress.CollectUpgrades(stations, subscribed);
        foreach (var upgrade in subscribed)
            upgrade.Upgraded += upgraded;
        Refresh();
    }

    protected override void OnDisable()
    {
        foreach (var upgrade in subscribed)
            upgrade.Upgraded -= upgraded;
        subscribed.Clear();
    }
}
