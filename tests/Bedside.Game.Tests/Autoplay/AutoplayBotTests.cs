/*
 * Plays the shipped Clinic without a screen under different autoplay profiles, and checks how
 * profile texts are parsed. In the play test the bot acts before each game step for 240 seconds of
 * game time. The bot's own counters are then compared with its timeline, the upgrades' state and
 * the payments seen through Patient.Paid.
 */
using Bedside.Autoplay;
using Bedside.Game.Tests.Content;
using Bedside.Patients;

namespace Bedside.Game.Tests.Autoplay;

/// <summary>The scripted player on the shipped Clinic: what each profile taps and buys through the interface, and how profiles are read.</summary>
public sealed class AutoplayBotTests
{
    [Theory]
    [InlineData("prompt", true, true)]
    [InlineData("slow", true, false)]
    [InlineData("idle", false, false)]
    public void EachProfileTapsPatientsAndBuysOnlyWhatItMay(string name, bool buysLevels, bool buysOneShots)
    {
        Assert.True(AutoplayProfile.TryParse(name, out var profile, out _));
        using var log = Log.Capture();
        var treated = 0;
        // Kept in a variable so that the finally block removes this same delegate. Patient.Paid is
        // static, so a handler left on it would go on counting in later tests.
        Action<Patient, int> paid = (_, _) => treated++;
        Patient.Paid += paid;
        try
        {
            using var game = new HeadlessGame(ShippedContent.Load(), seed: 1);
            var bot = new AutoplayBot(game.World, seed: 1, profile);
            var timeline = new List<AutoplayEvent>();
            bot.Timeline += timeline.Add;
            while (Time.GameTime < 240f)
            {
                bot.Tick();
                game.Step();
            }

            // The greeting went with a click on its button, which starts the ward's clock.
            Assert.Equal(AutoplayAction.Greeting, timeline[0].Action);
            Assert.True(bot.PatientTaps > 0 && treated > 5, $"{bot.PatientTaps} taps, {treated} treated");
            // The flags work both ways: slow must buy levels but no one-shot upgrade, and idle
            // must buy nothing at all.
            Assert.Equal(buysLevels, bot.StationLevels > 0);
            Assert.Equal(buysOneShots, bot.OneShotUpgrades > 0);
            // Every purchase counted was seen in the game: levels saved, upgrades bought, cash spent.
            var levels = game.Content.All<Bedside.Facilities.UpgradeInfo_Station>().Sum(u => u.Index);
            // Index is the level each station upgrade has reached, so from a new game the sum
            // equals the number of levels bought.
            Assert.Equal(bot.StationLevels, levels);
            Assert.Equal(bot.OneShotUpgrades, game.Content.All<Bedside.Facilities.SingleUpgrade>().Count(u => u.IsUpgraded));
            Assert.Equal(bot.Purchases, timeline.Count(e => e.Price > 0));
            // The cast makes the sum a long, since an int Sum throws on overflow.
            Assert.Equal(bot.CashSpent, timeline.Sum(e => (long)e.Price));
            // Strictly more, because some taps are neither on a patient nor a purchase, such as
            // the one that closes the greeting.
            Assert.True(bot.Taps > bot.PatientTaps + bot.Purchases);
            Assert.Empty(log.Errors);
        }
        finally
        {
            Patient.Paid -= paid;
        }
    }

    /// <summary>
    /// Names are read whatever their case, a single delay such as 3 sets both ends of the range,
    /// and spaces after commas are allowed. The second row leaves out next and receptionist and
    /// expects true and false for them.
    /// </summary>
    [Theory]
    [InlineData("Prompt", 0.5f, 0.5f, BuyingPolicy.Everything, true, false)]
    [InlineData("delay=1-2,buy=levels", 1f, 2f, BuyingPolicy.StationLevels, true, false)]
    [InlineData("delay=3, buy=none, next=no, receptionist=stop", 3f, 3f, BuyingPolicy.Nothing, false, true)]
    public void ProfilesAreReadFromANameOrSettings(string text, float min, float max, BuyingPolicy buying, bool next, bool stops)
    {
        Assert.True(AutoplayProfile.TryParse(text, out var profile, out var error), error);
        Assert.Equal((min, max, buying, next, stops), (profile.MinDelay, profile.MaxDelay, profile.Buying, profile.BuysNextHospital, profile.StopsTappingWithReceptionist));
    }

    /// <summary>
    /// The message must name what was refused: the setting before the equals sign, as delay for
    /// delay=2-1, or the whole text when there is none, as speedy.
    /// </summary>
    [Theory]
    [InlineData("speedy")]
    [InlineData("delay=fast")]
    [InlineData("delay=2-1")]
    [InlineData("buy=some")]
    public void AnUnknownProfileIsRefusedWithAMessage(string text)
    {
        Assert.False(AutoplayProfile.TryParse(text, out _, out var error));
        Assert.Contains(text.Split('=')[0], error, StringComparison.Ordinal);
    }
}
