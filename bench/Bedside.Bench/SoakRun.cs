/*
 * Plays many simulated games in parallel child processes and merges what they report. Run turns
 * its options into a list of jobs, and for each job Child starts this same program again with the
 * soak-run command and four positional arguments. RunOne reads those arguments, plays the game
 * frame by frame and writes its figures to standard output, where Child parses them into a
 * dictionary for Run to total under a lock. The key names, the argument order and the "fault"
 * prefix are the contract between the two processes, so both ends must change together.
 */
using System.Diagnostics;
using System.Globalization;
using Bedside.Autoplay;
using Bedside.Content;
using Bedside.Engine;
using Bedside.Hospitals;

namespace Bedside.Bench;

/// <summary>
/// The soak: every shipped hospital (or only <c>--hospital K</c>, counted from 1) played headless
/// from a fresh store with the real content, through the game's input path, by three players (a
/// prompt tapper at 0.5 s who buys everything, a slow one at 3 s who buys only station levels, one
/// at 10 s who buys nothing), each for <c>--seeds N</c> seeds and <c>--hours H</c> game hours, while
/// a <see cref="WardWatch"/> looks for freezes, stuck characters and broken invariants. The game
/// keeps process-wide state, so each run is a child process of its own and the runs share the
/// machine's cores. Prints <c>soak_game_hours</c>, <c>soak_runs</c>, <c>soak_freezes</c> (runs in
/// which nothing was treated for 5 game minutes while patients waited), <c>soak_stuck_characters</c>,
/// <c>soak_invariant_breaks</c>, <c>soak_exceptions</c>, <c>soak_rss_mb_first_hour</c> and
/// <c>soak_rss_mb_last_hour</c> (the largest of the runs), and, to follow up on, the navigation's
/// move-past warnings and the errors logged. Exits with 1 when a fault was found.
/// </summary>
internal static class SoakRun
{
    /// <summary>
    /// Game seconds per frame: at 30 frames a second, one game hour is 108,000 passes of the loop
    /// in RunOne.
    /// </summary>
    private const float Delta = 1f / 30f;

    // The players of the soak; none buys the next hospital, so each run stays in its hospital.
    private static readonly AutoplayProfile[] Players =
    [
        AutoplayProfile.Prompt with { BuysNextHospital = false },
        AutoplayProfile.Slow with { BuysNextHospital = false },
        AutoplayProfile.Idle with { BuysNextHospital = false },
    ];

    /// <summary>
    /// These must match the first word of each figure line RunOne prints; a key missing from a run
    /// counts as 0. Keys starting with "rss" are merged by maximum, the others by sum.
    /// </summary>
    private static readonly string[] Keys = ["freezes", "stuck", "breaks", "exceptions", "errors", "moved", "rss_first", "rss_last", "treated", "purchases"];

