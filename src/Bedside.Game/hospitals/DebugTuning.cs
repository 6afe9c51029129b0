using Bedside.Economy;
using Bedside.Facilities;
using Bedside.PlayerInput;

namespace Bedside.Hospitals;

/// <summary>
/// What the hidden debug menu of a hospital reaches: the camera's margin around the ward and the
/// touch rings (saved tuning controls), and a few shortcuts for trying the game out (cash, every
/// station at its last level).
/// </summary>
public class DebugTuning : Behaviour
{
    public const string CameraMarginKey = "Debug_CameraMargin";

    public const string TouchRingsKey = "Debug_TouchRings";

    public HospitalCameraRig? rig;

    public GameObject? touchRings;

    public ScriptableResourceManager? scriptableResourceManager;

    public ResourceInfo? cash;

    public void SetCameraMargin(float margin)
    {
        if (!rig.IsLive())
            return;
        rig.margin = margin;
        rig.Frame();
    }

    public void SetTouchRings(bool shown)
    {
        if (touchRings.IsLive())
            touchRings.SetActive(shown);
    }

    public void AddCash(int amount)
    {
        if (scriptableResourceManager?.Value is { } wallet && wallet.IsLive() && cash is not null)
            wallet.AddResource(cash, amount);
    }

    /// <summary>Every station of the scene, bought or not, at its last level.</summary>
    public void MaxStations()
    {
        foreach (var station in FindObjectsOfType<Station>(true))
        {
            // Level by level, so everything that follows the stations hears each upgrade.
            var upgrade = station.UpgradeInfo;
            while (upgrade is { HasUpgrade: true })
                upgrade.Upgrade();
        }
    }
}
