using Bedside.Autoplay;
using Bedside.Facilities;
using Bedside.Game.Tests.Content;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Game.Tests.Autoplay;

/// <summary>
/// The shipped Clinic played by a prompt tapper who buys never freezes. With this seed the ward
/// once locked up for good within two minutes: two checked-in patients stood jammed between the
/// desk and the queue, holding their beds, while every bed stayed reserved.
/// </summary>
public sealed class WardFreezeTests
{
    [Fact]
    public void APromptTapperWhoBuysKeepsTheClinicTreatingWithNothingStuckOrBroken()
    {
        using var log = Log.Capture();
        using var game = new HeadlessGame(ShippedContent.Load(), seed: 8);
        var bot = new AutoplayBot(game.World, seed: 8, AutoplayProfile.Prompt);
        using var watch = new WardWatch();
        var treatedByMinute = new List<int>();
        while (Time.GameTime < 600f)
        {
            bot.Tick();
            game.Step();
            watch.Check();
            if (Time.GameTime >= 60f * (treatedByMinute.Count + 1))
                treatedByMinute.Add(watch.Treated);
        }

        Assert.True(watch.Faults.Count == 0, string.Join("\n", watch.Faults));
        Assert.Equal((0, 0, 0), (watch.Freezes, watch.StuckCharacters, watch.InvariantBreaks));
        // Patients are treated every minute, not only at the start.
        Assert.All(treatedByMinute.Zip(treatedByMinute.Skip(1)), pair => Assert.True(pair.Second > pair.First, string.Join(", ", treatedByMinute)));
        Assert.True(bot.Purchases >= 15, $"{bot.Purchases} purchases");
        Assert.Empty(log.Errors);
    }
}

/// <summary>The ward's invariants hold in play and name each kind of break.</summary>
public sealed class WardInvariantTests : IDisposable
{
    private readonly HeadlessGame game = new(ShippedContent.Load(), seed: 3);

    public void Dispose() => game.Dispose();

    // Plays until the ward has the pieces every break below needs: a waiting patient, a patient
    // in a bed, a free bed, a pooled patient and an idle nurse.
    private void PlayUntilTheWardIsBusy()
    {
        var bot = new AutoplayBot(game.World, 3, AutoplayProfile.Prompt);
        var frames = 0;
        while (frames++ < 30 * 600 && !(Waiting() is not null && InBed() is not null && FreeBed() is not null && Pooled() is not null && IdleNurse() is not null && Time.GameTime > 120f))
        {
            bot.Tick();
            game.Step();
        }
        Assert.True(frames < 30 * 600, "the ward never had every piece at once");
    }

    private static Patient? Waiting() => EngineObject.FindObjectsOfType<Patient>().FirstOrDefault(p => p.IsWaitingAtReception);

    private static Patient? InBed() => EngineObject.FindObjectsOfType<Patient>().FirstOrDefault(p => WardInvariants.PlaceOf(p) == PatientPlace.InBed);

    private static Bed? FreeBed() => EngineObject.FindObjectsOfType<Bed>().FirstOrDefault(b => b.IsAvailable);

    private static Patient? Pooled() => EngineObject.FindObjectsOfType<Patient>(true).FirstOrDefault(p => !p.GameObject.ActiveInHierarchy && p.StateMachine is not null);

    private static Nurse? IdleNurse() => EngineObject.FindObjectsOfType<Nurse>().FirstOrDefault(n => n.StateMachine?.CurrentState is NurseState_Idle);

    [Fact]
    public void EachBreakIsFoundAndNamed()
    {
        PlayUntilTheWardIsBusy();
        var clean = new List<string>();
        Assert.True(WardInvariants.Check(clean) == 0, string.Join("\n", clean));

        var spare = EngineObject.FindObjectsOfType<ReceptionPosition>(true).First(p => p.Patient is null);
        var bed = FreeBed()!;
        var section = EngineObject.FindObjectsOfType<StationSection>().First(s => !s.IsOccupied);
        // Each break, the fault it must bring, and how it is undone before the next.
        var breaks = new (string What, string Fault, Action Break, Action Undo)[]
        {
            ("a patient in two beds", "holds two beds", () => bed.Patient = InBed(), () => bed.Patient = null),
            ("a bed held by a pooled patient", "who is Pooled, neither walking to it nor in it", () => bed.Patient = Pooled(), () => bed.Patient = null),
            ("a waiting patient on a second spot", "holds two reception spots", () => spare.Patient = Waiting(), () => spare.Patient = null),
            ("a spot held by a patient in bed", "who is InBed", () => spare.Patient = InBed(), () => spare.Patient = null),
            ("a section held by an idle nurse", "who is not fetching from it", () => section.Nurse = IdleNurse(), () => section.Nurse = null),
            ("a patient switched on in no state", "is switched on but in no state", () => InBed()!.StateMachine!.CurrentState = null, () => { }),
        };
        foreach (var (what, fault, breakIt, undo) in breaks)
        {
            breakIt();
            var faults = new List<string>();
            Assert.True(WardInvariants.Check(faults) > 0, what + " went unnoticed");
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
            undo();
        }
    }
}
