using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One rank level.</summary>
public sealed class RankConfigData
{
    public int level;
    public string name = "";
    /// <summary>Number shown on the badge.</summary>
    public int rankLevel;
    public int awardAtk;
    public int awardSale;
    public int awardSaleAll;
    public int awardStar;
    public int awardGold;
    /// <summary>Template name of the badge.</summary>
    public string iconName = "";
    public string nameColor = "";
    /// <summary>Language key of the rank name, a format whose "{0}" takes " " and the rank number.</summary>
    public string language = "";
    /// <summary>The production per payment this rank expects of the board (a whole number of any size).</summary>
    public string recommendOutput = "";

    public System.Numerics.BigInteger RecommendOutput =>
        System.Numerics.BigInteger.TryParse(recommendOutput, System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : System.Numerics.BigInteger.Zero;
}

/// <summary>The rank ladder, table "rankConfig", keyed by level 1..n.</summary>
public sealed class RankConfigC : IReadTable
{
    private RankConfigC() { }

    public static OrderedDictionary<int, RankConfigData> mRankConfigs => GameTables.Bound.RankConfigs;

    public static void ReadForm(GameTables tables, string formName) => tables.RankConfigs = TableLookup.Read<RankConfigData>(tables, formName);

    public static int GetCount() => mRankConfigs.Count;

    /// <summary>The rank of that level, at least the first; levels at or above the count give the last rank.</summary>
    public static RankConfigData? GetDataById(int Level)
    {
        var count = mRankConfigs.Count;
        var level = Level < count ? Math.Max(Level, 1) : count;
        return mRankConfigs.GetValueOrDefault(level);
    }
}
