/*
 * Drives the activities' requests against a loopback server and checks what is paid, counted and
 * shown when a reply is lost, refused or asked for twice. Start hands each test a logged-in run,
 * and run.Until advances it until a condition holds or its limit runs out, so a condition that is
 * constantly false is a plain wait. Request turns an exchange name into a delegate, which lets one
 * theory put different managers through the same steps. The connection state and the save manager
 * are static and shared between tests, so each test sets the state back to Non in its finally
 * block.
 */
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Activities.Lottery;
using FortuneMerge.Game.Activities.MakeMoney;
using FortuneMerge.Game.Activities.Tasks;
using FortuneMerge.Game.Activities.TurnTable;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Game.UI;

using static FortuneMerge.Game.Tests.Activities.ActivityRun;
using FortuneMerge.Game.Activities.Lottery.Panels;
using FortuneMerge.Game.Activities.TurnTable.Panels;
using FortuneMerge.Game.Activities.Common.Panels;

namespace FortuneMerge.Game.Tests.Activities;

/// <summary>The activities' requests against the real server on loopback: lost replies, and what must be paid once.</summary>
public class ActivityExchangeTests
{
    /// <summary>The server's clock, ahead of the real one by what a test says.</summary>
    private sealed class ShiftedClock : TimeProvider
    {
        /// <summary>
        /// Read again on each call, so a test can move the server's time while the server is
        /// running. Left at zero, the server runs on real time.
        /// </summary>
        public TimeSpan Ahead;
        /// <summary>
        /// Only the wall clock is shifted; timestamps and timers taken from this provider keep
        /// their real pace.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Ahead;
    }

    /// <summary>Sends one request of an exchange; the continuation runs only when a reply was applied.</summary>
    private static Func<Action, bool> Request(FortuneMerge.Engine.Host host, string exchange)
    {
        // The switch picks the delegate now, but the manager is looked up each time the delegate
        // is called. The returned bool says whether the request went out, not whether it was
        // answered.
        switch (exchange)
        {
            case "turntable_play":
                return done => ActivityServices.Get<TurnTableManager>(host)!.turntable_play(done);
            case "turntable_taskfinish":
                return done => ActivityServices.Get<TurnTableTaskManager>(host)!.turntable_taskfinish(LuckySpinTaskC.mTaskList[0].id, done);
            case "turntable_getreward":
                return done => ActivityServices.Get<TurnTableTaskManager>(host)!.turntable_getreward(2, done);
            case "lottery_play":
                return done => ActivityServices.Get<LotteryDataManager>(host)!.lottery_play(done);
            case "dailytask_getreward":
                return done =>
                {
                    // A claim needs a finished task. One AlterData step is enough for this
                    // handler, and the state check keeps a second send from adding progress again.
                    var tasks = ActivityServices.Get<TaskDataManager>(host)!;
                    var task = tasks.mDailyTaskLists[(int)Handler.CheckMaxLvlUp];
                    if (task.state == TaskState.UnFinish) tasks.AlterData(Handler.CheckMaxLvlUp);
                    return tasks.Claim(true, task, _ => done());
                };
            case "makemoney_beginwork":
                return done =>
                {
                    var work = ActivityServices.Get<MakeMoneyDataManager>(host)!;
                    var ran = false;
                    // StartJob returns nothing, so the outcome is read from its callback and
                    // IsBusy. A callback that has run by the return line without a busy job means
                    // nothing was started, giving false; one still pending gives true, for the
                    // request is under way. done is called only if the job really runs, since the
                    // callback alone does not prove a start.
                    work.StartJob(MakeMoneyDataManager.LastLocalJob + 1, () => { ran = true; if (work.IsBusy) done(); });
                    return !ran || work.IsBusy;
                };
            case "starbank_video":
                return done => ActivityServices.Get<StarVideoManager>(host)!.ClaimWatched(_ => done());
            default:
                // A mistyped exchange name fails the test here, before the server is stopped.
                throw new ArgumentException(exchange);
        }
    }

