namespace Bedside.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "store")
            return StoreBench.Run();
        Console.Error.WriteLine("usage: Bedside.Bench <suite>");
        return args.Length == 0 ? 1 : 0;
    }
}
