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

    private static readonly RunSlot<OrderedDictionary<int, FortuneInfo>> MFortuneInfosSlot = new(() => new());
    public static OrderedDictionary<int, FortuneInfo> mFortuneInfos { get => MFortuneInfosSlot.ValueOrInitial; private set => MFortuneInfosSlot.Value = value; }

    public static void ReadForm(string formName) => mFortuneInfos = TableLookup.Read<FortuneInfo>(formName);

    /// <summary>The row of that level; an unknown level is logged and gives the first row.</summary>
    public static FortuneInfo? GetInfoByLevel(int level) =>
        TableLookup.ByIdOrFirst(mFortuneInfos, level, "福卡信息出错，机甲ID：{0}");

    /// <summary>Number of levels (levels run 1..n).</summary>
    public static int GetCount() => mFortuneInfos.Count;

    /// <summary>All rows in file order.</summary>
    public static List<FortuneInfo> GetMechaDatas() => mFortuneInfos.Values.ToList();
}
