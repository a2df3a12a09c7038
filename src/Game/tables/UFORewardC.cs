using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One UFO prize: 1 mechas, 2 speed-up, 3 double income, 4 auto-merge.</summary>
public sealed class UFORewardData
{
    public int id;
    public int rewardType;
    /// <summary>Number of mechas (kind 1).</summary>
    public int rewardNumber;
    /// <summary>Minutes of the boost (kinds 2 to 4).</summary>
    public int rewardTime;
    public int probability;
    public int rewardPrice;
}

/// <summary>The UFO prizes, table "ufoReward".</summary>
public sealed class UFORewardC : IReadTable
{
    private UFORewardC() { }

    public static OrderedDictionary<int, UFORewardData> mRewards => GameTables.Bound.UfoRewards;

    public static void ReadForm(GameTables tables, string formName) => tables.UfoRewards = TableLookup.Read<UFORewardData>(tables, formName);

    /// <summary>The prize text; empty for an unknown kind.</summary>
    public static string GetUnit(UFORewardData item) => item.rewardType switch
    {
        1 => string.Format(LanguageC.GetLanguageText("UFO_FORT_TEXT"), item.rewardNumber),
        2 => string.Format(LanguageC.GetLanguageText("UFO_SPEED_BUFF_TEXT"), item.rewardTime),
        3 => string.Format(LanguageC.GetLanguageText("UFO_DOUBLE_BUFF_TEXT"), item.rewardTime),
        4 => string.Format(LanguageC.GetLanguageText("UFO_AUTO_BUFF_TEXT"), item.rewardTime),
        _ => "",
    };
}
