/*
 * Does its work once per entry: reports the game start, lets the wait spinner go, updates the
 * player data and requests the bubble manager, which is initialised when its prefab is delivered.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Flow;

/// <summary>Normal play.</summary>
public sealed class GameFSM_Gameing : IMachineState
{
    private readonly GameMain _main;

    public GameFSM_Gameing(GameMain main) => _main = main;

    public void OnEnter()
    {
        GameDotting.Instance?.SetAfDotting(EAfDottingType.game_start, null);
        GameMain.ReleaseWaiting();
        SaveManager.Instance?.mPlayerData.SetPlayerLogin();
        // Unlike analytics and the save, the pool is not null-checked, so it must exist before
        // play begins.
        PoolManager.Instance.GetPrefab("pk_BubbleManager", _main.GameObject, EPrefabType.Item,
            (go, _) => go.GetComponent<BubbleManager>()?.Init(), null);
    }

    public void OnUpdate() { }
    public void OnExit() { }
}
