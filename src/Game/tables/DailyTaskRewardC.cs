namespace FortuneMerge.Game.Tables;

/// <summary>The daily tasks, table "dailyTask"; their ids are the handlers that count them.</summary>
public sealed class DailyTaskRewardC : IReadTable
{
    private DailyTaskRewardC() { }

    public static OrderedDictionary<int, DailyTaskRewardData> mDailyTaskRewards { get; private set; } = new();

    public static void ReadForm(string formName) => mDailyTaskRewards = TableLookup.Read<DailyTaskRewardData>(formName);
}
