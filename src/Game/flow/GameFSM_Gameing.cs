/*
 * Does its work once on entry: reports the game start, releases one hold on the wait spinner,
 * calls SetPlayerLogin on the saved player data and requests the bubble manager under the root
 * object.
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
        var host = _main.Host;
        GameDotting.Of(host)?.SetAfDotting(EAfDottingType.game_start, null);
        GameMain.ReleaseWaiting(host);
        SaveManager.Of(host)?.mPlayerData.SetPlayerLogin();
        // Init runs in the load callback, because the component exists only once the prefab does.
        PoolManager.Of(host).GetPrefab("pk_BubbleManager", _main.GameObject, EPrefabType.Item,
            (go, _) => go.GetComponent<BubbleManager>()?.Init(), null);
    }

    public void OnUpdate() { }
    public void OnExit() { }
}
