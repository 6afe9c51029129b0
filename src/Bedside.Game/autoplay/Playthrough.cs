using Bedside.Content;
using Bedside.Facilities;
using Bedside.Hospitals;
using Bedside.Patients;

namespace Bedside.Autoplay;

/// <summary>What one hospital took a scripted player, in game seconds and counts.</summary>
public sealed class HospitalRun
{
    public HospitalRun(int index, float startTime)
    {
        Index = index;
        StartTime = startTime;
    }

    /// <summary>The hospital's place in the sequence, from 0.</summary>
    public int Index { get; }

    /// <summary>Game time at which its scene opened.</summary>
    public float StartTime { get; }

    /// <summary>Game time at which it was completed (the next hospital bought, or the last one maxed), or −1.</summary>
    public float CompletedTime { get; internal set; } = -1f;

    public bool IsCompleted => CompletedTime >= 0f;

    /// <summary>Seconds from the opening to the first purchase, or −1 before it.</summary>
    public float FirstPurchase { get; internal set; } = -1f;

    /// <summary>The longest stretch between two purchases (or from the last one to completion).</summary>
    public float LongestPurchaseGap { get; internal set; }

    /// <summary>The longest time a patient stood waiting at reception.</summary>
    public float LongestPatientWait { get; internal set; }

    public int Purchases { get; internal set; }

    /// <summary>Purchases in the first ten minutes of the hospital.</summary>
    public int PurchasesFirstTenMinutes { get; internal set; }

    public int PatientsTreated { get; internal set; }

    public long CashEarned { get; internal set; }

    /// <summary>Cash earned in the first ten minutes of the hospital.</summary>
    public long CashEarnedFirstTenMinutes { get; internal set; }

    /// <summary>Cash earned in the last five minutes before completion (0 until it is completed).</summary>
    public long CashEarnedLastFiveMinutes { get; internal set; }

    // Every payment while the hospital is played, for the share of the last minutes.
    internal List<(float Time, int Amount)> Payments { get; } = [];

    internal float LastPurchase { get; set; } = -1f;

    /// <summary>Minutes from the opening to completion (or to now, while it is played).</summary>
    public float Minutes(float now) => ((IsCompleted ? CompletedTime : now) - StartTime) / 60f;
}

/// <summary>A point of a playthrough's timeline, taken every few game seconds.</summary>
public readonly record struct PlaythroughSample(float GameTime, int Hospital, int Cash, int Purchases, int PatientsWaiting);

/// <summary>
/// The whole game played from a fresh install by an <see cref="AutoplayBot"/>: the boot scene,
/// then every hospital in turn, recording per hospital how long it took, how long the player was
/// left with nothing to buy and how long patients waited. The balancing bench and the tests that
/// guard the shipped content share it, so both judge the same game.
/// </summary>
public sealed class Playthrough : IDisposable
{
    /// <summary>Game seconds between two timeline samples.</summary>
    public const float SampleInterval = 5f;

    private readonly HeadlessGame game;
    private readonly List<HospitalRun> hospitals = [];
    private readonly List<Station> stations = [];
    private readonly List<LockedStation> locked = [];
    private readonly List<ReceptionPosition> positions = [];
    private readonly List<Patient?> waiting = [];
    private readonly List<float> waitingSince = [];
    private Scene? scene;
    private float nextSample;

    public Playthrough(GameContent content, int seed, AutoplayProfile profile, float delta = HeadlessGame.DefaultDelta)
    {
        ArgumentNullException.ThrowIfNull(content);
        Patient.Paid += PaidEventHandler;
        game = new HeadlessGame(content, seed, delta: delta);
        Bot = new AutoplayBot(game.World, seed, profile);
        Bot.Timeline += TimelineEventHandler;
        HospitalCount = content.All<HospitalData>().Count;
    }

    public AutoplayBot Bot { get; }

    public World World => game.World;

    public int HospitalCount { get; }

    /// <summary>The hospitals opened so far, in order.</summary>
    public IReadOnlyList<HospitalRun> Hospitals => hospitals;

    /// <summary>Whether the last hospital has every station at its top level.</summary>
    public bool Completed => hospitals.Count == HospitalCount && hospitals[^1].IsCompleted;

    public float GameTime => game.World.Clock.GameTime;

    /// <summary>Heard every <see cref="SampleInterval"/> game seconds.</summary>
    public event Action<PlaythroughSample>? Sampled;

    /// <summary>Plays until the game is completed or <paramref name="maxGameSeconds"/> have passed; true when completed.</summary>
    public bool Run(float maxGameSeconds, int maxHospitals = int.MaxValue)
    {
        while (!Completed && GameTime < maxGameSeconds)
        {
            Frame();
            if (hospitals.Count > maxHospitals || (hospitals.Count == maxHospitals && hospitals[^1].IsCompleted))
                break;
        }
        return Completed;
    }

