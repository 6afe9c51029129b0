using Bedside.Content;

namespace Bedside.Facilities;

/// <summary>A levelled upgrade of an integer, with one display row.</summary>
[ContentAsset("intUpgrades")]
public class UpgradeInfo_Int : UpgradeInfo<UpgradeState_Int, int>
{
    public UpgradeItem.UpgradeItemTypeEnum type;
    public string label = "";

    /// <summary>One row: the current and next values as text and as fractions of <see cref="UpgradeInfo{T, U}.MaxValue"/> (not clamped).</summary>
    public override List<UpgradeItem> GetUpgradeItems()
    {
        var current = CurrentValue;
        var next = NextValue;
        var max = (float)MaxValue;
        return [new UpgradeItem(label, Format(current), current / max, Format(next), next / max, type)];
    }
}
