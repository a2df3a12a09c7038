/*
 * Loads the achievement rows into the GameTables passed in, while readers get them from
 * GameTables.Bound.
 */
using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>The achievements, table "achievement", keyed 1..n.</summary>
public sealed class AchievementTaskRewardC : IReadTable
{
    private AchievementTaskRewardC() { }

    /// <summary>
    /// Key order matters: SaveTaskProgressData.ReadData follows it and stops at the first id
    /// without saved progress.
    /// </summary>
    public static OrderedDictionary<int, AchievementTaskRewardData> mAchievementTaskRewards => GameTables.Bound.AchievementTaskRewards;

    public static void ReadForm(GameTables tables, string formName) =>
        tables.AchievementTaskRewards = TableLookup.Read<AchievementTaskRewardData>(tables, formName);
}
