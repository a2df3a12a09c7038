namespace FortuneMerge.Server.Tables;

/// <summary>The balances the server keeps, with the reward ids of the prize tables (1002, 1003, 1004).</summary>
public enum Currency
{
    Diamond = 1002,
    IphoneChip = 1003,
    CoinBagChip = 1004,
}

/// <summary>"DailyReward": the coins of one sign-in day (1..7).</summary>
public sealed record SignInDay(int Day, int Coins, bool CanDouble);

/// <summary>"luckySpin": one turn-table prize cell. <see cref="Currency"/> is null for kinds that pay nothing.</summary>
public sealed record SpinPrize(int Id, Currency? Currency, float Amount, int Weight, bool CanDouble, float MaxAmount, IReadOnlyList<int> ShotTimes)
{
    /// <summary>A positive maxAmount caps how often one player can win this prize.</summary>
    public int? WinCap => MaxAmount > 0 ? (int)MaxAmount : null;
}

/// <summary>"luckySpinTask": a turn-table task (taskType 1 video, 2 invite friends, 3 level).</summary>
public sealed record SpinTask(int Id, int TaskType, int Command, bool CanRepeat, int RepeatMinutes, int RewardKind, int RewardNumber, int RewardLimit)
{
    public const int Video = 1, CallFriends = 2, Level = 3;
    public const int RewardChance = 1, RewardIphoneChip = 2;

    /// <summary>Times the task may be done: per day when it repeats, else once and for all.</summary>
    public int Times => Math.Max(RewardLimit, 1);
}

/// <summary>"dailyTask" and "achievement": a task's reward in diamonds before the proportion, and what the
/// device counts for it ("handler") up to "questGoal".</summary>
public sealed record TaskReward(int Id, int Reward, bool CanDouble, string Handler = "", int Goal = 0)
{
    /// <summary>An achievement of this handler is done by reaching fortune level <see cref="Goal"/>.</summary>
    public const string MaxLevelHandler = "CheckMaxLvlUp";
}

/// <summary>"work": a job; ids up to 2 run on the device only.</summary>
public sealed record WorkShift(int Id, int RewardType, int Minutes, int Pay, int TimesPerDay)
{
    public const int LastLocalId = 2;
    public bool IsServerJob => Id > LastLocalId;
}

/// <summary>"lottery": one prize of the draw; a positive limitCount caps its wins per player and day.</summary>
public sealed record LotteryPrize(int Id, int Amount, int Weight, int LimitCount);

/// <summary>A lucky-wheel row: set s holds ids 6s-5 to 6s, in segment order; "probability" in percent.</summary>
public sealed record WheelPrize(int Id, int Type, int Probability, int Value)
{
    public const int SegmentsPerSet = 6;
    public const int StarType = 2;
    public int Set => (Id - 1) / SegmentsPerSet + 1;
    public int Segment => (Id - 1) % SegmentsPerSet;
}
