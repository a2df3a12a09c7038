using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Save;

/// <summary>The lucky wheel's daily state. Absent keys read as a new day's values.</summary>
public sealed class SaveLuckyWheelData : SavedRecord, IPrefsRecord
{
    public const float FirstLevel = 1f;
    public const int DailySpins = 10;
    public const int DailyStarVideos = 10;

    public float LuckyWheelLevel = FirstLevel;
    public int LuckyWheelLeftCount = DailySpins;

    /// <summary>The last use, as a saved date-time text; empty when never used.</summary>
    public string LuckyWheelLastDate = "";

    public int GetStarCount = DailyStarVideos;

    /// <summary>The prize set 1..5; 0 before the first day.</summary>
    public int RewardIndex;

    public SaveLuckyWheelData(IPreferenceStore prefs) : base(prefs)
    {
    }

    public void ReadData()
    {
        LuckyWheelLevel = Prefs.GetFloat(PrefsKeys.LuckyWheelLevel, FirstLevel);
        LuckyWheelLeftCount = Prefs.GetInt(PrefsKeys.LuckyWheelLeftCount, DailySpins);
        LuckyWheelLastDate = Prefs.GetString(PrefsKeys.LuckyWheelLastDate, "");
        GetStarCount = Prefs.GetInt(PrefsKeys.GetStarCount, DailyStarVideos);
        RewardIndex = Prefs.GetInt(PrefsKeys.RewardIndex, 0);
    }

    public void SaveData()
    {
        Prefs.SetFloat(PrefsKeys.LuckyWheelLevel, LuckyWheelLevel);
        Prefs.SetInt(PrefsKeys.LuckyWheelLeftCount, LuckyWheelLeftCount);
        Prefs.SetString(PrefsKeys.LuckyWheelLastDate, LuckyWheelLastDate);
        Prefs.SetInt(PrefsKeys.GetStarCount, GetStarCount);
        Prefs.SetInt(PrefsKeys.RewardIndex, RewardIndex);
    }
}
