/*
 * Creates the interface pieces for ward statistics, payback estimates and the income limit: two
 * pages, the away card, the keyboard marker, and additions to existing rows and popups. The page
 * builders go through Page, which puts a component on a root and hands back the content and the
 * card. They then store the labels they create in the component's fields and switch the content
 * off last, so the component can fill and show it later. Buttons are tied to methods of those
 * components by name. The class keeps no state but constants and colours, so a second call builds
 * a second set of objects.
 */
using Bedside.Facilities;
using Bedside.UI;

namespace Bedside.Insight;

/// <summary>
/// Builds the statistics page and its button on the HUD, and lays the payback times and the
/// lens's marks onto the Upgrades list's rows and the station popup. Sizes in canvas units of the
/// 1080 × 1920 reference screen.
/// </summary>
public static class InsightInterface
{
    /// <summary>Names of the objects that tests and tools look for.</summary>
    public const string StatisticsButtonName = "Statistics Button";

    public const string StatisticsCloseName = "Close Statistics";

    /// <summary>Name of the chart icon the host draws.</summary>
    public const string ChartSpriteName = "chart";

    /// <summary>
    /// The accent shared by the lens's star, the popup's limit tag and the keyboard marker, so a
    /// change here recolours all three.
    /// </summary>
    public static readonly Color Gold = Color.FromBytes(255, 204, 84);
    public static readonly Color GraphLine = Color.FromBytes(64, 168, 120);
    private static readonly Color Muted = Color.FromBytes(110, 118, 140);
    private static readonly Color Tile = Color.FromBytes(241, 243, 249);

    /// <summary>The round button under the settings gear that opens the page (the top row is full at large interface scales).</summary>
    public static Button CreateStatisticsButton(Transform ui, StatisticsPanel panel)
    {
        var button = ShellStyle.Button(ui, StatisticsButtonName, "", new Vector2(150f, 150f), Vector2.Zero, ShellStyle.Sky);
        // Half the button's side of 150, which turns the square into a circle; change the two
        // together.
        button.GetComponent<Image>()!.CornerRadius = 75f;
        // The position is measured from the top-right corner of the parent: 40 units in and 210
        // down. It replaces the zero position given at creation.
        ShellStyle.Pin(button.GetComponent<RectTransform>()!, Vector2.One, new Vector2(-40f, -210f));
        ShellStyle.Icon(button.Transform, "Chart", new Sprite(ChartSpriteName, 128f, 128f), new Vector2(96f, 96f), Vector2.Zero, ShellStyle.Ink);
        button.OnClick.Bind(panel, nameof(StatisticsPanel.Show));
        return button;
    }

