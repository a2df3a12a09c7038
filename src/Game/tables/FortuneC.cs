using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One level of fortune entity.</summary>
public sealed class FortuneInfo
{
    public int level;
    /// <summary>Language key of the entity's name.</summary>
    public string name = "";
    /// <summary>Sprite name of its picture.</summary>
    public string icon = "";
    public int unlockPrize;
}

/// <summary>The fortune levels, table "infoFortune", keyed by level.</summary>
public sealed class FortuneC : IReadTable
{
    private FortuneC() { }

    public static OrderedDictionary<int, FortuneInfo> mFortuneInfos => GameTables.Bound.FortuneInfos;

    public static void ReadForm(GameTables tables, string formName) => tables.FortuneInfos = TableLookup.Read<FortuneInfo>(tables, formName);

    /// <summary>The row of that level; an unknown level is logged and gives the first row.</summary>
    public static FortuneInfo? GetInfoByLevel(int level) =>
        TableLookup.ByIdOrFirst(mFortuneInfos, level, "福卡信息出错，机甲ID：{0}", GameTables.Bound.Log);

    /// <summary>Number of levels (levels run 1..n).</summary>
    public static int GetCount() => mFortuneInfos.Count;

    /// <summary>All rows in file order.</summary>
    public static List<FortuneInfo> GetMechaDatas() => mFortuneInfos.Values.ToList();
}
