/*
 * Checks how the order manager draws treatments by weight and shifts those weights after each
 * draw. Manager builds one in a loaded scene with FakeBeds deciding which treatments have a bed,
 * so the beds must be set up before it is called. SeedForDraw then fixes the next random number,
 * GetOrder consumes it, and Weights reads the result. Across the tests the weights add up to a
 * fixed sum, 100 unless a test changes it.
 */
using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Game.Tests.Patients;

public sealed class OrderManagerTests : IDisposable
{
    private readonly World world = new();
    private readonly FakeBeds beds = new();
    private readonly TreatmentItemInfo bandage = new() { id = "bandage", name = "bandage" };
    private readonly TreatmentItemInfo cast = new() { id = "cast", name = "cast" };
    private readonly TreatmentItemInfo injection = new() { id = "injection", name = "injection" };

    public void Dispose() => world.Dispose();

    [Fact]
    public void WeightsSplitEvenlyOverTreatmentsWithBedsAndTheFirstTakesTheRemainder()
    {
        beds.With(bandage, cast, injection);
        // 100 / 3 gives 33 each with 1 left over, which goes to the first order: 34, 33, 33.
        Assert.Equal([34, 33, 33], Weights(Manager(0.5f, bandage, cast, injection)));

        // With only adds to the set, so the old beds have to be cleared first. The bandage then
        // gets no entry at all, not a weight of zero.
        beds.Clear();
        beds.With(cast, injection);
        Assert.Equal([50, 50], Weights(Manager(0.5f, bandage, cast, injection)));
    }

    /// <summary>
    /// The running sums are 34, 67 and 100. A draw of 34 still belongs to the first order and 35 to
    /// the second; 0 also falls to the first.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(34, 0)]
    [InlineData(35, 1)]
    [InlineData(67, 1)]
    [InlineData(68, 2)]
    [InlineData(100, 2)]
    public void DrawSelectsTheFirstOrderWhoseRunningSumReachesTheNumber(int draw, int expected)
    {
        beds.With(bandage, cast, injection);
        // Multiplier 1 leaves the drawn weight as it is, so the weights must read the same after
        // the draw.
        var manager = Manager(1f, bandage, cast, injection);

        SeedForDraw(draw, 100);
        Assert.Same(manager.orders[expected], manager.GetOrder());
        Assert.Equal([34, 33, 33], Weights(manager));
    }

    [Fact]
    public void WorkedExampleShiftsWeightToTheOthersAndTheRemainderToTheEarliestHeaviest()
    {
        beds.With(bandage, cast, injection);
        var manager = Manager(0.5f, bandage, cast, injection);

        SeedForDraw(10, 100);
        Assert.Same(bandage, manager.GetOrder());
        // The drawn 34 is halved to 17, which frees 17. Each other order is due 33 / 66 × 17 = 8.5
        // and gets 8, making 41; the total is then 99, and the missing 1 goes to the earlier of
        // the two.
        Assert.Equal([17, 42, 41], Weights(manager));
    }

    [Fact]
    public void MultiplierZeroLeavesTheDrawnOrderOneAndSpreadsTheRest()
    {
        beds.With(bandage, cast, injection);
        var manager = Manager(0f, bandage, cast, injection);

        SeedForDraw(0, 100);
        Assert.Same(bandage, manager.GetOrder());
        // 33 / 66 × 33 = 16.5 rounds to 16 for both; the remainder 1 goes to the earlier of the tie.
        Assert.Equal([1, 50, 49], Weights(manager));
    }

    [Fact]
    public void SingleTreatmentKeepsTheWholeSum()
    {
        beds.With(cast);
        var manager = Manager(0.5f, bandage, cast);
        Assert.Equal([100], Weights(manager));

        // Halving the only weight frees 50 with no other order to take it, so it must come back to
        // the same order on every draw.
        for (var i = 0; i < 20; i++)
        {
            Assert.Same(cast, manager.GetOrder());
            Assert.Equal([100], Weights(manager));
        }
    }