    [Theory]
    [InlineData("turntable_play")]
    [InlineData("turntable_taskfinish")]
    [InlineData("turntable_getreward")]
    [InlineData("lottery_play")]
    [InlineData("dailytask_getreward")]
    [InlineData("makemoney_beginwork")]
    public async Task A_lost_reply_pays_and_counts_nothing_takes_the_spinner_down_and_the_same_request_works_again(string exchange)
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, "lost-" + exchange);
        try
        {
            // The same delegate is used for the lost and the repeated request, so both go through
            // identical code.
            var send = Request(run.Host, exchange);
            var diamonds = run.Player.PlayerDiamond;
            var chances = SaveManager.Instance!.mSaveTurnTableData.TurnTableChance;
            // The server stops only after the login, so the client still believes it is connected
            // and sends a request that nobody answers.
            await server.StopAsync();

            var answered = false;
            Assert.True(send(() => answered = true), exchange + " was not sent");
            // The blocker going away marks the end of the failed request; the checks below mean
            // nothing before that.
            Assert.True(run.Until(() => !pkUIWaittingPanel.IsBlocking(run.Host), 6000));
            // A further wait gives a late continuation time to show itself before its absence is
            // asserted.
            run.Until(() => false, 30);
            Assert.False(answered);
            Assert.True(run.Log.Contains(exchange + " 请求失败"));
            Assert.Equal(diamonds, run.Player.PlayerDiamond);
            Assert.Equal(chances, SaveManager.Instance!.mSaveTurnTableData.TurnTableChance);
            // This matters for makemoney_beginwork: a start whose reply was lost must not leave
            // the job marked as running.
            Assert.False(ActivityServices.Get<MakeMoneyDataManager>(run.Host)!.IsBusy);

            await server.RestartAsync();
            // Being sent at all shows that the lost request left no "in progress" mark behind,
            // which would turn this one away.
            Assert.True(send(() => answered = true));
            Assert.True(run.Until(() => answered, 6000), exchange + " got no answer once the server was back");
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    [Fact]
    public async Task The_task_refresh_after_a_reconnection_blocks_no_touch_and_shows_no_tip_when_it_fails()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, "quiet-1");
        try
        {
            var tasks = ActivityServices.Get<TaskDataManager>(run.Host)!;
            tasks.GetTasksState(null);
            Assert.False(pkUIWaittingPanel.IsBlocking(run.Host));
            // Lets the first refresh be answered while the server is still up, so the failure
            // logged later belongs to the second one.
            run.Until(() => false, 60);

            await server.StopAsync();
            tasks.GetTasksState(null);
            Assert.False(pkUIWaittingPanel.IsBlocking(run.Host));
            // Waits for the logged failure first; looking for tips earlier would find none
            // whatever the code did.
            Assert.True(run.Until(() => run.Log.Contains("dailytask_openpanel 请求失败"), 6000));
            run.Until(() => false, 10);
            Assert.Empty(Tips(run));
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    /// <summary>The doubling panel opened for a paid reward, closed with its button once its count-down allows.</summary>
    private static void TakeRewardPanel(NetRun run)
    {
        FortuneMerge.Game.Ads.Panels.CommonPanel? reward = null;
        Assert.True(run.Until(() => (reward = ActivityUi.Find<FortuneMerge.Game.Ads.Panels.CommonPanel>(run.Host)) != null, 6000), "no reward panel");
        var close = reward!.GameObject.FindDeep(FortuneMerge.Game.Ads.Panels.CommonPanel.CloseButtonName)!;
        // The click is repeated on each check of the condition, because presses made before the
        // count-down ends do not close the panel. The loop stops once the panel is inactive.
        Assert.True(run.Until(() =>
        {
            UITestDriver.Click(run.Host, close);
            return !reward.GameObject.ActiveInHierarchy;
        }, 3000), "the reward panel did not close");
    }

    [Fact]
    public async Task The_lottery_spends_its_free_draws_before_it_asks_for_a_video()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, "lottery-1");
        try
        {
            pkUILotteryPanel.Open(run.Host);
            pkUILotteryPanel? panel = null;
            Assert.True(run.Until(() => (panel = ActivityUi.Find<pkUILotteryPanel>(run.Host)) != null, 6000));
            var manager = ActivityServices.Get<LotteryDataManager>(run.Host)!;
            // The counts are read only once the server's reply to the opening has been recorded.
            Assert.True(run.Until(() => manager.Record.lotteryOpenPanel_EsData != null, 6000));
            // A click is a press and, a frame later, a release: while the panel still grows open its button moves
            // between the two and the release misses it, so let the opening finish first.
            run.Host.RunSeconds(1f);
            var free = manager.GetCanPlayCount(LotteryDataManager.ChanceType.Free);
            var videos = manager.GetCanPlayCount(LotteryDataManager.ChanceType.RV);
            // With no free draws the loop below would not run and would prove nothing; with no
            // videos the last part would have nothing to leave unspent.
            Assert.True(free > 0 && videos > 0);

            // With three free draws, for example, the free count must read 2, 1 and 0 after the
            // draws while the video count stays the same.
            for (var draw = 1; draw <= free; draw++)
            {
                var before = run.Player.PlayerDiamond;
                // The draw is sent only while connected: wait out a login still settling (the run logs in as it starts).
                Assert.True(run.Until(() => HttpNetController.CurHttpNetState == EHttpNetState.Connection
                    && UITestDriver.Find(run.Host, pkUILotteryPanel.PlayButtonName) is { } b && UITestDriver.IsReachable(run.Host, b), 6000));
                Assert.True(UITestDriver.Click(run.Host, pkUILotteryPanel.PlayButtonName));
                // The start is awaited before the end: IsDrawing is still false until the draw
                // begins, so waiting for the end alone could pass at once.
                Assert.True(run.Until(() => panel!.IsDrawing, 6000));
                Assert.True(run.Until(() => !panel!.IsDrawing, 6000));
                Assert.Equal(free - draw, manager.GetCanPlayCount(LotteryDataManager.ChanceType.Free));
                Assert.Equal(videos, manager.GetCanPlayCount(LotteryDataManager.ChanceType.RV));
                // The balance must be the total the server sent, not a sum worked out by the
                // client.
                Assert.Equal((int)manager.Record.lotteryPlay_EsData!.totalCount, run.Player.PlayerDiamond);
                Assert.True(run.Player.PlayerDiamond > before);
                Assert.False(run.Log.Contains("视频广告不可用"));
                // Closed in each round so that the next press can reach the play button and the
                // next search finds a new reward panel.
                TakeRewardPanel(run);
            }

            // Free draws spent: the next press asks for a video, and without one nothing is drawn.
            var paid = run.Player.PlayerDiamond;
            Assert.True(UITestDriver.Click(run.Host, pkUILotteryPanel.PlayButtonName));
            run.Until(() => false, 60);
            Assert.True(run.Log.Contains("视频广告不可用: lottery"));
            Assert.False(panel!.IsDrawing);
            Assert.Equal(videos, manager.GetCanPlayCount(LotteryDataManager.ChanceType.RV));
            Assert.Equal(paid, run.Player.PlayerDiamond);
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    [Fact]
    public async Task A_chip_exchange_is_the_servers_to_count_chips_the_client_claims_are_not_exchanged_and_one_press_sends_one_request()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, "chips-1");
        try
        {
            Open<pkUITurnTablePanel>(run, () => TurnTableManager.OpenTurnTablePanel(run.Host));
            var record = SaveManager.Instance!.mSaveTurnTableData;
            Assert.True(run.Until(() => record.turnTableOpenPanel_EsData != null, 6000));
            // Single fails the test if no active cell, or more than one, shows row 2.
            var cell = run.Host.AllObjects().Select(o => o.GetComponent<pkUIShowReawrdCell>()).OfType<pkUIShowReawrdCell>()
                .Single(c => c.GameObject.ActiveInHierarchy && c.Row?.id == 2);
            var diamonds = run.Player.PlayerDiamond;
            // Taken before the local count is overwritten below, as the value the server's answer
            // must bring back.
            var serverChips = run.Player.playerCoinBagChip;

            // The client believes it has a full set; the server knows better and exchanges nothing.
            run.Player.SetCoinBagChip(pkUIShowReawrdCell.SetSize, ESaveType.Overwrite);
            // The cell takes up the new count when redrawn, which is what lets it be pressed.
            cell.Redraw();
            Assert.True(cell.CanClick);
            // Two presses with no wait between them: the second meets the first request still open
            // and is logged as in progress instead of being sent.
            cell.BtnClick();
            cell.BtnClick();
            Assert.True(run.Until(() => !pkUIWaittingPanel.IsBlocking(run.Host), 6000));
            run.Until(() => false, 30);
            Assert.True(run.Log.Contains("turntable_getreward 请求进行中"));
            var reply = ActivityServices.Get<TurnTableTaskManager>(run.Host)!.turnTableGetReward_EsData!;
            Assert.False(reply.state);
            // The refused reply replaces the made-up count with the server's own, and with that
            // the cell can no longer be pressed.
            Assert.Equal(serverChips, run.Player.playerCoinBagChip);
            Assert.Equal(diamonds, run.Player.PlayerDiamond);
            Assert.False(cell.CanClick);
            Assert.Null(ActivityUi.Find<FortuneMerge.Game.Ads.Panels.CommonPanel>(run.Host));
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    [Fact]
    public async Task A_server_job_ends_on_the_servers_clock_and_its_pay_is_collected_once()
    {
        // The test keeps this reference so that it can move the server's time after the job has
        // started.
        var clock = new ShiftedClock();
        await using var server = await LoopbackServer.StartAsync(o => o.Clock = clock);
        using var run = Start(server, "job-1");
        try
        {
            var work = ActivityServices.Get<MakeMoneyDataManager>(run.Host)!;
            // Jobs up to LastLocalJob are kept by the client alone, so the next index is the first
            // one the server times and pays.
            var job = MakeMoneyDataManager.LastLocalJob + 1;
            var started = false;
            work.StartJob(job, () => started = true);
            Assert.True(run.Until(() => started, 6000));
            Assert.True(work.goData.isUser);
            Assert.Equal(job, work.goData.id);

            // Too early: nothing is asked or paid.
            var before = run.Player.PlayerDiamond;
            var collected = 0;
            work.Collect(() => collected++);
            run.Until(() => false, 30);
            Assert.Equal(0, collected);
            Assert.Equal(before, run.Player.PlayerDiamond);
            Assert.True(work.IsBusy);

            // workTime is in minutes, and the extra one takes the clock clearly past the end: a
            // shift of 30 minutes puts the server 31 ahead.
            clock.Ahead = TimeSpan.FromMinutes(MakeMoneyRewardC.mMakeMoneyRewards[job].workTime + 1);
            // The client does not see the server's clock move; it learns that the job is over by
            // asking for its state.
            work.GetTaskState(null);
            run.Until(() => false, 60);
            Assert.False(work.goData.isUser);
            work.Collect(() => collected++);
            // Exactly one, so the callback of the early press was dropped and not kept for later.
            Assert.True(run.Until(() => collected == 1, 6000));
            var paid = run.Player.PlayerDiamond;
            Assert.True(paid > before);
            Assert.False(work.IsBusy);

            // Collected: a second press sends nothing; asked directly, the server pays nothing again.
            work.Collect(() => collected++);
            run.Until(() => false, 60);
            Assert.Equal(paid, run.Player.PlayerDiamond);
            // Sent past the manager, whose own check would stop it, so that the server's refusal
            // is tested too. The reply still carries the balance, which must be unchanged.
            var again = run.Send<FortuneMerge.Protocol.MakeMoneyGetReward_ResData>(FortuneMerge.Protocol.ENetProType.makemoney_getreward,
                new FortuneMerge.Protocol.MakeMoneyGetReward_ReqData { taskIndex = job });
            Assert.True(again.called);
            Assert.False(again.reply!.state);
            Assert.Equal(paid, again.reply.coin);
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }
}
