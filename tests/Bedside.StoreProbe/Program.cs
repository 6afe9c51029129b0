using Bedside.Engine;
using Bedside.Engine.Storage;

namespace Bedside.StoreProbe;

/// <summary>
/// Writes to the preference store at $BEDSIDE_DATA_DIR the way the frame loop does (set, then
/// flush at the end of the frame), reports each finished flush on standard output, and then
/// waits for the test to kill it.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        var store = SqlitePreferenceStore.OpenDefault();
        if (!store.IsPersistent)
        {
            Console.Error.WriteLine(string.Join("\n", capture.Errors));
            return 2;
        }
        switch (args.FirstOrDefault())
        {
            case "one":
                // Frame 1 sets values and flushes at its end; the kill comes during the next frame.
                store.SetInt("probe.int", 4242);
                store.SetFloat("probe.float", 0.1f);
                store.SetString("probe.text", "written before the kill");
                store.Flush();
                Console.Out.WriteLine("flushed");
                Console.Out.Flush();
                store.SetInt("probe.unflushed", 1);
                Console.In.ReadLine();
                return 0;
            case "pairs":
                // Every frame writes two keys in one flush; the large value spreads a flush over many pages.
                var padding = new string('x', 64 * 1024);
                for (var frame = 1; ; frame++)
                {
                    store.SetInt("pair.a", frame);
                    store.SetString("pair.b", frame + ":" + padding);
                    store.Flush();
                    Console.Out.WriteLine(frame);
                    Console.Out.Flush();
                }
            default:
                Console.Error.WriteLine("usage: Bedside.StoreProbe one|pairs");
                return 1;
        }
    }
}