    /// <summary>The statistics page over <paramref name="ui"/>, closed.</summary>
    public static StatisticsPanel CreateStatisticsPanel(Transform ui, WardStatistics statistics, WardInsight insight)
    {
        // Checked before anything is created, because the station rows further down are built from
        // it and a late failure would leave half a page behind.
        ArgumentNullException.ThrowIfNull(statistics);
        var panel = Page<StatisticsPanel>(ui, new Vector2(980f, 1660f), out var content, out var c);
        panel.statistics = statistics;
        panel.insight = insight;
        panel.content = content;
        ShellStyle.Text(c, "Title", "Statistics", 68f, new Vector2(0f, 750f), new Vector2(700f, 100f));
        CloseButton(c, StatisticsCloseName, panel);

        // This tab starts in mint and the other in white, matching a page that opens on the
        // hospital's figures. Each is 420 wide and centred 220 from the middle, which leaves a gap
        // of 20 between them.
        var hospitalTab = ShellStyle.Button(c, "This Hospital", "This hospital", new Vector2(420f, 100f), new Vector2(-220f, 640f), ShellStyle.Mint, 44f);
        var gameTab = ShellStyle.Button(c, "Whole Game", "Whole game", new Vector2(420f, 100f), new Vector2(220f, 640f), ShellStyle.White, 44f);
        hospitalTab.OnClick.Bind(panel, nameof(StatisticsPanel.ShowHospital));
        gameTab.OnClick.Bind(panel, nameof(StatisticsPanel.ShowWholeGame));
        panel.hospitalTab = hospitalTab.GetComponent<Image>();
        panel.gameTab = gameTab.GetComponent<Image>();

        // The lens: what limits income now, and what relieves it.
        var lens = ShellStyle.Card(c, "Lens", Tile, new Vector2(900f, 200f), new Vector2(0f, 470f), 36f);
        ShellStyle.Text(lens.Transform, "Caption", "What limits income now", 34f, new Vector2(0f, 62f), new Vector2(840f, 50f), Muted, bold: false);
        panel.lensText = ShellStyle.Text(lens.Transform, "Limit", "", 46f, new Vector2(0f, 4f), new Vector2(860f, 66f));
        panel.reliefText = ShellStyle.Text(lens.Transform, "Relief", "", 36f, new Vector2(0f, -60f), new Vector2(840f, 52f), Color.FromBytes(170, 120, 20));

        // The graph with its axes' labels.
        ShellStyle.Text(c, "Graph Caption", "Income per minute, last 30 minutes", 38f, new Vector2(0f, 320f), new Vector2(880f, 60f), Muted, bold: false);
        var graphObject = UIFactory.CreateElement(c, "Income Graph", new Vector2(720f, 380f));
        // The plot spans 70 ± 360 across and 80 ± 190 up, that is x from -290 to 430 and y from
        // -110 to 270. The axis labels below use those heights directly, so moving or resizing the
        // graph means moving them too.
        graphObject.AnchoredPosition = new Vector2(70f, 80f);
        var graph = graphObject.GameObject.AddComponent<LineGraph>();
        graph.Color = GraphLine;
        graph.AxisColor = ShellStyle.Ink;
        // One slot per minute kept. The caption, "30 min ago" and "15 min" are fixed text, so a
        // change to GraphMinutes has to be carried into them by hand.
        graph.Slots = WardFigures.GraphMinutes;
        panel.graph = graph;
        // The top and middle labels depend on the scale of the data, so the panel keeps them and
        // they start empty. The other axis labels are constant, get their text here and are not
        // kept.
        panel.graphTopLabel = AxisLabel(c, "Top", new Vector2(-385f, 270f), TextAnchor.MiddleRight);
        panel.graphMiddleLabel = AxisLabel(c, "Middle", new Vector2(-385f, 80f), TextAnchor.MiddleRight);
        AxisLabel(c, "Zero", new Vector2(-385f, -110f), TextAnchor.MiddleRight).Text = "0";
        AxisLabel(c, "Oldest", new Vector2(-220f, -150f), TextAnchor.MiddleLeft).Text = "30 min ago";
        AxisLabel(c, "Half", new Vector2(70f, -150f), TextAnchor.MiddleCenter).Text = "15 min";
        AxisLabel(c, "Now", new Vector2(360f, -150f), TextAnchor.MiddleRight).Text = "now";
        panel.graphEmptyLabel = ShellStyle.Text(c, "Graph Empty", "The graph fills in after the first minute", 34f, new Vector2(70f, 80f), new Vector2(680f, 60f), Muted, bold: false);

        // The figures, one row each.
        var rows = new List<(string Caption, Action<Label> Keep)>
        {
            ("Patients treated", l => panel.treatedText = l),
            ("Cash earned", l => panel.earnedText = l),
            ("Average wait at reception", l => panel.averageWaitText = l),
            ("Longest wait at reception", l => panel.longestWaitText = l),
            ("Beds busy", l => panel.bedsText = l),
            ("Nurses busy", l => panel.nursesText = l),
        };
        // Station rows follow the six fixed ones. Their callbacks run only in the layout loop
        // below, in row order, so stationTexts ends up in the same order as statistics.stations
        // and can be matched to it by index. A station without upgrade information falls back to
        // its own name.
        foreach (var station in statistics.stations)
            rows.Add(((station.UpgradeInfo?.Title ?? station.Name) + " busy", l => panel.stationTexts.Add(l)));
        // The rows share 600 units of height but are never more than 68 apart. Eight rows would
        // allow 75 and get 68; twelve rows get 50. The six fixed rows rule out a division by zero.
        var step = MathF.Min(68f, 600f / rows.Count);
        var y = -215f;
        foreach (var (caption, keep) in rows)
        {
            // The box shrinks with the step, leaving 6 units between rows, while the font size
            // stays the same.
            var name = ShellStyle.Text(c, caption, caption, 40f, new Vector2(-140f, y), new Vector2(600f, step - 6f), ShellStyle.Ink, bold: false);
            name.Alignment = TextAnchor.MiddleLeft;
            var value = ShellStyle.Text(c, caption + " Value", "-", 42f, new Vector2(300f, y), new Vector2(280f, step - 6f));
            value.Alignment = TextAnchor.MiddleRight;
            // Hands the value label to the panel field or list its row was declared with; the
            // label reads "-" until a figure is written into it.
            keep(value);
            y -= step;
        }
        content.SetActive(false);
        return panel;
    }

