/*
 * Shows which types the runtime's sampled allocation events name while a ward is played, printing
 * straight to the console instead of through the report. Run creates the listener first, but its
 * On flag drops events until the 20,000 warm-up steps are done. H picks the hospital, FULL=1 the
 * upgraded state and N the number of measured frames.
 */
using System.Diagnostics.Tracing;
namespace Bedside.Bench;

internal sealed class AllocTrace : IBenchFigures
{
    public string Suite => "alloctrace";
    public int Order => 0;

    private sealed class Listener : EventListener
    {
        public readonly Dictionary<string, long> Counts = new();
        public volatile bool On;
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime can add a version suffix, as in
            // GCAllocationTick_V4.
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // Each event is a sample taken after a stretch of allocation, so the counts rank types
            // and are not numbers of objects.
            lock (Counts) { Counts[name] = Counts.GetValueOrDefault(name) + 1; }
        }
    }

    public void Run(BenchReport report)
    {
        var hospital = int.Parse(Environment.GetEnvironmentVariable("H") ?? "0");
        var full = Environment.GetEnvironmentVariable("FULL") == "1";
        var frames = int.Parse(Environment.GetEnvironmentVariable("N") ?? "300000");
        using var listener = new Listener();
        using var play = WardPlay.Open(hospital, full);
        for (var i = 0; i < 20000; i++) play.Step();
        listener.On = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) play.Step();
        var after = GC.GetAllocatedBytesForCurrentThread();
        listener.On = false;
        Thread.Sleep(500);
        Console.WriteLine("bytes/frame " + ((after - before) / (double)frames));
        lock (listener.Counts)
            foreach (var kv in listener.Counts.OrderByDescending(k => k.Value))
                Console.WriteLine(kv.Value + " " + kv.Key);
    }
}
