using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One day of the seven-day sign-in.</summary>
public sealed class DailyRewardData
{
    public int id;
    /// <summary>Amount shown on the day's cell (the server pays the real amount).</summary>
    public int coinsCount;
    public int rewardPageId;
    public int canDouble;
}

/// <summary>The sign-in days, table "DailyReward", keyed by day 1..7.</summary>
public sealed class DailyRewardC : IReadTable
{
    private DailyRewardC() { }

    private static readonly RunSlot<OrderedDictionary<int, DailyRewardData>> MDailyRewardsSlot = new(() => new());
    public static OrderedDictionary<int, DailyRewardData> mDailyRewards { get => MDailyRewardsSlot.ValueOrInitial; private set => MDailyRewardsSlot.Value = value; }

    public static void ReadForm(string formName) => mDailyRewards = TableLookup.Read<DailyRewardData>(formName);
}
