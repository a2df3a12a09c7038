using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One work shift. Ids 1 and 2 run on the device and pay coins; higher ids run on the server.</summary>
public sealed class MakeMoneyRewardData
{
    public int id;
    public string serverId = "";
    /// <summary>Language key of the shift's name.</summary>
    public string title = "";
    /// <summary>1 server coins (<see cref="ptNum"/> × the player's proportion); 2 board coins (<see cref="ptNum"/> minutes of income).</summary>
    public int rewardType;
    /// <summary>Minutes the shift lasts.</summary>
    public int workTime;
    public int canDouble;
    public int ptNum;
    /// <summary>Sprite name in the "MakeMoney" atlas.</summary>
    public string icon = "";
    public int numberOfTimes;
    public int rewardPageId;
}

/// <summary>The work shifts, table "work", keyed 1..n.</summary>
public sealed class MakeMoneyRewardC : IReadTable
{
    private MakeMoneyRewardC() { }

    public static OrderedDictionary<int, MakeMoneyRewardData> mMakeMoneyRewards => GameTables.Bound.MakeMoneyRewards;

    public static void ReadForm(GameTables tables, string formName) => tables.MakeMoneyRewards = TableLookup.Read<MakeMoneyRewardData>(tables, formName);
}
