/*
 * Holds preferences as boxed values in one dictionary, where the runtime type of a value (int,
 * float or string) serves as its kind. Setters replace whatever the key held, typed getters answer
 * only when the type matches, and Entries turns the same dictionary into a sorted list that BackUp
 * keeps. Nothing reaches a disk: Flush only counts its calls.
 */
using System.Globalization;

namespace FortuneMerge.Engine.Platform;

/// <summary>A preference store in memory, for tests and for a game that runs without a data folder.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Holds only int, float and non-null string, since the setters are the only writers; the
    /// string cast in Entries depends on that.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }
    public IReadOnlyDictionary<string, object> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// No conversion between kinds: after SetFloat("a", 1f), GetInt("a", 5) returns 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Flush() => FlushCount++;

    /// <summary>What <see cref="BackUp"/> and <see cref="KeepBeside"/> kept, by name.</summary>
    public Dictionary<string, object> Kept { get; } = new(StringComparer.Ordinal);

    public string? BackUp(DateTime now)
    {
        // Both kinds of copy share one count, so a first backup is "backup-1" and a following
        // KeepBeside("save", ...) gives "save-2".
        var name = $"backup-{Kept.Count + 1}";
        // Entries builds a new list, so later writes to the store leave this copy unchanged.
        Kept[name] = Entries();
        return name;
    }

    public string? KeepBeside(string stem, string text, DateTime now)
    {
        var name = $"{stem}-{Kept.Count + 1}";
        Kept[name] = text;
        return name;
    }

    public IReadOnlyList<PreferenceEntry> Entries() =>
        _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value switch
        {
            int i => PreferenceEntry.OfInt(kv.Key, i),
            float f => PreferenceEntry.OfFloat(kv.Key, f),
            _ => PreferenceEntry.OfString(kv.Key, (string)kv.Value),
        }).ToList();

    public override string ToString() =>
        string.Join("; ", _values.Select(kv => kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));
}
