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

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Flush() => Store.Flush();

    /// <summary>Flushes only when something changed; the frame loop calls this at the end of a frame.</summary>
    public static void FlushIfDirty()
    {
        if (Store.IsDirty)
            Store.Flush();
    }
}
