using System.Text;
using Bedside.Core;
using Bedside.Engine.Json;
using Bedside.Facilities;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Insight;

/// <summary>
/// Keeps the ward's figures as the game runs: every frame it looks at the beds, the nurses, the
/// stations and the waiting patients and adds the frame's game time to what was busy; every payment
/// adds to the income. Two records grow side by side, the current hospital's and the whole game's,
/// and both are saved every few seconds and when the game goes to the background, quits or leaves
/// the hospital. Beside them it keeps recent figures that fade over a few minutes, which say what
/// limits the ward now (<see cref="BottleneckLens"/>) and what an upgrade would earn (<see cref="Payback"/>).
/// One per hospital scene, reachable through <see cref="Instance"/>.
/// </summary>
/// <remarks>The per-frame pass walks lists the scene already holds and allocates nothing.</remarks>
public class WardStatistics : Behaviour
{
    /// <summary>Seconds of game time between two saves.</summary>
    public const float SaveInterval = 10f;

    /// <summary>Seconds over which the recent figures fade to a third.</summary>
    public const float RecentTimeConstant = 180f;

    /// <summary>Automatic minutes averaged into the rate the ward earns while the game is closed.</summary>
    public const int AutomaticMinutesKept = 5;

    /// <summary>The hospital's scene name: the stem of its saved record.</summary>
    public string hospitalKey = "";

    public BedManager? bedManager;

    public NurseSpawner? nurseSpawner;

    public NurseManager? nurseManager;

    public ReceptionPositionProvider? receptionPositionProvider;

    /// <summary>The stations counted, in the order the panel lists them.</summary>
    public List<Station> stations = [];

    [NonCopied]
    private readonly List<ReceptionPosition> positions = [];

    [NonCopied]
    private Patient?[] waiting = [];

    [NonCopied]
    private float[] waitStart = [];

    [NonCopied]
    private StationFigures?[] hospitalStations = [];

    [NonCopied]
    private StationFigures?[] gameStations = [];

    [NonCopied]
    private float sinceSave;

    // The key the hospital's figures were read from, where they are saved again.
    [NonCopied]
    private string saveKey = "";

    [NonCopied]
    private readonly StringBuilder record = new(1024);

    [NonCopied]
    private bool loaded;

    // The minute under way for the rate away: the receptionist was on duty all of it and nobody tapped.
    [NonCopied]
    private bool minuteAutomatic = true;

    [NonCopied]
    private Action<Patient, int>? paid;

    [NonCopied]
    private Action<Patient, bool>? checkedIn;

    public static WardStatistics? Instance { get; private set; }

    /// <summary>The current hospital's figures.</summary>
    public WardFigures Hospital { get; private set; } = new();

    /// <summary>The whole game's figures.</summary>
    public WardFigures Game { get; private set; } = new();

    /// <summary>What the last few minutes looked like.</summary>
    public RecentFigures Recent { get; private set; } = new(0);

    /// <summary>True while an automatic receptionist is on duty in the scene.</summary>
    public bool IsAutomatic { get; private set; }

    /// <summary>Raised after a finished minute was added to the figures.</summary>
    public event Action? MinuteFinished;

    /// <summary>Writes both records now.</summary>
    public void Save()
    {
        if (!loaded)
            return;
        sinceSave = 0f;
        // Written through a kept builder into the store's own buffer: a save every few seconds makes no garbage.
        record.Clear();
        JsonRecord.Write(record, Hospital);
        Prefs.SetString(saveKey, record);
        record.Clear();
        JsonRecord.Write(record, Game);
        Prefs.SetString(SaveKeys.GameStatistics, record);
    }

    /// <summary>Reads the saved figures of a hospital (or of the whole game with <see cref="SaveKeys.GameStatistics"/>); a bad record reads as empty, with an error in the log and a copy kept beside it.</summary>
    public static WardFigures Load(string key)
    {
        var json = Prefs.GetString(key, "");
        try
        {
            var figures = JsonRecord.FromJson<WardFigures>(json) ?? new WardFigures();
            figures.Sanitize();
            return figures;
        }
        catch (JsonRecordException e)
        {
            // The next save replaces the record, so a copy is kept for whoever can mend it.
            var copy = Prefs.KeepCopy(key, SaveKeys.UnreadableSuffix);
            Log.Error($"The saved statistics \"{key}\" cannot be read ({e.Message}); they start again from nothing. The record was kept as \"{copy}\".");
            return new WardFigures();
        }
    }

