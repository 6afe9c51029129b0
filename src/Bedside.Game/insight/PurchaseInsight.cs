using Bedside.Facilities;

namespace Bedside.Insight;

/// <summary>
/// The payback time and the lens's mark on one row of the Upgrades list: it reads
/// <see cref="WardInsight"/> after each of its readings and shows "pays back in about …" for the
/// row's upgrade (nothing without an honest estimate), and its mark when the upgrade relieves what
/// limits the ward now.
/// </summary>
public class UpgradeRowInsight : Behaviour
{
    public SingleUpgradeDisplayer? row;

    public Label? paybackText;

    /// <summary>Shown while the row's upgrade relieves the limit.</summary>
    public GameObject? lensMark;

    [NonCopied]
    private int shownReading = -1;

    [NonCopied]
    private SingleUpgrade? shownUpgrade;

    protected override void OnEnable() => shownReading = -1;

    protected override void Update()
    {
        var insight = WardInsight.Instance;
        var upgrade = row.IsLive() ? row.Upgrade : null;
        if (!insight.IsLive() || upgrade is null || (insight.RefreshCount == shownReading && ReferenceEquals(upgrade, shownUpgrade)))
            return;
        shownReading = insight.RefreshCount;
        shownUpgrade = upgrade;
        PurchaseInsight.Show(paybackText, lensMark, Payback.Text(insight.PaybackOf(upgrade)), ReferenceEquals(insight.RelievingUpgrade, upgrade));
    }
}

/// <summary>The same for the station popup: the payback time of the next level above its buy button and the lens's mark on the card.</summary>
public class StationPopupInsight : Behaviour
{
    public StationPopup? popup;

    public Label? paybackText;

    public GameObject? lensMark;

    [NonCopied]
    private int shownReading = -1;

    [NonCopied]
    private Station? shownStation;

    [NonCopied]
    private int shownLevel = -2;

    protected override void Update()
    {
        var insight = WardInsight.Instance;
        var station = popup.IsLive() ? popup.CurrentStation : null;
        if (!insight.IsLive() || !station.IsLive())
            return;
        var level = station.UpgradeInfo?.Index ?? -1;
        if (insight.RefreshCount == shownReading && ReferenceEquals(station, shownStation) && level == shownLevel)
            return;
        shownReading = insight.RefreshCount;
        shownStation = station;
        shownLevel = level;
        PurchaseInsight.Show(paybackText, lensMark, Payback.Text(insight.PaybackOf(station)), ReferenceEquals(insight.RelievingStation, station));
    }
}

/// <summary>Shared by the two displays.</summary>
internal static class PurchaseInsight
{
    public static void Show(Label? paybackText, GameObject? lensMark, string? payback, bool relieves)
    {
        if (paybackText.IsLive())
        {
            var text = payback ?? "";
            if (paybackText.Text != text)
                paybackText.Text = text;
        }
        if (lensMark.IsLive() && lensMark.ActiveSelf != relieves)
            lensMark.SetActive(relieves);
    }
}