    /// <summary>One frame: the player, then the world, then the bookkeeping.</summary>
    public void Frame()
    {
        Bot.Tick();
        game.Step();
        if (!ReferenceEquals(SceneManager.ActiveScene, scene))
            Scan();
        if (hospitals.Count == 0)
            return;
        var now = GameTime;
        var current = hospitals[^1];
        TrackWaits(current, now);
        if (!current.IsCompleted && current.Index == HospitalCount - 1 && AllMaxed())
            Complete(current, now);
        if (now >= nextSample)
        {
            nextSample = now + SampleInterval;
            Sampled?.Invoke(new PlaythroughSample(now, current.Index, Cash(), Bot.Purchases, CountWaiting()));
        }
    }

    public void Dispose()
    {
        Patient.Paid -= PaidEventHandler;
        Bot.Timeline -= TimelineEventHandler;
        game.Dispose();
    }

    private void Scan()
    {
        scene = SceneManager.ActiveScene;
        stations.Clear();
        locked.Clear();
        positions.Clear();
        waiting.Clear();
        waitingSince.Clear();
        var index = HospitalIndexManager.Instance?.CurrentHospitalIndex ?? -1;
        HospitalProgress.CollectStations(stations);
        if (index < 0 || stations.Count == 0)
            return;
        if (hospitals.Count > 0 && !hospitals[^1].IsCompleted)
            Complete(hospitals[^1], GameTime);
        locked.AddRange(EngineObject.FindObjectsOfType<LockedStation>(true));
        positions.AddRange(EngineObject.FindObjectsOfType<ReceptionPosition>(true));
        foreach (var _ in positions)
        {
            waiting.Add(null);
            waitingSince.Add(0f);
        }
        hospitals.Add(new HospitalRun(index, GameTime));
    }

    private static void Complete(HospitalRun run, float now)
    {
        long lastFive = 0;
        foreach (var (time, amount) in run.Payments)
        {
            if (time >= now - 300f)
                lastFive += amount;
        }
        run.CashEarnedLastFiveMinutes = lastFive;
        run.Payments.Clear();
        run.CompletedTime = now;
        var since = run.LastPurchase >= 0f ? run.LastPurchase : run.StartTime;
        run.LongestPurchaseGap = MathF.Max(run.LongestPurchaseGap, now - since);
    }

    private bool AllMaxed()
    {
        foreach (var sale in locked)
        {
            if (sale.IsLive() && !sale.IsUnlocked)
                return false;
        }
        return HospitalProgress.AreAllStationsMaxed(stations);
    }

    private void TrackWaits(HospitalRun run, float now)
    {
        // Bought out: the next scene is on its way and nobody taps here any more.
        if (run.IsCompleted)
            return;
        for (var i = 0; i < positions.Count; i++)
        {
            var position = positions[i];
            var patient = position.IsLive() && position.Patient is { IsWaitingAtReception: true } p ? p : null;
            if (ReferenceEquals(patient, waiting[i]))
            {
                if (patient is not null)
                    run.LongestPatientWait = MathF.Max(run.LongestPatientWait, now - waitingSince[i]);
                continue;
            }
            waiting[i] = patient;
            waitingSince[i] = now;
        }
    }

    private int CountWaiting()
    {
        var count = 0;
        foreach (var patient in waiting)
        {
            if (patient is not null)
                count++;
        }
        return count;
    }

    private static int Cash()
    {
        var popup = StationPopup.Instance;
        var wallet = popup?.scriptableResourceManager?.Value;
        return wallet.IsLive() && popup!.cash is { } cash ? wallet.GetResourceCount(cash) : 0;
    }

    private void PaidEventHandler(Patient patient, int amount)
    {
        if (hospitals.Count == 0)
            return;
        var run = hospitals[^1];
        run.PatientsTreated++;
        run.CashEarned += amount;
        if (run.IsCompleted)
            return;
        run.Payments.Add((GameTime, amount));
        if (GameTime - run.StartTime <= 600f)
            run.CashEarnedFirstTenMinutes += amount;
    }

    private void TimelineEventHandler(AutoplayEvent e)
    {
        if (e.Price <= 0 || hospitals.Count == 0)
            return;
        if (e.Action == AutoplayAction.NextHospital)
        {
            // Heard once the next scene is open; the old hospital was completed when it closed.
            hospitals[hospitals.Count >= 2 ? ^2 : ^1].Purchases++;
            return;
        }
        var run = hospitals[^1];
        var now = e.GameTime;
        run.Purchases++;
        if (run.FirstPurchase < 0f)
            run.FirstPurchase = now - run.StartTime;
        if (now - run.StartTime <= 600f)
            run.PurchasesFirstTenMinutes++;
        if (run.LastPurchase >= 0f)
            run.LongestPurchaseGap = MathF.Max(run.LongestPurchaseGap, now - run.LastPurchase);
        run.LastPurchase = now;
    }
}
