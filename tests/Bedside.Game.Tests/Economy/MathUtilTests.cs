/*
 * Checks the number abbreviation, in both its string and its buffer form, and the linear mapping
 * and vector rotation helpers against worked values.
 */
using Bedside.Economy;

namespace Bedside.Game.Tests.Economy;

public sealed class MathUtilTests
{
    /// <summary>
    /// Decimals are cut, not rounded, so 999999 stays 999.9K, and a zero decimal is dropped, so
    /// 1099 gives 1K. Negative numbers are written out in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1099, "1K")]
    [InlineData(1250, "1.2K")]
    [InlineData(1299, "1.2K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1250000, "1.2M")]
    [InlineData(int.MaxValue, "2147.4M")]
    [InlineData(-5, "-5")]
    [InlineData(-1250, "-1250")]
    [InlineData(-2000000, "-2000000")]
    public void AbbreviatesWithOneTruncatedDecimal(int number, string expected)
    {
        Assert.Equal(expected, MathUtil.GetAbbreviatedString(number));
        // The same characters written into a display's own buffer.
        Span<char> buffer = stackalloc char[MathUtil.AbbreviatedLength];
        // FormatAbbreviated returns how many characters it wrote, and the slice leaves out the
        // unused rest of the buffer.
        Assert.Equal(expected, new string(buffer[..MathUtil.FormatAbbreviated(number, buffer)]));
    }

    [Fact]
    public void MapDoesNotClampAndRotateTurnsCounterClockwise()
    {
        Assert.Equal(1.5f, MathUtil.Map(0f, 10f, 0f, 1f, 15f));
        // The input lies one whole range below the start, so the result is 2 - 1 × (8 - 2) = -4.
        Assert.Equal(-4f, MathUtil.Map(0f, 10f, 2f, 8f, -10f));
        var turned = MathUtil.Rotate(Vector2.UnitX, MathF.PI / 2f);
        Assert.Equal(0f, turned.X, 1e-6f);
        Assert.Equal(1f, turned.Y, 1e-6f);
    }
}
