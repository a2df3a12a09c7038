using FortuneMerge.Engine.World;
using FortuneMerge.Engine;
using FortuneMerge.Game.Activities.Tasks;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The object that owns play on the merge board: loads the scene and the board, restores the saved entities,
/// tells the flow when the board is ready, and is the entry for buying, selling and announcing a new highest
/// level. It also carries the board's own notification channel, the battle event.
/// </summary>
public class GameModelBase : Component
{
    private static readonly RunSlot<GameBattleEventHandler?> BattleEvent = new(() => null);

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

    /// <summary>The run's battle event.</summary>
    public static event GameBattleEventHandler? EGameBattleEvent
    {
        add => BattleEvent.Value = (GameBattleEventHandler?)Delegate.Combine(BattleEvent.Value, value);
        remove => BattleEvent.Value = (GameBattleEventHandler?)Delegate.Remove(BattleEvent.Value, value);
    }

    /// <summary>Starts loading: the controller, then the scene and the board preloaded before the board is built.</summary>
    public virtual void Init()
    {
        mAllPrefab.Clear();
        mCurLoadPrefabSum = 0;
        _battleDataStarted = false;
        mGameStageInfo = GameStageC.GetInfoById(GameDataCenter.Instance?.CurStageID ?? 0);
        CurPlayerController = GameObject.GetComponent<PlayerControllerEx>() ?? GameObject.AddComponent<PlayerControllerEx>();
        GameObject.GetOrAddComponent<BoardCursor>();
        if (mGameStageInfo == null)
        {
            Log.Error("没有关卡数据，无法加载棋盘。");
            return;
        }

        mAllPrefab[mGameStageInfo.scenePrefab] = new PrefabInfo(1, EPrefabType.Scene);
        mAllPrefab[BoardTemplates.PosManagerName] = new PrefabInfo(1, EPrefabType.Item);
        AddPanelPrefabs();
        AddMechaPrefabs();

        var pool = PoolManager.Instance;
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
        PoolManager.Instance.GetPrefab(mGameStageInfo.scenePrefab, GameObject, EPrefabType.Scene, OnSceneReady);
    }

    private void OnSceneReady(GameObject scene, object[]? _)
    {
        SceneCamera = scene.GetComponentInChildren<Camera2D>(includeInactive: true);
        if (CurPlayerController != null) CurPlayerController.SceneCamera = SceneCamera;
        PoolManager.Instance.PretreatmentPrefab(BoardTemplates.FortuneName(1), EPrefabType.Item, 2,
            () => GameFlow.Instance?.ChangeState(EGameFSM_Condition.BattleLoadEnd));
    }

    /// <summary>Every purchase attempt recomputes the offered level and re-checks the purchase tasks.</summary>
    public virtual void BuyMecha(int mechaLevel, int realityLevel, EMoneyType type, Action<EBuyReturnType>? callback)
    {
        var data = GameDataCenter.Instance;
        if (data != null) data.CurBestMechaLevel = 0;
        Activities.Common.ActivityServices.Get<TaskDataManager>()?.AlterData(Handler.CheckBuyCount);
    }

    /// <summary>A gift of entities: no effect in this game, and the callback is not called.</summary>
    public virtual void MechaPresented(int mechaLevel, int number, Action<bool>? callback) { }

    public void ChangeMaxMechaLevel() => GameBattelEvent(EPlayerEventType.ChangeMaxMechaLevel, null, []);

    /// <summary>Raises the battle event; without listeners nothing happens.</summary>
    public void GameBattelEvent(EPlayerEventType type, Action<bool>? call, object[] numStack) => RaiseBattleEvent(type, call, numStack);

    internal static void RaiseBattleEvent(EPlayerEventType type, Action<bool>? call, object[] numStack) =>
        BattleEvent.ValueOrInitial?.Invoke(type, call, numStack);
}
