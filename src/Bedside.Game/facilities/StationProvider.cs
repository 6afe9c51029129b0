namespace Bedside.Facilities;

/// <summary>
/// Answers which free station section can give a nurse a given item, so that nurses never search
/// the scene themselves. One per hospital scene.
/// </summary>
public class StationProvider : Behaviour
{
    /// <summary>Every station of the scene, inactive (locked) ones included, in the order the search found them.</summary>
    [NonCopied]
    public List<Station> stations = [];

    /// <summary>
    /// The first section, in list order, that is unlocked and not occupied, of the first station
    /// that makes <paramref name="itemInfo"/>; only that station is considered, and only while it
    /// is active. False with no section otherwise; callers ask again on a later frame.
    /// </summary>
    public bool TryGetStationForItem(TreatmentItemInfo itemInfo, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out StationSection? section)
    {
        section = null;
        Station? station = null;
        foreach (var candidate in stations)
        {
            if (candidate is not null && ReferenceEquals(candidate.ItemInfo, itemInfo))
            {
                station = candidate;
                break;
            }
        }
        if (!station.IsLive() || !station.GameObject.ActiveInHierarchy)
            return false;
        foreach (var candidate in station.Sections)
        {
            if (candidate.IsLive() && candidate.IsUnlocked && !candidate.IsOccupied)
            {
                section = candidate;
                return true;
            }
        }
        return false;
    }

    protected override void Awake() => stations = FindObjectsOfType<Station>(true);
}
