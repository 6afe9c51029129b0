using Bedside.Economy;
using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Insight;
using Bedside.Patients;
using Bedside.PlayerInput;
using Bedside.Tutorial;
using Bedside.UI;

namespace Bedside.Hospitals;

/// <summary>
/// The screen-space interface over the ward, back to front: the ward's own elements (the top row
/// of cash pill, buttons and progress bar, the station markers, the completion card, the upgrades
/// and move-to-next buttons), the coins flying to the wallet, then the panels and pages: the
/// upgrades list, the station and unlock popups, the settings, the statistics and keys pages, the
/// toast, the hospital screens and the touch rings; the check-in tutorial draws over all of it on
/// a canvas of its own.
/// </summary>
public sealed partial class HospitalSceneBuilder
{
    /// <summary>Canvas units of the interface's reference resolution (portrait).</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Names of the interface objects that tests and tools look for.</summary>
    public const string UpgradesButtonName = "Upgrades Button";

    public const string UpgradeListCloseName = "Close Upgrades";

    private static readonly Sprite UpgradesIcon = new(PurchaseInterface.ArrowUpSpriteName, 128f, 128f);

    // The hospital pages' events are assets, so one set serves every hospital scene.
    private readonly HospitalScreens.Events screenEvents = new();


    private void BuildInterface(Scene scene, HospitalLayout layout, ResourceManager wallet, BuiltStations stations, AtReceptionPatientFollower waitingMarker, PopupSpacing spacing, (WardStatistics, WardInsight) statistics)
    {
        var canvas = UIFactory.CreateCanvas("UICanvas", ReferenceResolution, 0.5f, scene);
        var ui = canvas.Transform;
        // Coins fly to the wallet in this layer: over the ward's own interface, under every panel and
        // page. Tagged before the wallet's display is built, which looks for it once.
        var coins = UIFactory.CreateElement(ui, "Flying Coins");
        coins.Stretch();
        coins.GameObject.Tag = FlyingObjectUI.CanvasTag;

        var pill = BuildCashPill(ui, wallet);
        var progress = BuildProgressBar(ui, buildingTitle, stations);
        foreach (var station in stations.Stations)
            PurchaseInterface.AddStationMarker(station, ui, walletPointer, cash);
        // Under every panel and page: it must not cover what the player opens.
        BuildCompletionCard(ui, screenEvents.LastHospitalComplete);
        coins.Transform.SetAsLastSibling();
        var upgradeList = BuildUpgradeList(ui, layout, stations);
        var moveToNext = HospitalScreens.CreateMoveToNextButton(ui, screenEvents);
        var stationPopup = PurchaseInterface.CreateStationPopup(ui, walletPointer, cash);
        InsightInterface.AddTo(stationPopup);
        var unlockPopup = PurchaseInterface.CreateUnlockPopup(ui, walletPointer, cash);
        var settings = ShellWidgets.CreateSettings(ui);
        var mute = BuildMuteButton(ui);
        var statisticsButton = BuildStatisticsPage(ui, statistics);
        BuildKeyboard(ui, statistics.Item1.receptionPositionProvider!, stations.Stations, waitingMarker);
        // Over the settings and the pages a player may have open when a message comes, under the
        // hospital screens that hide the ward while another one loads.
        ShellWidgets.CreateToast(ui);
        var nextHospital = HospitalScreens.CreateNextHospitalScreen(ui, screenEvents, cash, walletPointer);
        HospitalScreens.CreateLoadingScreen(ui, screenEvents);
        HospitalScreens.CreateOpeningScreen(ui);

        // The ward's buttons go under the coins with the rest of the ward's interface; the gear
        // leaves the settings' holder for it, and the panel stays above.
        var gear = settings.gearRect!.Transform;
        gear.SetParent(ui, false);
        Transform[] buttons = [ui.Find(UpgradesButtonName)!, moveToNext.Transform, gear, mute.Transform, statisticsButton.Transform];
        foreach (var button in buttons)
            button.SetSiblingIndex(coins.Transform.GetSiblingIndex());
        var row = ui.GameObject.AddComponent<TopRowLayout>();
        row.cashPill = pill.RectTransform;
        row.buttons.AddRange([settings.gearRect, RectTransform.Of(mute.GameObject), RectTransform.Of(statisticsButton.GameObject)]);
        row.firstButtonHolder = RectTransform.Of(settings.GameObject);
        row.progressBar = RectTransform.Of(progress.GameObject);
        spacing.ceiling.AddRange([row.cashPill, .. row.buttons, row.progressBar]);

        // Last child, so the rings draw over everything else. A layer of their own at the same order:
        // a ring animating after each tap lays out only itself, not the whole interface.
        var rings = UIFactory.CreateElement(ui, "Touch Indicators");
        rings.Stretch();
        var ringLayer = rings.GameObject.AddComponent<Canvas>();
        ringLayer.OverrideSorting = true;
        ringLayer.SortingOrder = ui.GameObject.GetComponent<Canvas>()?.SortingOrder ?? 0;
        rings.GameObject.AddComponent<TouchIndicatorManager>().touchIndicatorTemplate = TouchIndicatorTemplate();
        BuildDebugMenu(scene, ui);

        var tutorial = TutorialOverlay.Create(scene);
        WireSounds(scene, stations, new SoundHooks(stationPopup, unlockPopup, upgradeList.displayerTemplate, nextHospital, tutorial));
        CheckInTutorial.Create(scene, tutorial, patientWaitingAtReception, patientCheckedIn, CheckInTutorial.CreateTarget(waitingMarker));
        BuildPauseAndReset(scene, settings);
        WireToasts(scene, stations, stationPopup, unlockPopup, upgradeList.displayerTemplate, AutomaticStaffUpgrades(layout));

        GameObject.CreateIn(scene, nameof(HospitalAnalyticsManager)).AddComponent<HospitalAnalyticsManager>();
        GameObject.CreateIn(scene, nameof(ButtonAudioSetter)).AddComponent<ButtonAudioSetter>().audioEvent = click;
        BuildOneShotAudio(scene, stations);
    }

