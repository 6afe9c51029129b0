/*
 * Follows patients from spawn to payment and back to the pool, using a PatientWard fixture that
 * holds the spawner, the reception positions, the orders and the wallet. Each test sets the
 * fixture's options first, since Load builds the ward from them, and then spawns patients directly
 * or lets the clock do it. Run advances whole frames, 60 to the second, and RunUntil stops as soon
 * as its condition holds. A patient holds a reception position until check-in frees it, and most
 * limits on spawning tested here follow from that.
 */
using Bedside.Economy;
using Bedside.Characters;
using Bedside.Facilities;
using Bedside.Patients;

namespace Bedside.Game.Tests.Patients;

public sealed class PatientAndSpawningTests : IDisposable
{
    private readonly PatientWard ward = new();

    public void Dispose() => ward.Dispose();

    [Fact]
    public void ASpawnReservesTheFirstFreePositionDrawsAnOrderAndWalksThePatientThereToWait()
    {
        ward.Load();
        var waitingRaised = 0;
        ward.WaitingEvent.Event += () => waitingRaised++;

        // Position and order are already assigned when Spawn returns, but the patient still stands
        // at the entrance, so it must not count as waiting yet.
        var patient = ward.Spawn();

        var first = ward.Positions[0];
        Assert.Same(first, patient.ReceptionPosition);
        Assert.Same(patient, first.Patient);
        Assert.True(first.IsOccupied);
        Assert.Same(ward.Bandage, patient.Order);
        Assert.Equal(PatientWard.Entrance, patient.Entrance);
        Assert.Equal(PatientWard.Entrance.X, patient.Transform.Position.X, 3);
        Assert.NotNull(patient.GraphicManager!.HumanoidGraphic);
        Assert.False(patient.Popup!.IsActive);
        Assert.IsType<PatientState_CheckIn>(patient.StateMachine!.CurrentState);
        Assert.False(patient.IsWaitingAtReception);

        ward.RunUntilWaiting(patient);

        var stand = first.PatientPosition;
        Assert.True(Vector3.Distance(stand.Position, patient.Transform.Position) < 0.05f);
        Assert.True(MathEx.Angle(stand.Forward, patient.Transform.Forward) <= PatientState.FacingTolerance);
        // The waiting event is raised once, on arrival, and not at the spawn.
        Assert.Equal(1, waitingRaised);
        // The first position is still held, so the next patient has to get the second one.
        Assert.Same(ward.Positions[1], ward.Spawn().ReceptionPosition);
    }

    [Fact]
    public void WithEveryPositionTakenNoPatientComesAndNoOrderIsDrawn()
    {
        // Two orders are needed to notice a draw: with a single one the weight would stay at the
        // full sum whether or not an order was drawn.
        ward.Orders = [ward.Bandage, ward.Cast];
        ward.BedGroups = [new BedGroupLayout(2, 2, ward.Bandage, ward.Cast)];
        ward.Load();
        ward.Spawn();
        ward.Spawn();
        // Copied into a list before the attempt, because a lazy query would read the weights
        // afterwards and compare them with themselves.
        var weights = ward.OrderManager.WeightedOrders.Select(w => w.Probability).ToList();

        Assert.Null(ward.Spawner.TrySpawn());

        Assert.Equal(weights, ward.OrderManager.WeightedOrders.Select(w => w.Probability));
    }

    [Fact]
    public void TheClockSpawnsAtOnceKeepsCountingWhileReceptionIsFullAndSpawnsOnTheFrameAPositionFrees()
    {
        ward.SpawnInterval = 2f;
        ward.StartingPositions = 1;
        ward.Load();
        var clock = ward.Clock!;
        var position = ward.Positions[0];
        // The first patient comes during Load, without waiting for an interval, and the timer is
        // back at 0.
        Assert.NotNull(position.Patient);
        Assert.Equal(0f, clock.Timer);

        // 180 frames are 3 s against an interval of 2 s. The timer runs past the interval instead
        // of stopping or restarting while the only position is taken.
        ward.Run(180);
        Assert.True(clock.Timer > clock.SpawnInterval);

        var first = position.Patient!;
        ward.RunUntilWaiting(first);
        // Check-in frees the position. As the interval is long over, one frame is enough for the
        // next patient, and that spawn sets the timer to 0.
        Assert.True(ward.CheckIn(first));
        ward.Run(1);

        Assert.NotNull(position.Patient);
        Assert.NotSame(first, position.Patient);
        Assert.Equal(0f, clock.Timer);
    }

