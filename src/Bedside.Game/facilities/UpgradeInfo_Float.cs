using Bedside.Content;

namespace Bedside.Facilities;

/// <summary>A levelled upgrade of a float, with one display row.</summary>
[ContentAsset("floatUpgrades")]
public class UpgradeInfo_Float : UpgradeInfo<UpgradeState_Float, float>
{
    public UpgradeItem.UpgradeItemTypeEnum type;
    public string label = "";

    /// <summary>One row: the current and next values as text and as fractions of <see cref="UpgradeInfo{T, U}.MaxValue"/> (not clamped).</summary>
    public override List<UpgradeItem> GetUpgradeItems()
    {
        var current = CurrentValue;
        var next = NextValue;
        var max = MaxValue;
        return [new UpgradeItem(label, Format(current), current / max, Format(next), next / max, type)];
    }
}
