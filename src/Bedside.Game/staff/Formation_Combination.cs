namespace Bedside.Staff;

/// <summary>
/// Slots taken from several formations in turn: the first <c>count</c> slots from the first entry,
/// the next from the second, and so on. Slots beyond the sum of all counts continue in the last
/// entry's formation.
/// </summary>
public class Formation_Combination : Formation
{
    public List<FormationInfo> formationInfos = [];

    public List<FormationInfo> FormationInfos => formationInfos;

    public override Vector3 GetLocalPosition(int index)
    {
        var count = formationInfos.Count;
        for (var i = 0; i < count; i++)
        {
            var info = formationInfos[i];
            if (info is null)
                continue;
            // The last entry takes every slot left over.
            if (index < info.count || i == count - 1)
                return info.formation.IsLive() ? Transform.InverseTransformPoint(info.formation.GetWorldPosition(index)) : Vector3.Zero;
            index -= info.count;
        }
        return Vector3.Zero;
    }

    /// <summary>One formation of the combination and how many slots it gives.</summary>
    [Serializable]
    public class FormationInfo
    {
        public Formation? formation;

        public int count;

        public Formation? Formation
        {
            get => formation;
            set => formation = value;
        }

        public int Count
        {
            get => count;
            set => count = value;
        }
    }
}
