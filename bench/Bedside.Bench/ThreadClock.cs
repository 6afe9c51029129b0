using System.Runtime.InteropServices;

namespace Bedside.Bench;

/// <summary>
/// Processor time of the calling thread, in microseconds. On a shared machine a timed frame also
/// holds the time the thread waited for a core; this clock counts only the time it ran. Where the
/// clock is missing (not Linux), it reads 0 and <see cref="IsAvailable"/> is false.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    public static double NowUs() => IsAvailable && TryRead(out var us) ? us : 0;

    private static bool TryRead(out double microseconds)
    {
        microseconds = 0;
        try
        {
            if (clock_gettime(ThreadCpuTime, out var t) != 0)
                return false;
            microseconds = (t.Seconds * 1e6) + (t.Nanoseconds / 1e3);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
