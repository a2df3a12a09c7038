using System.Globalization;

namespace FortuneMerge.Game.Tables;

/// <summary>How prize rows name what they pay: reward ids "1001" to "1004".</summary>
public static partial class CommonRewardManager
{
    /// <summary>Separator of the draw numbers in a <c>shotTime</c> text.</summary>
    public const string ShotTimeSpitChar = ";";

    public static CommonRewardType GetRewardType(string ID) => ID switch
    {
        "1001" => CommonRewardType.Sun,
        "1002" => CommonRewardType.Coin,
        "1003" => CommonRewardType.IponeChip,
        "1004" => CommonRewardType.CoinBagChip,
        _ => CommonRewardType.None,
    };

    /// <summary>The id text as a number; 0 when it is none.</summary>
    public static int GetRewardID(string id) =>
        int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>The draw numbers of a <c>shotTime</c> text ("3;7;12"); parts that are no number are left out.</summary>
    public static List<int> GetShotTimeList(string shotTime)
    {
        var list = new List<int>();
        foreach (var part in shotTime.Split(ShotTimeSpitChar))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) list.Add(n);
        return list;
    }
}
