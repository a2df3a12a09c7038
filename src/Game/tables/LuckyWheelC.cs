using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>What a lucky-wheel segment pays.</summary>
public enum LuckyWheelRewardType
{
    Coin = 1,
    Star = 2,
    Machine = 3,
    Income = 4,
    Speed = 5,
    Auto = 6,
}

/// <summary>One lucky-wheel segment. Set s (1..5) is rows 6(s−1)+1 .. 6(s−1)+6.</summary>
public sealed class LuckyWheelRewardData
{
    public int id;
    /// <summary>A <see cref="LuckyWheelRewardType"/> value.</summary>
    public int type;
    /// <summary>Weight in percent within its set.</summary>
    public int probability;
    public int awardValue;
    public string icon = "";
}

/// <summary>The lucky-wheel prizes, table "luckyWheel".</summary>
public sealed class LuckyWheelC : IReadTable
{
    private LuckyWheelC() { }

    public static OrderedDictionary<int, LuckyWheelRewardData> mRewards => GameTables.Bound.LuckyWheelRewards;

    public static void ReadForm(GameTables tables, string formName) => tables.LuckyWheelRewards = TableLookup.Read<LuckyWheelRewardData>(tables, formName);

    /// <summary>The segment text of a reward kind filled with its value; empty for an unknown kind.</summary>
    public static string GetUnit(int type, int value)
    {
        var key = type switch
        {
            1 => "LUCKY_COIN_BUFF_TEXT",
            2 => "LUCKY_STARCOIN_TEXT",
            3 => "LUCKY_MECHA_TEXT",
            4 => "LUCKY_GAIN_BUFF_TEXT",
            5 => "LUCKY_SPEED_BUFF_TEXT",
            6 => "LUCKY_AUTO_BUFF_TEXT",
            _ => null,
        };
        return key == null ? "" : string.Format(LanguageC.GetLanguageText(key), value);
    }

    /// <summary>Sprite name (atlas "LuckyWheel") of a reward kind; empty for an unknown kind.</summary>
    public static string GetIcon(int type) => type switch
    {
        1 => "coin_1",
        2 => "star_1",
        3 => "pao_1",
        4 => "coin_up",
        5 => "attack_1",
        6 => "auto_1",
        _ => "",
    };
}
