namespace Bedside.Insight;

/// <summary>What an upgrade changes, as far as income is concerned.</summary>
public enum UpgradeEffect
{
    /// <summary>Nothing the estimate can weigh (an automatic helper, a new station).</summary>
    Other,

    /// <summary>A higher price for one treatment.</summary>
    PriceBoost,

    /// <summary>A station's next level: its price, its speed and perhaps one more section.</summary>
    StationLevel,

    Bed,

    Nurse,

    ReceptionPlace,
}

/// <summary>
/// What an upgrade would add to the income, from the income measured now: a price boost raises
/// what each treatment of its kind earns; more capacity (a faster station, a section, a bed, a
/// nurse, a reception place) raises treatments per minute only where it is what limits the ward.
/// </summary>
/// <param name="Effect">The kind of upgrade.</param>
/// <param name="WardRate">Cash per second the ward earns now.</param>
/// <param name="TreatmentRate">Cash per second from the upgrade's treatment (price boosts and station levels).</param>
/// <param name="PriceFactor">New price over the current one.</param>
/// <param name="CapacityFactor">New capacity over the current one (for example (n + 1) / n for one more bed of n).</param>
/// <param name="RelievesLimit">The capacity added is what limits the ward now.</param>
public readonly record struct UpgradeGain(UpgradeEffect Effect, double WardRate, double TreatmentRate, double PriceFactor, double CapacityFactor, bool RelievesLimit)
{
    /// <summary>Cash per second more than now; 0 when the upgrade adds nothing that can be told.</summary>
    public double ExtraIncome
    {
        get
        {
            var extra = Effect switch
            {
                UpgradeEffect.PriceBoost => TreatmentRate * (PriceFactor - 1),
                UpgradeEffect.StationLevel => TreatmentRate * ((PriceFactor * (RelievesLimit ? CapacityFactor : 1)) - 1),
                UpgradeEffect.Bed or UpgradeEffect.Nurse or UpgradeEffect.ReceptionPlace => RelievesLimit ? WardRate * (CapacityFactor - 1) : 0,
                _ => 0,
            };
            return double.IsFinite(extra) && extra > 0 ? extra : 0;
        }
    }
}

/// <summary>The payback time of an upgrade and its text.</summary>
public static class Payback
{
    /// <summary>Longer estimates are not shown: the ward will have changed long before.</summary>
    public const double LongestShown = 2 * 3600;

    /// <summary>Seconds until the extra income has paid the price; null when there is no honest estimate.</summary>
    public static double? Seconds(int price, in UpgradeGain gain)
    {
        var extra = gain.ExtraIncome;
        if (price <= 0 || extra <= 0)
            return null;
        var seconds = price / extra;
        return seconds <= LongestShown ? seconds : null;
    }

    /// <summary>"pays back in about 1 min 20 s", rounded to what the size of the figure deserves; null without an estimate.</summary>
    public static string? Text(double? seconds)
    {
        if (seconds is not { } s || !double.IsFinite(s) || s < 0)
            return null;
        return "pays back in about " + Duration(s);
    }

    /// <summary>A duration in words: "40 s", "1 min 20 s", "25 min", "1 h 10 min", "3 d".</summary>
    public static string Duration(double seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        if (seconds < 60)
        {
            var rounded = Math.Max(5, (int)Math.Round(seconds / 5) * 5);
            return rounded >= 60 ? "1 min" : string.Format(inv, "{0} s", rounded);
        }
        if (seconds < 600)
        {
            var tens = (int)Math.Round(seconds / 10);
            var (min, sec) = (tens / 6, tens % 6 * 10);
            return sec == 0 ? string.Format(inv, "{0} min", min) : string.Format(inv, "{0} min {1} s", min, sec);
        }
        if (seconds < 3600)
        {
            var min = (int)Math.Round(seconds / 60);
            return min >= 60 ? "1 h" : string.Format(inv, "{0} min", min);
        }
        if (seconds >= 86_400)
            return string.Format(inv, "{0} d", (long)Math.Round(seconds / 86_400));
        var tenMinutes = (int)Math.Round(seconds / 600);
        var (h, m) = (tenMinutes / 6, tenMinutes % 6 * 10);
        return m == 0 ? string.Format(inv, "{0} h", h) : string.Format(inv, "{0} h {1} min", h, m);
    }
}