    /// <summary>The index of a station in <see cref="stations"/>, or -1.</summary>
    public int IndexOf(Station? station)
    {
        for (var i = 0; i < stations.Count; i++)
        {
            if (ReferenceEquals(stations[i], station))
                return i;
        }
        return -1;
    }

    protected override void Awake()
    {
        Instance = this;
        paid = PaidEventHandler;
        checkedIn = CheckedInEventHandler;
        Patient.Paid += paid;
        PatientState_CheckIn.Completed += checkedIn;
    }

    protected override void Start()
    {
        saveKey = SaveKeys.Statistics(hospitalKey);
        Hospital = Load(saveKey);
        Game = Load(SaveKeys.GameStatistics);
        // The recent figures come back too, so the lens and the payback times need no new minute of play.
        Recent = Hospital.recent is { } saved && saved.Fits(stations.Count) ? saved : new RecentFigures(stations.Count);
        Hospital.recent = Recent;
        hospitalStations = new StationFigures?[stations.Count];
        gameStations = new StationFigures?[stations.Count];
        for (var i = 0; i < stations.Count; i++)
        {
            if (stations[i].IsLive() && stations[i].ItemInfo is { } treatment)
            {
                hospitalStations[i] = Hospital.Station(treatment.Id);
                gameStations[i] = Game.Station(treatment.Id);
            }
        }
        positions.Clear();
        if (receptionPositionProvider.IsLive())
        {
            foreach (var group in receptionPositionProvider.PositionGroups)
            {
                if (group.IsLive())
                    positions.AddRange(group.Positions);
            }
        }
        waiting = new Patient?[positions.Count];
        waitStart = new float[positions.Count];
        loaded = true;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (!loaded || dt <= 0f)
            return;
        var now = Time.GameTime;
        var recent = Recent;
        recent.Fade(dt);

        IsAutomatic = false;
        var receptionists = World.Current!.Enabled<AutoReceptionist>();
        for (var i = 0; i < receptionists.Count; i++)
        {
            if (receptionists[i].IsActiveAndEnabled)
                IsAutomatic = true;
        }
        if (!IsAutomatic)
            minuteAutomatic = false;

        var bedsBlocking = WatchReception(now);
        CountBeds(dt, bedsBlocking);
        CountNurses(dt);
        CountStations(dt);

        var hospitalMinute = Hospital.AddTime(dt);
        Game.AddTime(dt);
        if (hospitalMinute)
        {
            if (minuteAutomatic)
                Hospital.AddAutomaticMinute(Hospital.minutes[^1], AutomaticMinutesKept);
            minuteAutomatic = IsAutomatic;
            MinuteFinished?.Invoke();
        }

        sinceSave += dt;
        if (sinceSave >= SaveInterval)
            Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroy()
    {
        Save();
        if (paid is not null)
            Patient.Paid -= paid;
        if (checkedIn is not null)
            PatientState_CheckIn.Completed -= checkedIn;
        if (Instance == this)
            Instance = null;
    }

    // Starts and ends the waits at reception; true when a patient waits with no bed free for its order.
    private bool WatchReception(float now)
    {
        var blocked = false;
        for (var i = 0; i < positions.Count; i++)
        {
            var position = positions[i];
            var patient = position.IsLive() ? position.Patient : null;
            var isWaiting = patient is { IsWaitingAtReception: true };
            if (waiting[i] is { } was && (!ReferenceEquals(was, patient) || !isWaiting))
            {
                // Ended: the patient was given a bed (the spot lets go of it) or stopped waiting.
                waiting[i] = null;
                if (was.Bed is not null)
                    AddWait(now - waitStart[i]);
            }
            if (!isWaiting)
                continue;
            if (waiting[i] is null)
            {
                waiting[i] = patient;
                waitStart[i] = now;
            }
            if (bedManager.IsLive() && patient!.Order is { } order && !bedManager.HasEmptyBedForTreatment(order))
                blocked = true;
        }
        return blocked;
    }

    private void AddWait(double wait)
    {
        Hospital.AddWait(wait);
        Game.AddWait(wait);
        Recent.waitSum += wait;
        Recent.waitCount += 1;
    }

    private void CountBeds(float dt, bool blocking)
    {
        if (!bedManager.IsLive())
            return;
        int unlocked = 0, occupied = 0;
        var groups = bedManager.subManagers;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!group.IsLive())
                continue;
            var beds = group.Beds;
            for (var b = 0; b < beds.Count; b++)
            {
                var bed = beds[b];
                if (!bed.IsLive() || !bed.IsUnlocked)
                    continue;
                unlocked++;
                if (bed.IsOccupied)
                    occupied++;
            }
        }
        if (unlocked == 0)
            return;
        var share = (double)occupied / unlocked;
        Hospital.bedBusy += share * dt;
        Hospital.bedTime += dt;
        Game.bedBusy += share * dt;
        Game.bedTime += dt;
        Recent.bedBusy += share * dt;
        if (occupied == unlocked)
            Recent.bedsFull += dt;
        if (blocking)
            Recent.bedsBlocking += dt;
    }

    private void CountNurses(float dt)
    {
        if (!nurseSpawner.IsLive())
            return;
        var nurses = nurseSpawner.nurses;
        int count = 0, busy = 0;
        for (var i = 0; i < nurses.Count; i++)
        {
            var nurse = nurses[i];
            if (!nurse.IsLive() || !nurse.GameObject.ActiveInHierarchy)
                continue;
            count++;
            if (nurse.Patient.IsLive())
                busy++;
        }
        if (count == 0)
            return;
        var share = (double)busy / count;
        Hospital.nurseBusy += share * dt;
        Hospital.nurseTime += dt;
        Game.nurseBusy += share * dt;
        Game.nurseTime += dt;
        Recent.nurseBusy += share * dt;
        if (nurseManager.IsLive() && nurseManager.pendingPatients.Count > 0)
            Recent.nursesBlocking += dt;
    }

    private void CountStations(float dt)
    {
        for (var i = 0; i < stations.Count; i++)
        {
            var station = stations[i];
            if (!station.IsLive() || !station.GameObject.ActiveInHierarchy)
                continue;
            var sections = station.Sections;
            int unlocked = 0, occupied = 0;
            for (var s = 0; s < sections.Count; s++)
            {
                var section = sections[s];
                if (!section.IsLive() || !section.IsUnlocked)
                    continue;
                unlocked++;
                if (section.IsOccupied)
                    occupied++;
            }
            if (unlocked == 0)
                continue;
            var share = (double)occupied / unlocked;
            if (hospitalStations[i] is { } h)
            {
                h.busy += share * dt;
                h.time += dt;
            }
            if (gameStations[i] is { } g)
            {
                g.busy += share * dt;
                g.time += dt;
            }
            Recent.stationBusy[i] += share * dt;
            Recent.stationTime[i] += dt;
        }
        // A nurse who stands waiting for a section of her order's station is held up by it.
        if (!nurseSpawner.IsLive())
            return;
        var nurses = nurseSpawner.nurses;
        for (var n = 0; n < nurses.Count; n++)
        {
            var nurse = nurses[n];
            if (!nurse.IsLive() || nurse.StateMachine?.CurrentState is not NurseState_FetchItem { ClaimedSection: null }
                || nurse.Patient?.Order is not { } order)
                continue;
            for (var i = 0; i < stations.Count; i++)
            {
                if (stations[i].IsLive() && ReferenceEquals(stations[i].ItemInfo, order))
                {
                    Recent.stationBlocking[i] += dt;
                    break;
                }
            }
        }
    }

    private void PaidEventHandler(Patient patient, int amount)
    {
        if (!loaded)
            return;
        Hospital.AddIncome(amount);
        Game.AddIncome(amount);
        Recent.income += amount;
        for (var i = 0; i < stations.Count; i++)
        {
            if (stations[i].IsLive() && ReferenceEquals(stations[i].ItemInfo, patient.Order))
            {
                Recent.stationIncome[i] += amount;
                break;
            }
        }
    }

    private void CheckedInEventHandler(Patient patient, bool byTap)
    {
        if (byTap)
            minuteAutomatic = false;
    }
}

