using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Testing;

/// <summary>
/// A store in memory that plays what a disk can do: it keeps what a crash would leave behind (only what the
/// last flush committed), and it can report a save found damaged at open or writes that keep failing.
/// </summary>
public sealed class ScriptedStore : IPreferenceStore
{
    public PreferenceStoreDamage? Damage { get; set; }

    /// <summary>While set, flushes commit nothing, as on a full disk.</summary>
    public PreferenceStoreWriteFailure? WriteFailure { get; set; }

    private readonly MemoryPreferenceStore _live = new();
    private Dictionary<string, object> _onDisk = new(StringComparer.Ordinal);

    /// <summary>The store as a hard stop right now would leave it.</summary>
    public IReadOnlyDictionary<string, object> OnDisk => _onDisk;

    public string DiskString(string key) => _onDisk.TryGetValue(key, out var v) && v is string s ? s : "";

    public bool HasKey(string key) => _live.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _live.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _live.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _live.GetString(key, defaultValue);
    public void SetInt(string key, int value) => _live.SetInt(key, value);
    public void SetFloat(string key, float value) => _live.SetFloat(key, value);
    public void SetString(string key, string value) => _live.SetString(key, value);
    public void DeleteKey(string key) => _live.DeleteKey(key);
    public void DeleteAll() => _live.DeleteAll();
    public IReadOnlyList<PreferenceEntry> Entries() => _live.Entries();

    public void Flush()
    {
        if (WriteFailure != null) return;
        _live.Flush();
        _onDisk = new Dictionary<string, object>(_live.Values, StringComparer.Ordinal);
    }
}
