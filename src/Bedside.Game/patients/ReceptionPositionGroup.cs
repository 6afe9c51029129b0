namespace Bedside.Patients;

/// <summary>A group of reception positions that unlock in order, filling the group from its first position.</summary>
public class ReceptionPositionGroup : Behaviour
{
    [NonCopied]
    private readonly List<ReceptionPosition> positions = [];

    /// <summary>Every reception position among the group's descendants, inactive ones included, in hierarchy order; collected at creation.</summary>
    public List<ReceptionPosition> Positions => positions;

    /// <summary>Unlocks the first <paramref name="count"/> positions and locks the rest; returns the count still to be given to later groups.</summary>
    public int SetUnlockedCount(int count)
    {
        var unlocked = 0;
        for (var i = 0; i < positions.Count; i++)
        {
            var unlock = i < count;
            positions[i].IsUnlocked = unlock;
            if (unlock)
                unlocked++;
        }
        return count - unlocked;
    }

    protected override void Awake()
    {
        positions.Clear();
        GameObject.GetComponentsInChildren(true, positions);
    }
}
