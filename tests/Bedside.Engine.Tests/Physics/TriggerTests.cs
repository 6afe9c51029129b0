/*
 * Steps a small physics world and checks which enter, stay and exit lines a trigger and the
 * colliders meeting it produce, and in what order. The constructor loads a bodiless 2x2x2 trigger
 * box at the origin and a kinematic sphere at x = -3, and probes on both objects append to one
 * shared journal. StepAt moves the sphere, empties the journal, runs one step and returns what
 * that step wrote, so an expected list covers a single step.
 */
using System.Numerics;
using Bedside.Engine.Physics;

namespace Bedside.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly List<string> journal = [];
    private readonly World world = PhysicsTestScene.StepWorld();
    private BoxCollider zone = null!;
    private SphereCollider walker = null!;

    public TriggerTests()
    {
        world.Load(scene =>
        {
            zone = scene.Add<BoxCollider>("zone", Vector3.Zero, c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(2, 2, 2);
            });
            zone.GameObject.AddProbe(journal);
            walker = scene.Add<SphereCollider>("walker", new Vector3(-3, 0, 0));
            walker.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            walker.GameObject.AddProbe(journal);
        });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The result is a copy of the journal, so a list a caller holds is not emptied by the next
    /// Clear.
    /// </summary>
    private List<string> StepAt(float x)
    {
        walker.Transform.Position = new Vector3(x, 0, 0);
        journal.Clear();
        world.Step(0.02f);
        return [.. journal];
    }

    [Fact]
    public void ABodyEnteringStayingInAndLeavingATriggerIsReportedToBothSides()
    {
        // The box reaches x = -1 and x = 1. The walker counts as inside at 1.4 and outside at 1.6,
        // so the sphere's radius has to lie between 0.4 and 0.6 for this sequence to hold.
        Assert.Empty(StepAt(-3));
        Assert.Equal(["zone.Enter(walker)", "walker.Enter(zone)"], StepAt(-1.4f));
        Assert.Equal(["zone.Stay(walker)", "walker.Stay(zone)"], StepAt(0));
        Assert.Equal(["zone.Stay(walker)", "walker.Stay(zone)"], StepAt(1.4f));
        Assert.Equal(["zone.Exit(walker)", "walker.Exit(zone)"], StepAt(1.6f));
        Assert.Empty(StepAt(3));
    }

    /// <summary>
    /// Pairs a way of leaving with the action that undoes it; the last row has null because a
    /// destroyed walker cannot come back.
    /// </summary>
    public static TheoryData<string, Action<SphereCollider>, Action<SphereCollider>?> Departures => new()
    {
        { "object off", w => w.GameObject.SetActive(false), w => w.GameObject.SetActive(true) },
        { "collider off", w => w.Enabled = false, w => w.Enabled = true },
        { "body off", w => w.GetComponent<Rigidbody>()!.Enabled = false, w => w.GetComponent<Rigidbody>()!.Enabled = true },
        { "destroyed", w => EngineObject.DestroyImmediate(w.GameObject), null },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void LeavingBySwitchOffOrDestructionExitsAtTheNextStep(string label, Action<SphereCollider> leave, Action<SphereCollider>? comeBack)
    {
        StepAt(0);
        leave(walker);
        // Drops whatever the switch-off itself wrote, so the exit checked below has to come from
        // the step.
        journal.Clear();
        world.Step(0.02f);
        // The walker's own handlers are off (or still on when only its body went off, which also ends the pair).
        Assert.Contains("zone.Exit(walker)", journal);
        Assert.DoesNotContain(journal, line => line.Contains("Stay", StringComparison.Ordinal));
        journal.Clear();
        // A second step shows that the exit is reported once and that the pair is forgotten.
        world.Step(0.02f);
        Assert.Empty(journal);
        Assert.Equal(0, world.GetSystem<PhysicsWorld>().TriggerContactCount);

        if (comeBack is null)
            return;
        comeBack(walker);
        journal.Clear();
        world.Step(0.02f);
        // Enter rather than Stay shows that the earlier contact was not kept. The label only names
        // the failing row.
        Assert.True(journal.SequenceEqual(["zone.Enter(walker)", "walker.Enter(zone)"]), label);
    }

    [Fact]
    public void OffAndOnAgainBetweenStepsExitsAndEntersAfresh()
    {
        StepAt(0);
        walker.GameObject.SetActive(false);
        walker.GameObject.SetActive(true);
        // The position is the same before and after, yet the old pair ends and a new one begins
        // within one step, exits first.
        Assert.Equal(["zone.Exit(walker)", "walker.Exit(zone)", "zone.Enter(walker)", "walker.Enter(zone)"], StepAt(0));
    }

    [Fact]
    public void AColliderOnAChildOfABodyReportsToTheBodyObjectToo()
    {
        var cart = new GameObject("cart");
        cart.AddComponent<Rigidbody>().IsKinematic = true;
        cart.AddProbe(journal);
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(cart.Transform, false);
        wheel.AddComponent<SphereCollider>();
        wheel.AddProbe(journal);

        // The walker stays outside at -3, so the lines come from the wheel, which sits at the
        // origin with the cart. The zone hears of the collider's object only, while the cart hears
        // as owner of the body.
        Assert.Equal(["zone.Enter(wheel)", "wheel.Enter(zone)", "cart.Enter(zone)"], StepAt(-3));
    }

    [Fact]
    public void PairsWithoutABodyOrOfOneBodyReportNothing()
    {
        // A static solid box inside the static trigger, and a body whose own trigger holds its own collider.
        var crate = new GameObject("crate");
        crate.AddComponent<BoxCollider>();
        crate.AddProbe(journal);
        var walkerTrigger = walker.GameObject.AddComponent<BoxCollider>();
        walkerTrigger.IsTrigger = true;

        // The crate overlaps the zone but neither has a body, and the walker's sphere and trigger
        // box share one, so no pair is counted.
        Assert.Empty(StepAt(-3));
        Assert.Equal(0, world.GetSystem<PhysicsWorld>().TriggerContactCount);
    }

    [Fact]
    public void TimeScaleZeroRunsNoStepAndReportsNothing()
    {
        Time.TimeScale = 0;
        Assert.Empty(StepAt(0));
        Time.TimeScale = 1;
        // The walker was already inside during the paused call, so Enter here shows that the pause
        // did not use it up.
        Assert.Equal(["zone.Enter(walker)", "walker.Enter(zone)"], StepAt(0));
    }
}
