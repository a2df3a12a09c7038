/*
 * Chooses the state that follows loading from the save's IsGuide flag, GameGuide when set and
 * Gaming otherwise, then releases one user's hold on the wait spinner.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Flow;

/// <summary>Board ready: the guide on a first run, else play.</summary>
public sealed class GameFSM_BattleLoadEnd : IMachineState
{
    private readonly GameMain _main;

    public GameFSM_BattleLoadEnd(GameMain main) => _main = main;

    public void OnEnter()
    {
        _main.ChangeState(SaveManager.GuideDataOf(_main.Host).IsGuide ? EGameFSM_Condition.GameGuide : EGameFSM_Condition.Gaming);
        GameMain.ReleaseWaiting(_main.Host);
    }

    public void OnUpdate() { }
    public void OnExit() { }
}
