using Bedside.Autoplay;
using Bedside.Core;
using Bedside.Game.Tests.Content;
using Bedside.Hospitals;

namespace Bedside.Game.Tests.Autoplay;

/// <summary>
/// Steady play of the shipped Clinic, fully upgraded with patients flowing, allocates next to
/// nothing a frame: what is left is the saved records (the statistics every few seconds, the
/// wallet at each payment) and the routines characters start. Allocation counts do not depend on
/// the machine, so a bound holds where a time would not; a per-frame string, closure or LINQ
/// query in the ward's frame breaks it.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    [Fact]
    public void AFullyUpgradedClinicAllocatesOnlyAFewBytesAFrame()
    {
        var content = ShippedContent.Load();
        var store = new MemoryPreferenceStore();
        Prefs.Store = store;
        HospitalUpgrades.BuyEverything(content);
        // A hospital already greeted: the greeting stops time.
        Prefs.SetInt(SaveKeys.LastOpenedHospitalIndex, 0);
        using var game = new HeadlessGame(content, seed: 7, delta: 1f / 60f, store: store);
        var bot = new AutoplayBot(game.World, 7, AutoplayProfile.Prompt with { BuysNextHospital = false });
        const int Frames = 3600;
        for (var i = 0; i < Frames; i++)
        {
            bot.Tick();
            game.Step();
        }

        long allocated = 0;
        for (var i = 0; i < Frames; i++)
        {
            bot.Tick();
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var perFrame = allocated / (double)Frames;
        Assert.True(perFrame < 120, $"{perFrame:0.#} bytes a frame");
    }
}
