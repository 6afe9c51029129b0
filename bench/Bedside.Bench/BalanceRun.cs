using System.Diagnostics;
using System.Globalization;
using Bedside.Autoplay;
using Bedside.Content;
using Bedside.Engine;

namespace Bedside.Bench;

/// <summary>
/// The balancing run: the whole game played from a fresh install with the shipped content by a
/// scripted newcomer (reacts after 1–2 s, buys the cheapest affordable thing it sees, buys the
/// next hospital as soon as it can), headless and at full speed. <c>--player idle</c> taps only
/// until the automatic receptionist works, then only buys. Prints per hospital N
/// <c>hospital_N_minutes</c>, <c>..._first_purchase_s</c>, <c>..._purchases_first_10_min</c>,
/// <c>..._longest_purchase_gap_s</c>, <c>..._longest_patient_wait_s</c>, <c>..._patients_treated</c>,
/// <c>..._cash_earned</c>, <c>..._cash_earned_first_10_min</c> and <c>..._cash_earned_last_5_min</c> (the shape
/// of the earnings curve), then <c>total_minutes</c> and <c>wall_seconds</c>. <c>--seeds A-B</c>
/// plays several seeds side by side and prints each seed's figures behind <c>seed_S_</c> and the
/// worst of them plain. <c>--csv FILE</c> writes the timeline (one seed).
/// </summary>
internal static class BalanceRun
{
    // A game that takes longer than this is not balanced; the run stops there and says so.
    private const float MaxGameSeconds = 4f * 3600f;

    public static int Run(string[] args, BenchReport report)
    {
        var seeds = new List<int> { 1 };
        string? csv = null;
        var player = "newcomer";
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out var seed):
                    seeds = [seed];
                    i++;
                    break;
                case "--seeds" when value is not null && ParseRange(value) is { } range:
                    seeds = range;
                    i++;
                    break;
                case "--csv" when value is not null:
                    csv = value;
                    i++;
                    break;
                case "--player" when value is "newcomer" or "idle":
                    player = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("usage: balance [--seed N | --seeds A-B] [--player newcomer|idle] [--csv FILE]");
                    return 2;
            }
        }

        var profile = player == "idle"
            ? AutoplayProfile.IdleNewcomer
            : AutoplayProfile.Newcomer;
        Log.ConsoleEnabled = false;
        var content = ContentLoader.LoadDirectory(ContentLoader.DefaultDirectory);
        var clock = Stopwatch.StartNew();
        var results = new Result[seeds.Count];
        // The game keeps process-wide state (the store, pools, the scene manager), so seeds run one after another.
        for (var i = 0; i < seeds.Count; i++)
            results[i] = Play(content, seeds[i], profile, seeds.Count == 1 ? csv : null);
        var wall = clock.Elapsed.TotalSeconds;
        Log.ConsoleEnabled = true;

        if (seeds.Count > 1)
        {
            foreach (var result in results)
                Print(report, $"seed_{result.Seed}_", result.Figures);
        }
        Print(report, "", Worst(results));
        report.Add("wall_seconds", wall);
        var unfinished = results.Where(r => !r.Completed).Select(r => r.Seed).ToList();
        if (unfinished.Count > 0)
            Console.Error.WriteLine($"balance: not completed within {MaxGameSeconds / 3600f:0} game hours with seed(s) {string.Join(", ", unfinished)}");
        return unfinished.Count > 0 ? 1 : 0;
    }

    private sealed record Result(int Seed, bool Completed, List<(string Name, double Value, bool HigherIsWorse)> Figures);

    private static Result Play(GameContent content, int seed, AutoplayProfile profile, string? csv)
    {
        using var run = new Playthrough(content, seed, profile);
        using var timeline = csv is null ? null : new StreamWriter(csv);
        if (timeline is not null)
        {
            timeline.WriteLine("time_s,hospital,cash,purchases,patients_waiting");
            run.Sampled += s => timeline.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.GameTime:0.0},{s.Hospital + 1},{s.Cash},{s.Purchases},{s.PatientsWaiting}"));
        }
        var completed = run.Run(MaxGameSeconds);
        var figures = new List<(string, double, bool)>();
        var total = 0f;
        foreach (var h in run.Hospitals)
        {
            var n = h.Index + 1;
            var minutes = h.Minutes(run.GameTime);
            total += minutes;
            figures.Add(($"hospital_{n}_minutes", minutes, true));
            figures.Add(($"hospital_{n}_first_purchase_s", h.FirstPurchase, true));
            figures.Add(($"hospital_{n}_purchases_first_10_min", h.PurchasesFirstTenMinutes, false));
            figures.Add(($"hospital_{n}_longest_purchase_gap_s", h.LongestPurchaseGap, true));
            figures.Add(($"hospital_{n}_longest_patient_wait_s", h.LongestPatientWait, true));
            figures.Add(($"hospital_{n}_patients_treated", h.PatientsTreated, false));
            figures.Add(($"hospital_{n}_cash_earned", h.CashEarned, false));
            figures.Add(($"hospital_{n}_cash_earned_first_10_min", h.CashEarnedFirstTenMinutes, false));
            figures.Add(($"hospital_{n}_cash_earned_last_5_min", h.CashEarnedLastFiveMinutes, true));
            figures.Add(($"hospital_{n}_completed", h.IsCompleted ? 1 : 0, false));
        }
        figures.Add(("total_minutes", total, true));
        return new Result(seed, completed, figures);
    }

    // The worst figure over the seeds: the longest times and the fewest purchases.
    private static List<(string, double, bool)> Worst(Result[] results)
    {
        var worst = new List<(string Name, double Value, bool HigherIsWorse)>(results[0].Figures);
        foreach (var result in results.Skip(1))
        {
            foreach (var (name, value, higherIsWorse) in result.Figures)
            {
                var at = worst.FindIndex(f => f.Name == name);
                if (at < 0)
                    worst.Add((name, value, higherIsWorse));
                else if (higherIsWorse ? value > worst[at].Value : value < worst[at].Value)
                    worst[at] = (name, value, higherIsWorse);
            }
        }
        return worst;
    }

    private static void Print(BenchReport report, string prefix, List<(string Name, double Value, bool HigherIsWorse)> figures)
    {
        foreach (var (name, value, _) in figures)
            report.Add(prefix + name, value);
    }

    private static List<int>? ParseRange(string text)
    {
        var dash = text.IndexOf('-');
        if (dash < 0)
            return int.TryParse(text, CultureInfo.InvariantCulture, out var one) ? [one] : null;
        if (!int.TryParse(text[..dash], CultureInfo.InvariantCulture, out var a) || !int.TryParse(text[(dash + 1)..], CultureInfo.InvariantCulture, out var b) || b < a)
            return null;
        return Enumerable.Range(a, b - a + 1).ToList();
    }
}
