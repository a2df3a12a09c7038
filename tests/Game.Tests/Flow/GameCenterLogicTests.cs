/*
 * Tests the one-second game clock that counts down the income, merge and speed timers and moves
 * the rank clock up. Some tests call Tick directly to examine a single step, while one lets host
 * frames drive the clock to check its timing. GameMain supplies the state, GameDataCenter holds
 * the timers and the pause counter, and all three components sit on one object.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Flow;

public class GameCenterLogicTests
{
    /// <summary>
    /// Hands the host to the caller, who has to dispose it.
    /// </summary>
    private static (Host Host, GameMain Main, GameDataCenter Data, GameCenterLogic Clock) Boot()
    {
        var host = HeadlessHost.Create();
        var root = host.CreateObject("GameMain");
        var main = root.AddComponent<GameMain>();
        var data = root.AddComponent<GameDataCenter>();
        var clock = root.AddComponent<GameCenterLogic>();
        return (host, main, data, clock);
    }

    /// <summary>
    /// A timer at 0 still steps once, to -1, and then rests there, so 0 and -1 are different
    /// states. Merge and speed have separate bounds: 5000 written to both reads 1799 and 1079 after
    /// one tick.
    /// </summary>
    [Theory]
    // state, pause counter, income/merge/speed before → after one tick
    [InlineData(EGameFSM_Condition.Gaming, 0, 10, 10, 10, 9, 9, 9)]
    [InlineData(EGameFSM_Condition.Gaming, 1, 10, 10, 10, 10, 10, 10)]       // a panel holds play
    [InlineData(EGameFSM_Condition.GameGuide, 0, 10, 10, 10, 10, 10, 10)]    // the guide runs
    [InlineData(EGameFSM_Condition.Gaming, 0, 0, 0, 0, -1, -1, -1)]
    [InlineData(EGameFSM_Condition.Gaming, 0, -1, -1, -1, -1, -1, -1)]       // at -1 stays at -1
    [InlineData(EGameFSM_Condition.Gaming, 0, 5, 5000, 5000, 4, 1799, 1079)] // above the bound: the write holds it at the bound
    public void Tick_counts_timers_down_only_while_playing_unpaused(
        EGameFSM_Condition state, int paused, int income, int merge, int speed, int income2, int merge2, int speed2)
    {
        var (host, main, data, clock) = Boot();
        using var _ = host;
        main.ChangeState(state);
        data.UiStopBattleCount = paused;
        data.CurIncomeTimer = income;
        data.CurMechaMergeTimer = merge;
        data.CurMechaSpeedTimer = speed;
        clock.Tick();
        Assert.Equal((income2, merge2, speed2), (data.CurIncomeTimer, data.CurMechaMergeTimer, data.CurMechaSpeedTimer));
    }

    [Fact]
    public void Clock_fires_at_once_and_then_every_game_second()
    {
        var (host, main, data, _) = Boot();
        using var __ = host;
        main.ChangeState(EGameFSM_Condition.Gaming);
        data.CurMechaSpeedTimer = 100;
        // One frame of 0.1 s is already enough for the first tick, 100 to 99. The next 3 s, in
        // steps of 0.1 s, bring three more, down to 96.
        host.Step(0.1f);
        Assert.Equal(99, data.CurMechaSpeedTimer);
        host.RunSeconds(3f, 0.1f);
        Assert.Equal(96, data.CurMechaSpeedTimer);
    }

    [Fact]
    public void Rank_clock_advances_by_one_until_the_wait_is_reached()
    {
        var (host, main, data, clock) = Boot();
        using var _ = host;
        FortuneMerge.Game.Tables.FormManager.ReadFroms(host,
            new FortuneMerge.Engine.Platform.DirectoryTextAssets(FortuneMerge.Engine.Platform.DirectoryTextAssets.FindContentRoot()));
        Assert.True(FortuneMerge.Game.Tables.RankConfigC.GetCount() > 0);
        main.ChangeState(EGameFSM_Condition.Gaming);
        clock.Tick();
        clock.Tick();
        Assert.Equal(2f, data.CurTimerSpan);
        // Starts one short of the wait: the first tick gives 192, the second leaves it there, and
        // CanUpDuan is then true.
        data.SetRankClock(191);
        clock.Tick();
        clock.Tick();
        Assert.Equal(192f, data.CurTimerSpan);
        Assert.True(data.CanUpDuan);
    }
}
