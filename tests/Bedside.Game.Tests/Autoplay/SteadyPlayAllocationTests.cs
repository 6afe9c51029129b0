using Bedside.Autoplay;
using Bedside.Core;
using Bedside.Game.Tests.Content;
using Bedside.Hospitals;

namespace Bedside.Game.Tests.Autoplay;

/// <summary>
/// Steady play of the shipped Clinic, fully upgraded with patients flowing, allocates nothing: the
/// characters' routines, timers, flights, counts, the wallet's record at each payment and the
/// statistics every few seconds all reuse what they made. Allocation counts do not depend on the
/// machine, so a bound holds where a time would not; a per-frame string, closure, iterator or LINQ
/// query in the ward's frame breaks it, and so does one made per patient.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    [Fact]
    public void AFullyUpgradedClinicAllocatesNothingInSteadyPlay()
    {
        var content = ShippedContent.Load();
        var store = new MemoryPreferenceStore();
        Prefs.Store = store;
        HospitalUpgrades.BuyEverything(content);
        // A hospital already greeted: the greeting stops time.
        Prefs.SetInt(SaveKeys.LastOpenedHospitalIndex, 0);
        using var game = new HeadlessGame(content, seed: 7, delta: 1f / 60f, store: store);
        var bot = new AutoplayBot(game.World, 7, AutoplayProfile.Prompt with { BuysNextHospital = false });
        // The pools grow while the ward fills up over its first minutes; steady play starts after.
        for (var i = 0; i < 20000; i++)
        {
            bot.Tick();
            game.Step();
        }

        const int Frames = 3600;
        long allocated = 0;
        for (var i = 0; i < Frames; i++)
        {
            bot.Tick();
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A little slack for the runtime's own first calls; a patient's worth of garbage is more.
        Assert.True(allocated < 256, $"{allocated} bytes in {Frames} frames ({allocated / (double)Frames:0.##} a frame)");
    }
}