/// <summary>
/// The ward's last few minutes: sums that fade by e every <see cref="WardStatistics.RecentTimeConstant"/>
/// seconds, so the shares and rates read from them follow what happens now.
/// </summary>
public sealed class RecentFigures
{
    /// <summary>An empty record to read a saved one into.</summary>
    public RecentFigures()
        : this(0)
    {
    }

    public RecentFigures(int stationCount)
    {
        stationBusy = new double[stationCount];
        stationTime = new double[stationCount];
        stationBlocking = new double[stationCount];
        stationIncome = new double[stationCount];
    }

    /// <summary>Faded seconds counted.</summary>
    public double time;

    public double income;

    /// <summary>Occupied share of the beds over time.</summary>
    public double bedBusy;

    /// <summary>Time with every bed taken.</summary>
    public double bedsFull;

    /// <summary>Time in which a patient waited at reception with no bed free for its order.</summary>
    public double bedsBlocking;

    public double nurseBusy;

    /// <summary>Time in which a patient in bed waited for a nurse.</summary>
    public double nursesBlocking;

    public double waitSum;

    public double waitCount;

    public double[] stationBusy;

    public double[] stationTime;

    /// <summary>Time in which a nurse waited for a free section of the station.</summary>
    public double[] stationBlocking;

    /// <summary>Income from the station's treatment.</summary>
    public double[] stationIncome;

