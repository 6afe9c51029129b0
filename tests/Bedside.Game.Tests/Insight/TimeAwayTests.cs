using Bedside.Core;
using Bedside.Facilities;
using Bedside.Game.Tests.Hospitals;
using Bedside.Insight;
using Bedside.Patients;
using Bedside.Platform;
using Bedside.Staff;

namespace Bedside.Game.Tests.Insight;

/// <summary>
/// The "While you were away" card over restarts of the Clinic with an automatic receptionist on
/// duty: the rate is the ward's own automatic income, the clock is not trusted, and a game killed
/// right after the card was collected does not pay the same absence twice.
/// </summary>
public sealed class TimeAwayTests : IDisposable
{
    private const long Start = 1_800_000_000;

    private readonly ManualWallClock clock = new(Start);

    public TimeAwayTests() => WallClock.Instance = clock;

    public void Dispose() => WallClock.Instance = new ManualWallClock();

    private static TimeAway Away => EngineObject.FindObjectsOfType<TimeAway>().Single();

    [Theory]
    [InlineData(3600, 0.5, 1800)]
    [InlineData(-5000, 0.5, 0)]
    [InlineData(10 * 3600, 0.5, 3600)]
    [InlineData(3600, 0, 0)]
    [InlineData(double.NaN, 0.5, 0)]
    public void ACreditIsNeverNegativeAndCountsAtMostTheCap(double away, double rate, int expected)
        => Assert.Equal(expected, TimeAway.Credit(away, rate, 7200));

