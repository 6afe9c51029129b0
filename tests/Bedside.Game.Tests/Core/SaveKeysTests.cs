/*
 * Fixes the form in which values are saved: booleans as integers in Prefs, and keys composed from
 * a name and a suffix. Saved data is found again by these exact strings and numbers, so changing
 * one cuts the game off from values stored earlier.
 */
using Bedside.Core;

namespace Bedside.Game.Tests.Core;

public sealed class SaveKeysTests : IDisposable
{
    private readonly ProcessState state = new();

    public void Dispose() => state.Dispose();

    /// <summary>
    /// Of these stored numbers, 1 alone reads as true. Each row passes the opposite of the expected
    /// result as default, so falling back to the default would fail.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void StoredIntegerReadsAsBoolean(int stored, bool defaultValue, bool expected)
    {
        Prefs.SetInt("flag", stored);
        Assert.Equal(expected, SaveKeys.GetBool("flag", defaultValue));
    }

    [Fact]
    public void AbsentBooleanGivesTheDefaultAndWritesAreOneOrZero()
    {
        Assert.True(SaveKeys.GetBool("absent", true));
        Assert.False(SaveKeys.GetBool("absent"));
        SaveKeys.SetBool("flag", true);
        Assert.Equal(1, Prefs.GetInt("flag"));
        SaveKeys.SetBool("flag", false);
        Assert.Equal(0, Prefs.GetInt("flag"));
    }

    [Fact]
    public void ComposedKeysAppendTheirSuffixWithoutSeparator()
    {
        Assert.Equal("resources_wallet", SaveKeys.Resources("wallet"));
        Assert.Equal("xray_recent", SaveKeys.Recent("xray"));
        Assert.Equal("xray_upgraded", SaveKeys.Upgraded("xray"));
        Assert.Equal("xray_unlocked", SaveKeys.Unlocked("xray"));
        Assert.Equal("nurse2_locked", SaveKeys.Locked("nurse2"));
        Assert.Equal("nurse2_watchCount", SaveKeys.WatchCount("nurse2"));
        Assert.Equal("checkInTutorialHasRun", SaveKeys.TutorialHasRun("checkIn"));
    }
}
