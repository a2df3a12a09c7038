using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One enemy (the game has no battle; the table is kept for its readers).</summary>
public sealed class EnemyInfo
{
    public int id;
    public string name = "";
    public string prefab = "";
    public int hp;
    public float def;
    public int price;
    public int itemId;
}

/// <summary>The enemies. Not loaded at start-up.</summary>
public sealed class EnemyC : IReadTable
{
    private EnemyC() { }

    public static OrderedDictionary<int, EnemyInfo> mEnemyInfos => GameTables.Bound.EnemyInfos;

    public static void ReadForm(GameTables tables, string formName) => tables.EnemyInfos = TableLookup.Read<EnemyInfo>(tables, formName);

    /// <summary>The enemy of that id; an unknown id is logged and gives the first enemy (nothing on an empty table).</summary>
    public static EnemyInfo? GetInfoById(int id) => TableLookup.ByIdOrFirst(mEnemyInfos, id, "机甲信息出错，机甲ID：{0}", GameTables.Bound.Log);
}
