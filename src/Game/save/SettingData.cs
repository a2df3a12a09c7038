using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Save;

/// <summary>Sound, vibration and the chosen text language.</summary>
public sealed class SettingData : SavedRecord
{
    // Tells the run that the player turned sound on or off (SaveContext.AudioBGChanged).
    private readonly Action<bool>? _audioChanged;
    private readonly IGameFlow? _main;

    public bool mIsSoundOpen = true;
    public bool mIsVibrationOpen = true;

    public SettingData(IPreferenceStore prefs, Action<bool>? audioChanged = null, IGameFlow? main = null) : base(prefs)
    {
        _audioChanged = audioChanged;
        _main = main;
    }

    /// <summary>Raised after the language was changed; panels that show texts redraw them.</summary>
    public event Action? languageEvent;

    /// <summary>
    /// Reads the switches and the language the player chose (the system's, when the game offers it, until one
    /// is chosen): a choice that came back as another language at every start would be a setting lost.
    /// </summary>
    public void ReadData()
    {
        mIsSoundOpen = ReadFlag(PrefsKeys.IsSoundOpen, 1);
        mIsVibrationOpen = ReadFlag(PrefsKeys.IsVibrationOpen, 1);
        if (_main is { } main and not Component { IsDestroyed: true }) main.CurLanguage = GetPlayerLanguages(GameLanguage.ForSystem(main.Host.Device.Language));
    }

    public void ChangeSoundState()
    {
        mIsSoundOpen = !mIsSoundOpen;
        WriteFlag(PrefsKeys.IsSoundOpen, mIsSoundOpen);
        _audioChanged?.Invoke(mIsSoundOpen);
    }

    public void ChangeVibrationState()
    {
        mIsVibrationOpen = !mIsVibrationOpen;
        WriteFlag(PrefsKeys.IsVibrationOpen, mIsVibrationOpen);
    }

    /// <summary>Writes the language's name ("Chinese", "English", "German", …), then tells the panels.</summary>
    public void SavePlayerLanguages(int language)
    {
        Prefs.SetString(PrefsKeys.PlayerLanguages, StrUtil.GetLanguageName(language));
        languageEvent?.Invoke();
    }

    /// <summary>The saved language; <paramref name="unsaved"/> when none was saved or the name is not one the game offers.</summary>
    public int GetPlayerLanguages(int unsaved = GameLanguage.Chinese)
    {
        var saved = Prefs.GetString(PrefsKeys.PlayerLanguages);
        foreach (var language in GameLanguage.Offered)
            if (string.Equals(saved, StrUtil.GetLanguageName(language), StringComparison.Ordinal)) return language;
        return unsaved;
    }
}
