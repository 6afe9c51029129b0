namespace Bedside.Insight;

/// <summary>What holds the ward's income back.</summary>
public enum BottleneckKind
{
    /// <summary>Too little has been seen yet to tell.</summary>
    Unknown,

    /// <summary>Patients wait at reception because no bed is free for them.</summary>
    Beds,

    /// <summary>Patients in bed wait for a nurse.</summary>
    Nurses,

    /// <summary>Nurses wait for a free section of one station.</summary>
    Station,

    /// <summary>Beds and nurses are free, but patients stand long at reception before they are checked in.</summary>
    CheckIn,

    /// <summary>Nothing inside is full: patients come in slower than the ward treats them.</summary>
    Arrivals,
}

/// <summary>The limit found, with the share or wait that tells of it.</summary>
/// <param name="Kind">What limits.</param>
/// <param name="StationIndex">For <see cref="BottleneckKind.Station"/>: the station's index in <see cref="WardStatistics.stations"/>; -1 otherwise.</param>
/// <param name="Figure">The busy share (0..1) of what limits, or the average wait in seconds for <see cref="BottleneckKind.CheckIn"/>.</param>
public readonly record struct Bottleneck(BottleneckKind Kind, int StationIndex, double Figure);

/// <summary>
/// Names what limits income now, from the recent figures: the resource that most often held a
/// patient or a nurse up, when it did so a good part of the time; else long waits at reception;
/// else the rate at which patients come in.
/// </summary>
public static class BottleneckLens
{
    /// <summary>Faded seconds of play needed before the lens says anything.</summary>
    public const double MinimumTime = 45;

    /// <summary>Share of the time a resource must hold the ward up to count as the limit.</summary>
    public const double Threshold = 0.2;

    /// <summary>Average seconds at reception above which check-ins count as the limit.</summary>
    public const double LongWait = 15;

    public static Bottleneck Find(RecentFigures recent)
    {
        ArgumentNullException.ThrowIfNull(recent);
        if (recent.time < MinimumTime)
            return new Bottleneck(BottleneckKind.Unknown, -1, 0);
        var kind = BottleneckKind.Beds;
        var station = -1;
        var worst = recent.Share(recent.bedsBlocking);
        var nurses = recent.Share(recent.nursesBlocking);
        if (nurses > worst)
        {
            kind = BottleneckKind.Nurses;
            worst = nurses;
        }
        for (var i = 0; i < recent.stationBlocking.Length; i++)
        {
            var share = recent.Share(recent.stationBlocking[i]);
            if (share > worst)
            {
                kind = BottleneckKind.Station;
                station = i;
                worst = share;
            }
        }
        if (worst >= Threshold)
        {
            var figure = kind switch
            {
                BottleneckKind.Beds => recent.Share(recent.bedsFull),
                BottleneckKind.Nurses => recent.Share(recent.nurseBusy),
                _ => recent.StationShare(station),
            };
            return new Bottleneck(kind, station, figure);
        }
        var wait = recent.AverageWait;
        return wait >= LongWait ? new Bottleneck(BottleneckKind.CheckIn, -1, wait) : new Bottleneck(BottleneckKind.Arrivals, -1, 0);
    }

    /// <summary>The lens's sentence: "Beds are full 85% of the time", "Patients wait 40 s at reception"…</summary>
    public static string Describe(in Bottleneck limit, string stationTitle = "")
    {
        var inv = CultureInfo.InvariantCulture;
        var percent = (int)Math.Round(limit.Figure * 100);
        return limit.Kind switch
        {
            BottleneckKind.Beds => string.Format(inv, "Beds are full {0}% of the time", percent),
            BottleneckKind.Nurses => string.Format(inv, "Nurses are busy {0}% of the time", percent),
            BottleneckKind.Station => string.Format(inv, "{0} is busy {1}% of the time", stationTitle.Length > 0 ? stationTitle : "A station", percent),
            BottleneckKind.CheckIn => string.Format(inv, "Patients wait {0} s at reception", (int)Math.Round(limit.Figure)),
            BottleneckKind.Arrivals => "Patients come in slower than the ward treats them",
            _ => "Play a little longer to see what limits the ward",
        };
    }
}
