namespace Bedside.Facilities;

/// <summary>A levelled upgrade of a number, with one display row.</summary>
public abstract class NumericUpgradeInfo<T, U> : UpgradeInfo<T, U>
    where T : UpgradeState<U>
    where U : INumber<U>
{
    public UpgradeItem.UpgradeItemTypeEnum type;
    public string label = "";

    /// <summary>One row: the current and next values as text and as fractions of <see cref="UpgradeInfo{T, U}.MaxValue"/> (not clamped).</summary>
    public override List<UpgradeItem> GetUpgradeItems()
    {
        var current = CurrentValue;
        var next = NextValue;
        var max = float.CreateTruncating(MaxValue);
        return [new UpgradeItem(label, Format(current), float.CreateTruncating(current) / max, Format(next), float.CreateTruncating(next) / max, type)];
    }
}
