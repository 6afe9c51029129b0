using System.Diagnostics;
using System.Runtime;

namespace Bedside.Bench;

/// <summary>
/// Times a step run frame after frame. The warm-up runs by wall time: at least two seconds, and
/// then until the runtime has compiled nothing for half a second and the medians of three blocks in
/// a row agree within a few percent, so that the runtime has finished optimising before anything is
/// timed. Three timed blocks follow; every figure is the median of the three. Next to wall time
/// each frame's processor time is taken (see <see cref="ThreadClock"/>): on a busy machine it shows
/// the work without the waits for a core. Real-time factors and allocations are taken over a run of
/// untimed frames that follows each block.
/// </summary>
internal static class FrameTimer
{
    private const double MinWarmUpSeconds = 2.0;
    private const double MaxWarmUpSeconds = 20.0;
    private const int WarmUpBlock = 600;
    private const double Stable = 0.05;

    // The runtime optimises a method only after it has run a while untouched by new compilation, and
    // a ward keeps reaching code it has not run before for some seconds: frames timed while methods
    // are still being compiled measure unoptimised code. The warm-up goes on until nothing has been
    // compiled for this long.
    private const double JitQuietSeconds = 0.5;

    public static FrameFigures Measure(Action step, int frames = 1800, float delta = WardPlay.Delta)
    {
        WarmUp(step);
        var times = new double[frames];
        var cpu = new double[frames];
        var blocks = new FrameFigures[3];
        for (var b = 0; b < blocks.Length; b++)
        {
            for (var i = 0; i < frames; i++)
            {
                var c0 = ThreadClock.NowUs();
                var t0 = Stopwatch.GetTimestamp();
                step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                cpu[i] = ThreadClock.NowUs() - c0;
            }
            // The totals come from as many frames again with no clock read between them: reading the
            // processor clock is a system call, which would add its own cost to every frame.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            var cpuStart = ThreadClock.NowUs();
            for (var i = 0; i < frames; i++)
                step();
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            var cpuTotal = (ThreadClock.NowUs() - cpuStart) / 1e6;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Array.Sort(times);
            Array.Sort(cpu);
            blocks[b] = new FrameFigures(
                times[frames / 2],
                times[Math.Min(frames - 1, frames * 99 / 100)],
                allocated / (double)frames,
                frames * delta / wall,
                cpu[frames / 2],
                cpu[Math.Min(frames - 1, frames * 99 / 100)],
                cpuTotal > 0 ? frames * delta / cpuTotal : 0);
        }
        return new FrameFigures(
            Median(blocks.Select(b => b.MedianUs)),
            Median(blocks.Select(b => b.P99Us)),
            Median(blocks.Select(b => b.AllocBytesPerFrame)),
            Median(blocks.Select(b => b.RealtimeFactor)),
            Median(blocks.Select(b => b.CpuMedianUs)),
            Median(blocks.Select(b => b.CpuP99Us)),
            Median(blocks.Select(b => b.CpuRealtimeFactor)));
    }

    private static void WarmUp(Action step)
    {
        var clock = Stopwatch.StartNew();
        var medians = new List<double>();
        var times = new double[WarmUpBlock];
        var lastCompiled = JitInfo.GetCompiledMethodCount();
        var lastCompiledAt = 0.0;
        while (clock.Elapsed.TotalSeconds < MaxWarmUpSeconds)
        {
            for (var i = 0; i < times.Length; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Array.Sort(times);
            medians.Add(times[times.Length / 2]);
            var compiled = JitInfo.GetCompiledMethodCount();
            if (compiled != lastCompiled)
            {
                lastCompiled = compiled;
                lastCompiledAt = clock.Elapsed.TotalSeconds;
            }
            if (clock.Elapsed.TotalSeconds >= MinWarmUpSeconds
                && clock.Elapsed.TotalSeconds - lastCompiledAt >= JitQuietSeconds
                && medians.Count >= 3
                && Agree(medians.TakeLast(3).ToList()))
                return;
        }
    }

    private static bool Agree(List<double> values) => values.Max() <= values.Min() * (1 + Stable);

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

/// <summary>Per-frame figures of a timed run.</summary>
internal readonly record struct FrameFigures(
    double MedianUs,
    double P99Us,
    double AllocBytesPerFrame,
    double RealtimeFactor,
    double CpuMedianUs,
    double CpuP99Us,
    double CpuRealtimeFactor)
{
    /// <summary>Prints the figures under <paramref name="prefix"/>: wall time first, then processor time where the clock exists.</summary>
    public void Report(BenchReport report, string prefix, bool realtime)
    {
        if (realtime)
            report.Add(prefix + "_realtime_factor", RealtimeFactor);
        report.Add(prefix + "_frame_us_median", MedianUs);
        report.Add(prefix + "_frame_us_p99", P99Us);
        report.Add(prefix + "_alloc_bytes_per_frame", AllocBytesPerFrame);
        if (!ThreadClock.IsAvailable)
            return;
        if (realtime)
            report.Add(prefix + "_cpu_realtime_factor", CpuRealtimeFactor);
        report.Add(prefix + "_cpu_us_median", CpuMedianUs);
        report.Add(prefix + "_cpu_us_p99", CpuP99Us);
    }
}
