using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One prize cell of the turn table. The reward kind and id come from <see cref="type"/>.</summary>
public sealed class LuckySpinData : ICommonReward
{
    public int id { get; set; }
    public string portId { get; set; } = "";
    /// <summary>Language key of a format whose "{0}" takes the amount.</summary>
    public string des { get; set; } = "";
    /// <summary>Reward id text ("1002" coins, "1003" phone chips, "1004" coin-bag chips).</summary>
    public string type { get; set; } = "";
    public string rwdIcon { get; set; } = "";
    public float amount { get; set; }
    public int canDouble { get; set; }
    public int weight { get; set; }
    public float maxAmount { get; set; }
    public string shotTime { get; set; } = "";
    public List<int> shotTimeList { get; set; } = new();
    public CommonRewardType rewardType { get; set; }
    public int rewardID { get; set; }
    public int giveCount { get; set; }
}

/// <summary>The turn-table prizes, table "luckySpin", keyed by cell id 1..n.</summary>
public sealed class LuckySpinC : IReadTable
{
    private LuckySpinC() { }

    public static OrderedDictionary<int, LuckySpinData> mLuckySpinDatas => GameTables.Bound.LuckySpinDatas;

    public static void ReadForm(GameTables tables, string formName)
    {
        var map = TableLookup.Read<LuckySpinData>(tables, formName);
        foreach (var row in map.Values)
        {
            row.rewardType = CommonRewardManager.GetRewardType(row.type);
            row.rewardID = CommonRewardManager.GetRewardID(row.type);
            row.shotTimeList = CommonRewardManager.GetShotTimeList(row.shotTime);
        }
        tables.LuckySpinDatas = map;
    }

    public static LuckySpinData? GetLuckySpinDataByIndex(int Index) => mLuckySpinDatas.GetValueOrDefault(Index);

    public static ICommonReward? GetICommonRewardDataByIndex(int Index) => GetLuckySpinDataByIndex(Index);

    /// <summary>Every prize in file order.</summary>
    public static List<ICommonReward> GetRewardPool() => mLuckySpinDatas.Values.Cast<ICommonReward>().ToList();
}
