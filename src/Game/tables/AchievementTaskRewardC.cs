/*
 * Holds the achievement rows in a run slot, which ReadForm fills from the named table through
 * TableLookup.
 */
using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>The achievements, table "achievement", keyed 1..n.</summary>
public sealed class AchievementTaskRewardC : IReadTable
{
    private AchievementTaskRewardC() { }

    private static readonly RunSlot<OrderedDictionary<int, AchievementTaskRewardData>> MAchievementTaskRewardsSlot = new(() => new());
    public static OrderedDictionary<int, AchievementTaskRewardData> mAchievementTaskRewards { get => MAchievementTaskRewardsSlot.ValueOrInitial; private set => MAchievementTaskRewardsSlot.Value = value; }

    /// <summary>
    /// Assigns the whole dictionary instead of adding rows, so code should read the property again
    /// after a load rather than keep an old reference.
    /// </summary>
    public static void ReadForm(string formName) =>
        mAchievementTaskRewards = TableLookup.Read<AchievementTaskRewardData>(formName);
}
