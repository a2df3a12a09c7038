using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Flow;

/// <summary>Loads the game mode of the stage row, then the board screen.</summary>
public sealed class GameFSM_BattleLoadBegin : IMachineState
{
    private readonly GameMain _main;

    public GameFSM_BattleLoadBegin(GameMain main) => _main = main;

    public void OnEnter()
    {
        var stageId = GameDataCenter.Instance?.CurStageID ?? 0;
        var stage = GameStageC.GetInfoById(stageId);
        switch (stage?.gameModel)
        {
            case 1:
                PoolManager.Instance.GetPrefab("pk_GameModelEndless", _main.GameObject, EPrefabType.Logic, (go, _) =>
                {
                    var mode = go.GetComponent<GameModelBase>();
                    if (mode == null)
                    {
                        Log.Error("游戏模式预制体缺少 GameModelBase: " + go.Name);
                        return;
                    }
                    _main.CurModelBase = mode;
                    mode.Init();
                    UIManager.Instance?.AddUI("pkUIFightPanel", UIMatchType.Height, UiType.Full,
                        (panel, _) => panel.GetComponent<IPanelInit>()?.Init(), null);
                }, null);
                break;
            case 2:
                Log.Error(string.Format("该游戏模式暂未开放，关卡ID：{0}", stageId));
                break;
            default:
                Log.Error(string.Format("游戏关卡表出错，关卡ID：{0}", stageId));
                break;
        }

        EventListenerManager.Register(EGameEvet.OfflineReward, (_, arg) =>
        {
            if (arg is EventBigInter big) OfflineRewardManager.BoardRestored(_main.Host, big.Value);
        });
    }

    public void OnUpdate() { }
    public void OnExit() { }
}