    /// <summary>Cash per second.</summary>
    public double IncomeRate => time > 0 ? income / time : 0;

    /// <summary>A saved record that can stand for a ward of <paramref name="stationCount"/> stations: the right sizes and only finite, non-negative sums.</summary>
    public bool Fits(int stationCount)
    {
        if (stationBusy is null || stationTime is null || stationBlocking is null || stationIncome is null
            || stationBusy.Length != stationCount || stationTime.Length != stationCount || stationBlocking.Length != stationCount || stationIncome.Length != stationCount)
            return false;
        if (!Sound(time) || !Sound(income) || !Sound(bedBusy) || !Sound(bedsFull) || !Sound(bedsBlocking) || !Sound(nurseBusy)
            || !Sound(nursesBlocking) || !Sound(waitSum) || !Sound(waitCount))
            return false;
        for (var i = 0; i < stationCount; i++)
        {
            if (!Sound(stationBusy[i]) || !Sound(stationTime[i]) || !Sound(stationBlocking[i]) || !Sound(stationIncome[i]))
                return false;
        }
        return true;
    }

    private static bool Sound(double value) => double.IsFinite(value) && value >= 0;

    public double Share(double value) => time > 0 ? Math.Clamp(value / time, 0, 1) : 0;

    public double AverageWait => waitCount > 0 ? waitSum / waitCount : 0;

    public double StationShare(int index) => stationTime[index] > 0 ? Math.Clamp(stationBusy[index] / stationTime[index], 0, 1) : 0;

    /// <summary>Cash per second from a station's treatment.</summary>
    public double StationIncomeRate(int index) => time > 0 ? stationIncome[index] / time : 0;

    /// <summary>Lets everything fade by a frame of <paramref name="dt"/> seconds, then counts the frame.</summary>
    public void Fade(double dt)
    {
        var k = Math.Exp(-dt / WardStatistics.RecentTimeConstant);
        time = time * k + dt;
        income *= k;
        bedBusy *= k;
        bedsFull *= k;
        bedsBlocking *= k;
        nurseBusy *= k;
        nursesBlocking *= k;
        waitSum *= k;
        waitCount *= k;
        for (var i = 0; i < stationBusy.Length; i++)
        {
            stationBusy[i] *= k;
            stationTime[i] *= k;
            stationBlocking[i] *= k;
            stationIncome[i] *= k;
        }
    }
}
