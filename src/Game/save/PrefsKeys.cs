namespace FortuneMerge.Game.Save;

/// <summary>The saved keys outside <see cref="ESavePrefsType"/>.</summary>
public static class PrefsKeys
{
    public const string IsSoundOpen = "IsSoundOpen";
    public const string IsVibrationOpen = "IsVibrationOpen";
    public const string PlayerLanguages = "PlayerLanguages";
    public const string CoinBankNumber = "CoinBankNumber";
    public const string DailyTaskPrefix = "DailyTask";
    public const string AchievementTaskPrefix = "AchievementTask";
    public const string MakeMoneyTask = "MakeMoneyTask";
    public const string LuckyWheelLevel = "LuckyWheelLevel";
    public const string LuckyWheelLeftCount = "LuckyWheelLeftCount";
    public const string LuckyWheelLastDate = "LuckyWheelLastDate";
    public const string GetStarCount = "GetStarCount";
    public const string RewardIndex = "RewardIndex";
    public const string RateUsHaveShow = "RateUsHaveShow";

    /// <summary>Where a coin balance that could not be read is kept, so that it can still be recovered.</summary>
    public const string PlayerMoneyUnreadable = "PlayerMoneyUnreadable";
}
