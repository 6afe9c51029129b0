using Bedside.Content;
using Bedside.Core;

namespace Bedside.Facilities;

/// <summary>
/// A levelled upgrade over a level table of <typeparamref name="T"/> entries holding
/// <typeparamref name="U"/> values. Entry i is in force while the saved level is i; its price is
/// what going from level i − 1 to level i costs (entry 0's price is never read).
/// </summary>
public abstract class UpgradeInfo<T, U> : UpgradeInfo
    where T : UpgradeState<U>
{
    /// <summary>The level table; at least one entry.</summary>
    [NotEmpty("a level table needs at least one level")]
    public List<T> values = [];

    public override int Steps => values.Count;

    public U MinValue => values[0].Value;

    public U MaxValue => values[^1].Value;

    /// <summary>
    /// The value of the saved level. A purchased level outside the table is clamped and the clamped
    /// level saved, so a table that designers shortened repairs itself on the first read.
    /// </summary>
    public U CurrentValue
    {
        get
        {
            var level = Index;
            if (level < 0)
                return MinValue;
            var clamped = Math.Clamp(level, 0, Steps - 1);
            // The store is left holding the clamped level, as if it were written on every read;
            // skipping an identical write keeps a per-frame reader from flushing the store each frame.
            if (clamped != level || !Prefs.HasKey(SaveKeys.UpgradeStep(key)))
                Index = clamped;
            return values[clamped].Value;
        }
    }

    /// <summary>The next level's value, or <see cref="CurrentValue"/> at the last level.</summary>
    public U NextValue
    {
        get
        {
            var level = Index;
            return level < Steps - 1 ? EntryAfter(level).Value : CurrentValue;
        }
    }

    public override bool HasUpgrade => Index < Steps - 1;

    public override UpgradePriceStruct UpgradePrice
    {
        get
        {
            var level = Index;
            return level < Steps - 1 ? EntryAfter(level).Price : default;
        }
    }

    public override string CurrentValueString => Format(CurrentValue);

    public override string NextValueString
    {
        get
        {
            var level = Index;
            return level < Steps - 1 ? Format(EntryAfter(level).Value) : "";
        }
    }

    public override void FullUpgrade() => Index = Steps - 1;

    public static implicit operator U(UpgradeInfo<T, U> upgrade) => upgrade.CurrentValue;

    /// <summary>The standard text form: integers in plain digits, floats in their shortest general form.</summary>
    protected virtual string Format(U value)
        => value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? "";

    // A level of -2 or lower (a hand-edited store) would point before the table; entry 0 stands in.
    private T EntryAfter(int level) => values[Math.Max(0, level + 1)];
}
