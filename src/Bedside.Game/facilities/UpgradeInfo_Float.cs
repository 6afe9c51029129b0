using Bedside.Content;

namespace Bedside.Facilities;

/// <summary>A levelled upgrade of a float, with one display row.</summary>
[ContentAsset("floatUpgrades")]
public class UpgradeInfo_Float : NumericUpgradeInfo<UpgradeState_Float, float>
{
}