    [Fact]
    public void AReceptionUpgradeUnlocksTheNextPositionAndShortensTheIntervalAtOnce()
    {
        var upgrade = new SingleUpgradeBasic_Int { name = "reception", key = "test_reception", operatorType = SingleUpgradeBasic<int>.OperatorEnum.add, OperandValue = 1 };
        ward.ReceptionUpgrades.Add(upgrade);
        ward.GroupSizes = [2];
        ward.StartingPositions = 1;
        ward.SpawnInterval = 10f;
        ward.Load();
        // The interval depends on the number of unlocked positions: 10 s with one, and 10 / 2 = 5
        // s after the upgrade unlocks the second.
        Assert.Equal(10f, ward.Clock!.SpawnInterval);
        Assert.False(ward.Positions[1].IsUnlocked);

        // Six seconds is more than the shortened interval but less than the full one, so nothing
        // spawns here and the upgrade alone makes a patient due.
        ward.Run(6 * 60);
        Assert.Null(ward.Positions[1].Patient);
        upgrade.Upgrade();

        Assert.True(ward.Positions[1].IsUnlocked);
        Assert.Equal(5f, ward.Clock.SpawnInterval);
        // Six seconds have passed since the first patient: the shorter interval is already over.
        ward.Run(1);
        Assert.NotNull(ward.Positions[1].Patient);
    }

