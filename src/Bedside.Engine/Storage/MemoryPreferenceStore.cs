namespace Bedside.Engine.Storage;

/// <summary>A preference store that lives in memory only: tests, tools and the fallback when no file can be opened.</summary>
/// <remarks>
/// Records written again and again from a builder (the wallet, the statistics) are copied into a
/// buffer kept per key, and turned into a string only when read, so that saving allocates nothing.
/// </remarks>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly List<StoreProblem> problems = [];

    private enum Kind
    {
        Int,
        Float,
        String,
    }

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

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text!.ToString() : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var e) && e.Kind == Kind.String)
        {
            e.Text!.Set(value ?? "");
            IsDirty = true;
            return;
        }
        Set(key, new Entry(Kind.String, 0, 0f, new TextBuffer(value ?? "")));
    }

    public void SetString(string key, ReadOnlySpan<char> value)
    {
        if (values.TryGetValue(key, out var e) && e.Kind == Kind.String)
        {
            e.Text!.Set(value);
            IsDirty = true;
            return;
        }
        var text = new TextBuffer();
        text.Set(value);
        Set(key, new Entry(Kind.String, 0, 0f, text));
    }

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

    private void Set(string key, Entry value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        IsDirty = true;
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, TextBuffer? Text);
}
