using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One lottery prize (the server draws; the client only loads the rows).</summary>
public sealed class LotteryData
{
    public int id;
    public int amount;
    public int weight;
    public int limitCount;
    public int rewardPageId;
    public int canDouble;
}

/// <summary>The lottery prizes, table "lottery".</summary>
public sealed class LotteryC : IReadTable
{
    private LotteryC() { }

    public static OrderedDictionary<int, LotteryData> mLotteryDatas => GameTables.Bound.LotteryDatas;

    public static void ReadForm(GameTables tables, string formName) => tables.LotteryDatas = TableLookup.Read<LotteryData>(tables, formName);

    /// <summary>
    /// An id without a row gives null, with no logged error or first-row fallback as in
    /// GameStageC.GetInfoById.
    /// </summary>
    public static LotteryData? GetDataByKey(int key) => mLotteryDatas.GetValueOrDefault(key);
}
