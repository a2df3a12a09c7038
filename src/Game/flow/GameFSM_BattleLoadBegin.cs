/*
 * Turns the current stage's table row into a running game mode on entry. For model 1 the mode
 * prefab is loaded under the root object, and its callback stores and initialises the mode, then
 * opens the fight panel; other models only log an error. No state change is requested here, so the
 * flow stays in this state until other code calls ChangeState.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Flow;

/// <summary>Loads the game mode of the stage row, then the board screen.</summary>
public sealed class GameFSM_BattleLoadBegin : IMachineState
{
    private readonly GameMain _main;

    public GameFSM_BattleLoadBegin(GameMain main) => _main = main;

    public void OnEnter()
    {
        var host = _main.Host;
        var log = host.Logger<GameFSM_BattleLoadBegin>();
        // Without a data centre the id is 0; a missing row makes gameModel null and lands in the
        // default branch.
        var stageId = GameDataCenter.Of(host)?.CurStageID ?? 0;
        var stage = GameStageC.GetInfoById(GameTables.Of(host), stageId);
        switch (stage?.gameModel)
        {
            case 1:
                PoolManager.Of(host).GetPrefab("pk_GameModelEndless", _main.GameObject, EPrefabType.Logic, (go, _) =>
                {
                    var mode = go.GetComponent<GameModelBase>();
                    if (mode == null)
                    {
                        log.Error("游戏模式预制体缺少 GameModelBase: " + go.Name);
                        return;
                    }
                    // Set before Init and the panel, so code reached from either can already read
                    // CurModelBase.
                    _main.CurModelBase = mode;
                    mode.Init();
                    UIManager.Of(host)?.AddUI("pkUIFightPanel", UIMatchType.Height, UiType.Full,
                        (panel, _) => panel.GetComponent<IPanelInit>()?.Init(), null);
                }, null);
                break;
            case 2:
                log.Error(string.Format("该游戏模式暂未开放，关卡ID：{0}", stageId));
                break;
            default:
                log.Error(string.Format("游戏关卡表出错，关卡ID：{0}", stageId));
                break;
        }

        // Registered whatever the switch did; arguments other than EventBigInter are ignored.
        GameEventBus.Of(host).Register(EGameEvet.OfflineReward, (_, arg) =>
        {
            if (arg is EventBigInter big) OfflineRewardManager.Of(_main.Host).BoardRestored(big.Value);
        });
    }

    public void OnUpdate() { }
    public void OnExit() { }
}
