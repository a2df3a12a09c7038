using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Activities.LuckyWheel;

/// <summary>
/// The lucky wheel's rules over its saved record: ten spins a day, a level from 1 to 2.5 that multiplies every
/// prize, ten star videos a day, and a prize set that moves on through five sets each new day. Every change is
/// written at once.
/// </summary>
public static class LuckyWheelManager
{
    public const int MaxCountValue = 10;
    public const float MaxLevelValue = 2.5f;
    public const float levelDelta = 0.5f;
    public const int SetCount = 5;
    public const int SegmentCount = 6;
    /// <summary>Stars a spin and a level-up cost (spent through the server).</summary>
    public const int SpinCost = 10;
    public const int LevelUpCost = 5;

    private static SaveLuckyWheelData? Data(Host host) => SaveManager.Of(host)?.mSaveLuckyWheelData;


    /// <summary>The day check: a first use or an earlier day resets spins, level and star videos and moves the
    /// prize set on (1 after 5); the last use is then always now.</summary>
    public static void InitData(Host host)
    {
        var d = Data(host);
        if (d == null) return;
        bool newDay;
        try { newDay = TimeTool.NotTodayDayAndNotBack(d.LuckyWheelLastDate, host.Device.Now); }
        catch (FormatException)
        {
            host.Logger(typeof(LuckyWheelManager)).Warning("幸运转盘日期无法读取，按新的一天处理: " + d.LuckyWheelLastDate);
            newDay = true;
        }
        if (newDay)
        {
            d.LuckyWheelLeftCount = MaxCountValue;
            d.LuckyWheelLevel = SaveLuckyWheelData.FirstLevel;
            d.GetStarCount = SaveLuckyWheelData.DailyStarVideos;
            d.RewardIndex = d.RewardIndex is >= 1 and < SetCount ? d.RewardIndex + 1 : 1;
        }
        d.LuckyWheelLastDate = TimeTool.FormatSavedDateTime(host.Device.Now);
        d.SaveData();
    }

    public static int RewardIndex(Host host) => Data(host)?.RewardIndex ?? 0;
    public static float CurrentLevel(Host host) => Data(host)?.LuckyWheelLevel ?? SaveLuckyWheelData.FirstLevel;
    public static float NextLevel(Host host) => Math.Min(CurrentLevel(host) + levelDelta, MaxLevelValue);
    public static float MaxLevel() => MaxLevelValue;
    public static int MaxCount() => MaxCountValue;
    public static int LeftCount(Host host) => Data(host)?.LuckyWheelLeftCount ?? 0;
    public static bool CanStartLuckyWheel(Host host) => LeftCount(host) > 0;
    public static bool CanLevelUp(Host host) => CurrentLevel(host) < MaxLevelValue;
    public static int GetStarLeftCount(Host host) => Data(host)?.GetStarCount ?? 0;

    /// <summary>Star balance enough for a star spin.</summary>
    public static bool StarEnough(Host host) => Diamonds(host) > SpinCost - 1;

    /// <summary>Star balance enough for a level-up.</summary>
    public static bool LevelUpStarEnough(Host host) => Diamonds(host) > LevelUpCost - 1;

    private static int Diamonds(Host host) => SaveManager.Of(host)?.mPlayerData.playerDiamond ?? 0;

    /// <summary>Takes one spin when any is left; true when it did.</summary>
    public static bool StartLuckyWheel(Host host)
    {
        var d = Data(host);
        if (d == null || d.LuckyWheelLeftCount <= 0) return false;
        d.LuckyWheelLeftCount--;
        d.SaveData();
        return true;
    }

    /// <summary>What the server holds after a spin it drew: today's prize set, the wheel's level and the spins left.</summary>
    public static void Adopt(Host host, int set, float level, int left)
    {
        var d = Data(host);
        if (d == null) return;
        if (set is >= 1 and <= SetCount) d.RewardIndex = set;
        d.LuckyWheelLevel = Math.Clamp(level, SaveLuckyWheelData.FirstLevel, MaxLevelValue);
        d.LuckyWheelLeftCount = Math.Clamp(left, 0, MaxCountValue);
        d.SaveData();
    }

    /// <summary>One level up (never above 2.5).</summary>
    public static void LevelUp(Host host)
    {
        var d = Data(host);
        if (d == null) return;
        d.LuckyWheelLevel = Math.Min(MaxLevelValue, d.LuckyWheelLevel + levelDelta);
        d.SaveData();
    }

    /// <summary>Takes one star video of today's.</summary>
    public static void GetStar(Host host)
    {
        var d = Data(host);
        if (d == null) return;
        if (d.GetStarCount <= 0)
        {
            host.Logger(typeof(LuckyWheelManager)).Info("没有获取星星的次数了");
            return;
        }
        d.GetStarCount--;
        d.SaveData();
    }

    /// <summary>Whole seconds from now to 23:59:59 today.</summary>
    public static int ValidTimeCount(Host host)
    {
        var now = host.Device.Now;
        var end = now.Date.AddDays(1).AddSeconds(-1);
        return Math.Max(0, (int)(end - now).TotalSeconds);
    }

    /// <summary>The six rows of a prize set (1..5); rows missing from the table are left out.</summary>
    public static List<LuckyWheelRewardData> Rewards(int set)
    {
        var s = Math.Clamp(set, 1, SetCount);
        var rows = new List<LuckyWheelRewardData>(SegmentCount);
        for (var k = 0; k < SegmentCount; k++)
            if (LuckyWheelC.mRewards.TryGetValue(SegmentCount * (s - 1) + k + 1, out var row)) rows.Add(row);
        return rows;
    }

    /// <summary>The segment a draw r (0..99) lands on: the first whose running sum of probabilities exceeds r;
    /// segment 0 when none does.</summary>
    public static int Draw(IReadOnlyList<LuckyWheelRewardData> rows, int r)
    {
        var sum = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            sum += rows[i].probability;
            if (r < sum) return i;
        }
        return 0;
    }

    /// <summary>A prize's value at a wheel level: v = level × awardValue, and its whole part.</summary>
    public static (float V, int N) Value(float level, int awardValue)
    {
        var v = level * awardValue;
        return (v, (int)v);
    }

    /// <summary>The level as the panel writes it ("1.5").</summary>
    public static string LevelText(float level) => level.ToString("0.#", CultureInfo.InvariantCulture);
}
