using Bedside.Economy;
using Bedside.UI;

namespace Bedside.Insight;

/// <summary>
/// The statistics page: the income per minute over the last 30 minutes as a line graph with its
/// axes, what limits income now and the purchase that relieves it, patients treated, the waits at
/// reception and how busy the beds, the nurses and each station were, for the current hospital or
/// the whole game (two tabs). While open it reads the figures once a second.
/// </summary>
public class StatisticsPanel : GameUIPanelSingletone<StatisticsPanel>
{
    /// <summary>Seconds of real time between two readings while the page is open.</summary>
    public const float RefreshInterval = 1f;

    public WardStatistics? statistics;

    public WardInsight? insight;

    public LineGraph? graph;

    /// <summary>The axis labels of the graph's value axis: top, middle.</summary>
    public Label? graphTopLabel;

    public Label? graphMiddleLabel;

    public Label? graphEmptyLabel;

    public Label? lensText;

    public Label? reliefText;

    public Label? treatedText;

    public Label? earnedText;

    public Label? averageWaitText;

    public Label? longestWaitText;

    public Label? bedsText;

    public Label? nursesText;

    /// <summary>One label per station of <see cref="WardStatistics.stations"/>, in order.</summary>
    public List<Label> stationTexts = [];

    public Image? hospitalTab;

    public Image? gameTab;

    public Color selectedTabColor = ShellStyle.Mint;

    public Color tabColor = ShellStyle.White;

    [NonCopied]
    private float sinceRefresh;

    /// <summary>True while the page shows the whole game rather than the current hospital.</summary>
    public bool ShowsWholeGame { get; private set; }

    public void ShowHospital() => Select(false);

    public void ShowWholeGame() => Select(true);

    /// <summary>Opens the page, or closes it when it is open.</summary>
    public void Toggle()
    {
        if (IsActive)
            Hide();
        else
            Show();
    }

    /// <summary>Reads the figures into the page now.</summary>
    public void Refresh()
    {
        sinceRefresh = 0f;
        if (!statistics.IsLive())
            return;
        var figures = ShowsWholeGame ? statistics.Game : statistics.Hospital;
        FillGraph(figures);
        var inv = CultureInfo.InvariantCulture;
        SetText(treatedText, figures.treated.ToString(inv));
        SetText(earnedText, Money(figures.income));
        SetText(averageWaitText, figures.waitCount > 0 ? Payback.Duration(figures.AverageWait) : "-");
        SetText(longestWaitText, figures.waitCount > 0 ? Payback.Duration(figures.waitLongest) : "-");
        SetText(bedsText, Percent(figures.BedShare, figures.bedTime));
        SetText(nursesText, Percent(figures.NurseShare, figures.nurseTime));
        for (var i = 0; i < stationTexts.Count && i < statistics.stations.Count; i++)
        {
            var station = statistics.stations[i];
            var share = station.IsLive() && station.ItemInfo is { } treatment ? figures.Station(treatment.Id) : null;
            SetText(stationTexts[i], share is null ? "-" : Percent(share.Share, share.time));
        }
        if (insight.IsLive())
        {
            SetText(lensText, insight.Description);
            var relief = insight.RelievingUpgrade is { } upgrade ? upgrade.DisplayName
                : insight.RelievingStation is { UpgradeInfo: { } info } ? info.Title + ": next level"
                : "";
            SetText(reliefText, relief.Length > 0 ? "Relief: " + relief : "");
        }
    }

    protected override void OnShow()
    {
        if (insight.IsLive())
            insight.Refresh();
        Refresh();
    }

    protected override void OnHide()
    {
    }

    protected override void Update()
    {
        if (!IsActive)
            return;
        sinceRefresh += Time.UnscaledDeltaTime;
        if (sinceRefresh >= RefreshInterval)
            Refresh();
    }

    private void Select(bool wholeGame)
    {
        ShowsWholeGame = wholeGame;
        if (hospitalTab.IsLive())
            hospitalTab.Color = wholeGame ? tabColor : selectedTabColor;
        if (gameTab.IsLive())
            gameTab.Color = wholeGame ? selectedTabColor : tabColor;
        Refresh();
    }

    private void FillGraph(WardFigures figures)
    {
        if (!graph.IsLive())
            return;
        graph.Clear();
        var max = 0;
        foreach (var minute in figures.minutes)
        {
            graph.Add(minute);
            max = Math.Max(max, minute);
        }
        var top = NiceCeiling(max);
        graph.MaxValue = top;
        SetText(graphTopLabel, Money(top));
        SetText(graphMiddleLabel, Money(top / 2));
        if (graphEmptyLabel.IsLive())
            graphEmptyLabel.Enabled = figures.minutes.Count == 0;
    }

    // The smallest of 1, 2 and 5 times a power of ten (at least 10) that the highest minute fits under.
    internal static int NiceCeiling(int max)
    {
        var step = 10;
        while (true)
        {
            foreach (var k in (ReadOnlySpan<int>)[1, 2, 5])
            {
                if ((long)step * k >= max)
                    return step * k;
            }
            if (step > int.MaxValue / 100)
                return int.MaxValue;
            step *= 10;
        }
    }

    private static string Money(long amount) => amount > int.MaxValue ? MathUtil.GetAbbreviatedString(int.MaxValue) : MathUtil.GetAbbreviatedString((int)amount);

    private static string Percent(double share, double time)
        => time > 0 ? ((int)Math.Round(share * 100)).ToString(CultureInfo.InvariantCulture) + "%" : "-";

    private static void SetText(Label? label, string text)
    {
        if (label.IsLive() && label.Text != text)
            label.Text = text;
    }
}
