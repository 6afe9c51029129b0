using System.Diagnostics.CodeAnalysis;
using Bedside.Facilities;

namespace Bedside.Patients;

/// <summary>
/// The hospital's reception positions, in groups. It unlocks as many positions as the starting
/// count and the bought reception upgrades give, group by group, and hands out free and waiting
/// positions in group order and then position order.
/// </summary>
public class ReceptionPositionProvider : Behaviour
{
    public List<ReceptionPositionGroup> positionGroups = [];

    /// <summary>Positions unlocked with no upgrades bought.</summary>
    public int startingPositionCount;

    /// <summary>The one-shot upgrades that raise the number of positions.</summary>
    public List<SingleUpgrade<int>> upgrades = [];

    [NonCopied]
    private readonly List<SingleUpgrade<int>> subscribed = [];

    public List<ReceptionPositionGroup> PositionGroups => positionGroups;

    /// <summary>The starting count passed through every bought upgrade, in list order. It also sets the patient clock's interval.</summary>
    public int GetTotalPositionCount() => SingleUpgrade<int>.ApplyAll(upgrades, startingPositionCount);

    /// <summary>The first position, in group and then position order, that is unlocked and not occupied.</summary>
    public bool TryGetEmptyReceptionPosition([NotNullWhen(true)] out ReceptionPosition? receptionPosition)
    {
        foreach (var group in positionGroups)
        {
            if (!group.IsLive())
                continue;
            foreach (var position in group.Positions)
            {
                if (position.IsLive() && position.IsAvailable)
                {
                    receptionPosition = position;
                    return true;
                }
            }
        }
        receptionPosition = null;
        return false;
    }

    /// <summary>
    /// The first position, in the same order, that is unlocked and occupied by a patient waiting at
    /// reception whose order is one of <paramref name="treatments"/> (the same asset).
    /// </summary>
    public bool TryGetOccupiedReceptionPosition(IReadOnlyList<TreatmentItemInfo> treatments, [NotNullWhen(true)] out ReceptionPosition? receptionPosition)
    {
        foreach (var group in positionGroups)
        {
            if (!group.IsLive())
                continue;
            foreach (var position in group.Positions)
            {
                if (position.IsLive() && position.IsUnlocked && position.IsOccupied
                    && position.Patient is { IsWaitingAtReception: true, Order: { } order } && Contains(treatments, order))
                {
                    receptionPosition = position;
                    return true;
                }
            }
        }
        receptionPosition = null;
        return false;
    }

    /// <summary>Unlocks positions group by group from the total count; a position that becomes locked keeps any patient it holds.</summary>
    public void UpdateUnlockedCount()
    {
        var remaining = GetTotalPositionCount();
        foreach (var group in positionGroups)
        {
            if (group.IsLive())
                remaining = group.SetUnlockedCount(remaining);
        }
    }

    protected override void Start()
    {
        UpdateUnlockedCount();
        foreach (var upgrade in upgrades)
        {
            if (upgrade is null)
                continue;
            upgrade.Upgraded += UpgradedEventHandler;
            subscribed.Add(upgrade);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var upgrade in subscribed)
            upgrade.Upgraded -= UpgradedEventHandler;
        subscribed.Clear();
    }

    private void UpgradedEventHandler() => UpdateUnlockedCount();

    private static bool Contains(IReadOnlyList<TreatmentItemInfo> treatments, TreatmentItemInfo order)
    {
        if (treatments is null)
            return false;
        for (var i = 0; i < treatments.Count; i++)
        {
            if (ReferenceEquals(treatments[i], order))
                return true;
        }
        return false;
    }
}
