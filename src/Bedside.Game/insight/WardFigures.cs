namespace Bedside.Insight;

/// <summary>
/// What the ward has done, as a saved record: time played, cash earned from patients, patients
/// treated, the waits at reception, the share of time the beds, the nurses and each station were
/// busy, and the income of each of the last 30 minutes. One record per hospital and one for the
/// whole game; both are kept by <see cref="WardStatistics"/>.
/// </summary>
public sealed class WardFigures
{
    /// <summary>Minutes of income the record keeps for the graph.</summary>
    public const int GraphMinutes = 30;

    /// <summary>Seconds of game time counted.</summary>
    public double seconds;

    /// <summary>Cash paid by patients.</summary>
    public long income;

    public int treated;

    /// <summary>Seconds waited at reception by every patient checked in, added up.</summary>
    public double waitTotal;

    public int waitCount;

    public double waitLongest;

    /// <summary>Occupied share of the beds, added up over time (seconds).</summary>
    public double bedBusy;

    /// <summary>Seconds in which the ward had a bed.</summary>
    public double bedTime;

    public double nurseBusy;

    public double nurseTime;

    public List<StationFigures> stations = [];

    /// <summary>Income of each finished minute, oldest first, at most <see cref="GraphMinutes"/>.</summary>
    public List<int> minutes = [];

    /// <summary>Seconds into the minute not finished yet.</summary>
    public double minuteSeconds;

    /// <summary>Income of the minute not finished yet.</summary>
    public int minuteIncome;

    /// <summary>Cash per second the ward earned on its own: the average of <see cref="autoMinutes"/> (hospitals only).</summary>
    public double awayRate;

    /// <summary>Income of the last minutes in which the automatic receptionist did every check-in, oldest first.</summary>
    public List<int> autoMinutes = [];

    /// <summary>The fading figures of the last few minutes (hospitals only), so that what limits the ward is known again at once after a restart.</summary>
    public RecentFigures? recent;

    public double AverageWait => waitCount > 0 ? waitTotal / waitCount : 0;

    public double BedShare => bedTime > 0 ? bedBusy / bedTime : 0;

    public double NurseShare => nurseTime > 0 ? nurseBusy / nurseTime : 0;

    /// <summary>The figures of the station of a treatment, added when it is first asked for.</summary>
    public StationFigures Station(string id)
    {
        for (var i = 0; i < stations.Count; i++)
        {
            if (stations[i].id == id)
                return stations[i];
        }
        var added = new StationFigures { id = id };
        stations.Add(added);
        return added;
    }

    /// <summary>Counts game time; a finished minute's income moves into <see cref="minutes"/>. True when a minute ended.</summary>
    public bool AddTime(double delta)
    {
        seconds += delta;
        minuteSeconds += delta;
        if (minuteSeconds < 60)
            return false;
        minuteSeconds -= 60;
        if (minuteSeconds >= 60)
            minuteSeconds = 0;
        if (minutes.Count >= GraphMinutes)
            minutes.RemoveAt(0);
        minutes.Add(minuteIncome);
        minuteIncome = 0;
        return true;
    }

    public void AddIncome(int amount)
    {
        income += amount;
        minuteIncome += amount;
        treated++;
    }

    public void AddWait(double wait)
    {
        waitTotal += wait;
        waitCount++;
        if (wait > waitLongest)
            waitLongest = wait;
    }

    /// <summary>Records a minute the ward ran on its own and takes the average of the last few as the rate away.</summary>
    public void AddAutomaticMinute(int income, int kept)
    {
        if (autoMinutes.Count >= kept)
            autoMinutes.RemoveAt(0);
        autoMinutes.Add(income);
        long sum = 0;
        for (var i = 0; i < autoMinutes.Count; i++)
            sum += autoMinutes[i];
        awayRate = sum / (60.0 * autoMinutes.Count);
    }

    /// <summary>Repairs what a bad saved record may hold, so no figure reads negative or not a number.</summary>
    internal void Sanitize()
    {
        seconds = Clean(seconds);
        income = Math.Max(0, income);
        treated = Math.Max(0, treated);
        waitTotal = Clean(waitTotal);
        waitCount = Math.Max(0, waitCount);
        waitLongest = Clean(waitLongest);
        bedTime = Clean(bedTime);
        bedBusy = Math.Min(Clean(bedBusy), bedTime);
        nurseTime = Clean(nurseTime);
        nurseBusy = Math.Min(Clean(nurseBusy), nurseTime);
        stations ??= [];
        stations.RemoveAll(s => s is null || s.id is null);
        foreach (var s in stations)
        {
            s.time = Clean(s.time);
            s.busy = Math.Min(Clean(s.busy), s.time);
        }
        minutes ??= [];
        if (minutes.Count > GraphMinutes)
            minutes.RemoveRange(0, minutes.Count - GraphMinutes);
        minuteSeconds = Math.Min(Clean(minuteSeconds), 60);
        autoMinutes ??= [];
        awayRate = Clean(awayRate);
    }

    private static double Clean(double value) => double.IsFinite(value) && value > 0 ? value : 0;
}

/// <summary>How busy one station was: the occupied share of its sections added up over time, and the time counted.</summary>
public sealed class StationFigures
{
    /// <summary>The id of the station's treatment.</summary>
    public string id = "";

    public double busy;

    public double time;

    public double Share => time > 0 ? busy / time : 0;
}
