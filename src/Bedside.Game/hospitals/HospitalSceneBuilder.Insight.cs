using Bedside.Core;
using Bedside.Facilities;
using Bedside.Insight;
using Bedside.Patients;
using Bedside.Staff;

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
        return (statistics, insight);
    }

    /// <summary>The event every patient raises when it starts waiting at reception, for staff added to a built hospital.</summary>
    public ScriptableEvent PatientWaitingAtReceptionEvent => patientWaitingAtReception;

    // The page covers the settings; its button sits under their panel, which drops down over it.
    // The away card comes over the page.
    private void BuildStatisticsPage(Transform ui, (WardStatistics Statistics, WardInsight Insight) ward, Transform settings)
    {
        var panel = InsightInterface.CreateStatisticsPanel(ui, ward.Statistics, ward.Insight);
        var button = InsightInterface.CreateStatisticsButton(ui, panel);
        button.Transform.SetSiblingIndex(settings.GetSiblingIndex());
        InsightInterface.CreateAwayCard(ui, ward.Statistics, walletPointer, cash);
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
