namespace Bedside.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Bedside.Bench <suite>");
        return args.Length == 0 ? 1 : 0;
    }
}
