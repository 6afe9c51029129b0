namespace Bedside.Bench;

/// <summary>
/// Runs a benchmark suite and prints one "name: value" line per figure. Figures are classes that
/// implement <see cref="IBenchFigures"/>, each in its own file; they are found by reflection, so a
/// new figure needs no change here.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // Suites that take options of their own.
        if (args.Length > 0 && args[0] == "balance")
            return BalanceRun.Run(args[1..], new BenchReport());
        if (args.Length > 0 && args[0] == "soak")
            return SoakRun.Run(args[1..], new BenchReport());
        // One run of the soak, in a child process of its own.
        if (args.Length == 5 && args[0] == "soak-run")
            return SoakRun.RunOne(args[1..]);
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IBenchFigures).IsAssignableFrom(t))
            .Select(t => (IBenchFigures)Activator.CreateInstance(t)!)
            .OrderBy(f => f.Order)
            .ThenBy(f => f.GetType().Name, StringComparer.Ordinal)
            .ToList();
        var suites = all.Select(f => f.Suite).Distinct().Order(StringComparer.Ordinal).ToList();
        if (args.Length == 0 || !suites.Contains(args[0]))
        {
            Console.Error.WriteLine("usage: Bedside.Bench <suite>   suites: balance, soak, " + string.Join(", ", suites));
            return args.Length == 0 ? 1 : 2;
        }

        var report = new BenchReport();
        foreach (var figures in all.Where(f => f.Suite == args[0]))
            figures.Run(report);
        return 0;
    }
}

/// <summary>A group of figures measured together for one suite.</summary>
internal interface IBenchFigures
{
    /// <summary>The suite name given on the command line, such as "engine".</summary>
    string Suite { get; }

    /// <summary>Groups run and print in this order within a suite.</summary>
    int Order { get; }

    void Run(BenchReport report);
}

/// <summary>Prints figures as "name: value" lines, with an invariant number format.</summary>
internal sealed class BenchReport
{
    public void Add(string name, double value) =>
        Console.WriteLine(name + ": " + value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
}
