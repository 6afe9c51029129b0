/*
 * Loads the showcase scene and steps it until four payments have come in or 40 simulated seconds
 * have passed. Payments arrive through a static event that is subscribed in the constructor and
 * released in Dispose, so that other tests' patients do not add to the list.
 */
using Bedside.Patients;
using Bedside.Showcases;
using Bedside.Staff;

namespace Bedside.Game.Tests.Staff;

/// <summary>The "autostaff" showcase, played headless: with no tap and no nurse, patients are checked in, treated and pay.</summary>
public sealed class AutoStaffShowcaseTests : IDisposable
{
    private readonly ProcessState state = new();

    private const float Delta = 1f / 60f;
    private readonly World world;
    private readonly List<int> payments = [];

    public AutoStaffShowcaseTests()
    {
        world = new World();
        Patient.Paid += PaidEventHandler;
    }

    public void Dispose()
    {
        Patient.Paid -= PaidEventHandler;
        world.Dispose();
        state.Dispose();
    }

    [Fact]
    public void TheAutomaticReceptionistAndTheBedSideNursesRunTheWardWithoutTaps()
    {
        world.Scenes.LoadScene(new SceneDefinition(AutoStaffShowcase.SceneName, AutoStaffShowcase.Build));
        var receptionist = EngineObject.FindObjectOfType<AutoReceptionist>()!;
        var nurses = EngineObject.FindObjectsOfType<AutoNurse>();
        Assert.NotEmpty(nurses);
        Assert.All(nurses, n => Assert.NotNull(n.bed));
        var ringSeen = false;
        var nurseRingSeen = false;
        for (var i = 0; i < 60 * 40 && payments.Count < 4; i++)
        {
            world.Step(Delta);
            // A ring shows only during a check-in or treatment, so it is sampled after every step
            // and remembered once seen.
            ringSeen |= receptionist.radialTimer!.content!.ActiveInHierarchy;
            nurseRingSeen |= nurses.Any(n => n.radialTimer!.content!.ActiveInHierarchy);
        }
        Assert.True(payments.Count >= 4, $"only {payments.Count} payments");
        Assert.True(ringSeen);
        Assert.True(nurseRingSeen);
        // Equal totals mean that the payments came from the bed-side nurses' work and from nothing
        // else.
        Assert.Equal(payments.Count, nurses.Sum(n => n.TreatedCount));
    }

    private void PaidEventHandler(Patient patient, int count) => payments.Add(count);
}
