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
}
