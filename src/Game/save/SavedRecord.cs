using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>A record kept in the preference store it was given (the run's: <c>host.Prefs</c>).</summary>
public abstract class SavedRecord
{
    /// <param name="log">The run's logger for the record; without one its lines go to the sinks of the context that writes.</param>
    protected SavedRecord(IPreferenceStore prefs, ILogger? log = null)
    {
        Prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        Logger = log ?? Engine.Log.ContextFactory.CreateLogger(GetType().FullName!);
    }

    protected IPreferenceStore Prefs { get; }

    protected ILogger Logger { get; }

    protected static string Key(ESavePrefsType key) => key.ToString();

    protected bool ReadFlag(string key, int defaultValue) => Prefs.GetInt(key, defaultValue) != 0;

    protected void WriteFlag(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
