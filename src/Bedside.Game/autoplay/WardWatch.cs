using Bedside.Characters;
using Bedside.Patients;
using Bedside.Staff;

namespace Bedside.Autoplay;

/// <summary>
/// Watches a ward being played for the faults that stop it: a freeze (no patient treated for
/// <see cref="FreezeSeconds"/> of game time while patients wait at reception), characters that stay
/// in one place or state longer than that place allows, and broken <see cref="WardInvariants"/>.
/// Call <see cref="Check"/> after world steps (every step, or every few: it scans the scene at most
/// once per <see cref="CheckInterval"/> of game time). Dispose it to stop counting payments.
/// </summary>
public sealed class WardWatch : IDisposable
{
    private readonly Dictionary<Humanoid, (int Key, float Since)> states = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Humanoid> stuck = new(ReferenceEqualityComparer.Instance);
    private readonly List<Humanoid> gone = [];
    private readonly Action<Patient, int> paid;
    private float nextCheck;
    private bool frozen;

    public WardWatch()
    {
        paid = PaidEventHandler;
        Patient.Paid += paid;
        LastTreatedGameTime = Time.GameTime;
    }

    /// <summary>Game seconds without a treatment, with patients waiting, that count as a freeze.</summary>
    public float FreezeSeconds { get; init; } = 300f;

    /// <summary>Game seconds between two scans of the scene.</summary>
    public float CheckInterval { get; init; } = 1f;

    public int Treated { get; private set; }

    public float LastTreatedGameTime { get; private set; }

    /// <summary>Times the ward froze (a freeze that thaws and freezes again counts twice).</summary>
    public int Freezes { get; private set; }

    public bool IsFrozen => frozen;

    /// <summary>Game time the first freeze began (the last treatment before it), or −1.</summary>
    public float FirstFreezeGameTime { get; private set; } = -1f;

    /// <summary>Characters that were in one place or state longer than it allows.</summary>
    public int StuckCharacters => stuck.Count;

    public int InvariantBreaks { get; private set; }

    /// <summary>What was found, first faults first (at most <see cref="MaxFaults"/> lines).</summary>
    public List<string> Faults { get; } = [];

    public int MaxFaults { get; init; } = 50;

    /// <summary>The longest a character may stay in a place or state, in game seconds; null for no bound.</summary>
    public static float? BoundOf(PatientPlace place) => place switch
    {
        PatientPlace.WalkingIn => 60f,
        PatientPlace.WalkingToBed => 60f,
        PatientPlace.InBed => 600f,
        PatientPlace.GettingUp => 30f,
        PatientPlace.WalkingOut => PatientState.ExitTimeLimit + 5f,
        PatientPlace.Nowhere => 0f,
        _ => null,
    };

    /// <summary>The longest a nurse may stay in one state, in game seconds; null for no bound.</summary>
    public static float? BoundOf(NurseState? state) => state switch
    {
        NurseState_FetchItem => 300f,
        NurseState_Treat => 120f,
        _ => null,
    };

    public void Check()
    {
        var now = Time.GameTime;
        if (now < nextCheck)
            return;
        nextCheck = now + CheckInterval;
        var waiting = false;
        foreach (var patient in EngineObject.FindObjectsOfType<Patient>())
        {
            var place = WardInvariants.PlaceOf(patient);
            waiting |= place == PatientPlace.WaitingAtReception;
            Track(patient, (int)place, BoundOf(place), place.ToString(), now);
        }
        foreach (var nurse in EngineObject.FindObjectsOfType<Nurse>())
        {
            var state = nurse.StateMachine?.CurrentState;
            Track(nurse, state?.GetType().GetHashCode() ?? 0, BoundOf(state), state?.GetType().Name ?? "no state", now);
        }
        Forget();

        var freezing = waiting && now - LastTreatedGameTime > FreezeSeconds;
        if (freezing && !frozen)
        {
            Freezes++;
            if (FirstFreezeGameTime < 0f)
                FirstFreezeGameTime = LastTreatedGameTime;
            Add(FormattableString.Invariant($"{now:0}s: frozen, nothing treated since {LastTreatedGameTime:0}s while patients wait"));
        }
        frozen = freezing;

        var found = new List<string>();
        var breaks = WardInvariants.Check(found);
        InvariantBreaks += breaks;
        foreach (var fault in found)
            Add(FormattableString.Invariant($"{now:0}s: {fault}"));
    }

    public void Dispose() => Patient.Paid -= paid;

    private void Track(Humanoid character, int key, float? bound, string what, float now)
    {
        if (!states.TryGetValue(character, out var seen) || seen.Key != key)
        {
            states[character] = (key, now);
            return;
        }
        if (bound is { } limit && now - seen.Since > limit && stuck.Add(character))
            Add(FormattableString.Invariant($"{now:0}s: {character.Name} {what} for {now - seen.Since:0}s at ({character.Transform.Position.X:0.##}, {character.Transform.Position.Z:0.##})"));
    }

    // Characters of a scene that is gone are dropped, so a long run does not hold them.
    private void Forget()
    {
        gone.Clear();
        foreach (var character in states.Keys)
        {
            if (!character.IsLive())
                gone.Add(character);
        }
        foreach (var character in gone)
            states.Remove(character);
    }

    private void Add(string fault)
    {
        if (Faults.Count < MaxFaults)
            Faults.Add(fault);
    }

    private void PaidEventHandler(Patient patient, int amount)
    {
        Treated++;
        LastTreatedGameTime = Time.GameTime;
    }
}
