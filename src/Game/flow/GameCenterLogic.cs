using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Flow;

/// <summary>The one-second game clock: counts the boost timers down and advances the rank clock while play runs.</summary>
public sealed class GameCenterLogic : Singleton<GameCenterLogic>
{
    private TimerHandle? _timer;

    protected override void Start()
    {
        if (!IsInstance) return;
        _timer = Host.Scheduler.Every(1f, Tick, firstDelay: 0f);
    }

    protected override void OnDestroy()
    {
        _timer?.Cancel();
        base.OnDestroy();
    }

    /// <summary>One second of the clock.</summary>
    public void Tick()
    {
        var main = GameMain.Of(Host);
        var data = GameDataCenter.Of(Host);
        if (main == null || data == null) return;
        if (main.CurGameStateType != EGameFSM_Condition.Gaming || data.UiStopBattleCount > 0) return;
        data.PassOneSecond();
    }
}
