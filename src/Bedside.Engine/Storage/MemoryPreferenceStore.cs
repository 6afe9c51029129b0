namespace Bedside.Engine.Storage;

/// <summary>A preference store that lives in memory only: tests, tools and the fallback when no file can be opened.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly List<StoreProblem> problems = [];

    public bool IsDirty { get; private set; }

    /// <summary>How many times <see cref="Flush"/> wrote something; tests use it to see when the loop flushes.</summary>
    public int FlushCount { get; private set; }

    public IReadOnlyList<StoreProblem> Problems => problems;

    public int ProblemsVersion { get; private set; }

    public void Report(StoreProblem problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        problems.Add(problem);
        ProblemsVersion++;
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => IsDirty |= values.Remove(key);

    public void DeleteAll()
    {
        IsDirty |= values.Count > 0;
        values.Clear();
    }

    public void Flush()
    {
        if (IsDirty)
            FlushCount++;
        IsDirty = false;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        IsDirty = true;
    }
}
