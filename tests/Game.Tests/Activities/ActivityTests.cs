/*
 * Plays the activities through their panels and managers: sign-in, turntable, tasks, work shifts
 * and invitation codes. Most tests start a loopback server, open a panel with the shared steps,
 * press a button and compare the player's balance with the table row or the server's reply. Where
 * a panel blocks a second press, the manager or run.Send asks again directly, so the server's
 * refusal is tested as well as the client's. Spin timing and weighted draws are tested as plain
 * calculations without a server. Tests that set the static connection state return it to Non at
 * the end.
 */
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Cashout;
using FortuneMerge.Game.Activities.MakeMoney;
using FortuneMerge.Game.Activities.SignIn;
using FortuneMerge.Game.Activities.Tasks;
using FortuneMerge.Game.Activities.TurnTable;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Net;
using FortuneMerge.Game.UI;

using static FortuneMerge.Game.Tests.Activities.ActivityRun;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Activities.SignIn.Panels;
using FortuneMerge.Game.Activities.Tasks.Panels;
using FortuneMerge.Game.Activities.TurnTable.Panels;
using FortuneMerge.Game.Cashout.Panels;
using FortuneMerge.Game.Activities.Common.Panels;

namespace FortuneMerge.Game.Tests.Activities;

/// <summary>The activities against the real server on loopback, driven through their panels.</summary>
public class ActivityTests
{
    [Fact]
    public async Task Sign_in_pays_once_a_day_and_a_second_press_pays_nothing()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, "sign-1");
        try
        {
            var before = run.Player.PlayerDiamond;
            var panel = Open<pkUISignInPanel>(run, () => pkUISignInPanel.Open(run.Host));
            // SignItem is indexed by day, starting at 1. The state turns to CanSign once the panel
            // knows the day, so the press below must wait for it.
            Assert.True(run.Until(() => panel.SignItem[1].mNowState == pkUISignInItem.State.CanSign, 6000));
            // Range(2, 6) covers days 2 to 7, the rest of the cycle.
            Assert.All(Enumerable.Range(2, 6), d => Assert.Equal(pkUISignInItem.State.Lock, panel.SignItem[d].mNowState));
            Assert.Equal(pkUISignInItem.ShowType.Box, panel.SignItem[7].showType);

            Click(run, pkUISignInPanel.GetButtonName);
            Assert.True(run.Until(() => run.Player.PlayerDiamond > before, 6000));
            // The exact amount of day 1's table row, so a double payment would fail here.
            Assert.Equal(before + DailyRewardC.mDailyRewards[1].coinsCount, run.Player.PlayerDiamond);
            Assert.Equal(pkUISignInItem.State.Signed, panel.SignItem[1].mNowState);

            // The server refuses a second sign-in the same day: asked directly, it pays nothing.
            var paid = run.Player.PlayerDiamond;
            var again = ActivityServices.Get<SignInManager>(run.Host)!;
            again.player_signin(null);
            run.Until(() => false, 200);
            // The refusal is read from the recorded reply, so an unchanged balance is not merely a
            // reply that never came.
            Assert.False(again.mSaveSignInData.playerSignIn_ResData!.state);
            Assert.Equal(paid, run.Player.PlayerDiamond);

            // The menu item goes once the cycle's seventh day is signed, but stays offline.
            Assert.True(ActivityHooks.SignInVisible(run.Host));
            // The last day is set by hand, as signing seven times would need seven days.
            again.mSaveSignInData.SignInCheckDay = pkUISignInPanel.Days;
            Assert.False(ActivityHooks.SignInVisible(run.Host));
            HttpNetController.SetStateForTest(EHttpNetState.Non);
            Assert.True(ActivityHooks.SignInVisible(run.Host));
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    [Fact]
    public async Task A_lost_reply_pays_nothing_takes_the_spinner_down_and_leaves_the_panel_usable()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, "lost-1");
        try
        {
            var panel = Open<pkUISignInPanel>(run, () => pkUISignInPanel.Open(run.Host));
            // The panel must have its data before the server goes away, otherwise the press would
            // have nothing to sign.
            Assert.True(run.Until(() => panel.SignItem[1].mNowState == pkUISignInItem.State.CanSign, 6000));
            var before = run.Player.PlayerDiamond;
            await server.StopAsync();
            Click(run, pkUISignInPanel.GetButtonName);
            Assert.True(run.Until(() => !pkUIWaittingPanel.IsBlocking(run.Host), 6000));
            run.Until(() => false, 30);
            Assert.Equal(before, run.Player.PlayerDiamond);
            // The day must still be open to sign, or the press after the restart could not work.
            Assert.Equal(pkUISignInItem.State.CanSign, panel.SignItem[1].mNowState);
            Assert.True(run.Log.Contains("player_signin 请求失败"));

            // Back again, the same press signs in: the lost one was not counted.
            await server.RestartAsync();
            Click(run, pkUISignInPanel.GetButtonName);
            // Equality with one day's pay catches a lost press that is counted after all: it would
            // bring the balance to two.
            Assert.True(run.Until(() => run.Player.PlayerDiamond == before + DailyRewardC.mDailyRewards[1].coinsCount, 6000));
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // reduced motion: no laps, the same prize paid the same way
    public async Task A_spin_spends_one_chance_laps_twice_onto_the_servers_cell_and_pays_on_ok(bool reducedMotion)
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, reducedMotion ? "spin-still-1" : "spin-1");
        try
        {
            // Set before the panel opens and the spin is built, so that the choice applies to the
            // whole spin.
            FortuneMerge.Game.Flow.Tools.DisplaySettings.Of(run.Host).SetReducedMotion(reducedMotion);
            var panel = Open<pkUITurnTablePanel>(run, () => TurnTableManager.OpenTurnTablePanel(run.Host));
            var record = FortuneMerge.Game.Save.SaveManager.Instance!.mSaveTurnTableData;
            Assert.True(run.Until(() => record.turnTableOpenPanel_EsData != null, 6000));
            // Read after the opening reply, because that reply may set the number of chances.
            var chances = record.TurnTableChance;
            Assert.True(chances > 0);

            Click(run, pkUITurnTable.SpinButtonName);
            var board = panel.mPkUITurnTable;
            Assert.True(run.Until(() => board.IsSpinning, 6000));
            // The prize is known as soon as the board spins: the server's answer comes first, and
            // the animation only runs towards it.
            var prize = record.turnTablePlay_EsData!.rewardIndex;
            // The chance is already gone when the spin starts. The same check after the spin shows
            // that the ending does not take a second one.
            Assert.Equal(chances - 1, record.TurnTableChance);
            // Without motion the highlight stands on the prize cell from the start, and the prize comes after a moment.
            if (reducedMotion)
                Assert.Equal(TurnTableSpin.StillSeconds, board.CurrentSpin!.Duration, 3);
            // A press during the spin sends nothing: the spinner's blocker takes it.
            Assert.False(UITestDriver.Click(run.Host, pkUITurnTable.SpinButtonName));
            // One panel: the prize with its doubling offer, the prize already in its counter.
            FortuneMerge.Game.Ads.Panels.CommonPanel? prizePanel = null;
            Assert.True(run.Until(() => (prizePanel = ActivityUi.Find<FortuneMerge.Game.Ads.Panels.CommonPanel>(run.Host)) != null, 6000));
            Assert.Equal(prize, board.RandIntID);
            Assert.Equal(chances - 1, record.TurnTableChance);
            Assert.Equal(FortuneMerge.Game.Ads.EAdsSourceType.luckySpin, prizePanel!._sourceType);
            // Leaves out the turntable itself and requires exactly one other open panel, so a
            // separate prize panel beside the offer would fail.
            Assert.Single(run.Host.AllObjects(), o => o.ActiveInHierarchy && o.GetComponent<FortuneMerge.Game.UI.pkUISimpleTweenAction>() is { } p && p is not pkUITurnTablePanel);

            var row = LuckySpinC.GetLuckySpinDataByIndex(prize)!;
            var play = record.turnTablePlay_EsData!;
            var player = run.Player;
            // The server picks the prize, so the test cannot know beforehand which balance it goes
            // to. The reply's totalCount is the new balance and not the amount won, hence the
            // direct comparison.
            switch (row.rewardType)
            {
                case CommonRewardType.Coin: Assert.Equal((int)play.totalCount, player.PlayerDiamond); break;
                case CommonRewardType.IponeChip: Assert.Equal(play.totalCount, player.playerIphoneChip); break;
                case CommonRewardType.CoinBagChip: Assert.Equal(play.totalCount, player.playerCoinBagChip); break;
            }
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    [Fact]
    public async Task Chances_a_task_pays_show_on_the_open_turn_table_and_no_longer_reach_it_once_it_is_closed()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, "spin-chances");
        try
        {
            var panel = Open<pkUITurnTablePanel>(run, () => TurnTableManager.OpenTurnTablePanel(run.Host));
            var manager = ActivityServices.Get<TurnTableManager>(run.Host)!;
            Assert.True(run.Until(() => manager.mSaveTurnTableData.turnTableOpenPanel_EsData != null, 6000));
            // Kept as a reference to the label itself, so that it can still be read once the panel
            // is closed.
            var text = panel.mPkUITurnTable.mShowChanceText;
            var chances = manager.mSaveTurnTableData.TurnTableChance;

            // No redraw is asked for here: the open panel has to follow the change by itself.
            manager.AddChance(2);
            Assert.Contains((chances + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);

            panel.ClosePanel();
            run.Until(() => false, 60);
            // Read after the closing has settled, so any later change could only come from the
            // AddChance below.
            var shown = text.Text;
            manager.AddChance(1);
            Assert.Equal(shown, text.Text);
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    [Fact]
    public async Task The_good_news_comes_in_at_the_strips_right_edge_as_soon_as_the_turn_table_opens_and_runs_left()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, "news-1");
        try
        {
            var panel = Open<pkUITurnTablePanel>(run, () => TurnTableManager.OpenTurnTablePanel(run.Host));
            var news = panel.GameObject.GetComponentsInChildren<pkUITurnTableTopInfoTiao>().Single();
            var strip = news.GameObject.GetComponent<UIRect>()!.ScreenRect;
            Assert.NotEqual("", news.mShowInfo.Text);
            var first = news.mShowInfo.Rect.ScreenRect.X;
            // Opening the panel includes a short wait in which the text already moves, so it is
            // looked for in the right half of the strip and not exactly on the edge.
            Assert.InRange(first, strip.X + strip.Width / 2, strip.Right);
            run.Until(() => false, 60);
            Assert.True(news.mShowInfo.Rect.ScreenRect.X < first - 50);
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    /// <summary>
    /// Prizes 1 and 8 are the two ends: the shortest run-out, and one that goes round the whole
    /// board again.
    /// </summary>
    [Theory]
    [InlineData(8, 1)]
    [InlineData(8, 8)]
    public void The_highlight_laps_twice_and_runs_out_onto_the_prize(int cells, int prize)
    {
        var spin = new TurnTableSpin(cells, prize);
        // With 8 cells the two laps take 2 × 8 × 0.06 = 0.96 seconds. The run-out measures 0.2 for
        // prize 1 and 1.6 for prize 8, and the blink starts 0.05 before its end, at 0.15 and 1.55.
        Assert.Equal(2 * cells * 0.06f, spin.LapsLength, 4);
        Assert.Equal(0.2f * prize, spin.RunOutLength, 4);
        Assert.Equal(0.2f * prize - 0.05f, spin.BlinkAt, 4);
        // Each cell lights twice in the laps and once more up to the prize in the run-out.
        for (var c = 1; c <= cells; c++)
            Assert.Equal(2 + (c <= prize ? 1 : 0) + (c == prize ? 1 : 0), spin.Steps.Count(s => s.Cell == c && s.On));
        // BlinkAt counts in the run-out's even time, so RealTime first turns it into the slowed
        // time that LitAt works with. The blink is why the prize cell is lit once more in the
        // count above: for prize 8, cells 1 to 7 light three times and cell 8 four times.
        Assert.Equal([prize], spin.LitAt(spin.LapsLength + spin.RealTime(spin.BlinkAt) + 0.01f));
        Assert.Empty(spin.LitAt(spin.Duration + 0.01f));
        // The run-out slows down: its last step takes longer than its first.
        var runOut = spin.Steps.Where(s => s.Time >= spin.LapsLength && s.On).Select(s => s.Time).Take(prize).ToList();
        // Take(prize) leaves the final blink out of the steps compared. Prize 1 has a single
        // run-out step and so no two gaps to compare, which is why the count is checked first.
        if (runOut.Count > 2) Assert.True(runOut[^1] - runOut[^2] > runOut[1] - runOut[0]);
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(8, 8)]
    public void With_reduced_motion_only_the_prize_cell_lights_and_it_ends_as_a_full_spin_ends(int cells, int prize)
    {
        var still = new TurnTableSpin(cells, prize, reducedMotion: true);
        // No other cell may appear in the steps, not even switched off, so nothing seems to move.
        Assert.All(still.Steps, s => Assert.Equal(prize, s.Cell));
        Assert.Equal([prize], still.LitAt(0f));
        // Lit both at the start and just before the end; the highlight goes out only when the spin
        // is over, which is when a full spin goes dark too.
        Assert.Equal([prize], still.LitAt(still.Duration - 0.01f));
        Assert.Empty(still.LitAt(still.Duration + 0.01f));
        Assert.True(still.Duration < new TurnTableSpin(cells, prize).Duration);
    }

    [Fact]
    public async Task Daily_tasks_count_the_named_events_and_an_achievement_is_claimed_once()
    {
        // The account is a moment old when it claims level 5: the pace of level claims is not what this is about.
        await using var server = await LoopbackServer.StartAsync(o => o.HonestPaceMargin = 1000);
        using var run = Start(server, "tasks-1");
        try
        {
            var tasks = ActivityServices.Get<TaskDataManager>(run.Host)!;
            FortuneMerge.Game.Flow.Core.EventListenerManager.Trigger(FortuneMerge.Game.Flow.Core.EGameEvet.MergeFortune, null);
            FortuneMerge.Game.Flow.Core.EventListenerManager.Trigger(FortuneMerge.Game.Flow.Core.EGameEvet.MergeFortune, null);
            // Each MergeFortune event counts one, so two events make 2.
            Assert.Equal(2, tasks.mDailyTaskLists[(int)Handler.CheckPlayCount].currentNum);
            FortuneMerge.Game.Flow.Core.EventListenerManager.Trigger(FortuneMerge.Game.Flow.Core.EGameEvet.MergeNewFortune, null, new FortuneMerge.Game.Flow.Core.EventInt(2));
            Assert.Equal(1, tasks.mDailyTaskLists[(int)Handler.CheckMaxLvlUp].currentNum);
            // A single count is enough to finish this task, unlike the one above, which goes on
            // counting.
            Assert.Equal(TaskState.Finishi, tasks.mDailyTaskLists[(int)Handler.CheckMaxLvlUp].state);
            // Kept in the preference store at once.
            Assert.StartsWith("2\t", run.Prefs.GetString("DailyTask2", ""));

            // Sets the progress directly, so that the first achievement stands finished without
            // any play.
            tasks.GMReSet(5);
            var first = tasks.mAchievementTaskLists[1];
            Assert.Equal(TaskState.Finishi, first.state);
            var before = run.Player.PlayerDiamond;
            TaskDataManager.TaskClaim? claim = null;
            // The return value only says that the claim was sent; the outcome arrives later
            // through the callback.
            Assert.True(tasks.Claim(false, first, c => claim = c));
            Assert.True(run.Until(() => claim != null, 6000));
            Assert.True(claim!.Paid);
            // At the server's default output proportion the pay equals the row's points; the
            // proportion test below changes that.
            Assert.Equal(before + first.ptNum, run.Player.PlayerDiamond);
            Assert.Equal(TaskState.Had, first.state);
            // Taken: no second claim is sent, and the server would refuse one.
            Assert.False(tasks.Claim(false, first, _ => { }));
            // Goes past the client's own check, which has just stopped the second claim, to reach
            // the server's.
            var (_, again) = run.Send<Protocol.AchievementTaskGetReward_ResData>(Protocol.ENetProType.achievementtask_getreward,
                new Protocol.AchievementTaskGetReward_ReqData { taskId = 1 });
            Assert.False(again!.currentState);
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    [Fact]
    public async Task A_task_shows_and_offers_what_the_server_pays_at_its_output_proportion()
    {
        // An achievement of a level: the account is moments old, so the pace is opened wide.
        await using var server = await LoopbackServer.StartAsync(o => { o.OutputProportion = 1.5f; o.HonestPaceMargin = 1000; });
        using var run = Start(server, "tasks-proportion");
        try
        {
            var tasks = ActivityServices.Get<TaskDataManager>(run.Host)!;
            var panel = Open<pkUITaskPanel>(run, () => pkUITaskPanel.Open(run.Host));
            tasks.GMReSet(5);
            var first = tasks.mAchievementTaskLists[1];
            // False switches to the achievements, just as false does in Claim, so the rows read
            // below are achievement rows.
            panel.CheckedButton(false);
            run.Until(() => false, 10);
            var shown = panel.Items.Values.Select(i => i.mReward.Text).First();

            var before = run.Player.PlayerDiamond;
            Click(run, "BtnTask1");
            FortuneMerge.Game.Ads.Panels.CommonPanel? offer = null;
            Assert.True(run.Until(() => (offer = ActivityUi.Find<FortuneMerge.Game.Ads.Panels.CommonPanel>(run.Host)) != null, 6000));
            // Worked out from the balance, so the shown text and the offer are compared with what
            // was really paid.
            var paid = run.Player.PlayerDiamond - before;
            // The server paid points × 1.5; the row and the reward panel said so.
            Assert.NotEqual(first.ptNum, paid);
            Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
            Assert.Equal(paid, (int)offer!._rewardValue);
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    [Fact]
    public async Task A_finished_chance_task_adds_the_chances_the_server_credited()
    {
        // A fixed reply makes the numbers certain: rewardCount is 3, while count is 4 so that the
        // two cannot be confused.
        using var canned = new CannedHttpServer
        {
            ReplyBody = "{\"error_code\":0,\"state\":true,\"taskIndex\":1,\"rewardIndex\":1,\"rewardCount\":3,\"count\":4}",
        };
        using var run = new NetRun(canned.Root + "/pavro/", withUi: true);
        ActivityServices.Install(run.Root);
        // There is no login against the canned server, so the state is set by hand to let the
        // request out.
        run.CreateHttpNet().ChangeState(EHttpNetState.Connection);
        var record = FortuneMerge.Game.Save.SaveManager.Instance!.mSaveTurnTableData;
        record.TurnTableChance = 2;
        var answered = false;
        Assert.True(ActivityServices.Get<TurnTableTaskManager>(run.Host)!.turntable_taskfinish(1, () => answered = true));
        Assert.True(run.Until(() => answered, 6000));
        // 2 chances held plus the 3 of rewardCount make 5. Taking count as an amount would give 6,
        // and taking it as the new total would give 4.
        Assert.Equal(5, record.TurnTableChance);
    }

    [Fact]
    public async Task A_local_work_shift_survives_a_restart_with_its_clock_and_pays_minutes_of_income()
    {
        await using var server = await LoopbackServer.StartAsync();
        // The preference store and the device outlive the first run. Handing both to a second run
        // is what makes it a restart of the same installation.
        var prefs = new Engine.Platform.MemoryPreferenceStore();
        var device = new FortuneMerge.Testing.FakeDevice();
        int workTime;
        using (var run = new NetRun(server.BaseUrl, device, prefs, withUi: true))
        {
            ActivityServices.Install(run.Root);
            var work = ActivityServices.Get<MakeMoneyDataManager>(run.Host)!;
            // Job 1 is a local one, so it starts at once and needs neither a login nor an answer
            // from the server.
            work.StartJob(1, () => { });
            Assert.True(work.goData.isUser);
            workTime = MakeMoneyRewardC.mMakeMoneyRewards[1].workTime;
            work.goData.FortuneProfit = 100;
            // Writes the changed income to the store; without this call the second run would not
            // find the 100.
            work.SetGoingData();
        }
        // The device's clock passes the end of the shift while no run exists, so the new run has
        // to work out the finish from the stored times.
        device.UtcNow = device.UtcNow.AddMinutes(workTime + 1);
        using (var again = new NetRun(server.BaseUrl, device, prefs, withUi: true))
        {
            ActivityServices.Install(again.Root);
            var work = ActivityServices.Get<MakeMoneyDataManager>(again.Host)!;
            Assert.Equal(1, work.goData.id);
            // The shift is over but its pay is still waiting, which is what allows the collect
            // below.
            Assert.True(work.goData.isNotHad);
            var coins = again.Player.PlayerMoney;
            work.Collect(() => { });
            // Income of 100 × 60 seconds × ptNum minutes: a ptNum of 5 would pay 30000. The check
            // follows straight after Collect because a local shift is paid without asking the
            // server.
            Assert.Equal(coins + 100 * MakeMoneyRewardC.mMakeMoneyRewards[1].ptNum * 60, again.Player.PlayerMoney);
            Assert.False(work.IsBusy);
            // Collected once: a second collect pays nothing.
            work.Collect(() => { });
            Assert.Equal(coins + 100 * MakeMoneyRewardC.mMakeMoneyRewards[1].ptNum * 60, again.Player.PlayerMoney);
        }
    }

    /// <summary>
    /// Opens the panel the way the tests need it; Init runs in the callback, when the panel object
    /// exists.
    /// </summary>
    private static void OpenInvitation() =>
        UIManager.Instance!.AddUI(pkUIGetMoneyPanel.TemplateName, UIMatchType.Height, UiType.Top,
            static (go, _) => go.GetComponent<pkUIGetMoneyPanel>()!.Init(null), []);

    [Fact]
    public async Task An_invitation_code_typed_into_the_panel_pays_once_an_unknown_one_is_explained_and_an_empty_one_sends_nothing()
    {
        await using var server = await LoopbackServer.StartAsync();
        string code;
        // The inviter's run ends before the next begins, as both use the same static managers;
        // only the code is carried over.
        using (var inviter = Start(server, "invite-a"))
        {
            code = inviter.Player.invite_code;
            HttpNetController.SetStateForTest(EHttpNetState.Non);
        }
        Assert.Equal(8, code.Length);
        using var run = Start(server, "invite-b");
        try
        {
            var panel = Open<pkUIGetMoneyPanel>(run, OpenInvitation);
            // The last try below relies on this focus: it types without clicking the field first.
            Assert.True(panel.mInput.IsFocused);

            Click(run, pkUIGetMoneyPanel.SendName);
            // An empty field is turned down in the client, so the log is checked without waiting
            // for a reply.
            Assert.True(run.Log.Contains(pkUIGetMoneyPanel.NotHandledLog));

            // A code nobody has: said so, nothing paid, the panel stays for another try.
            var before = run.Player.PlayerDiamond;
            Click(run, pkUIGetMoneyPanel.FieldName);
            run.Host.Input.TypeText("zz22zz22");
            run.Until(() => false, 3);
            // The field turns letters into capitals, which is why the friend's code can be typed
            // in lower case later.
            Assert.Equal("ZZ22ZZ22", panel.Code);
            Click(run, pkUIGetMoneyPanel.SendName);
            // Sending empties the field, so the next code is not added to the rejected one.
            Assert.Equal("", panel.Code);
            Assert.True(run.Until(() => Tips(run).Contains(StrUtil.GetText(pkUIGetMoneyPanel.UnknownCodeKey)), 6000));
            Assert.Equal(before, run.Player.PlayerDiamond);
            Assert.True(panel.GameObject.ActiveInHierarchy);

            // The friend's code, typed in lower case and sent with Enter: paid by the server, once.
            run.Until(() => !Tips(run).Any(), 6000);
            Click(run, pkUIGetMoneyPanel.FieldName);
            run.Host.Input.TypeText(code.ToLowerInvariant());
            run.Host.Input.KeyPressed(Engine.Input.Key.Enter);
            Assert.True(run.Until(() => run.Player.PlayerDiamond > before, 6000));
            var paid = run.Player.PlayerDiamond;
            Assert.Equal(1, run.Player.be_invited);
            Assert.True(run.Until(() => !panel.GameObject.ActiveInHierarchy, 6000));

            // A second try from a panel opened again: the server has paid already.
            Open<pkUIGetMoneyPanel>(run, OpenInvitation);
            // A valid code this time, so the refusal that follows is about the payment already
            // made and not about an unknown code.
            run.Host.Input.TypeText(code);
            run.Until(() => false, 3);
            Click(run, pkUIGetMoneyPanel.SendName);
            Assert.True(run.Until(() => Tips(run).Contains(StrUtil.GetText(pkUIGetMoneyPanel.AlreadyKey)), 6000));
            Assert.Equal(paid, run.Player.PlayerDiamond);
        }
        finally { HttpNetController.SetStateForTest(EHttpNetState.Non); }
    }

    /// <summary>
    /// The rolls sit on both sides of the boundary. With weights 5 and 5 the running sums are 5 and
    /// 10: a roll of 5 still falls to the first entry, while 6 passes it and falls to the second.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(9, 2)]
    public void A_weighted_draw_over_five_and_five_splits_at_the_roll(int roll, int expected)
    {
        ICommonReward[] pool = [new LuckySpinData { id = 1, weight = 5 }, new LuckySpinData { id = 2, weight = 5 }];
        Assert.Equal(expected, CommonRewardManager.PickByRoll(pool, roll)!.id);
        Assert.Equal(CommonRewardType.Coin, CommonRewardManager.GetRewardType("1002"));
        // An id that matches no reward type gives None and does not throw.
        Assert.Equal(CommonRewardType.None, CommonRewardManager.GetRewardType("1005"));
    }
}
