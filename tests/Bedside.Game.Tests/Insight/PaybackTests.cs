/*
 * Checks the payback estimate as pure arithmetic, with no scene: an upgrade's price divided by the
 * extra income per second it should bring. One theory follows gains through Seconds and Text to
 * the words shown, or to null where no estimate is given; the other covers the rounding of
 * durations alone.
 */
using Bedside.Insight;

namespace Bedside.Game.Tests.Insight;

public sealed class PaybackTests
{
    /// <summary>
    /// Where the upgrade relieves the limit, all income grows: a reception place adds 0.5 * (1.5 -
    /// 1) = 0.25 a second, and 1500 / 0.25 = 6000 s, or 1 h 40 min. A station level that limits
    /// nothing gains by price alone: 2 * 0.1 = 0.2, and 120 / 0.2 = 600 s. Where it limits, price
    /// and speed multiply: 2 * (1.1 * 2 - 1) = 2.4, and 120 / 2.4 = 50 s.
    /// </summary>
    public static TheoryData<string, UpgradeGain, int, string?> Cases => new()
    {
        // A price boost: 2 cash a second from the treatment, priced half again higher: 1 more a second.
        { "price boost", new UpgradeGain(UpgradeEffect.PriceBoost, 3, 2, 1.5, 1, false), 80, "pays back in about 1 min 20 s" },
        { "price boost on a treatment that earns nothing yet", new UpgradeGain(UpgradeEffect.PriceBoost, 3, 0, 1.5, 1, false), 80, null },
        // A fourth bed where three beds are the limit: a third more of all income.
        { "extra bed when beds limit", new UpgradeGain(UpgradeEffect.Bed, 3, 0, 1, 4 / 3.0, true), 90, "pays back in about 1 min 30 s" },
        { "extra bed when they do not", new UpgradeGain(UpgradeEffect.Bed, 3, 0, 1, 4 / 3.0, false), 90, null },
        { "extra nurse when nurses limit", new UpgradeGain(UpgradeEffect.Nurse, 1, 0, 1, 2, true), 40, "pays back in about 40 s" },
        { "reception place when arrivals limit", new UpgradeGain(UpgradeEffect.ReceptionPlace, 0.5, 0, 1, 1.5, true), 1500, "pays back in about 1 h 40 min" },
        { "station level: only the price counts where it limits nothing", new UpgradeGain(UpgradeEffect.StationLevel, 3, 2, 1.1, 2, false), 120, "pays back in about 10 min" },
        { "station level where it limits: price and speed", new UpgradeGain(UpgradeEffect.StationLevel, 3, 2, 1.1, 2, true), 120, "pays back in about 50 s" },
        { "beyond two hours", new UpgradeGain(UpgradeEffect.Bed, 0.1, 0, 1, 1.1, true), 100_000, null },
        { "nothing the estimate can weigh", new UpgradeGain(UpgradeEffect.Other, 3, 2, 2, 2, true), 10, null },
        { "no income at all", new UpgradeGain(UpgradeEffect.Nurse, 0, 0, 1, 2, true), 10, null },
        { "a price cut", new UpgradeGain(UpgradeEffect.PriceBoost, 3, 2, 0.5, 1, false), 10, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EstimatesFromMeasuredIncomeAndTheUpgradesEffect(string name, UpgradeGain gain, int price, string? expected)
    {
        // The name serves to label the case in the test results.
        _ = name;
        Assert.Equal(expected, Payback.Text(Payback.Seconds(price, gain)));
    }

    /// <summary>
    /// Rounding carries into the next unit, so 59 gives "1 min" and not "60 s", and 3599 gives "1
    /// h". Very short times are raised to 5 s and never shown as zero.
    /// </summary>
    [Theory]
    [InlineData(2, "5 s")]
    [InlineData(42, "40 s")]
    [InlineData(59, "1 min")]
    [InlineData(80, "1 min 20 s")]
    [InlineData(120, "2 min")]
    [InlineData(599, "10 min")]
    [InlineData(1500, "25 min")]
    [InlineData(3599, "1 h")]
    [InlineData(4200, "1 h 10 min")]
    [InlineData(3 * 86_400 + 100, "3 d")]
    public void DurationsAreRoundedToWhatTheirSizeDeserves(double seconds, string expected)
        => Assert.Equal(expected, Payback.Duration(seconds));
}
