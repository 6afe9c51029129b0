using System.Buffers;
using System.Text;

namespace Bedside.Engine.Storage;

/// <summary>
/// The process-wide preference store that game code reads and writes. The host sets
/// <see cref="Store"/> at start-up (a file-backed store on the desktop, an in-memory one in tests);
/// the frame loop flushes it at the end of every frame in which something changed.
/// </summary>
public static class Prefs
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Sets a string from the text in <paramref name="value"/> without making a string of it where the store can avoid it.</summary>
    public static void SetString(string key, StringBuilder value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // A builder that is cleared and reused settles into a single chunk, which is passed as it is.
        foreach (var chunk in value.GetChunks())
        {
            if (chunk.Length == value.Length)
            {
                Store.SetString(key, chunk.Span);
                return;
            }
            break;
        }
        if (value.Length == 0)
        {
            Store.SetString(key, ReadOnlySpan<char>.Empty);
            return;
        }
        var copy = ArrayPool<char>.Shared.Rent(value.Length);
        try
        {
            value.CopyTo(0, copy, value.Length);
            Store.SetString(key, copy.AsSpan(0, value.Length));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(copy);
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Flush() => Store.Flush();

    /// <summary>Whether <paramref name="key"/> holds a string (a typed get of another type would only return its default).</summary>
    public static bool HoldsString(string key) => HoldsString(Store, key);

    internal static bool HoldsString(IPreferenceStore store, string key) => store.GetString(key, "\0") != "\0" || store.GetString(key, "\u0001") != "\u0001";

    /// <summary>
    /// Copies the value of <paramref name="key"/>, whatever its type, to <paramref name="key"/> +
    /// <paramref name="suffix"/> (with a number added when that key is taken) and returns the
    /// copy's key; a reader that cannot use a value keeps it this way before it is replaced.
    /// </summary>
    public static string KeepCopy(string key, string suffix)
    {
        var copy = key + suffix;
        for (var n = 2; Store.HasKey(copy); n++)
            copy = key + suffix + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (HoldsString(key))
            Store.SetString(copy, Store.GetString(key));
        else if (Store.GetInt(key, 0) == Store.GetInt(key, 1))
            Store.SetInt(copy, Store.GetInt(key));
        else
            Store.SetFloat(copy, Store.GetFloat(key));
        return copy;
    }

    /// <summary>Flushes only when something changed; the frame loop calls this at the end of a frame.</summary>
    public static void FlushIfDirty()
    {
        if (Store.IsDirty)
            Store.Flush();
    }
}