    /// <summary>The "While you were away" card over <paramref name="ui"/>, closed, with the component that fills, shows and credits it.</summary>
    public static TimeAway CreateAwayCard(Transform ui, WardStatistics statistics, Economy.ScriptableResourceManager wallet, Economy.ResourceInfo cash)
    {
        var away = Page<TimeAway>(ui, new Vector2(860f, 860f), out var content, out var c);
        // Only references are stored here and nothing is read from them, so the card can be built
        // before the wallet behind the holder exists.
        away.statistics = statistics;
        away.scriptableResourceManager = wallet;
        away.cash = cash;
        away.content = content;
        ShellStyle.Text(c, "Title", "While you were away", 64f, new Vector2(0f, 330f), new Vector2(780f, 100f));
        away.awayText = ShellStyle.Text(c, "Away", "", 44f, new Vector2(0f, 210f), new Vector2(780f, 70f), ShellStyle.Ink, bold: false);
        ShellStyle.Text(c, "Caption", "Your ward earned", 40f, new Vector2(0f, 110f), new Vector2(780f, 60f), Muted, bold: false);
        ShellStyle.Icon(c, "Coin", new Sprite(PurchaseInterface.CoinSpriteName), new Vector2(110f, 110f), new Vector2(-150f, 0f));
        away.earnedText = ShellStyle.Text(c, "Earned", "", 96f, new Vector2(70f, 0f), new Vector2(360f, 120f));
        // Left-aligned so that the sum starts right beside the coin however many digits it has.
        away.earnedText.Alignment = TextAnchor.MiddleLeft;
        away.capText = ShellStyle.Text(c, "Cap", "", 36f, new Vector2(0f, -120f), new Vector2(780f, 56f), Muted, bold: false);
        var collect = ShellStyle.Button(c, "Collect", "Collect", new Vector2(520f, 150f), new Vector2(0f, -290f), ShellStyle.Mint, 60f);
        // The card gets no X in its corner: Collect is the only button built on it.
        collect.OnClick.Bind(away, nameof(TimeAway.Collect));
        content.SetActive(false);
        return away;
    }