    [Fact]
    public void TheCardOffersTheMeasuredAutomaticIncomeForTheTimeAwayAndCreditsItOnce()
    {
        var store = new CommittedStore();
        var rate = PlayAutomatically(store, 240f);
        Assert.True(rate > 0, "the ward earned nothing on its own");

        // An hour later the card offers an hour at that rate; collecting pays it and notes the time.
        clock.UtcSeconds += 3600;
        using (var clinic = Restart(store, withReceptionist: true))
        {
            var away = Away;
            Assert.True(away.IsShowing);
            Assert.True(away.content!.ActiveSelf);
            Assert.Equal((int)Math.Floor(3600 * rate), away.PendingCredit);
            Assert.Equal("You were away for 1 h", away.awayText!.Text);
            Assert.Equal("At most 2 h away count", away.capText!.Text);
            var before = clinic.Cash;
            var credit = away.PendingCredit;
            clinic.Click(away.content.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.Name == "Collect"));
            Assert.False(away.IsShowing);
            Assert.False(away.content.ActiveSelf);
            Assert.Equal(before + credit, clinic.Cash);
            Assert.Equal(clock.UtcSeconds, TimeAway.ReadStamp());

            // Killed right after that frame: the store holds both the cash and the stamp.
            store = store.AfterKill();
        }
        clock.UtcSeconds += 2;
        using (var clinic = Restart(store, withReceptionist: true))
        {
            Assert.False(Away.IsShowing);
            Assert.True(clinic.Cash >= (int)Math.Floor(3600 * rate));
        }
    }

    [Fact]
    public void AGameKilledBeforeTheCollectingFrameWasStoredOffersTheSameCardAgain()
    {
        var store = new CommittedStore();
        PlayAutomatically(store, 150f);
        clock.UtcSeconds += 1800;
        int credit;
        using (var clinic = Restart(store, withReceptionist: true))
        {
            credit = Away.PendingCredit;
            Assert.True(credit > 0);
            // The process dies with the card still up: nothing of the credit was written.
            store = store.AfterKill();
        }
        using (var clinic = Restart(store, withReceptionist: true))
        {
            Assert.Equal(credit, Away.PendingCredit);
        }
    }

    [Fact]
    public void NoCardWithoutAutomaticStaffOrWhenTheClockWasSetBack()
    {
        var store = new CommittedStore();
        PlayAutomatically(store, 150f);

        // The same ward with nobody on duty at reception earns nothing while closed.
        clock.UtcSeconds += 3600;
        using (Restart(store, withReceptionist: false))
            Assert.False(Away.IsShowing);

        // A clock set back a day earns nothing either, and the stamp follows the clock.
        clock.UtcSeconds -= 86_400;
        using (Restart(store, withReceptionist: true))
        {
            Assert.False(Away.IsShowing);
            Assert.Equal(clock.UtcSeconds, TimeAway.ReadStamp());
        }

        // Far beyond the cap: the cap's worth.
        clock.UtcSeconds += 5 * 86_400;
        using (Restart(store, withReceptionist: true))
        {
            var rate = WardStatistics.Instance!.Hospital.awayRate;
            Assert.Equal((int)Math.Floor(7200 * rate), Away.PendingCredit);
            Assert.Equal("You were away for 5 d", Away.awayText!.Text);
        }
    }

    [Fact]
    public void TheReceptionistHiredInTheClinicRunsTheWardWhileTheGameIsClosed()
    {
        var store = new CommittedStore();
        store.SetInt(SaveKeys.TutorialHasRun(Bedside.Tutorial.CheckInTutorial.Key), 1);
        store.SetInt(SaveKeys.Upgraded("H1_Auto_Receptionist"), 1);
        double rate;
        using (var clinic = Restart(store, withReceptionist: false))
        {
            clinic.DismissGreeting();
            clinic.Run(150f);
            rate = WardStatistics.Instance!.Hospital.awayRate;
            Assert.True(rate > 0, "the hired receptionist earned nothing on its own");
        }
        clock.UtcSeconds += 1800;
        using (Restart(store, withReceptionist: false))
            Assert.Equal((int)Math.Floor(1800 * rate), Away.PendingCredit);
    }

    // Plays the Clinic with a receptionist and no taps; returns the rate saved for time away.
    private double PlayAutomatically(CommittedStore store, float seconds)
    {
        // A returning player: the check-in tutorial, which would hold the receptionist's timer, is done.
        store.SetInt(SaveKeys.TutorialHasRun(Bedside.Tutorial.CheckInTutorial.Key), 1);
        using var clinic = Restart(store, withReceptionist: true);
        clinic.DismissGreeting();
        clinic.Run(seconds);
        var figures = WardStatistics.Instance!.Hospital;
        Assert.NotEmpty(figures.autoMinutes);
        Assert.Equal(figures.autoMinutes.Average() / 60.0, figures.awayRate, 6);
        clock.UtcSeconds += (long)seconds;
        return figures.awayRate;
    }

    private static ClinicFixture Restart(CommittedStore store, bool withReceptionist)
        => new(store: store, hospitalBuilt: withReceptionist ? AddReceptionist : null);

    private static void AddReceptionist(ClinicFixture clinic, Scene scene)
        => AutoStaffBuilder.CreateReceptionist(scene, clinic.Builder.PatientWaitingAtReceptionEvent,
            ClinicFixture.Find<ReceptionPositionProvider>(scene), ClinicFixture.Find<BedManager>(scene));

    /// <summary>A store that remembers what its last flush made durable, to restart from after a kill.</summary>
    private sealed class CommittedStore : IPreferenceStore
    {
        private readonly Dictionary<string, object> live;
        private Dictionary<string, object> committed;

        public CommittedStore()
            : this([])
        {
        }

        private CommittedStore(Dictionary<string, object> values)
        {
            live = new Dictionary<string, object>(values);
            committed = new Dictionary<string, object>(values);
        }

        public bool IsDirty { get; private set; }

        /// <summary>What a process killed now would find at its next start.</summary>
        public CommittedStore AfterKill() => new(committed);

        public int GetInt(string key, int defaultValue = 0) => live.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

        public float GetFloat(string key, float defaultValue = 0f) => live.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

        public string GetString(string key, string defaultValue = "") => live.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

        public void SetInt(string key, int value) => Set(key, value);

        public void SetFloat(string key, float value) => Set(key, value);

        public void SetString(string key, string value) => Set(key, value);

        public bool HasKey(string key) => live.ContainsKey(key);

        public void DeleteKey(string key) => IsDirty |= live.Remove(key);

        public void DeleteAll()
        {
            live.Clear();
            IsDirty = true;
        }

        public void Flush()
        {
            committed = new Dictionary<string, object>(live);
            IsDirty = false;
        }

        private void Set(string key, object value)
        {
            live[key] = value;
            IsDirty = true;
        }
    }
}
