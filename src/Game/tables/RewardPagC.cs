using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>Reward kinds; also the id of the reward page a caller hands to the reward panel.</summary>
public enum RewardType
{
    FortuneLevel = 1,
    GetCoin = 2,
    GetFortune = 3,
    GetCoinPackge = 4,
    GetPhone = 5,
    FortuneLevel2 = 6,
}

/// <summary>The look of one reward screen.</summary>
public sealed class RewardPageInfo
{
    public int id;
    /// <summary>Sprite name of the reward picture.</summary>
    public string icon = "";
    /// <summary>Language key of the reward text; "{0}" takes the amount.</summary>
    public string info = "";
    /// <summary>Page kind, a <see cref="RewardType"/> value.</summary>
    public byte type;
    public bool ifHaveWithDraw;
    /// <summary>Language key of the double button's text.</summary>
    public string infoButton = "";
    public string infoDouble = "";
}

/// <summary>The reward pages, table "rewardPage".</summary>
public sealed class RewardPagC : IReadTable
{
    private RewardPagC() { }

    public static OrderedDictionary<int, RewardPageInfo> mRewardPages => GameTables.Bound.RewardPages;

    public static void ReadForm(GameTables tables, string formName) => tables.RewardPages = TableLookup.Read<RewardPageInfo>(tables, formName);

    /// <summary>The page of that id; an unknown id is logged and gives the last page.</summary>
    public static RewardPageInfo? GetInfoByID(int id) =>
        TableLookup.ByIdOrLast(mRewardPages, id, "RewardPagC表，出错id：{0}", GameTables.Bound.Log);

    public static RewardPageInfo? GetInfoByID(RewardType type) => GetInfoByID((int)type);
}
