/*
 * Tests the two timed boosts at two depths. BoostTests plays the whole screen through BoostRun: a
 * helper clicks a boost's button, the test presses a button in the panel that opens, and the
 * canned reply decides what happens to the timer and the star balance. AutoMergeTests leaves out
 * screen and server, sets the merge timer directly and lets board time pass. The timers are the
 * shared state: purchases add seconds to them, while payments, the income line and the merging
 * follow them. A reply has to be set before the press it is meant for.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Boost;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Board.Boost.Panels;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Tests.Boost;

/// <summary>The speed-up and auto-merge boosts: their buttons, panels, bounds, star spending and what they do to the board.</summary>
public class BoostTests
{
    /// <summary>
    /// Uses the fixture's plain click rather than BoostRun.Click, as opening a panel spends no
    /// stars and has no answer to wait for. The twenty frames give the panel time to open;
    /// Panel&lt;T&gt; throws if no active one exists, so a panel that fails to open ends the test
    /// here.
    /// </summary>
    private static pkUIAttackSpeedPanel OpenSpeedUp(BoostRun r)
    {
        r.F.Click(r.F.Screen.GameObject.FindDeep(pkUIBtnSpeedUp.ObjectName)!);
        r.F.Frames(20);
        return r.Panel<pkUIAttackSpeedPanel>();
    }

    /// <summary>
    /// The first panel of a run comes up in its guided form with the star button hidden, so a test
    /// that wants to buy with stars has to take the free offer and then call this again.
    /// </summary>
    private static pkUIAutoMergePanel OpenAutoMerge(BoostRun r)
    {
        r.F.Click(r.F.Screen.GameObject.FindDeep(pkUIBtnAutoMerge.ObjectName)!);
        r.F.Frames(20);
        return r.Panel<pkUIAutoMergePanel>();
    }

    /// <summary>
    /// A purchase adds 180 seconds to whatever the timer holds, without first lifting the idle -1
    /// to zero: -1 + 180 = 179. From 0, six purchases reach the bound of 1080 and the seventh press
    /// changes nothing. The balance of 90 is the coinSum of the reply; the same reply answers each
    /// request, so the stars never run out during the loop.
    /// </summary>
    [Fact]
    public void Star_purchases_add_three_minutes_each_up_to_the_bound_and_an_idle_timer_counts_from_minus_one()
    {
        using var r = new BoostRun();
        r.Data.CurMechaSpeedTimer = -1;
        var panel = OpenSpeedUp(r);
        r.Click(panel.Btn_Star);
        Assert.Equal(179, r.Data.CurMechaSpeedTimer);
        Assert.Equal(90, r.F.Save.mPlayerData.PlayerDiamond);

        r.Data.CurMechaSpeedTimer = 0;
        for (var i = 0; i < 7; i++) r.Click(panel.Btn_Star);
        Assert.Equal(1080, r.Data.CurMechaSpeedTimer);
        // At the bound nothing is bought, so nothing is spent: six requests after the first one.
        Assert.Equal(1 + 6, r.Spends);
        Assert.Equal(TimeTool.GetTimeStringForMinAndSec(1080), panel.Txt_ShowTimer.Text);
    }

    [Fact]
    public void Right_after_its_video_the_speed_up_panel_shows_the_running_time()
    {
        using var r = new BoostRun();
        var network = FortuneMerge.Game.Tests.Idle.WithAds.Install(r.F);
        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        r.Data.CurMechaSpeedTimer = -1;
        var panel = OpenSpeedUp(r);
        Assert.Equal(TimeTool.GetTimeStringForMinAndSec(-1), panel.Txt_ShowTimer.Text);
        r.Click(panel.Btn_Free);
        // The condition passed in is the reward itself, a timer above zero, so the checks below
        // run against a boost that has really started.
        FortuneMerge.Game.Tests.Idle.WithAds.WatchVideo(r.F, network, () => r.Data.CurMechaSpeedTimer > 0);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(TimeTool.GetTimeStringForMinAndSec(r.Data.CurMechaSpeedTimer), panel.Txt_ShowTimer.Text);
        // The check before puts text and timer through the same formatter; this one rules out that
        // both merely show an empty clock.
        Assert.NotEqual("00:00", panel.Txt_ShowTimer.Text);
    }

    /// <summary>
    /// The purchase arms the effect and closing the panel plays it. Two seconds later the effect is
    /// gone by itself, and a second open and close with no purchase in between must not bring it
    /// back, although the bought speed-up is still running.
    /// </summary>
    [Fact]
    public void Closing_after_a_purchase_shows_the_effect_panel_once()
    {
        using var r = new BoostRun();
        var panel = OpenSpeedUp(r);
        r.Click(panel.Btn_Star);
        panel.BtnClickClose();
        r.F.Frames(3);
        var effect = r.Panel<pkUIShowSpeedUpEffectPanel>();
        Assert.Equal(string.Format(StrUtil.GetText("UI_INFO_BUFF_SPEED"), "2"), effect.mShowInfo.Text);
        r.F.Board.Seconds(2f);
        Assert.False(r.IsOpen<pkUIShowSpeedUpEffectPanel>());

        OpenSpeedUp(r).BtnClickClose();
        r.F.Frames(3);
        Assert.False(r.IsOpen<pkUIShowSpeedUpEffectPanel>());
    }

    /// <summary>
    /// A null reply leaves BoostRun's successful answer in place, so in the first two rows a
    /// request sent by mistake would raise the timer and show up in Spends. The third row has the
    /// server refuse a player who locally holds 50 stars; the fourth has an answer that cannot be
    /// read, which counts as a network error.
    /// </summary>
    [Theory]
    // stars, network, server's answer, timer afterwards, tip
    [InlineData(9, true, null, 0, "INFO_NOT_ENOUGH_STAR")]
    [InlineData(50, false, null, 0, "TIPS_NET_ERROR")]
    [InlineData(50, true, "{\"error_code\":403,\"cost\":0,\"coinSum\":4}", 0, "INFO_NOT_ENOUGH_STAR")]
    [InlineData(50, true, "not json", 0, "TIPS_NET_ERROR")]
    public void A_star_button_gives_nothing_unless_the_server_took_the_stars(int stars, bool network, string? reply, int timer, string tip)
    {
        using var r = new BoostRun(stars);
        if (reply != null) r.Reply = reply;
        var panel = OpenSpeedUp(r);
        // The network goes only after the panel is open, so it is the press on the star button
        // that meets the missing connection.
        if (!network) HttpNetController.SetStateForTest(EHttpNetState.NoNetwork);
        r.Click(panel.Btn_Star);
        Assert.Equal(timer, r.Data.CurMechaSpeedTimer);
        Assert.False(r.Data.ShowSpeedUpEffect);
        Assert.Contains(StrUtil.GetText(tip), r.F.Tips());
        if (reply == null) Assert.Equal(0, r.Spends);
        // Even a refusal carries the server's balance, and that one wins: the local 50 stars
        // become 4.
        if (reply != null && reply.Contains("coinSum")) Assert.Equal(4, r.F.Save.mPlayerData.PlayerDiamond);
    }

    /// <summary>
    /// Three presses make three requests but only two purchases, hence 2 * 180 = 360 seconds. The
    /// unread answer leaves it open whether the stars were taken, so the second press repeats the
    /// first id and the server can tell a repeat from a new purchase. Once an answer is understood,
    /// the next press needs a fresh id.
    /// </summary>
    [Fact]
    public void A_spend_whose_answer_was_lost_is_asked_again_under_the_same_request_id()
    {
        using var r = new BoostRun();
        r.Reply = "not json";
        var panel = OpenSpeedUp(r);
        r.Click(panel.Btn_Star);
        Assert.Equal(0, r.Data.CurMechaSpeedTimer);
        r.Reply = "{\"error_code\":0,\"cost\":10,\"coinSum\":90}";
        r.Click(panel.Btn_Star);
        r.Click(panel.Btn_Star);
        Assert.Equal(360, r.Data.CurMechaSpeedTimer);

        static string Id(string body) => System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("requestId").GetString()!;
        var ids = r.Wire.Seen.Where(s => s.Target.EndsWith("star/spend", StringComparison.Ordinal)).Select(s => Id(s.Body)).ToList();
        Assert.Equal(3, ids.Count);
        Assert.Equal(ids[0], ids[1]);
        Assert.NotEqual(ids[1], ids[2]);
    }

    /// <summary>
    /// The guided offer adds 300 seconds without asking the server, and taking it ends the guide.
    /// The next panel shows the star button, whose purchase adds another 300 to make 600; a star
    /// purchase is worth five minutes here, against three for the speed-up.
    /// </summary>
    [Fact]
    public void The_first_auto_merge_panel_of_a_run_offers_five_free_minutes_under_the_overlay()
    {
        using var r = new BoostRun();
        var panel = OpenAutoMerge(r);
        Assert.True(panel.Btn_Guide.ActiveInHierarchy);
        Assert.False(panel.Btn_Star.ActiveInHierarchy);
        Assert.True(r.Data.IsPlayerGuide);
        r.F.Frames(90);
        Assert.NotNull(pkUIGuideManager.Of(r.Host).mGuidePanel);
        // The free button lies under the guide's overlay, so a press at its place would not get
        // through to it.
        Assert.False(Engine.UI.UITestDriver.IsReachable(r.Host, panel.Btn_Free));

        r.Click(panel.Btn_Guide);
        Assert.Equal(300, r.Data.CurMechaMergeTimer);
        Assert.False(r.Data.IsPlayerGuide);
        Assert.Equal(0, r.Spends);
        r.F.Frames(20);

        panel = OpenAutoMerge(r);
        Assert.False(panel.Btn_Guide.ActiveInHierarchy);
        r.Click(panel.Btn_Star);
        Assert.Equal(600, r.Data.CurMechaMergeTimer);
        Assert.Equal(1, r.Spends);
    }

    /// <summary>
    /// Leaving by the back key skips the guide button, so the closing itself must undo what the
    /// guide set up. A pause count left above zero would keep auto-merge standing still, and an
    /// overlay left behind would block the board's buttons.
    /// </summary>
    [Fact]
    public void Closing_the_guided_panel_with_the_back_key_takes_its_overlay_away()
    {
        using var r = new BoostRun();
        OpenAutoMerge(r);
        r.F.Frames(10);
        Assert.NotNull(pkUIGuideManager.Of(r.Host).mGuidePanel);
        r.Host.Input.KeyPressed(Engine.Input.Key.Escape);
        r.F.Frames(30);
        Assert.False(r.IsOpen<pkUIAutoMergePanel>());
        Assert.False(r.Data.IsPlayerGuide);
        Assert.Null(pkUIGuideManager.Of(r.Host).mGuidePanel);
        Assert.Equal(0, r.Data.UiStopBattleCount);
        Assert.True(Engine.UI.UITestDriver.IsReachable(r.Host, r.F.Screen.BtBuyFortuen));
    }

    /// <summary>
    /// The single level 5 card pays 256 at a time, and 3.05 seconds is just long enough for one
    /// payment: 512 with the boost, 256 without. The timer of 100 outlasts the frames and seconds
    /// run before it is cleared by hand.
    /// </summary>
    [Fact]
    public void The_speed_up_doubles_each_payment_and_the_income_line_while_it_runs()
    {
        using var r = new BoostRun(board: [(0, 5)]);
        var money = r.F.Money;
        r.Data.CurMechaSpeedTimer = 100;
        r.F.Frames(70);
        Assert.Contains("x2", money.ShowMoneySpeedText.Text);
        var coins = r.F.Coins;
        r.F.Board.Seconds(3.05f);
        Assert.Equal(coins + 2 * 256, r.F.Coins);

        r.Data.CurMechaSpeedTimer = 0;
        r.F.Frames(70);
        Assert.DoesNotContain("x2", money.ShowMoneySpeedText.Text);
        coins = r.F.Coins;
        r.F.Board.Seconds(3.05f);
        Assert.Equal(coins + 256, r.F.Coins);
    }

    [Theory]
    // speed-up running, the wheel's income prize running, what every payment is multiplied by
    [InlineData(false, true, 2)]
    [InlineData(true, true, 4)]
    [InlineData(true, false, 2)]
    public void The_income_prize_doubles_payments_labels_and_the_income_line_and_stacks_with_the_speed_up(bool speed, bool income, int factor)
    {
        using var r = new BoostRun(board: [(0, 5)]);
        var money = r.F.Money;
        // The line follows a boost the moment it starts: no button has to see it first.
        if (speed) r.Data.CurMechaSpeedTimer = 100;
        if (income) r.Data.CurIncomeTimer = 120;
        // The division comes first and drops the remainder: 256 / 3 is 85, so a factor of 4 gives
        // 340, where multiplying first would give 341. No frame has run since the timers were set,
        // so setting them must redraw the line.
        var line = MechaTool.GetCurrencyStringBigInteger(256 / 3 * factor);
        // Two spaces part the income from its multiplier. SingleOrDefault throws on more than one
        // further part, so two running boosts have to show as one "x4" and not as two marks side
        // by side.
        Assert.Equal(factor > 1 ? $"x{factor}" : "", money.ShowMoneySpeedText.Text.Split("  ").Skip(1).SingleOrDefault() ?? "");
        Assert.Contains(line, money.ShowMoneySpeedText.Text);

        var coins = r.F.Coins;
        r.F.Board.Seconds(3.05f);
        Assert.Equal(coins + factor * 256, r.F.Coins);
        var label = BoardFixture.Cells[0].CurFortuneCard!.GameObject.GetComponentInChildren<CoinCell>();
        // The coin label may appear a little after the coins are booked, so it is looked for right
        // after the payment and, if missing, again 0.3 seconds later. With both boosts it reads
        // "+1024".
        r.F.Board.Seconds(0.3f);
        label ??= BoardFixture.Cells[0].CurFortuneCard!.GameObject.GetComponentInChildren<CoinCell>();
        Assert.Equal("+" + (factor * 256), label!.Text);

        // When the prize runs out the line says so at once.
        r.Data.CurIncomeTimer = 0;
        // Again no frame runs before the check. With both boosts on, the mark falls from x4 to x2,
        // as the speed-up goes on alone; with the prize alone it disappears.
        Assert.Equal(speed ? "x2" : "", money.ShowMoneySpeedText.Text.Split("  ").Skip(1).SingleOrDefault() ?? "");
    }
}

/// <summary>Auto-merge on the board, without the screen.</summary>
public class AutoMergeTests
{
    /// <summary>
    /// Takes (cell, level) pairs; cells not named stay empty. The timer of 100 seconds outlasts the
    /// few seconds these tests run, so a merge that fails to happen is not explained by the time
    /// running out.
    /// </summary>
    private static BoardFixture Board(params (int Cell, int Level)[] board)
    {
        var f = new BoardFixture(board: board);
        f.Data.CurMechaMergeTimer = 100;
        return f;
    }

    /// <summary>
    /// The level 1 pair in cells 3 and 6 goes first and leaves a 2 in cell 3. By 2.6 seconds the
    /// level 3 pair has become a 4 in cell 0. The lower cell keeps the result both times. After
    /// that only the two 50s match, and three more seconds must not touch them. The saved board
    /// lists occupied cells only and is sorted because its order is not under test.
    /// </summary>
    [Fact]
    public void It_merges_the_lowest_pair_once_a_second_and_never_the_top_level()
    {
        using var f = Board((0, 3), (1, 50), (2, 3), (3, 1), (4, 50), (6, 1));
        // A merge starts each second and takes half a second.
        f.Seconds(1.6f);
        Assert.Equal([3, 50, 3, 2, 50, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        f.Seconds(1f);
        Assert.Equal([4, 50, 0, 2, 50, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        f.Seconds(3f);
        Assert.Equal([4, 50, 0, 2, 50, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        Assert.Contains(EGameEvet.MergeFortune, f.BusEvents);
        Assert.Equal([(0, 4), (1, 50), (3, 2), (4, 50)], f.SavedBoard().OrderBy(c => c.Cell));
    }

    /// <summary>
    /// Three equal cards leave a pair even while one is held: cells 3 and 7 merge into a 2 in cell
    /// 3, and cell 1 keeps its 1. The check on CurSelectMecha proves that the hold took effect
    /// before time passes; without it the result would say nothing about holding.
    /// </summary>
    [Fact]
    public void A_held_entity_is_left_alone()
    {
        using var f = Board((1, 1), (3, 1), (7, 1));
        var at = BoardScript.CellScreenPosition(f.Host, 1)!.Value;
        f.Host.Input.PointerMove(at);
        f.Host.Input.PointerDown(at);
        f.Frames(2);
        Assert.Same(BoardFixture.Cells[1], f.Main.CurModelBase!.CurPlayerController!.CurSelectMecha);
        f.Seconds(1.6f);
        Assert.Equal([0, 1, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        f.Host.Input.PointerUp(at);
    }

    /// <summary>
    /// The board holds a pair ready to merge, and each row takes away one condition: time left, no
    /// pausing panel, or the Gaming state. Two seconds is longer than the 1.6 in which a merge is
    /// otherwise finished.
    /// </summary>
    [Theory]
    // merge timer, pausing panels, flow
    [InlineData(0, 0, EGameFSM_Condition.Gaming)]
    [InlineData(-1, 0, EGameFSM_Condition.Gaming)]
    [InlineData(100, 1, EGameFSM_Condition.Gaming)]
    [InlineData(100, 0, EGameFSM_Condition.GameGuide)]
    public void It_stands_still_without_time_behind_a_pausing_panel_and_in_the_guide(int timer, int panels, EGameFSM_Condition state)
    {
        using var f = Board((0, 1), (1, 1));
        f.Data.CurMechaMergeTimer = timer;
        f.Data.UiStopBattleCount = panels;
        f.Main.ChangeState(state);
        f.Seconds(2f);
        Assert.Equal([1, 1], BoardFixture.Levels()[..2]);
    }
}
