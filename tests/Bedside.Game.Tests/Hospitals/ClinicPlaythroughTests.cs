using Bedside.Autoplay;
using Bedside.Game.Tests.Content;

namespace Bedside.Game.Tests.Hospitals;

/// <summary>
/// The Clinic of the shipped content played by the balancing run's two players: a content change
/// that makes it unwinnable, or that leaves the player who stops tapping stuck, fails here. How long
/// it takes is the bench's business.
/// </summary>
public sealed class ClinicPlaythroughTests
{
    public static TheoryData<string> Players => ["newcomer", "idle"];

    [Theory]
    [MemberData(nameof(Players))]
    public void TheBalancingPlayerCompletesTheClinic(string player)
    {
        using var log = Log.Capture();
        Prefs.Store = new MemoryPreferenceStore();
        var profile = player == "idle" ? AutoplayProfile.IdleNewcomer : AutoplayProfile.Newcomer;
        // Frames of a tenth of a second keep the Clinic's twenty-odd minutes to a few seconds.
        using var run = new Playthrough(ShippedContent.Load(), seed: 1, profile, delta: 0.1f);
        var leftToReceptionist = false;
        run.Sampled += _ => leftToReceptionist |= run.Bot.LeavesCheckInToReceptionist;

        run.Run(2f * 3600f, maxHospitals: 1);

        var clinic = run.Hospitals[0];
        Assert.True(clinic.IsCompleted, $"the Clinic is not completed after {run.GameTime / 60f:0} game minutes and {clinic.Purchases} purchases");
        Assert.Equal(1, run.Bot.HospitalsBought);
        Assert.Equal(2, run.Hospitals.Count);
        // The player who stops tapping learnt it here: the receptionist was at work before the move.
        if (profile.StopsTappingWithReceptionist)
            Assert.True(leftToReceptionist, "the Clinic was completed without its automatic receptionist at work");
        Assert.Empty(log.Errors);
    }
}
