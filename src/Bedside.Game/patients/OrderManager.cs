using Bedside.Content;
using Bedside.Facilities;

namespace Bedside.Patients;

/// <summary>
/// Draws each new patient's order among the treatments the hospital can serve, with integer
/// weights that always add up to <see cref="idealProbabilitySum"/>. The order just drawn loses
/// weight by <see cref="selectedProbabilityMultiplier"/> and the others gain it in proportion, so
/// the same treatment becomes less likely to come again at once. Weights are not saved.
/// </summary>
public class OrderManager : Behaviour
{
    /// <summary>Every treatment this hospital can ever order; the order of the draw and of ties.</summary>
    public List<TreatmentItemInfo> orders = [];

    /// <summary>Factor applied to the weight of the order just drawn.</summary>
    [InRange(0, 1)]
    public float selectedProbabilityMultiplier;

    /// <summary>The total of all weights.</summary>
    [InRange(1, int.MaxValue - 1)]
    public int idealProbabilitySum = 100;

    /// <summary>The scene's beds.</summary>
    public IBedAvailability? bedManager;

    // The treatments are shared assets; how this hospital's patients play each one stays here.
    [NonCopied]
    private readonly Dictionary<TreatmentItemInfo, PatientRoutine> routines = new(ReferenceEqualityComparer.Instance);

    private readonly List<WeightedOrder> weightedOrders = [];
    private readonly List<TreatmentItemInfo> available = [];
    private IBedAvailability? subscribed;

    /// <summary>The current weights, in the order of <see cref="orders"/>.</summary>
    public IReadOnlyList<WeightedOrder> WeightedOrders => weightedOrders;

    /// <summary>Sets what a patient with <paramref name="order"/> plays in its bed in this hospital.</summary>
    public void SetRoutine(TreatmentItemInfo order, PatientRoutine routine)
    {
        ArgumentNullException.ThrowIfNull(order);
        ArgumentNullException.ThrowIfNull(routine);
        routines[order] = routine;
    }

    /// <summary>What a patient with <paramref name="order"/> plays in its bed; null for an order with no routine set.</summary>
    public PatientRoutine? RoutineOf(TreatmentItemInfo? order)
        => order is not null && routines.TryGetValue(order, out var routine) ? routine : null;

    /// <summary>Rebuilds the weights as an even split over the treatments that have beds; the first takes the remainder.</summary>
    public void InitializeWeightedOrders()
    {
        available.Clear();
        foreach (var order in orders)
        {
            if (order is not null && bedManager is not null && bedManager.HasUnlockedBed(order))
                available.Add(order);
        }
        weightedOrders.Clear();
        if (available.Count > 0)
        {
            var share = idealProbabilitySum / available.Count;
            var remainder = idealProbabilitySum % available.Count;
            for (var i = 0; i < available.Count; i++)
                weightedOrders.Add(new WeightedOrder(available[i], i == 0 ? share + remainder : share));
        }
        available.Clear();
    }

    /// <summary>
    /// Draws an order and shifts the weights; logs an error and returns null when there is nothing
    /// to draw (no listed treatment has a bed).
    /// </summary>
    public TreatmentItemInfo? GetOrder()
    {
        var sum = idealProbabilitySum;
        var r = Rng.Range(0, sum + 1);
        var selected = -1;
        var running = 0;
        for (var i = 0; i < weightedOrders.Count; i++)
        {
            running += weightedOrders[i].Probability;
            if (running >= r)
            {
                selected = i;
                break;
            }
        }
        if (selected < 0)
        {
            Log.Error("Failed to get order! This wasn't supposed to happen, fix your code");
            return null;
        }

        var chosen = weightedOrders[selected];
        var oldWeight = chosen.Probability;
        var newWeight = Math.Max(1, MathEx.RoundToInt(selectedProbabilityMultiplier * (float)oldWeight));
        chosen.Probability = newWeight;
        var delta = (sum - newWeight) - (sum - oldWeight);

        // The others share the weight taken in proportion to their own; the rounding remainder goes
        // to the heaviest order afterwards, so the total never drifts.
        var othersTotal = (float)(sum - oldWeight);
        var shared = 0;
        for (var j = 0; j < weightedOrders.Count; j++)
        {
            if (j == selected)
                continue;
            var order = weightedOrders[j];
            // With nothing left to the others (a sum smaller than the number of orders) there is no proportion to keep.
            var fraction = othersTotal == 0f ? 0f : order.Probability / othersTotal;
            var share = MathEx.RoundToInt(fraction * (float)delta);
            order.Probability += share;
            shared += share;
        }
        var heaviest = 0;
        for (var j = 1; j < weightedOrders.Count; j++)
        {
            if (weightedOrders[j].Probability > weightedOrders[heaviest].Probability)
                heaviest = j;
        }
        weightedOrders[heaviest].Probability += delta - shared;
        return chosen.ItemInfo;
    }

    /// <summary>A group of beds got its first bed: its treatments join the draw, and every weight starts over.</summary>
    public void NewBedTypeUnlockedEventHandler() => InitializeWeightedOrders();

    protected override void Awake()
    {
        InitializeWeightedOrders();
        subscribed = bedManager;
        if (subscribed is not null)
            subscribed.NewBedTypeUnlocked += NewBedTypeUnlockedEventHandler;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
            subscribed.NewBedTypeUnlocked -= NewBedTypeUnlockedEventHandler;
        subscribed = null;
    }

    /// <summary>One treatment and its current weight.</summary>
    public sealed class WeightedOrder
    {
        private readonly TreatmentItemInfo itemInfo;
        private int probability;

        public WeightedOrder(TreatmentItemInfo itemInfo, int probability)
        {
            this.itemInfo = itemInfo;
            this.probability = probability;
        }

        public TreatmentItemInfo ItemInfo => itemInfo;

        public int Probability
        {
            get => probability;
            set => probability = value;
        }
    }
}