    [Fact]
    public void AnOrderWithOverridePairsSpawnsTheTemplateOfTheFirstMatchingPair()
    {
        ward.Load();
        var first = PatientTemplates.Create("bandage patient", ward.Looks);
        var second = PatientTemplates.Create("second bandage patient", ward.Looks);
        var other = PatientTemplates.Create("cast patient", ward.Looks);
        // The pair for the cast comes first and must be skipped, and of the two bandage pairs the
        // earlier one wins. An item of null gets the default template.
        ward.Spawner.overridePatientTemplates.AddRange(
        [
            new PatientItemPair { itemInfo = ward.Cast, patientTemplate = other },
            new PatientItemPair { itemInfo = ward.Bandage, patientTemplate = first },
            new PatientItemPair { itemInfo = ward.Bandage, patientTemplate = second },
        ]);

        Assert.Same(first, ward.Spawner.GetPatientTemplateForItem(ward.Bandage));
        Assert.Same(ward.Template, ward.Spawner.GetPatientTemplateForItem(null));
        // Only the start of the name is compared, so a spawned copy may carry a suffix.
        Assert.StartsWith("bandage patient", ward.Spawn().Name, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text has no thousands separators, and an amount of 0 still goes through the wallet and
    /// shows "+0".
    /// </summary>
    [Theory]
    [InlineData(25, "+25")]
    [InlineData(1234567, "+1234567")]
    [InlineData(0, "+0")]
    public void PayingRaisesPaidAddsTheCashAtThePatientAndFloatsPlusTheAmountSixUnitsUp(int amount, string text)
    {
        ward.Load();
        var patient = ward.Spawn();
        ward.Run(10);
        var paid = new List<(Patient, int)>();
        void OnPaid(Patient p, int count) => paid.Add((p, count));
        // Stays null if the wallet never reports a gain, which makes the position check below
        // fail.
        Vector3? gainAt = null;
        ward.Wallet.ResourceAdded += (_, at) => gainAt = at;
        Patient.Paid += OnPaid;
        try
        {
            patient.Pay(amount);
        }
        finally
        {
            // Paid is a static event, so the handler is removed even when Pay throws; otherwise it
            // would keep listening during later tests.
            Patient.Paid -= OnPaid;
        }

        Assert.Equal([(patient, amount)], paid);
        Assert.Equal(amount, ward.CashHeld);
        Assert.Equal(patient.Transform.Position, gainAt);
        Assert.Equal(1, ward.World.Enabled<TextEffectWorld>().Count);
        var shown = ward.World.Enabled<TextEffectWorld>()[0];
        Assert.Equal(text, shown.textOutput!.Text);
        Assert.Equal(patient.Transform.Position + new Vector3(0f, 6f, 0f), shown.Transform.Position);
    }

    [Fact]
    public void AFinishedPatientGoesBackToItsPoolAndTheNextSpawnReusesItWithFreshDataAndItsOldBed()
    {
        ward.StartingPositions = 1;
        // A pool of one patient makes the next spawn hand out the same object, so leftovers from
        // the first visit would be visible.
        ward.ConfigureTemplate = template => template.initialPoolSize = 1;
        ward.Load();
        var finished = new List<Patient>();
        ward.OnFinished(finished.Add);
        var patient = ward.Spawn();
        ward.RunUntilWaiting(patient);
        Assert.True(ward.CheckIn(patient));
        var bed = patient.Bed;
        var stay = PatientWard.StayOf(patient);
        // The order can be fulfilled only once the patient is ready for treatment, so the test
        // waits for that and then allows up to 2400 frames, 40 s, for the patient to leave.
        ward.RunUntil(() => stay.IsReadyForTreatment);
        stay.FulfillOrder(ward.Item("bandage"));
        ward.RunUntil(() => finished.Count == 1, 2400);

        Assert.Same(patient, finished[0]);
        Assert.False(patient.GameObject.ActiveSelf);
        // Back in the pool the patient is inactive and has no state; the next spawn has to start
        // it again at check-in.
        Assert.Null(patient.StateMachine!.CurrentState);

        var again = ward.Spawn();
        Assert.Same(patient, again);
        Assert.IsType<PatientState_CheckIn>(again.StateMachine!.CurrentState);
        Assert.Same(ward.Positions[0], again.ReceptionPosition);
        // The position, popup and waiting flag are fresh, but Bed still refers to the bed of the
        // previous stay at this point.
        Assert.Same(bed, again.Bed);
        Assert.False(again.IsWaitingAtReception);
        Assert.False(again.Popup!.IsActive);
    }

    [Fact]
    public void AReusedPatientLetsGoOfItsOldLookWithoutSwitchingItOffOnThePatientNowWearingIt()
    {
        // One look with a pool of one: the second patient takes over the first one's old model.
        var style = HumanoidLooks.PatientStyles[0];
        var look = HumanoidLooks.CreateLook(style, ward.Controller);
        look.graphicTemplate!.initialPoolSize = 1;
        // Leaves one look to choose from, so each patient here competes for the same pool of
        // models.
        ward.Looks.value.Clear();
        ward.Looks.value.Add(look);
        ward.Load();
        var first = ward.Spawn();
        var model = first.GraphicManager!.HumanoidGraphic!;
        // Finishing frees the model, and the second patient, a different object, picks it up while
        // the first one is idle in its pool.
        first.Finish();
        var second = ward.Spawn();
        Assert.NotSame(first, second);
        Assert.Same(model, second.GraphicManager!.HumanoidGraphic);

        // Emptied by hand so that the third spawn has a free position to go to.
        ward.Positions[0].Patient = null;
        var reused = ward.Spawn();

        Assert.Same(first, reused);
        // The reused patient once wore this model. Clearing its old look must neither switch the
        // model off nor detach it from the second patient, and since the model is in use the
        // reused one has to get another.
        Assert.True(model.GameObject.ActiveSelf);
        Assert.True(model.Transform.IsChildOf(second.Transform));
        Assert.NotSame(model, reused.GraphicManager!.HumanoidGraphic);
    }
}