    /// <summary>
    /// Returns 2 for bad arguments, 1 when a run was faulty and 0 otherwise.
    /// </summary>
    public static int Run(string[] args, BenchReport report)
    {
        var hours = 3f;
        var seeds = 10;
        int? hospital = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The last argument has no value after it, so this is null, the TryParse in the guard
            // fails and the option falls through to the usage message, as an unknown option or a
            // non-positive number does.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--hours" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h > 0f:
                    hours = h;
                    // Skips the value just read, which would otherwise be taken for an option on
                    // the next pass.
                    i++;
                    break;
                case "--seeds" when int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n > 0:
                    seeds = n;
                    i++;
                    break;
                case "--hospital" when int.TryParse(value, CultureInfo.InvariantCulture, out var k) && k > 0:
                    hospital = k;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("usage: soak [--hours H] [--seeds N] [--hospital K]");
                    return 2;
            }
        }

        var count = ContentLoader.LoadDirectory(ContentLoader.DefaultDirectory).All<HospitalData>().Count;
        // With no --hospital the comparison with null is false, so the check passes.
        if (hospital > count)
        {
            Console.Error.WriteLine($"soak: there are {count} hospitals");
            return 2;
        }
        // Hospital and Player are indexes from 0, while seeds start at 1. Two hospitals with the
        // default options give 2 × 3 × 10 = 60 jobs.
        var jobs = new List<(int Hospital, int Player, int Seed)>();
        for (var h = 0; h < count; h++)
        {
            // The option counts from 1 and h from 0, so --hospital 2 keeps only h = 1.
            if (hospital is { } only && only != h + 1)
                continue;
            for (var p = 0; p < Players.Length; p++)
            {
                for (var s = 1; s <= seeds; s++)
                    jobs.Add((h, p, s));
            }
        }

        var totals = new Dictionary<string, double>(StringComparer.Ordinal);
        // Every key starts at 0 so that the merge and the report can index totals without a
        // missing key.
        foreach (var key in Keys)
            totals[key] = 0;
        var failures = new List<string>();
        var gate = new object();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            // Stays outside the lock: it blocks until the child process ends, and holding the lock
            // here would make the runs go one after another.
            var (figures, lines) = Child(job.Hospital, job.Player, job.Seed, hours);
            // totals and failures are shared by the parallel jobs. Runs are merged as they finish,
            // so the order of the failures can differ between soaks.
            lock (gate)
            {
                foreach (var key in Keys)
                {
                    var v = figures.GetValueOrDefault(key);
                    // Memory figures of separate processes do not add up to anything useful, so
                    // the largest run stands for them all.
                    totals[key] = key.StartsWith("rss", StringComparison.Ordinal) ? Math.Max(totals[key], v) : totals[key] + v;
                }
                // A run without a "treated" figure ended before it printed its results, so it is
                // faulty even with all its counts at 0. Logged errors and navigation warnings are
                // reported but do not make a run faulty.
                var faulty = figures.GetValueOrDefault("freezes") + figures.GetValueOrDefault("stuck") + figures.GetValueOrDefault("breaks") + figures.GetValueOrDefault("exceptions") > 0
                    || !figures.ContainsKey("treated");
                if (faulty)
                {
                    failures.Add($"hospital {job.Hospital + 1}, {Players[job.Player].Name}, seed {job.Seed}:");
                    failures.AddRange(lines.Take(8).Select(l => "    " + l));
                }
            }
        });

        // The hours asked for: 60 jobs of 3 hours give 180.
        report.Add("soak_game_hours", hours * jobs.Count);
        report.Add("soak_runs", jobs.Count);
        report.Add("soak_freezes", totals["freezes"]);
        report.Add("soak_stuck_characters", totals["stuck"]);
        report.Add("soak_invariant_breaks", totals["breaks"]);
        report.Add("soak_exceptions", totals["exceptions"]);
        report.Add("soak_rss_mb_first_hour", totals["rss_first"]);
        report.Add("soak_rss_mb_last_hour", totals["rss_last"]);
        report.Add("soak_moved_past_warnings", totals["moved"]);
        report.Add("soak_errors_logged", totals["errors"]);
        report.Add("soak_patients_treated", totals["treated"]);
        report.Add("soak_wall_seconds", clock.Elapsed.TotalSeconds);
        foreach (var line in failures)
            Console.Error.WriteLine(line);
        return failures.Count > 0 ? 1 : 0;
    }

    /// <summary>One run in a child process: its figures as "key value" lines, then what it found.</summary>
    public static int RunOne(string[] args)
    {
        // Positions follow the list in Child without its leading command word: hospital and player
        // as indexes from 0, then seed, then hours.
        int Arg(int i) => int.Parse(args[i], CultureInfo.InvariantCulture);
        var hospital = Arg(0);
        var player = Players[Arg(1)];
        var seed = Arg(2);
        var hours = float.Parse(args[3], CultureInfo.InvariantCulture);
        // Standard output carries the figures the parent parses, so console logging goes off
        // before anything is loaded.
        Log.ConsoleEnabled = false;
        var errors = 0;
        var moved = 0;
        // Added before the content loads, so that errors logged while loading are counted too.
        using var sink = Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error)
                errors++;
            else if (e.Level == LogLevel.Warning && e.Message.StartsWith("Navigation:", StringComparison.Ordinal))
                moved++;
        });
        var content = ContentLoader.LoadDirectory(ContentLoader.DefaultDirectory);
        var exceptions = 0;
        var rssFirst = 0.0;
        var rssLast = 0.0;
        var faults = new List<string>();
        // Built outside the try: a failure while loading or building ends the process with a
        // non-zero exit code, which Child counts as an exception.
        var game = new HeadlessGame(content, seed, hospital, Delta);
        var bot = new AutoplayBot(game.World, seed, player);
        var watch = new WardWatch();
        try
        {
            var end = hours * 3600f;
            var nextHour = 3600f;
            while (Time.GameTime < end)
            {
                // The bot acts before the frame is stepped, and the watch then looks at the state
                // that frame left.
                bot.Tick();
                game.Step();
                watch.Check();
                // Takes a memory sample at each full hour and at the end. A 3-hour run samples at
                // 3600, 7200 and 10800 s; a half-hour run samples once, at 1800 s, and that value
                // serves as both first and last.
                if (Time.GameTime >= nextHour || Time.GameTime >= end)
                {
                    var rss = Rss();
                    if (nextHour <= 3600f)
                        rssFirst = rss;
                    rssLast = rss;
                    nextHour += 3600f;
                }
            }
        }
        catch (Exception e)
        {
            // An exception ends the play but not the report: the figures gathered so far are still
            // printed below.
            exceptions++;
            faults.Add(FormattableString.Invariant($"{Time.GameTime:0}s: {e.GetType().Name}: {e.Message}"));
        }
        faults.AddRange(watch.Faults);
        // Figures go out before the game is disposed, so a failure during shutdown cannot lose
        // them.
        Console.WriteLine("freezes " + watch.Freezes.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("stuck " + watch.StuckCharacters.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("breaks " + watch.InvariantBreaks.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("exceptions " + exceptions.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("errors " + errors.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("moved " + moved.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("rss_first " + rssFirst.ToString("0.#", CultureInfo.InvariantCulture));
        Console.WriteLine("rss_last " + rssLast.ToString("0.#", CultureInfo.InvariantCulture));
        Console.WriteLine("treated " + watch.Treated.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("purchases " + bot.Purchases.ToString(CultureInfo.InvariantCulture));
        foreach (var fault in faults)
            Console.WriteLine("fault " + fault);
        watch.Dispose();
        try
        {
            game.Dispose();
        }
        catch (Exception e)
        {
            Console.WriteLine("fault at shutdown: " + e.Message);
        }
        // Returns 0 even when faults were found, because they are already in the output; Child
        // would count a non-zero code as one more exception.
        return 0;
    }

    /// <summary>
    /// Working set in units of 1024 × 1024 bytes, taken after a collection so that garbage awaiting
    /// collection weighs less in the comparison of first and last hour.
    /// </summary>
    private static double Rss()
    {
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>
    /// Starts one run and blocks until it ends. Figures holds what could be parsed, possibly
    /// nothing if the child died early.
    /// </summary>
    private static (Dictionary<string, double> Figures, List<string> Faults) Child(int hospital, int player, int seed, float hours)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.FileName = self;
        // Run as "dotnet Bedside.Bench.dll" when there is no app host.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(SoakRun).Assembly.Location);
        // Numbers are written in the invariant culture because RunOne parses them that way; a
        // decimal comma in the hours would be misread.
        foreach (var arg in new[] { "soak-run", hospital.ToString(CultureInfo.InvariantCulture), player.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture), hours.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Read in the background while this thread reads standard output; otherwise a child that
        // filled the error pipe would block, and both processes would wait for each other.
        var errorText = process.StandardError.ReadToEndAsync();
        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        var faults = new List<string>();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            var space = line.IndexOf(' ');
            // Tested first so that fault text is never taken for a figure. "fault 120s: X" gives
            // the fault "120s: X", "stuck 2" sets stuck to 2, and a line that fits neither form is
            // ignored.
            if (line.StartsWith("fault", StringComparison.Ordinal))
                faults.Add(line[(space + 1)..]);
            else if (space > 0 && double.TryParse(line[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                figures[line[..space]] = value;
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            // Added to the exceptions the child may have printed itself, so a crash makes the run
            // faulty whatever its figures say.
            figures["exceptions"] = figures.GetValueOrDefault("exceptions") + 1;
            faults.Add($"the run ended with exit code {process.ExitCode}: {errorText.Result.Split('\n').FirstOrDefault()}");
        }
        return (figures, faults);
    }
}