    // The cash held, top left: the wallet's display on a cream pill, where the coins land.
    private Image BuildCashPill(Transform ui, ResourceManager wallet)
    {
        var pill = ShellStyle.Card(ui, "Cash", ShellStyle.Cream, new Vector2(460f, 130f), Vector2.Zero, 65f);
        ShellStyle.Pin(pill.RectTransform, new Vector2(0f, 1f), new Vector2(40f, -50f));
        pill.RaycastTarget = false;
        var displayer = WalletTemplates.AddRow(pill.Transform, wallet.GameObject, cash);
        var display = displayer.resourceDisplayerTemplate!;
        if (display.countText is { } count)
            count.Color = ShellStyle.Ink;
        if (display.icon is { } icon)
            icon.Color = Color.White;
        return pill;
    }

    // The one-shot upgrades, cheapest first, in a list that the upgrades button opens; a badge on
    // the button tells that something in it is affordable. What a locked station brings with it
    // (beds for its treatment, its price boost) joins the list only once the station is bought.
    private SingleUpgradesPopulator BuildUpgradeList(Transform ui, HospitalLayout layout, BuiltStations stations)
    {
        var gated = new HashSet<SingleUpgrade>(ReferenceEqualityComparer.Instance);
        foreach (var (_, lockLayout) in stations.Locked)
            gated.UnionWith(lockLayout.upgrades);
        var all = OneShotUpgrades(layout);
        var open = all.Where(u => !gated.Contains(u)).ToList();

        var button = ShellStyle.Button(ui, UpgradesButtonName, "Upgrades", new Vector2(400f, 150f), Vector2.Zero, ShellStyle.Mint, 52f);
        ShellStyle.Pin(button.GetComponent<RectTransform>()!, new Vector2(1f, 0f), new Vector2(-40f, 60f));
        var label = button.GetComponentInChildren<Label>(true)!;
        label.RectTransform.OffsetMin = new Vector2(100f, 0f);
        label.RectTransform.OffsetMax = new Vector2(-20f, 0f);
        var arrow = ShellStyle.Icon(button.Transform, "Icon", UpgradesIcon, new Vector2(80f, 80f), Vector2.Zero, ShellStyle.Ink);
        ShellStyle.Pin(arrow.RectTransform, new Vector2(0f, 0.5f), new Vector2(30f, 0f));
        var badge = ShellStyle.Icon(button.Transform, "Affordable", new Sprite(PurchaseInterface.CircleSpriteName), new Vector2(56f, 56f), Vector2.Zero, PurchaseInterface.Gold);
        ShellStyle.Pin(badge.RectTransform, Vector2.One, new Vector2(10f, 10f));
        var badges = button.GameObject.AddComponent<AffordableUpgradeBadge>();
        badges.indicator = badge.GameObject;
        badges.upgrades.AddRange(all);
        badges.scriptableResourceManager = walletPointer;
        badges.cash = cash;

        var panelObject = UIFactory.CreateElement(ui, nameof(UpgradePanel));
        panelObject.Stretch();
        var panel = panelObject.GameObject.AddComponent<UpgradePanel>();
        var list = PurchaseInterface.CreateUpgradeList(panelObject.Transform, walletPointer, cash, open);
        PlaceUpgradeList(list);
        InsightInterface.AddTo(list.displayerTemplate!);
        var close = ShellStyle.Button(list.Transform, UpgradeListCloseName, "X", new Vector2(110f, 110f), Vector2.Zero, ShellStyle.Rose, 60f);
        close.GetComponent<Image>()!.CornerRadius = 55f;
        ShellStyle.Pin(close.GetComponent<RectTransform>()!, Vector2.One, new Vector2(-30f, -24f));
        close.OnClick.Bind(panel, nameof(GameUIPanel.Hide));
        button.OnClick.Bind(panel, nameof(GameUIPanel.Show));
        panel.content = list.GameObject;
        list.GameObject.SetActive(false);

        foreach (var (locked, lockLayout) in stations.Locked)
        {
            if (lockLayout.upgrades.Count == 0)
                continue;
            // Its rows join the list's own rows, sorted in by price, once the station is bought (the station switches it on).
            var extra = UIFactory.CreateElement(list.Transform, locked.Name + " Upgrades");
            var populator = extra.GameObject.AddComponent<SingleUpgradesPopulator>();
            populator.displayerTemplate = list.displayerTemplate;
            populator.mergeInto = list;
            populator.upgrades.AddRange(lockLayout.upgrades.OrderBy(u => u.Price));
            extra.GameObject.SetActive(false);
            locked.unlockedObjects.Add(extra.GameObject);
        }
        return list;
    }

    /// <summary>Every one-shot upgrade the layout names (reception, beds, nurses, automatic staff, item prices), cheapest first.</summary>
    private static List<SingleUpgrade> OneShotUpgrades(HospitalLayout layout)
    {
        var found = new List<SingleUpgrade>();
        void Add(IEnumerable<SingleUpgrade> upgrades)
        {
            foreach (var upgrade in upgrades)
            {
                if (upgrade is not null && !found.Contains(upgrade))
                    found.Add(upgrade);
            }
        }
        Add(layout.reception.upgrades);
        if (layout.reception.automaticReceptionist?.upgrade is { } receptionist)
            Add([receptionist]);
        foreach (var group in layout.bedGroups)
        {
            Add(group.upgrades);
            if (group.bedSideStaff?.upgrade is { } staff)
                Add([staff]);
        }
        Add(layout.nurses.upgrades);
        foreach (var station in layout.stations)
        {
            if (station.treatment?.UpgradeInfo is { } upgrade)
                Add(upgrade.itemPriceUpgrades);
        }
        return [.. found.OrderBy(u => u.Price)];
    }
}
