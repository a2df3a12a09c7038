using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One chip exchange: id 1 phone chips, others coin-bag chips.</summary>
public sealed class LuckySpinPersonalRewardData
{
    public int id;
    public string serverId = "";
    /// <summary>Language key of the title.</summary>
    public string title = "";
    /// <summary>Language key of the button text.</summary>
    public string buttonIno = "";
    public string rewardIcon = "";
}

/// <summary>The chip exchanges, table "luckySpinPersonalReward", keyed 1..n.</summary>
public sealed class LuckySpinPersonalRewardC : IReadTable
{
    private LuckySpinPersonalRewardC() { }

    public static OrderedDictionary<int, LuckySpinPersonalRewardData> mRewards => GameTables.Bound.LuckySpinPersonalRewards;

    public static void ReadForm(GameTables tables, string formName) => tables.LuckySpinPersonalRewards = TableLookup.Read<LuckySpinPersonalRewardData>(tables, formName);

    public static int GetCount() => mRewards.Count;

    /// <summary>The row with id index + 1 (index is 0-based); nothing outside 0..count−1.</summary>
    public static LuckySpinPersonalRewardData? GetDataByID(int index) =>
        index >= 0 && index < mRewards.Count ? mRewards.GetValueOrDefault(index + 1) : null;
}
