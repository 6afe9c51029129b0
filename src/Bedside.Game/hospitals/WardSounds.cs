using Bedside.Facilities;
using Bedside.Feedback;
using Bedside.Patients;

namespace Bedside.Hospitals;

/// <summary>
/// The ward's sounds and its music: a chime when a patient checks in, a coin chime when a patient
/// pays, a level-up chime when one of the listed stations gains a level (a brighter one when the
/// level is a milestone), and the music loop while the ward runs. Subscriptions follow the
/// behaviour's enabled state, because the class-wide patient events and the upgrade assets
/// outlive the scene.
/// </summary>
public sealed class WardSounds : Behaviour
{
    public HyperAudioEvent? paidSound;
    public HyperAudioEvent? levelUpSound;
    public HyperAudioEvent? checkInSound;

    /// <summary>Played instead of <see cref="levelUpSound"/> for a level that reaches a milestone.</summary>
    public HyperAudioEvent? milestoneSound;

    /// <summary>Plays while the behaviour is enabled.</summary>
    public HyperAudioEvent_loop? music;

    public List<Station> stations = [];

    private readonly List<UpgradeInfo_Station> subscribed = [];
    private readonly List<Action> handlers = [];
    private bool started;

    // The music starts on the first frame, once the scene's audio manager is surely awake.
    protected override void Start()
    {
        started = true;
        music?.PlayClip();
    }

    protected override void OnEnable()
    {
        if (started)
            music?.PlayClip();
        Patient.CheckedIn += PatientCheckedInEventHandler;
        Patient.Paid += PatientPaidEventHandler;
        foreach (var station in stations)
        {
            if (station.IsLive() && station.UpgradeInfo is { } info && !subscribed.Contains(info))
            {
                Action handler = () => StationUpgradedEventHandler(info);
                info.Upgraded += handler;
                subscribed.Add(info);
                handlers.Add(handler);
            }
        }
    }

    protected override void OnDisable()
    {
        music?.StopAudio();
        Patient.CheckedIn -= PatientCheckedInEventHandler;
        Patient.Paid -= PatientPaidEventHandler;
        for (var i = 0; i < subscribed.Count; i++)
            subscribed[i].Upgraded -= handlers[i];
        subscribed.Clear();
        handlers.Clear();
    }

    private void PatientCheckedInEventHandler(Patient patient) => checkInSound?.PlayClip();

    private void PatientPaidEventHandler(Patient patient, int count) => paidSound?.PlayClip();

    private void StationUpgradedEventHandler(UpgradeInfo_Station info)
    {
        var milestone = info.GetMilestoneUpgrades(info.Index).Count > 0;
        (milestone && milestoneSound is not null ? milestoneSound : levelUpSound)?.PlayClip();
    }
}
