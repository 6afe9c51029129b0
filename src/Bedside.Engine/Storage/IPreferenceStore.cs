namespace Bedside.Engine.Storage;

/// <summary>
/// The key-value store that keeps the player's progress. Values are ints, floats or strings;
/// a typed get returns the default when the key is missing or holds another type. Changes are
/// visible at once; <see cref="Flush"/> makes them durable.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>
    /// Sets a string from characters, for records written into a kept buffer again and again: a
    /// store may copy them without making a string. The stored value is the same as with the
    /// string overload.
    /// </summary>
    void SetString(string key, ReadOnlySpan<char> value)
    {
        if (Prefs.HoldsString(this, key) && value.SequenceEqual(GetString(key)))
            return;
        SetString(key, new string(value));
    }

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>True when something changed since the last flush.</summary>
    bool IsDirty { get; }

    /// <summary>Writes every pending change in one transaction. Called by the frame loop at the end of a frame that changed something, and at background and quit.</summary>
    void Flush();

    /// <summary>What the player should be told about the saved game (a save moved aside, a file that cannot be written); empty when all is well.</summary>
    IReadOnlyList<StoreProblem> Problems => [];

    /// <summary>Counts every change of <see cref="Problems"/>, so that a display redraws only when it changed.</summary>
    int ProblemsVersion => 0;

    /// <summary>Adds a problem found by a reader of the store, such as a saved record that could not be read.</summary>
    void Report(StoreProblem problem)
    {
    }
}
