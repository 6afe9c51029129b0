/*
 * Sums byte counts per key and type while switched on, beside a reading of the current thread's
 * allocations.
 */
namespace Bedside.Engine;
public static class AllocProbe
{
    public static bool On;
    public static readonly Dictionary<(string, Type?), long> Bytes = new();
    /// <summary>
    /// The ref points into the dictionary's own slot, so a new pair starts at 0 and one lookup
    /// suffices.
    /// </summary>
    public static void Add(string key, Type? t, long b) { if (On && b != 0) { ref var v = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(Bytes, (key, t), out _); v += b; } }
    public static long Now => GC.GetAllocatedBytesForCurrentThread();
}