    /// <summary>The page that lists the keys, closed; <paramref name="stationTitles"/> name what the number keys open.</summary>
    public static KeysHelpPanel CreateKeysHelp(Transform ui, IReadOnlyList<string> stationTitles)
    {
        ArgumentNullException.ThrowIfNull(stationTitles);
        var keys = new List<(string Key, string What)>
        {
            ("Tab, arrows", "choose a waiting patient"),
            ("Enter, Space", "check the patient in"),
            ("U", "open or close Upgrades"),
        };
        // Only the digits 1 to 9 open stations, so further titles are left out. KeyboardPlay opens
        // stations[i] for the key i + 1, so the titles must come in the same order as its station
        // list.
        for (var i = 0; i < stationTitles.Count && i < 9; i++)
            keys.Add(((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "open " + stationTitles[i]));
        // These rows are text only and bind nothing. B and F1 or H are read in
        // KeyboardPlay.Update, while Esc, P and M are not, so a changed key has to be changed here
        // as well as where it is handled.
        keys.Add(("B", "buy in the open popup or list"));
        keys.Add(("Esc", "close the top panel, or pause"));
        keys.Add(("P", "pause or go on"));
        keys.Add(("M", "sound off or on"));
        keys.Add(("F1, H", "show or hide these keys"));
        const float step = 92f;
        // The card grows with the list: 220 units for the title and margins plus 92 a row. Three
        // stations make 11 rows and a height of 1232; nine make 17 rows and 1784, still under the
        // 1920 of the reference screen.
        var height = 220f + keys.Count * step;
        var panel = Page<KeysHelpPanel>(ui, new Vector2(940f, height), out var content, out var c);
        panel.content = content;
        ShellStyle.Text(c, "Title", "Keys", 68f, new Vector2(0f, height * 0.5f - 90f), new Vector2(700f, 100f));
        CloseButton(c, "Close Keys", panel);
        // Rows are placed from the card's centre, the first one 200 below the top edge. With 11
        // rows they run from y = 416 down to -504, leaving 74 units free under the last key cap.
        var y = height * 0.5f - 200f;
        foreach (var (key, what) in keys)
        {
            var cap = ShellStyle.Card(c, key, ShellStyle.Lavender, new Vector2(270f, 76f), new Vector2(-290f, y), 24f);
            cap.RaycastTarget = false;
            ShellStyle.Text(cap.Transform, "Key", key, 40f, Vector2.Zero, new Vector2(250f, 66f));
            var line = ShellStyle.Text(c, key + " Does", what, 40f, new Vector2(150f, y), new Vector2(560f, 76f), ShellStyle.Ink, bold: false);
            line.Alignment = TextAnchor.MiddleLeft;
            y -= step;
        }
        content.SetActive(false);
        return panel;
    }

    /// <summary>The marker that hovers over the patient the keyboard has chosen, hidden until then.</summary>
    public static WorldAnchoredPanel CreateKeyboardHighlight(Transform ui)
    {
        var disc = ShellStyle.Icon(ui, "Keyboard Highlight", new Sprite(PurchaseInterface.CircleSpriteName), new Vector2(96f, 96f), Vector2.Zero, Gold);
        // With the pivot at the bottom centre, the marker stands on the point it follows instead
        // of covering it; the world offset below raises that point above the patient's origin.
        disc.RectTransform.Pivot = new Vector2(0.5f, 0f);
        ShellStyle.Icon(disc.Transform, "Arrow", new Sprite("arrow_down", 128f, 128f), new Vector2(64f, 64f), Vector2.Zero, ShellStyle.Ink);
        var follower = disc.GameObject.AddComponent<WorldAnchoredPanel>();
        follower.WorldOffset = new Vector3(0f, 3.4f, 0f);
        // KeyboardPlay.SetHighlight switches the marker on once it has given it a target, and off
        // again when nobody is highlighted.
        disc.GameObject.SetActive(false);
        return follower;
    }

    /// <summary>Adds the payback line and the lens's star to the Upgrades list's row template.</summary>
    public static void AddTo(SingleUpgradeDisplayer rowTemplate)
    {
        ArgumentNullException.ThrowIfNull(rowTemplate);
        // The description moves up to make room for the payback line under it.
        if (rowTemplate.descriptionText is { } description)
        {
            // The shift is relative to the present position, so call this once per template: a
            // second call would move the text again and add a second payback line. A template
            // without a description skips this step and still gets the rest.
            description.RectTransform.AnchoredPosition += new Vector2(0f, 16f);
            description.RectTransform.SizeDelta = new Vector2(description.RectTransform.SizeDelta.X, 70f);
        }
        var insight = rowTemplate.GameObject.AddComponent<UpgradeRowInsight>();
        insight.row = rowTemplate;
        // Starts 156 units from the row's left edge and 38 below its middle, in the space the
        // raised description leaves.
        insight.paybackText = PaybackLine(rowTemplate.Transform, 28f, 20f, TextAnchor.MiddleLeft, new Vector2(520f, 36f), new Vector2(0f, 0.5f), new Vector2(156f, -38f));
        insight.lensMark = Star(rowTemplate.Transform, new Vector2(0f, 1f), new Vector2(14f, -6f), 52f).GameObject;
    }

    // A muted payback line that shrinks down to minFont to fit, pinned and pivoted at the same point of its parent.
    private static Label PaybackLine(Transform parent, float font, float minFont, TextAnchor alignment, Vector2 size, Vector2 pin, Vector2 position)
    {
        var payback = UIFactory.CreateLabel(parent, "Payback", "", font, alignment, size);
        ShellStyle.Pin(payback.RectTransform, pin, position);
        // With the pivot on the pinned point, the position measures from the line's own matching
        // edge. The popup's (0.5, 0) with (0, 156) puts the line's bottom edge 156 above the
        // popup's bottom.
        payback.RectTransform.Pivot = pin;
        payback.Color = Muted;
        payback.RaycastTarget = false;
        // The font is fitted between the two sizes below; the upper one is the normal size, so a
        // short text does not grow past it.
        payback.BestFit = true;
        payback.MinSize = minFont;
        payback.MaxSize = font;
        return payback;
    }

    /// <summary>Adds the payback line over the buy button and the lens's tag on the station popup.</summary>
    public static void AddTo(StationPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        var insight = popup.GameObject.AddComponent<StationPopupInsight>();
        insight.popup = popup;
        insight.paybackText = PaybackLine(popup.Transform, 30f, 22f, TextAnchor.MiddleCenter, new Vector2(600f, 38f), new Vector2(0.5f, 0f), new Vector2(0f, 156f));

        var tag = ShellStyle.Card(popup.Transform, "Limit Tag", Gold, new Vector2(380f, 64f), Vector2.Zero, 32f);
        ShellStyle.Pin(tag.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 30f));
        // Hung by its top edge 30 units above the popup's top, the 64-high tag sticks out by 30
        // and overlaps the popup by 34.
        tag.RectTransform.Pivot = new Vector2(0.5f, 1f);
        tag.RaycastTarget = false;
        // Shifted 20 to the right to leave the tag's left end to the star, which is centred at
        // -150.
        ShellStyle.Text(tag.Transform, "Text", "Relieves the limit", 34f, new Vector2(20f, 0f), new Vector2(300f, 56f));
        ShellStyle.Icon(tag.Transform, "Star", new Sprite(PurchaseInterface.StarSpriteName), new Vector2(48f, 48f), new Vector2(-150f, 0f), Color.FromBytes(255, 255, 255));
        tag.GameObject.SetActive(false);
        // The whole tag is the mark, so switching this one object shows or hides its text and star
        // together.
        insight.lensMark = tag.GameObject;
    }

