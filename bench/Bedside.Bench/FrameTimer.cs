using System.Diagnostics;

namespace Bedside.Bench;

/// <summary>
/// Times a step run frame after frame. The warm-up runs by wall time: at least two seconds, and
/// then until the median of three blocks in a row agree within a few percent, so that the runtime
/// has finished optimising before anything is timed. Three timed blocks follow; every figure is the
/// median of the three.
/// </summary>
internal static class FrameTimer
{
    private const double MinWarmUpSeconds = 2.0;
    private const double MaxWarmUpSeconds = 20.0;
    private const int WarmUpBlock = 600;
    private const double Stable = 0.05;

    public static FrameFigures Measure(Action step, int frames = 1800, float delta = WardPlay.Delta)
    {
        WarmUp(step);
        var times = new double[frames];
        var blocks = new FrameFigures[3];
        for (var b = 0; b < blocks.Length; b++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Array.Sort(times);
            blocks[b] = new FrameFigures(
                times[frames / 2],
                times[Math.Min(frames - 1, frames * 99 / 100)],
                allocated / (double)frames,
                frames * delta / wall);
        }
        return new FrameFigures(
            Median(blocks.Select(b => b.MedianUs)),
            Median(blocks.Select(b => b.P99Us)),
            Median(blocks.Select(b => b.AllocBytesPerFrame)),
            Median(blocks.Select(b => b.RealtimeFactor)));
    }

    private static void WarmUp(Action step)
    {
        var clock = Stopwatch.StartNew();
        var medians = new List<double>();
        var times = new double[WarmUpBlock];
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
            if (clock.Elapsed.TotalSeconds >= MinWarmUpSeconds && medians.Count >= 3 && Agree(medians.TakeLast(3).ToList()))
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
internal readonly record struct FrameFigures(double MedianUs, double P99Us, double AllocBytesPerFrame, double RealtimeFactor);