    [Fact]
    public void ManyDrawsKeepTheTotalAndEveryWeightAtLeastOne()
    {
        var fourth = new TreatmentItemInfo { id = "pot", name = "pot" };
        beds.With(bandage, cast, injection, fourth);
        var manager = Manager(0.3f, bandage, cast, injection, fourth);
        // The weights were already built while the scene loaded, so a changed sum takes effect
        // only after they are initialized again.
        manager.idealProbabilitySum = 250;
        manager.InitializeWeightedOrders();
        // A fixed seed makes the 2000 draws repeatable. The floor of 1 matters because a weight of
        // 0 could shut an order out, and all four must turn up.
        Rng.InitState(7);
        var drawn = new Dictionary<TreatmentItemInfo, int>();

        for (var i = 0; i < 2000; i++)
        {
            var order = manager.GetOrder()!;
            drawn[order] = drawn.GetValueOrDefault(order) + 1;
            Assert.Equal(250, Weights(manager).Sum());
            Assert.All(Weights(manager), w => Assert.True(w >= 1));
        }
        Assert.Equal(4, drawn.Count);
    }

    [Fact]
    public void NewBedTypeResetsEveryWeightUntilTheManagerIsDestroyed()
    {
        beds.With(bandage, cast);
        var manager = Manager(0.5f, bandage, cast, injection);
        SeedForDraw(0, 100);
        manager.GetOrder();
        // From 50 and 50 the drawn bandage drops to 25 and the cast takes the freed 25.
        Assert.Equal([25, 75], Weights(manager));

        // Adding the bed alone does not touch the weights; the event makes the manager rebuild
        // them, which also discards the shift from the earlier draw.
        beds.With(injection);
        beds.RaiseNewBedType();
        Assert.Equal([34, 33, 33], Weights(manager));

        // Draws once more so that the weights differ from a fresh split; a reset after the
        // destruction would then be noticed.
        manager.GetOrder();
        EngineObject.DestroyImmediate(manager.GameObject);
        var before = Weights(manager);
        beds.RaiseNewBedType();
        Assert.Equal(before, Weights(manager));
        Assert.Equal(0, beds.SubscriberCount);
    }

    [Fact]
    public void NoTreatmentWithABedLogsTheFailureAndGivesNoOrder()
    {
        var manager = Manager(0.5f, bandage, cast);
        // Capture starts after the manager is built, so only what GetOrder logs is compared.
        using var log = Log.Capture();

        Assert.Null(manager.GetOrder());
        Assert.Equal(["Failed to get order! This wasn't supposed to happen, fix your code"], log.Errors);
    }

    private OrderManager Manager(float multiplier, params TreatmentItemInfo[] orders)
    {
        OrderManager? manager = null;
        world.Scenes.LoadScene(new SceneDefinition("orders", scene =>
        {
            // The fields are set inside the build callback, before LoadScene returns, because the
            // weights are computed from them during loading.
            manager = GameObject.CreateIn(scene, "Orders").AddComponent<OrderManager>();
            manager.orders = [.. orders];
            manager.selectedProbabilityMultiplier = multiplier;
            manager.bedManager = beds;
        }));
        return manager!;
    }

    private static List<int> Weights(OrderManager manager) => [.. manager.WeightedOrders.Select(o => o.Probability)];

    /// <summary>Seeds the shared generator so that its next draw over 0 … sum is <paramref name="draw"/>.</summary>
    private static void SeedForDraw(int draw, int sum)
    {
        for (var seed = 0; seed < 100_000; seed++)
        {
            Rng.InitState(seed);
            // The upper bound of Range is exclusive, hence sum + 1 to make the sum itself a
            // possible draw.
            if (Rng.Range(0, sum + 1) == draw)
            {
                // The probe used up the first number, so the generator is seeded again to give it
                // to the caller. Any other draw made before GetOrder would spoil this.
                Rng.InitState(seed);
                return;
            }
        }
        throw new InvalidOperationException($"no seed draws {draw}");
    }

    private sealed class FakeBeds : IBedAvailability
    {
        private readonly HashSet<TreatmentItemInfo> withBeds = [];
        /// <summary>
        /// Kept as an explicit delegate so that SubscriberCount can inspect it; it is null when
        /// nobody is subscribed, which counts as 0.
        /// </summary>
        private Action? newBedTypeUnlocked;

        public event Action? NewBedTypeUnlocked
        {
            add => newBedTypeUnlocked += value;
            remove => newBedTypeUnlocked -= value;
        }

        public int SubscriberCount => newBedTypeUnlocked?.GetInvocationList().Length ?? 0;

        public void With(params TreatmentItemInfo[] treatments) => withBeds.UnionWith(treatments);

        public void Clear() => withBeds.Clear();

        public void RaiseNewBedType() => newBedTypeUnlocked?.Invoke();

        public bool HasUnlockedBed(TreatmentItemInfo itemInfo) => withBeds.Contains(itemInfo);
    }
}
