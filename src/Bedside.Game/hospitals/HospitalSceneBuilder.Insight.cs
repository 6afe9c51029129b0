using Bedside.Core;
using Bedside.Facilities;
using Bedside.Insight;
using Bedside.Patients;
using Bedside.Staff;
using Bedside.UI;

namespace Bedside.Hospitals;

/// <summary>
/// The ward's statistics and what they tell: the figures kept as the game runs, the lens and the
/// payback times, the statistics page with its button beside the gear.
/// </summary>
public sealed partial class HospitalSceneBuilder
{
    private (WardStatistics Statistics, WardInsight Insight) BuildStatistics(Scene scene, HospitalData hospital, BedManager beds, ReceptionPositionProvider reception, List<Station> stations)
    {
        var go = GameObject.CreateIn(scene, nameof(WardStatistics));
        var statistics = go.AddComponent<WardStatistics>();
        statistics.hospitalKey = hospital.Scene;
        statistics.bedManager = beds;
        statistics.nurseSpawner = Find<NurseSpawner>(scene);
        statistics.nurseManager = Find<NurseManager>(scene);
        statistics.receptionPositionProvider = reception;
        statistics.stations.AddRange(stations);
        var insight = go.AddComponent<WardInsight>();
        insight.statistics = statistics;
        insight.bedManager = beds;
        insight.nurseSpawner = statistics.nurseSpawner;
        insight.receptionPositionProvider = reception;
        insight.receptionistUpgrade = hospital.Layout?.reception.automaticReceptionist?.upgrade;
        return (statistics, insight);
    }

    /// <summary>The event every patient raises when it starts waiting at reception, for staff added to a built hospital.</summary>
    public ScriptableEvent PatientWaitingAtReceptionEvent => patientWaitingAtReception;

    // The page covers the settings; its button sits under their panel, which drops down over it.
    // The away card comes over the page.
    private Engine.UI.Button BuildStatisticsPage(Transform ui, (WardStatistics Statistics, WardInsight Insight) ward)
    {
        var panel = InsightInterface.CreateStatisticsPanel(ui, ward.Statistics, ward.Insight);
        var button = InsightInterface.CreateStatisticsButton(ui, panel);
        InsightInterface.CreateAwayCard(ui, ward.Statistics, walletPointer, cash);
        return button;
    }

    // The keyboard's way through the ward, over the interface just built: the marker over the chosen
    // patient, the page of keys, and the component that reads the keys and clicks what they stand for.
    private void BuildKeyboard(Transform ui, ReceptionPositionProvider reception, List<Station> stations, AtReceptionPatientFollower waitingMarker)
    {
        var titles = stations.Select(s => s.UpgradeInfo?.Title is { Length: > 0 } title ? title : s.Name).ToList();
        var keyboard = ui.GameObject.AddComponent<KeyboardPlay>();
        keyboard.receptionPositionProvider = reception;
        keyboard.stations.AddRange(stations);
        keyboard.highlight = InsightInterface.CreateKeyboardHighlight(ui);
        keyboard.waitingMarker = waitingMarker;
        keyboard.keysHelp = InsightInterface.CreateKeysHelp(ui, titles);
        var buttons = ui.GameObject.GetComponentsInChildren<Engine.UI.Button>(true);
        keyboard.upgradesButton = buttons.FirstOrDefault(b => b.Name == UpgradesButtonName);
        keyboard.upgradesCloseButton = buttons.FirstOrDefault(b => b.Name == UpgradeListCloseName);
        keyboard.upgradePanel = ui.GameObject.GetComponentInChildren<UpgradePanel>(true);
        keyboard.upgradeRows = ui.GameObject.GetComponentInChildren<SingleUpgradesPopulator>(true)?.displayerParent;
        keyboard.stationPopup = ui.GameObject.GetComponentInChildren<StationPopup>(true);
        keyboard.scriptableResourceManager = walletPointer;
        keyboard.cash = cash;
    }

    // Every canvas of the scene follows the player's interface scale; the setting is a row of the settings panel.
    private static void ScaleInterface(Scene scene)
    {
        GameObject.CreateIn(scene, nameof(InterfaceScaler)).AddComponent<InterfaceScaler>();
        // The pages' and dialogs' cards, and the Upgrades list's rows, stay inside the window at any scale.
        foreach (var root in scene.RootObjects)
        {
            foreach (var image in root.GetComponentsInChildren<Engine.UI.Image>(true))
            {
                var fits = image.Name == "Card"
                    // The Upgrades list stretches across the screen; its window of rows has a width of its own.
                    || (image.Name == "Viewport" && image.GetComponentInParent<SingleUpgradesPopulator>(true) is not null);
                if (fits && image.GetComponentInParent<Engine.UI.Canvas>(true) is not null)
                    image.GameObject.AddComponent<FitToScreen>();
            }
        }
        if (Find<Setting>(scene) is not { } settings)
            return;
        var row = SettingsRows.Add(settings, "Interface Scale", InterfaceScale.Caption(100), ShellStyle.Peach, out var icon);
        icon.Sprite = new Engine.UI.Sprite(PurchaseInterface.ArrowUpSpriteName, 128f, 128f);
        var setting = row.GameObject.AddComponent<InterfaceScaleSetting>();
        setting.caption = row.GetComponentInChildren<Engine.UI.Label>(true);
        row.OnClick.Bind(setting, nameof(InterfaceScaleSetting.OnClick));
    }

    private static T? Find<T>(Scene scene)
        where T : Component
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponentInChildren<T>(true) is { } found)
                return found;
        }
        return null;
    }
}
