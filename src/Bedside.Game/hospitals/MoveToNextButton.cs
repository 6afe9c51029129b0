using Bedside.Core;
using Bedside.Facilities;

namespace Bedside.Hospitals;

/// <summary>
/// The button that offers the next hospital. It is switched on once every station of the hospital
/// is fully upgraded and a next hospital exists, and a click raises the event that shows the
/// next-hospital screen. Upgrades are never undone, so once shown it stays for the visit. At the
/// last hospital it stays hidden; there, completing every station raises
/// <see cref="lastHospitalCompleteEvent"/> instead (on the first frame when the hospital is already
/// complete, and at the upgrade that completes it), for whatever celebrates the end of the game.
/// </summary>
public class MoveToNextButton : Behaviour
{
    public Button? button;

    /// <summary>Raised on click; the next-hospital screen listens to it.</summary>
    public ScriptableEvent? showNextHospitalScreenEvent;

    /// <summary>Raised when every station of the last hospital is maxed; see the class remarks for when.</summary>
    public ScriptableEvent? lastHospitalCompleteEvent;

    /// <summary>Every station of the scene, found on the first frame.</summary>
    [NonCopied]
    public List<Station> stations = [];

    [NonCopied]
    private readonly List<UpgradeInfo> subscribed = [];

    [NonCopied]
    private Button? clickSource;

    [NonCopied]
    private bool lastHospitalComplete;

    /// <summary>Every station of the last hospital is maxed: the game has nothing further to buy.</summary>
    public bool IsLastHospitalComplete => lastHospitalComplete;

    protected override void Start()
    {
        clickSource = button;
        clickSource?.OnClick.AddListener(ClickEventHandler);
        HospitalProgress.CollectStations(stations);
        HospitalProgress.CollectUpgrades(stations, subscribed);
        foreach (var upgrade in subscribed)
            upgrade.Upgraded += UpgradedEventHandler;
        UpdateButton();
    }

    protected override void OnDestroy()
    {
        clickSource?.OnClick.RemoveListener(ClickEventHandler);
        clickSource = null;
        foreach (var upgrade in subscribed)
            upgrade.Upgraded -= UpgradedEventHandler;
        subscribed.Clear();
    }

    /// <summary>Shows the button exactly when every station is maxed and there is a hospital to move to.</summary>
    public void UpdateButton()
    {
        if (!button.IsLive())
            return;
        var manager = HospitalIndexManager.Instance;
        var maxed = HospitalProgress.AreAllStationsMaxed(stations);
        var show = maxed && manager.IsLive() && manager.CanMoveToNext();
        button.GameObject.SetActive(show);
        if (maxed && manager.IsLive() && !manager.CanMoveToNext() && !lastHospitalComplete)
        {
            lastHospitalComplete = true;
            lastHospitalCompleteEvent?.Invoke();
        }
    }

    private void UpgradedEventHandler() => UpdateButton();

    private void ClickEventHandler() => showNextHospitalScreenEvent?.Invoke();
}
