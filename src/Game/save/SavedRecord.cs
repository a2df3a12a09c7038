using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Save;

/// <summary>A record kept in the preference store it was given (the run's: <c>host.Prefs</c>).</summary>
public abstract class SavedRecord
{
    protected SavedRecord(IPreferenceStore prefs) => Prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));

    protected IPreferenceStore Prefs { get; }

    protected static string Key(ESavePrefsType key) => key.ToString();

    protected bool ReadFlag(string key, int defaultValue) => Prefs.GetInt(key, defaultValue) != 0;

    protected void WriteFlag(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
