using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Save;

/// <summary>A record kept in the preference store: the store it was given, else the running host's.</summary>
public abstract class SavedRecord
{
    private readonly IPreferenceStore? _prefs;

    protected SavedRecord(IPreferenceStore? prefs) => _prefs = prefs;

    protected IPreferenceStore Prefs =>
        _prefs ?? Host.Current?.Prefs ?? throw new InvalidOperationException("No preference store: no host is running.");

    protected static string Key(ESavePrefsType key) => key.ToString();

    protected bool ReadFlag(string key, int defaultValue) => Prefs.GetInt(key, defaultValue) != 0;

    protected void WriteFlag(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
