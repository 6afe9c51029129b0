namespace Bedside.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("Bedside");
        return 0;
    }
}
