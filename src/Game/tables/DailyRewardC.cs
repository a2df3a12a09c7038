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

    public static OrderedDictionary<int, DailyRewardData> mDailyRewards => GameTables.Bound.DailyRewards;

    public static void ReadForm(GameTables tables, string formName) => tables.DailyRewards = TableLookup.Read<DailyRewardData>(tables, formName);
}
