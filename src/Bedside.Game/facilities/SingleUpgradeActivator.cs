namespace Bedside.Facilities;

/// <summary>
/// Switches objects on once a one-shot upgrade is bought: on the first frame when it was bought
/// before, and at the purchase during play. Hired staff (an automatic receptionist, bed-side
/// nurses) wait switched off until then. Upgrades are never undone, so nothing is switched off
/// again. It must sit on an object that stays on.
/// </summary>
public class SingleUpgradeActivator : Behaviour
{
    public SingleUpgrade? upgrade;

    /// <summary>Off until the upgrade is bought.</summary>
    public List<GameObject> activatedObjects = [];

    [NonCopied]
    private SingleUpgrade? subscribed;

    /// <summary>Raised when a purchase during play switches the objects on.</summary>
    public event Action<SingleUpgradeActivator>? Activated;

    /// <summary>The upgrade is bought and the objects are on.</summary>
    public bool IsActive => upgrade is { IsUpgraded: true };

    protected override void Start()
    {
        subscribed = upgrade;
        if (subscribed is not null)
            subscribed.Upgraded += UpgradedEventHandler;
        Apply();
    }

    protected override void OnDestroy()
    {
        // Upgrade assets outlive the scene.
        if (subscribed is not null)
            subscribed.Upgraded -= UpgradedEventHandler;
        subscribed = null;
    }

    private void UpgradedEventHandler()
    {
        Apply();
        Activated?.Invoke(this);
    }

    private void Apply()
    {
        var on = IsActive;
        foreach (var go in activatedObjects)
        {
            if (go.IsLive() && go.ActiveSelf != on)
                go.SetActive(on);
        }
    }
}
