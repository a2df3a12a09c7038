using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>One stage: which game mode runs and on which board scene.</summary>
public sealed class GameStageInfo
{
    public int id;
    /// <summary>1 endless (the only mode that loads), 2 level mode (not available).</summary>
    public int gameModel;
    public string battlePlatformPrefab = "";
    /// <summary>Template name of the board scene the game mode loads.</summary>
    public string scenePrefab = "";
    public string enemyPrefab = "";
}

/// <summary>The stage table "GameStageForm".</summary>
public sealed class GameStageC : IReadTable
{
    private GameStageC() { }

    public static OrderedDictionary<int, GameStageInfo> mStageInfos => GameTables.Bound.StageInfos;

    public static void ReadForm(GameTables tables, string formName) => tables.StageInfos = TableLookup.Read<GameStageInfo>(tables, formName);

    /// <summary>The stage of that id; an unknown id is logged and gives the first stage.</summary>
    public static GameStageInfo? GetInfoById(int id) =>
        GetInfoById(GameTables.Bound, id);

    /// <summary>The same in that run's tables.</summary>
    public static GameStageInfo? GetInfoById(GameTables tables, int id) =>
        TableLookup.ByIdOrFirst(tables.StageInfos, id, "关卡信息出错，关卡ID：{0}", tables.Log);
}
