namespace FortuneMerge.Engine.Platform;

/// <summary>
/// Key-value store kept between runs: text keys with int, float or string values.
/// Writes are visible to reads at once and reach the disk when <see cref="Flush"/> runs
/// (the host flushes at the end of every frame, so a frame's writes land together).
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes everything pending in one transaction.</summary>
    void Flush();

    /// <summary>Set when the saved store was unreadable at open and was moved aside for a fresh one.</summary>
    PreferenceStoreDamage? Damage => null;

    /// <summary>Set while flushes fail (the writes stay pending); null once a flush succeeds again.</summary>
    PreferenceStoreWriteFailure? WriteFailure => null;

    /// <summary>A copy of the whole store kept aside before it is replaced; its name, or null when none could be made
    /// (then nothing may be replaced).</summary>
    string? BackUp(DateTime now) => null;

    /// <summary>Keeps a text (a save that is about to be replaced elsewhere) beside the backups; its name, or null.</summary>
    string? KeepBeside(string stem, string text, DateTime now) => null;

    /// <summary>Every key with its kind and value, ordered by key (an export of the whole save).</summary>
    IReadOnlyList<PreferenceEntry> Entries() => throw new NotSupportedException(GetType().Name + " cannot list its keys");
}

public enum PreferenceKind { Int, Float, String }

/// <summary>One saved key: its kind decides which of the values is meant.</summary>
public readonly record struct PreferenceEntry(string Key, PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceEntry OfInt(string key, int value) => new(key, PreferenceKind.Int, value, 0f, null);
    public static PreferenceEntry OfFloat(string key, float value) => new(key, PreferenceKind.Float, 0, value, null);
    public static PreferenceEntry OfString(string key, string value) => new(key, PreferenceKind.String, 0, 0f, value);

    /// <summary>Writes this entry into a store under its key and kind.</summary>
    public void WriteTo(IPreferenceStore store)
    {
        switch (Kind)
        {
            case PreferenceKind.Int: store.SetInt(Key, Int); break;
            case PreferenceKind.Float: store.SetFloat(Key, Float); break;
            default: store.SetString(Key, Text ?? ""); break;
        }
    }
}
