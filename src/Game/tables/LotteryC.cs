/*
 * Keeps the lottery rows in a run slot: ReadForm replaces the whole map, and GetDataByKey searches
 * the current one, which starts empty before a load.
 */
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

    private static readonly RunSlot<OrderedDictionary<int, LotteryData>> MLotteryDatasSlot = new(() => new());
    public static OrderedDictionary<int, LotteryData> mLotteryDatas { get => MLotteryDatasSlot.ValueOrInitial; private set => MLotteryDatasSlot.Value = value; }

    public static void ReadForm(string formName) => mLotteryDatas = TableLookup.Read<LotteryData>(formName);

    /// <summary>
    /// An id without a row gives null, with no logged error or first-row fallback as in
    /// GameStageC.GetInfoById.
    /// </summary>
    public static LotteryData? GetDataByKey(int key) => mLotteryDatas.GetValueOrDefault(key);
}
