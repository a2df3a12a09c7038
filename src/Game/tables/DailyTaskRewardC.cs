using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>The daily tasks, table "dailyTask"; their ids are the handlers that count them.</summary>
public sealed class DailyTaskRewardC : IReadTable
{
    private DailyTaskRewardC() { }

    public static OrderedDictionary<int, DailyTaskRewardData> mDailyTaskRewards => GameTables.Bound.DailyTaskRewards;

    public static void ReadForm(GameTables tables, string formName) => tables.DailyTaskRewards = TableLookup.Read<DailyTaskRewardData>(tables, formName);
}
