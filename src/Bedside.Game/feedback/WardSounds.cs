using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Feedback;

/// <summary>
/// The ward's money and growth sounds: a coin chime when a patient pays, a level-up chime when
/// one of the listed stations gains a level. Subscriptions follow the behaviour's enabled state,
/// because the class-wide payment event and the upgrade assets outlive the scene.
/// </summary>
public sealed class WardSounds : Behaviour
{
    public HyperAudioEvent? paidSound;
    public HyperAudioEvent? levelUpSound;
    public List<Station> stations = [];

    private readonly List<UpgradeInfo_Station> subscribed = [];

    protected override void OnEnable()
    {
        Patient.Paid += PatientPaidEventHandler;
        foreach (var station in stations)
        {
            if (station.IsLive() && station.UpgradeInfo is { } info && !subscribed.Contains(info))
            {
                info.Upgraded += StationUpgradedEventHandler;
                subscribed.Add(info);
            }
        }
    }

    protected override void OnDisable()
    {
        Patient.Paid -= PatientPaidEventHandler;
        foreach (var info in subscribed)
            info.Upgraded -= StationUpgradedEventHandler;
        subscribed.Clear();
    }

    private void PatientPaidEventHandler(Patient patient, int count) => paidSound?.PlayClip();

    private void StationUpgradedEventHandler() => levelUpSound?.PlayClip();
}
