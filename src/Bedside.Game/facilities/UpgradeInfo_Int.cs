using Bedside.Content;

namespace Bedside.Facilities;

/// <summary>A levelled upgrade of an integer, with one display row.</summary>
[ContentAsset("intUpgrades")]
public class UpgradeInfo_Int : NumericUpgradeInfo<UpgradeState_Int, int>
{
}
