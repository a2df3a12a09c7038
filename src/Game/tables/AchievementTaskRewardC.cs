namespace FortuneMerge.Game.Tables;

/// <summary>The achievements, table "achievement", keyed 1..n.</summary>
public sealed class AchievementTaskRewardC : IReadTable
{
    private AchievementTaskRewardC() { }

    public static OrderedDictionary<int, AchievementTaskRewardData> mAchievementTaskRewards { get; private set; } = new();

    public static void ReadForm(string formName) =>
        mAchievementTaskRewards = TableLookup.Read<AchievementTaskRewardData>(formName);
}
