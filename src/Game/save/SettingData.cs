using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Save;

/// <summary>Sound, vibration and the chosen text language.</summary>
public sealed class SettingData : SavedRecord
{
    /// <summary>
    /// Raised with the new sound switch when the player turns sound on or off; the audio manager subscribes
    /// (and unsubscribes when it goes) to start or stop the background music.
    /// </summary>
    private static readonly RunSlot<Action<bool>?> AudioChanged = new(() => null);

    public static event Action<bool>? AudioBGChanged
    {
        add => AudioChanged.Value += value;
        remove => AudioChanged.Value -= value;
    }

    public bool mIsSoundOpen = true;
    public bool mIsVibrationOpen = true;

    public SettingData(IPreferenceStore prefs) : base(prefs)
    {
    }

    /// <summary>Raised after the language was changed; panels that show texts redraw them.</summary>
    public event Action? languageEvent;

    /// <summary>
    /// Reads the switches and the language the player chose (until one is chosen, the system's: Chinese for a
    /// Chinese system, English otherwise): a choice that came back changed at a start would be a setting lost.
    /// </summary>
    public void ReadData()
    {
        mIsSoundOpen = ReadFlag(PrefsKeys.IsSoundOpen, 1);
        mIsVibrationOpen = ReadFlag(PrefsKeys.IsVibrationOpen, 1);
        if (GameMain.Instance is { } main) main.CurLanguage = GetPlayerLanguages(Host.Current?.Device.Language ?? GameLanguage.Chinese);
    }

    public void ChangeSoundState()
    {
        mIsSoundOpen = !mIsSoundOpen;
        WriteFlag(PrefsKeys.IsSoundOpen, mIsSoundOpen);
        AudioChanged.ValueOrInitial?.Invoke(mIsSoundOpen);
    }

    public void ChangeVibrationState()
    {
        mIsVibrationOpen = !mIsVibrationOpen;
        WriteFlag(PrefsKeys.IsVibrationOpen, mIsVibrationOpen);
    }

    /// <summary>Writes the language's name ("Chinese", "English"), then tells the panels.</summary>
    public void SavePlayerLanguages(int language)
    {
        Prefs.SetString(PrefsKeys.PlayerLanguages, StrUtil.GetLanguageName(language));
        languageEvent?.Invoke();
    }

    /// <summary>The saved language, Chinese when none was saved or the name is not one the game has.</summary>
    public int GetPlayerLanguages() => GetPlayerLanguages(GameLanguage.Chinese);

    /// <summary>The saved language; without one, the system's language as the game has it (Chinese or English).</summary>
    public int GetPlayerLanguages(int systemLanguage)
    {
        var saved = Prefs.GetString(PrefsKeys.PlayerLanguages);
        foreach (var language in new[] { GameLanguage.Chinese, GameLanguage.English })
            if (string.Equals(saved, StrUtil.GetLanguageName(language), StringComparison.Ordinal)) return language;
        return FirstRunLanguage(systemLanguage);
    }

    /// <summary>The language of a first run: Chinese on a Chinese system, English on any other.</summary>
    public static int FirstRunLanguage(int systemLanguage) => systemLanguage == GameLanguage.Chinese ? GameLanguage.Chinese : GameLanguage.English;
}
