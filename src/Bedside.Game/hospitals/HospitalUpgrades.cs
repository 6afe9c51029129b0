using Bedside.Content;
using Bedside.Core;
using Bedside.Facilities;

namespace Bedside.Hospitals;

/// <summary>
/// Puts every hospital of the content in its finished state before its scene is built: every level
/// table at its last step, every one-off upgrade bought and every station for sale unlocked, written
/// into the store as a player's purchases would be. For benchmarks and looks at a complete ward.
/// </summary>
public static class HospitalUpgrades
{
    public static void BuyEverything(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var upgrade in content.All<UpgradeInfo>())
            upgrade.FullUpgrade();
        foreach (var upgrade in content.All<SingleUpgrade>())
            Prefs.SetInt(SaveKeys.Upgraded(upgrade.key), 1);
        foreach (var layout in content.All<HospitalLayout>())
        {
            foreach (var station in layout.stations)
            {
                if (station.locked is { } locked)
                    Prefs.SetInt(SaveKeys.Unlocked(locked.key), 1);
            }
        }
    }
}
