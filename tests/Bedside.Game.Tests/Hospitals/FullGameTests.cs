using Bedside.Autoplay;
using Bedside.Facilities;
using Bedside.Game.Tests.Content;
using Bedside.Hospitals;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>The whole game from a fresh install, played by the scripted newcomer through every hospital of the shipped content.</summary>
public sealed class FullGameTests
{
    [Fact]
    public void AScriptedNewcomerPlaysThroughAllThreeHospitalsAndEndsInTheMedicalCentreWithEveryStationMaxedAndTheCompletionCardShown()
    {
        using var log = Log.Capture();
        Prefs.Store = new MemoryPreferenceStore();
        // Taps each waiting patient, buys the cheapest affordable thing, buys the next hospital when it can.
        // Frames of a fifth of a second keep the hour of play to a few seconds.
        using var run = new Playthrough(ShippedContent.Load(), seed: 1, AutoplayProfile.Prompt, delta: 0.2f);

        Assert.True(run.Run(3f * 3600f), $"not done after {run.GameTime / 60f:0} game minutes: {string.Join("; ", run.Hospitals.Select(h => $"hospital {h.Index + 1} {h.Minutes(run.GameTime):0} min, {h.Purchases} purchases"))}");

        Assert.Equal(3, run.Hospitals.Count);
        foreach (var hospital in run.Hospitals)
        {
            Assert.True(hospital.IsCompleted);
            Assert.InRange(hospital.Minutes(run.GameTime), 10f, 45f);
            Assert.True(hospital.FirstPurchase is >= 0f and < 60f, $"hospital {hospital.Index + 1}: first purchase after {hospital.FirstPurchase:0} s");
            Assert.True(hospital.LongestPurchaseGap < 150f, $"hospital {hospital.Index + 1}: {hospital.LongestPurchaseGap:0} s between two purchases");
        }
        Assert.Equal(2, HospitalIndexManager.Instance!.CurrentHospitalIndex);
        // Moved on by paying for each next hospital on its page.
        Assert.Equal(2, run.Bot.HospitalsBought);
        Assert.All(EngineObject.FindObjectsOfType<Station>(true), s => Assert.False(s.UpgradeInfo!.HasUpgrade, $"{s.UpgradeInfo.name} is not at its last level"));
        Assert.All(EngineObject.FindObjectsOfType<LockedStation>(true), s => Assert.True(s.IsUnlocked));
        var move = EngineObject.FindObjectsOfType<MoveToNextButton>().Single();
        Assert.True(move.IsLastHospitalComplete);
        Assert.False(move.button!.GameObject.ActiveSelf);
        run.Frame();
        Assert.True(EngineObject.FindObjectsOfType<CompletionCard>().Single().IsShown, "the completion card is not shown");
        Assert.Empty(log.Errors);
    }
}
