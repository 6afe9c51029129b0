using Bedside.Analytics;
using Bedside.Core;
using Bedside.Facilities;

namespace Bedside.Hospitals;

/// <summary>
/// Reports when a hospital starts and when it is complete (no station has a further upgrade step)
/// as progression events "Hospital_{n}", n counting from 1. A start is reported once per
/// installation, even across restarts; a completion in the visit of the last upgrade, and not
/// again, because a complete hospital reports nothing when it is opened.
/// </summary>
public class HospitalAnalyticsManager : Behaviour
{
    /// <summary>The preference key of the last hospital whose start was reported.</summary>
    public const string PlayerPrefsKey = SaveKeys.AnalyticLastHospitalIndex;

    /// <summary>Every station of the scene, switched-off ones included, collected on the first frame.</summary>
    [NonCopied]
    public List<Station> stations = [];

    [NonCopied]
    private readonly List<UpgradeInfo> subscribed = [];

    [NonCopied]
    private int hospitalIndex;

    /// <summary>Index of the last hospital whose start was reported (default -1), read from the store at every use.</summary>
    public static int LastHospitalIndex
    {
        get => Prefs.GetInt(PlayerPrefsKey, SaveKeys.AnalyticLastHospitalIndexDefault);
        set => Prefs.SetInt(PlayerPrefsKey, value);
    }

    protected override void Start()
    {
        var manager = HospitalIndexManager.Instance;
        if (!manager.IsLive())
        {
            Log.Warning($"HospitalAnalyticsManager on {Name}: there is no HospitalIndexManager, so the hospital is not known and nothing is reported.");
            return;
        }
        HospitalProgress.CollectStations(stations);
        if (HospitalProgress.AreAllStationsMaxed(stations))
            return;
        hospitalIndex = manager.CurrentHospitalIndex;
        HospitalProgress.CollectUpgrades(stations, subscribed);
        foreach (var upgrade in subscribed)
            upgrade.Upgraded += UpgradedEventHandler;
        if (LastHospitalIndex < hospitalIndex)
        {
            AnalyticsManager.TrackProgressionEvent(AnalyticsManager.ProgressionStatus.Start, AnalyticsEventNames.Hospital(hospitalIndex + 1), 0);
            LastHospitalIndex = hospitalIndex;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void UpgradedEventHandler()
    {
        // Subscriptions are gone after the completion, so a raise already under way cannot report it twice.
        if (subscribed.Count == 0 || !HospitalProgress.AreAllStationsMaxed(stations))
            return;
        Unsubscribe();
        AnalyticsManager.TrackProgressionEvent(AnalyticsManager.ProgressionStatus.Complete, AnalyticsEventNames.Hospital(hospitalIndex + 1), 0);
    }

    private void Unsubscribe()
    {
        foreach (var upgrade in subscribed)
            upgrade.Upgraded -= UpgradedEventHandler;
        subscribed.Clear();
    }
}
