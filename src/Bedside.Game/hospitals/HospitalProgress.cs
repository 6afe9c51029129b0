using Bedside.Facilities;

namespace Bedside.Hospitals;

/// <summary>
/// What the hospital screens and the progression events both ask of the stations of a hospital:
/// every station of the scene, and whether any of them still has an upgrade step to buy.
/// </summary>
public static class HospitalProgress
{
    /// <summary>Fills <paramref name="stations"/> with every station of the loaded scenes, switched-off ones included.</summary>
    public static void CollectStations(List<Station> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        stations.Clear();
        stations.AddRange(EngineObject.FindObjectsOfType<Station>(true));
    }

    /// <summary>
    /// True when no station's upgrade definition has a further step (also with no stations). A
    /// station without an upgrade definition, or one that is gone, has nothing left to buy.
    /// </summary>
    public static bool AreAllStationsMaxed(List<Station> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        for (var i = 0; i < stations.Count; i++)
        {
            var station = stations[i];
            if (station.IsLive() && station.UpgradeInfo is { HasUpgrade: true })
                return false;
        }
        return true;
    }

    /// <summary>
    /// The distinct upgrade definitions of <paramref name="stations"/>, so that a definition two
    /// stations share is subscribed to once and one upgrade is heard once.
    /// </summary>
    public static void CollectUpgrades(List<Station> stations, List<UpgradeInfo> upgrades)
    {
        ArgumentNullException.ThrowIfNull(stations);
        ArgumentNullException.ThrowIfNull(upgrades);
        upgrades.Clear();
        foreach (var station in stations)
        {
            if (station.IsLive() && station.UpgradeInfo is { } upgrade && !upgrades.Contains(upgrade))
                upgrades.Add(upgrade);
        }
    }
}
