/*
 * Passes straight through on entry: the guide while the save's IsGuide is set, otherwise play,
 * after which one use of the wait spinner is let go.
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
        _main.ChangeState(SaveManager.GameGuideData.IsGuide ? EGameFSM_Condition.GameGuide : EGameFSM_Condition.Gaming);
        GameMain.ReleaseWaiting();
    }

    public void OnUpdate() { }
    public void OnExit() { }
}
