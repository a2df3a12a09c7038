/*
 * Lets callers handle a prize row without knowing its table, as LuckySpinC does when it hands out
 * its rows.
 */
namespace FortuneMerge.Game.Tables;

/// <summary>A prize row as the shared reward pieces see it.</summary>
public interface ICommonReward
{
    int id { get; set; }
    string portId { get; set; }
    string des { get; set; }
    string type { get; set; }
    string rwdIcon { get; set; }
    float amount { get; set; }
    int canDouble { get; set; }
    int weight { get; set; }
    float maxAmount { get; set; }
    string shotTime { get; set; }
    /// <summary>
    /// Filled from shotTime after the row is read; changing that text later does not update it.
    /// </summary>
    List<int> shotTimeList { get; set; }
    CommonRewardType rewardType { get; set; }
    int rewardID { get; set; }
    int giveCount { get; set; }
}