    // A full page: its component on a root that stays on, and under it the content switched on and
    // off: a veil that keeps touches from the ward and a cream card in the middle.
    private static T Page<T>(Transform ui, Vector2 cardSize, out GameObject content, out Transform card)
        where T : Component, new()
    {
        var root = ShellStyle.Page(ui, typeof(T).Name);
        // The component sits on the root, not on the content, because switching the content off
        // would otherwise switch the component off with it.
        var component = root.GameObject.AddComponent<T>();
        var page = ShellStyle.Page(root.Transform, "Content");
        content = page.GameObject;
        // Created before the card so that it lies behind it, and stretched to cover the whole
        // page.
        UIFactory.CreateImage(page.Transform, "Veil", ShellStyle.Veil).RectTransform.Stretch();
        // Callers get the card itself as parent and place their pieces from its centre, y upwards,
        // so the top edge is at half the card's height.
        card = ShellStyle.Card(page.Transform, "Card", ShellStyle.Cream, cardSize, Vector2.Zero).Transform;
        // A landscape window has less height than the page was laid out for.
        card.GameObject.AddComponent<FitInParent>();
        return component;
    }

    // The round rose X in the card's top-right corner that closes the panel.
    private static void CloseButton(Transform card, string name, GameUIPanel panel)
    {
        var close = ShellStyle.Button(card, name, "X", new Vector2(110f, 110f), Vector2.Zero, ShellStyle.Rose, 60f);
        close.GetComponent<Image>()!.CornerRadius = 55f;
        ShellStyle.Pin(close.GetComponent<RectTransform>()!, Vector2.One, new Vector2(-30f, -30f));
        // Binding Hide on the base type lets one helper serve different panels.
        close.OnClick.Bind(panel, nameof(GameUIPanel.Hide));
    }

    private static Image Star(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        // A gold disc carrying a white star three quarters its size, so 52 gives a star of 39. It
        // is returned switched off, and the caller keeps it to show later.
        var disc = ShellStyle.Icon(parent, "Limit Star", new Sprite(PurchaseInterface.CircleSpriteName), new Vector2(size, size), Vector2.Zero, Gold);
        ShellStyle.Pin(disc.RectTransform, anchor, position);
        ShellStyle.Icon(disc.Transform, "Star", new Sprite(PurchaseInterface.StarSpriteName), new Vector2(size * 0.75f, size * 0.75f), Vector2.Zero, Color.FromBytes(255, 255, 255));
        disc.GameObject.SetActive(false);
        return disc;
    }

    private static Label AxisLabel(Transform parent, string name, Vector2 position, TextAnchor alignment)
    {
        // The box is 160 wide and centred on the position, so the alignment decides which edge the
        // text touches: right-aligned at x = -385 it ends at -305, 15 units short of the graph.
        var label = ShellStyle.Text(parent, "Axis " + name, "", 32f, position, new Vector2(160f, 48f), Muted, bold: false);
        label.Alignment = alignment;
        return label;
    }
}
