using System.Diagnostics;
using System.Globalization;
using Bedside.Engine.Storage;

namespace Bedside.Bench;

/// <summary>
/// Cost of the preference store's end-of-frame flush (suite "store"): five keys changed per
/// frame, one transaction each, on a real file in a temporary directory. <c>store_*</c> flushes
/// back to back, the worst case; <c>store_paced_*</c> flushes once per 16 ms frame, the busiest
/// the game gets. Also what a flush allocates, the log's size at the end (it stays small when
/// the background checkpoint keeps up) and the time to open a store of 300 keys.
/// </summary>
internal sealed class StoreBench : IBenchFigures
{
    private const int Warmup = 200;

    public string Suite => "store";

    public int Order => 0;

    public void Run(BenchReport report)
    {
        Measure(report, "store_", TimeSpan.Zero, 5000);
        Measure(report, "store_paced_", TimeSpan.FromMilliseconds(16), 600);
    }

    private static void Measure(BenchReport report, string prefix, TimeSpan frameGap, int frames)
    {
        var directory = Path.Combine(Path.GetTempPath(), "bedside-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(directory, PreferencePaths.FileName);
            var samples = new double[frames];
            long allocated;
            long walBytes;
            using (var store = new SqlitePreferenceStore(file))
            {
                // A save of realistic size: a few hundred keys already in the file.
                for (var i = 0; i < 300; i++)
                    store.SetString("existing." + i.ToString(CultureInfo.InvariantCulture), "{\"list\":[{\"id\":\"cash\",\"count\":1250}]}");
                store.Flush();
                for (var frame = 0; frame < Warmup; frame++)
                    Frame(store, frame);
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var frame = 0; frame < frames; frame++)
                {
                    samples[frame] = Frame(store, Warmup + frame);
                    if (frameGap > TimeSpan.Zero)
                        Thread.Sleep(frameGap);
                }
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                walBytes = new FileInfo(file + "-wal").Length;
            }

            var open = Stopwatch.StartNew();
            using (new SqlitePreferenceStore(file))
            {
            }
            open.Stop();

            Array.Sort(samples);
            report.Add(prefix + "flush_keys", 5);
            report.Add(prefix + "flush_us_median", samples[frames / 2]);
            report.Add(prefix + "flush_us_p99", samples[frames * 99 / 100]);
            report.Add(prefix + "flush_us_max", samples[^1]);
            report.Add(prefix + "flushes_over_1ms", samples.Count(static us => us > 1000.0));
            report.Add(prefix + "alloc_bytes_per_flush", (double)allocated / frames);
            report.Add(prefix + "wal_bytes_at_end", walBytes);
            report.Add(prefix + "open_ms", open.Elapsed.TotalMilliseconds);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    // Changes the keys a busy frame changes and times the flush alone, in microseconds.
    private static double Frame(SqlitePreferenceStore store, int frame)
    {
        store.SetInt("cash", 1000 + frame);
        store.SetInt("level.reception", frame & 7);
        store.SetFloat("time.played", frame * 0.016f);
        store.SetString("wallet", frame % 2 == 0 ? "{\"list\":[{\"id\":\"cash\",\"count\":1250}]}" : "{\"list\":[{\"id\":\"cash\",\"count\":1251}]}");
        store.SetInt("frame", frame);
        var start = Stopwatch.GetTimestamp();
        store.Flush();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
}
