using FortuneMerge.Engine.World;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The object that owns play on the merge board: loads the scene and the board, restores the saved entities,
/// tells the flow when the board is ready, and is the entry for buying, selling and announcing a new highest
/// level. It raises the board's own notification channel, the battle event (kept by the run's FightCallManager).
/// </summary>
public class GameModelBase : Component
{
    public EGameModelType GameModelType { get; protected set; }

    /// <summary>The stage row of <see cref="GameDataCenter.CurStageID"/>; its scenePrefab names the scene.</summary>
    public GameStageInfo? mGameStageInfo;

    /// <summary>Templates to preload before the board is built, in insertion order.</summary>
    public readonly OrderedDictionary<string, PrefabInfo> mAllPrefab = new(StringComparer.Ordinal);

    public int mCurLoadPrefabSum;

    private bool _battleDataStarted;

    public PlayerControllerEx? CurPlayerController { get; private set; }

    /// <summary>The board scene's camera, once the scene is there.</summary>
    public Camera2D? SceneCamera { get; protected set; }

    /// <summary>Starts loading: the controller, then the scene and the board preloaded before the board is built.</summary>
    public virtual void Init()
    {
        mAllPrefab.Clear();
        mCurLoadPrefabSum = 0;
        _battleDataStarted = false;
        mGameStageInfo = GameStageC.GetInfoById(GameDataCenter.Of(Host)?.CurStageID ?? 0);
        CurPlayerController = GameObject.GetComponent<PlayerControllerEx>() ?? GameObject.AddComponent<PlayerControllerEx>();
        GameObject.GetOrAddComponent<BoardCursor>();
        if (mGameStageInfo == null)
        {
            Host.Logger<GameModelBase>().Error("没有关卡数据，无法加载棋盘。");
            return;
        }

        mAllPrefab[mGameStageInfo.scenePrefab] = new PrefabInfo(1, EPrefabType.Scene);
        mAllPrefab[BoardTemplates.PosManagerName] = new PrefabInfo(1, EPrefabType.Item);
        AddPanelPrefabs();
        AddMechaPrefabs();

        var pool = PoolManager.Of(Host);
        foreach (var (name, info) in mAllPrefab) pool.PretreatmentPrefab(name, info.mType, info.mCount, OnePreloadDone);
    }

    /// <summary>Panels to preload with the board; none in this game.</summary>
    protected virtual void AddPanelPrefabs() { }

    /// <summary>Entities to preload with the board; none beyond what the scene step asks for.</summary>
    protected virtual void AddMechaPrefabs() { }

    private void OnePreloadDone()
    {
        mCurLoadPrefabSum++;
        if (mCurLoadPrefabSum < mAllPrefab.Count || _battleDataStarted) return;
        _battleDataStarted = true;
        InitBattleData();
    }

    /// <summary>Brings in the scene, parented to this object.</summary>
    public virtual void InitBattleData()
    {
        if (mGameStageInfo == null) return;
        PoolManager.Of(Host).GetPrefab(mGameStageInfo.scenePrefab, GameObject, EPrefabType.Scene, OnSceneReady);
    }

    private void OnSceneReady(GameObject scene, object[]? _)
    {
        SceneCamera = scene.GetComponentInChildren<Camera2D>(includeInactive: true);
        if (CurPlayerController != null) CurPlayerController.SceneCamera = SceneCamera;
        PoolManager.Of(Host).PretreatmentPrefab(BoardTemplates.FortuneName(1), EPrefabType.Item, 2,
            () => GameFlow.Of(Host)?.ChangeState(EGameFSM_Condition.BattleLoadEnd));
    }

    /// <summary>Every purchase attempt recomputes the offered level and re-checks the purchase tasks.</summary>
    public virtual void BuyMecha(int mechaLevel, int realityLevel, EMoneyType type, Action<EBuyReturnType>? callback)
    {
        var data = GameDataCenter.Of(Host);
        if (data != null) data.CurBestMechaLevel = 0;
        BoardHooks.Of(Host).TryPurchase();
    }

    /// <summary>A gift of entities: no effect in this game, and the callback is not called.</summary>
    public virtual void MechaPresented(int mechaLevel, int number, Action<bool>? callback) { }

    public void ChangeMaxMechaLevel() => GameBattelEvent(EPlayerEventType.ChangeMaxMechaLevel, null, []);

    /// <summary>Raises the battle event; without listeners nothing happens.</summary>
    public void GameBattelEvent(EPlayerEventType type, Action<bool>? call, object[] numStack) => FightCallManager.Of(Host).Raise(type, call, numStack);
}
