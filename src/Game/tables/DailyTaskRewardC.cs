using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>The daily tasks, table "dailyTask"; their ids are the handlers that count them.</summary>
public sealed class DailyTaskRewardC : IReadTable
{
    private DailyTaskRewardC() { }

    private static readonly RunSlot<OrderedDictionary<int, DailyTaskRewardData>> MDailyTaskRewardsSlot = new(() => new());
    public static OrderedDictionary<int, DailyTaskRewardData> mDailyTaskRewards { get => MDailyTaskRewardsSlot.ValueOrInitial; private set => MDailyTaskRewardsSlot.Value = value; }

    public static void ReadForm(string formName) => mDailyTaskRewards = TableLookup.Read<DailyTaskRewardData>(formName);
}
