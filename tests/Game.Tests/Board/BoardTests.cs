/*
 * Plays the board as a player would, on a headless host with the shipped tables, real pointer
 * input and stepped frames. Each test seeds a saved board, lets the fixture boot until the board
 * reports ready, then buys, drags or waits, and checks cells, coins, events and the stored record
 * together. The fixture's drag helper also runs 0.7 seconds so a merge can finish; tests that look
 * into an animation call the pointer script directly and step the frames themselves. Time matters
 * throughout: production pays every 3 seconds, and templates may arrive some frames after they are
 * asked for.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Tests.Board;

public class BoardTests
{
    /// <summary>
    /// More than the purchases in these tests can cost, so that the cells and not the purse set the
    /// limit.
    /// </summary>
    private const long Rich = 1_000_000_000_000;

    /// <summary>"0:1,1:2" → cell 0 level 1, cell 1 level 2.</summary>
    private static (int Cell, int Level)[] Parse(string board) =>
        board.Length == 0
            ? []
            : board.Split(',').Select(p => p.Split(':')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();

    /// <summary>
    /// Builds the array that BoardFixture.Levels returns: one level per cell, 0 where the text
    /// names none. "1:2" gives 2 at index 1 and eleven zeros.
    /// </summary>
    private static int[] Expect(string board)
    {
        var levels = new int[12];
        foreach (var (cell, level) in Parse(board)) levels[cell] = level;
        return levels;
    }

    [Fact]
    public void Buying_fills_the_cells_in_order_until_none_is_free()
    {
        using var f = new BoardFixture(coins: Rich);
        for (var i = 0; i < 12; i++) Assert.Equal(EBuyReturnType.Succeed, f.Buy(1));
        Assert.All(BoardFixture.Levels(), l => Assert.Equal(1, l));
        Assert.Equal(12, f.SavedBoard().Length);

        // The thirteenth purchase finds no cell. The purse stays as it was, and the purchase count
        // stays at 12, so a refusal does not raise the next price.
        var coins = f.Coins;
        Assert.Equal(EBuyReturnType.NoPos, f.Buy(1));
        Assert.Equal(coins, f.Coins);
        Assert.Equal(12, f.Save.mSaveMechaData.GetMechaCount(1));
    }

    [Fact]
    public void Buying_needs_the_price_in_coins_and_may_spend_all_of_them()
    {
        // One coin short of the first price of 100 at first, then exactly enough: the comparison
        // lets the purse reach zero.
        using var f = new BoardFixture(coins: 99);
        Assert.Equal(EBuyReturnType.NoCoin, f.Buy(1));
        Assert.Equal(new BigInteger(99), f.Coins);
        Assert.Empty(f.SavedBoard());

        f.Coins = 100;
        Assert.Equal(EBuyReturnType.Succeed, f.Buy(1));
        Assert.Equal(BigInteger.Zero, f.Coins);
        Assert.Equal([(0, 1)], f.SavedBoard());
    }

    [Fact]
    public void Every_purchase_tried_counts_towards_the_daily_purchase_task_paid_or_not()
    {
        using var f = new BoardFixture(coins: 100);
        // The activities are not part of the fixture's boot, so they are installed before the
        // first purchase; otherwise there would be no task to count it.
        FortuneMerge.Game.Activities.Common.ActivityServices.Install(f.Root);
        var task = FortuneMerge.Game.Activities.Common.ActivityServices.Get<FortuneMerge.Game.Activities.Tasks.TaskDataManager>(f.Host)!
            .mDailyTaskLists[(int)FortuneMerge.Game.Activities.Tasks.Handler.CheckBuyCount];
        var before = task.currentNum;
        // The first purchase spends all 100 coins, so the second must fail for want of coins. Both
        // are counted, which makes the rise 2.
        Assert.Equal(EBuyReturnType.Succeed, f.Buy(1));
        Assert.Equal(EBuyReturnType.NoCoin, f.Buy(1));
        Assert.Equal(before + 2, task.currentNum);
    }

    [Fact]
    public void A_purchase_raises_the_next_price_of_its_level_but_not_its_sell_value()
    {
        using var f = new BoardFixture(coins: Rich);
        Assert.Equal(EBuyReturnType.Succeed, f.Buy(3));
        // The first level 3 costs 4738 and the second 5069. The sell value keeps to the first
        // price, so buying more copies does not make them worth more when sold.
        Assert.Equal(new BigInteger(5069), MechaTool.GetMechaPrice(f.Host, 3, false));
        Assert.Equal(new BigInteger(4738), MechaTool.GetSellMechaPrice(3));
        Assert.Equal(new BigInteger(Rich - 4738), f.Coins);
    }

    [Theory]
    // saved board, drag from, drag to, board afterwards
    [InlineData("0:1,1:1", 0, 1, "1:2")]              // equal levels merge on the target
    [InlineData("0:1,1:2", 0, 1, "0:2,1:1")]          // unequal levels swap
    [InlineData("0:3", 0, 5, "5:3")]                  // an empty cell takes it
    [InlineData("0:3,1:3", 0, 0, "0:3,1:3")]          // its own cell: put back
    [InlineData("0:50,1:50", 0, 1, "0:50,1:50")]      // nothing above 50: put back
    [InlineData("4:7", 3, 4, "4:7")]                  // a press on an empty cell picks up nothing
    public void Dragging_merges_swaps_moves_or_puts_back(string before, int from, int to, string after)
    {
        using var f = new BoardFixture(board: Parse(before));
        // Confirms that the seeded board was restored in full before the drag, so a wrong result
        // afterwards comes from the drag.
        Assert.Equal(Expect(before), BoardFixture.Levels());
        f.Drag(from, to);
        Assert.Equal(Expect(after), BoardFixture.Levels());
        // The record is written in cell order, hence the sort. A put-back passes too, as the
        // restored board is already stored.
        Assert.Equal(Parse(after).OrderBy(e => e.Cell).ToArray(), f.SavedBoard());
        // Checks that the drag has ended cleanly in each case, put-backs included: nothing is
        // still selected and no merge preview is left on a cell.
        Assert.Null(f.Mode.CurPlayerController!.CurSelectMecha);
        Assert.Equal(0, PosManager.ShadowCount(f.Host));
        // Every entity rests where its cell is.
        foreach (var cell in BoardFixture.Cells.Where(c => c.CurFortuneCard != null))
        {
            // A dragged entity follows the finger and is lifted to another layer, so both its
            // position and its layer have to be set back at the end.
            Assert.Equal(cell.GameObject.WorldPosition, cell.CurFortuneCard!.GameObject.WorldPosition);
            Assert.Equal(BoardLayers.Entity, cell.CurFortuneCard.GameObject.Layer);
        }
    }

    [Fact]
    public void A_drop_outside_every_cell_puts_the_entity_back()
    {
        // The drop point lies on no cell and not on the sell button, so neither a move nor a sale
        // applies and the entity returns to the middle of its cell.
        using var f = new BoardFixture(board: [(4, 2)]);
        f.DragTo(4, new Vector2(40, 160));
        Assert.Equal(Expect("4:2"), BoardFixture.Levels());
        Assert.Equal(BoardFixture.Cells[4].GameObject.WorldPosition, BoardFixture.Cells[4].CurFortuneCard!.GameObject.WorldPosition);
    }

    [Fact]
    public void A_drop_on_the_sell_button_sells_even_over_a_cell()
    {
        using var f = new BoardFixture(board: [(4, 3), (7, 1)], coins: 0);
        var tips = new List<string>();
        BoardHooks.Of(f.Host).TipWanted += tips.Add;
        // Makes the manager ready for listeners before one is added to it.
        FightCallManager.Of(f.Host).Init();
        var sold = 0;
        // Starts at -1, which no income can be, so a listener that was not called would fail the
        // check below.
        var incomeSeen = BigInteger.MinusOne;
        FightCallManager.Of(f.Host).AddListener(EPlayerEventType.SellMecha, () =>
        {
            sold++;
            incomeSeen = PosManager.GetFortuneProfit(f.Host);
        });

        f.DragTo(4, f.SellButtonCenter);
        Assert.Equal(Expect("7:1"), BoardFixture.Levels());
        Assert.Equal(new BigInteger(4738), f.Coins);
        // The purse is already in the preference store as text, so a stop right after the sale
        // would lose neither the coins nor the removal of the entity.
        Assert.Equal("4738", f.Prefs.GetString(nameof(ESavePrefsType.PlayerMoney)));
        Assert.Equal([(7, 1)], f.SavedBoard());
        Assert.Contains(EGameEvet.SellFortune, f.BusEvents);
        Assert.Equal((1, "回收成功，获得4738福气"), (sold, tips.Single()));
        // The income line refreshed by the sale sees the board without the sold entity.
        Assert.Equal(MechaTool.GetFortune(1) / 3, incomeSeen);

        // The button moved over cell 5: the drop still sells rather than moves.
        var cell5 = BoardScript.CellScreenPosition(f.Host, 5)!.Value;
        f.SellButton.Rect.SetAnchored(FortuneMerge.Engine.UI.Anchor.TopLeft, new Vector2(120, 120), cell5, FortuneMerge.Engine.UI.Anchor.Center);
        // Cell 5 is empty and would accept the entity. The sell button is tested first, so the
        // level 1 entity brings its 100 coins instead.
        f.DragTo(7, cell5);
        Assert.Equal(new int[12], BoardFixture.Levels());
        Assert.Equal(new BigInteger(4738 + 100), f.Coins);
    }

    [Fact]
    public void An_entity_sold_while_held_goes_back_to_the_pool_on_its_resting_layer()
    {
        using var f = new BoardFixture(board: [(4, 3), (7, 2), (8, 2)]);
        // Taken before the sale, since the cell lets go of its entity when it is sold and the
        // object could not be reached through it afterwards.
        var sold = BoardFixture.Cells[4].CurFortuneCard!.GameObject;
        f.DragTo(4, f.SellButtonCenter);
        Assert.False(sold.ActiveInHierarchy);
        // Holding an entity raises its layer and drawing order. Both must be reset before it is
        // pooled, or the next entity made from this object would be drawn above the others.
        // Inactive renderers are included because the whole object is switched off by now.
        Assert.All(sold.GetComponentsInChildren<FortuneMerge.Engine.World.SpriteRenderer>(includeInactive: true),
            r => Assert.Equal((BoardLayers.Entity, true), (r.GameObject.Layer, r.SortingOrder < BoardLayers.EntityOrder(BoardLayers.Lifted) - 1)));
    }

    [Fact]
    public void A_press_on_the_ui_starts_nothing_outside_the_guide()
    {
        using var f = new BoardFixture(board: [(4, 3)]);
        var cell4 = BoardScript.CellScreenPosition(f.Host, 4)!.Value;
        // Puts the button right over an occupied cell, so the press hits both and the interface
        // has to win.
        f.SellButton.Rect.SetAnchored(FortuneMerge.Engine.UI.Anchor.TopLeft, new Vector2(120, 120), cell4, FortuneMerge.Engine.UI.Anchor.Center);
        f.Host.Input.PointerMove(cell4);
        f.Host.Input.PointerDown(cell4);
        // Input is read as frames run; without this step the null check would pass before the
        // press was even handled.
        f.Frames(1);
        Assert.Null(f.Mode.CurPlayerController!.CurSelectMecha);
        f.Host.Input.PointerUp(cell4);
        f.Frames(1);
        Assert.Equal(Expect("4:3"), BoardFixture.Levels());
    }

    [Fact]
    public void Dragging_shows_previews_on_equal_entities_until_the_release()
    {
        using var f = new BoardFixture(board: [(0, 1), (1, 1), (2, 1), (3, 2)]);
        var input = f.Host.Input;
        var start = BoardScript.CellScreenPosition(f.Host, 0)!.Value;
        input.PointerMove(start);
        // The press alone selects the cell and lifts its entity; the previews are checked after
        // the pointer has moved.
        input.PointerDown(start);
        f.Frames(1);
        var controller = f.Mode.CurPlayerController!;
        Assert.Same(BoardFixture.Cells[0], controller.CurSelectMecha);
        Assert.Equal(BoardLayers.Lifted, BoardFixture.Cells[0].CurFortuneCard!.GameObject.Layer);

        input.PointerMove(start + new Vector2(30, 40));
        f.Frames(2);
        input.PointerMove(start + new Vector2(60, 60));
        f.Frames(2);
        // Own cell small, the two partners big; the level-2 entity gets none.
        Assert.Equal(3, PosManager.ShadowCount(f.Host));
        // Counts the cards under each cell other than the cell's own entity. Cell 0, where the
        // drag began, has a preview as well, while cell 3 with level 2 has none.
        var previews = BoardFixture.Cells.Take(4)
            .Select(c => c.GameObject.Children.Select(o => o.GetComponent<FortuneCard>()).Count(p => p != null && p != c.CurFortuneCard))
            .ToArray();
        Assert.Equal([1, 1, 1, 0], previews);
        var dragged = BoardFixture.Cells[0].CurFortuneCard!.GameObject.WorldPosition;
        // The entity rides beside the finger, so the cell under the finger stays in sight.
        var expected = BoardScript.BoardCamera(f.Host)!.ScreenToWorld(start + new Vector2(60, 60)) + PlayerControllerEx.DragLift;
        Assert.Equal(expected, new Vector2(dragged.X, dragged.Y));
        Assert.Equal([MergePos.PadLight.Off, MergePos.PadLight.Candidate, MergePos.PadLight.Candidate, MergePos.PadLight.Off], Lights());

        // Over a partner: that cell is lit and its preview glows; the other partner keeps its calm ring.
        input.PointerMove(BoardScript.CellScreenPosition(f.Host, 1)!.Value);
        f.Frames(2);
        Assert.Equal([MergePos.PadLight.Off, MergePos.PadLight.Target, MergePos.PadLight.Candidate, MergePos.PadLight.Off], Lights());
        Assert.Equal([true, false], new[] { 1, 2 }.Select(i => PreviewGlows(BoardFixture.Cells[i])));
        // Over another level: lit too (a swap), and the partner left behind goes back to its ring.
        input.PointerMove(BoardScript.CellScreenPosition(f.Host, 3)!.Value);
        f.Frames(2);
        Assert.Equal([MergePos.PadLight.Off, MergePos.PadLight.Candidate, MergePos.PadLight.Candidate, MergePos.PadLight.Target], Lights());
        Assert.False(PreviewGlows(BoardFixture.Cells[1]));

        // The release is back at the earlier point near the start, where the drop merges nothing.
        // This leaves the levels as they were and shows that previews and lights are cleared
        // without a merge.
        input.PointerUp(start + new Vector2(60, 60));
        f.Frames(2);
        Assert.Equal(0, PosManager.ShadowCount(f.Host));
        Assert.All(BoardFixture.Cells, c => Assert.Equal(MergePos.PadLight.Off, c.Light));
        Assert.Equal(Expect("0:1,1:1,2:1,3:2"), BoardFixture.Levels());
    }

    private static MergePos.PadLight[] Lights() => BoardFixture.Cells.Take(4).Select(c => c.Light).ToArray();

    /// <summary>
    /// Needs exactly one preview on the cell: Single throws when there is none or more than one, so
    /// a stray preview fails the test as well.
    /// </summary>
    private static bool PreviewGlows(MergePos cell) =>
        cell.GameObject.Children.Select(o => o.GetComponent<FortuneCard>()).Single(p => p != null && p != cell.CurFortuneCard)!
            .GameObject.Find(FortuneCard.GlowName)!.ActiveSelf;

    [Fact]
    public void A_preview_that_arrives_after_the_release_is_given_back()
    {
        using var f = new BoardFixture(board: [(0, 6), (1, 6)]);
        // A busy template queue makes the previews wait for a later frame.
        ResourceManager.Instance.AddLoad("Prefabs/Item/" + BoardTemplates.CoinCellName, _ => { }, AssetLevel.Other);
        // The request and the clearing happen in the same frame, while the template queue is still
        // busy. The previews arrive during the three frames that follow and must then be returned
        // instead of being attached.
        PosManager.ShowShadow(BoardFixture.Cells[0]);
        PosManager.ClearShadow(f.Host);
        f.Frames(3);
        Assert.Equal(0, PosManager.ShadowCount(f.Host));
        // One card per cell is the cell's own entity; a late preview would make it two.
        Assert.All(BoardFixture.Cells.Take(2), c => Assert.Single(c.GameObject.Children, o => o.GetComponent<FortuneCard>() != null));
    }

    [Fact]
    public void A_merge_hides_both_badges_on_the_way_then_bursts_and_pops_the_new_badge()
    {
        using var f = new BoardFixture(board: [(0, 4), (1, 4)]);
        var cell = BoardFixture.Cells[1];
        // Both entities are kept from before the drag, because the merge replaces what the cell
        // refers to.
        var entities = new[] { BoardFixture.Cells[0].CurFortuneCard!, cell.CurFortuneCard! };
        // Uses the pointer script directly: the fixture's Drag would run on for 0.7 seconds, and
        // the approach would be over before it could be checked.
        f.Frames(BoardScript.Drag(f.Host, 0, 1));
        Assert.True(cell.IsAnimation);
        Assert.All(entities, e => Assert.False(e.GameObject.Find(FortuneCard.BadgeName)!.ActiveSelf));

        Assert.True(f.Host.RunUntil(() => cell.CurFortuneCard is { Level: 5 } && !cell.IsAnimation, 60));
        var badge = cell.CurFortuneCard!.GameObject.Find(FortuneCard.BadgeName)!;
        Assert.True(badge.ActiveSelf);
        // The new badge starts smaller than full size. About 0.35 seconds later it is above 1.05,
        // and 0.4 seconds after that it is back at exactly 1 with the burst gone.
        Assert.True(badge.LocalScale.X < 1f, "the new badge does not pop");
        f.Frames(3);
        var burst = cell.GameObject.GetComponentInChildren<MergeBurst>();
        Assert.NotNull(burst);

        f.Seconds(0.3f);
        Assert.True(badge.LocalScale.X > 1.05f, "the badge does not swell");
        f.Seconds(0.4f);
        Assert.Equal(Vector3.One, badge.LocalScale);
        Assert.Null(cell.GameObject.GetComponentInChildren<MergeBurst>());
    }

    [Fact]
    public void A_merge_to_a_new_highest_level_announces_it_once_and_saves_it()
    {
        using var f = new BoardFixture(board: [(0, 1), (1, 1), (2, 1), (3, 1)]);
        FightCallManager.Of(f.Host).Init();
        var levelLine = 0;
        FightCallManager.Of(f.Host).AddListener(EPlayerEventType.ChangeMaxMechaLevel, () => levelLine++);
        // The boot itself raises events, so both lists are emptied to leave just those of the
        // merge.
        f.BusEvents.Clear();
        f.BattleEvents.Clear();

        f.Drag(0, 1);
        // The merge is announced before the new highest level, and the order is part of the check.
        Assert.Equal([EGameEvet.MergeFortune, EGameEvet.MergeNewFortune], f.BusEvents);
        Assert.Equal(1, f.BattleEvents.Count(e => e == EPlayerEventType.ChangeMaxMechaLevel));
        Assert.Equal(1, levelLine);
        Assert.Equal(2, f.Data.CurMaxMechaLevel);
        Assert.Equal(2, f.Prefs.GetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel)));
        // Income: 16 + 32 + 16 per 3 seconds.
        Assert.Equal(EPlayerEventType.AllFortuneProfit, f.BattleEvents.Last());
        // After the merge the board holds one level 2 and two level 1 entities: 16 + 32 + 16 = 64,
        // and 64 / 3 rounds down to 21.
        Assert.Equal(new BigInteger(64 / 3), PosManager.AllFortuneProfit(f.Host));

        // A second level 2 is no new highest.
        f.BusEvents.Clear();
        f.BattleEvents.Clear();
        // Makes another level 2, which equals the highest level, so the listener's count stays at
        // 1.
        f.Drag(2, 3);
        Assert.Equal([EGameEvet.MergeFortune], f.BusEvents);
        Assert.DoesNotContain(EPlayerEventType.ChangeMaxMechaLevel, f.BattleEvents);
        Assert.Equal(1, levelLine);
    }

    [Theory]
    [InlineData("pooled")] // the entity playing the approach goes back to the pool on the way
    [InlineData("hidden")] // the board is hidden under a panel and shown again when it closes
    [InlineData("stop")]   // the game stops before the approach ends
    public void A_merge_is_saved_at_its_release_and_a_cut_short_animation_loses_nothing(string cut)
    {
        var prefs = new MemoryPreferenceStore();
        // Held without a using declaration because the "stop" case puts a second fixture in this
        // variable; the finally block disposes whichever is current.
        var f = new BoardFixture(prefs, board: [(0, 3), (1, 3), (2, 1)]);
        try
        {
            var cell = BoardFixture.Cells[1];
            f.Frames(BoardScript.Drag(f.Host, 0, 1));
            // The approach is still playing, and the record already holds the merge.
            Assert.True(cell.IsAnimation);
            Assert.Equal([(1, 4), (2, 1)], f.SavedBoard());
            Assert.Equal(4, f.Prefs.GetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel)));

            switch (cut)
            {
                case "pooled":
                    // Sends the entity back in mid-approach, so the animation's own ending cannot
                    // be what completes the merge.
                    cell.CurFortuneCard!.Remove();
                    break;
                case "hidden":
                    f.Mode.Board!.GameObject.SetActive(false);
                    // Time passes while the board is hidden, so the approach is interrupted rather
                    // than just paused for a moment.
                    f.Seconds(0.2f);
                    f.Mode.Board.GameObject.SetActive(true);
                    break;
                case "stop":
                    f = f.Restart();
                    // The restart builds a new board, so the cell has to be fetched again; the old
                    // one belongs to the disposed run.
                    cell = BoardFixture.Cells[1];
                    break;
            }
            f.Seconds(0.8f);
            Assert.Equal(Expect("1:4,2:1"), BoardFixture.Levels());
            Assert.False(cell.IsAnimation);
            // One active card on the target and none on the origin: a cut animation leaves neither
            // a duplicate nor a leftover behind.
            Assert.Single(cell.GameObject.Children, o => o.GetComponent<FortuneCard>() is { } c && c.GameObject.ActiveSelf);
            Assert.DoesNotContain(BoardFixture.Cells[0].GameObject.Children, o => o.GetComponent<FortuneCard>() != null && o.ActiveSelf);
            Assert.Equal(4, f.Data.CurMaxMechaLevel);
        }
        finally
        {
            f.Dispose();
        }
    }

    /// <summary>
    /// Each of the last four rows breaks one condition for the request: the reward is claimed, it
    /// belongs to another level, there is no connection, or the merge only reaches level 2.
    /// </summary>
    [Theory]
    // merge into, reward table entry (level, claimed), connected, request sent
    [InlineData(3, 3, false, true, true)]
    [InlineData(3, 3, true, true, false)]   // already claimed
    [InlineData(3, 4, false, true, false)]  // no reward for this level
    [InlineData(3, 3, false, false, false)] // offline
    [InlineData(2, 2, false, true, false)]  // a merge into level 2 never asks
    public void A_new_highest_level_asks_for_an_unclaimed_level_up_reward(int level, int rewardLevel, bool claimed, bool connected, bool sent)
    {
        // Two entities one level below the wanted one, so a single drag reaches it and sets a new
        // highest level.
        using var f = new BoardFixture(board: [(0, level - 1), (1, level - 1)]);
        f.Data.SetFortuneLeverRewards(new Dictionary<int, bool> { [rewardLevel] = claimed });
        HttpNetController.SetStateForTest(connected ? EHttpNetState.Connection : EHttpNetState.NoNetwork);
        var requests = new List<int>();
        FortuneUpResData? opened = null;
        // Replaces the server call and answers at once, within the merge, so the test need not
        // wait for a reply.
        BoardHooks.Of(f.Host).SetLevelUpSender((req, reply) =>
        {
            requests.Add(req.fortuneLevel);
            reply(new FortuneUpResData { error_code = 0, rewardCoin = 20, coinSum = 120 });
        });
        BoardHooks.Of(f.Host).LevelUpRewardPaid += r => opened = r;
        try
        {
            f.Drag(0, 1);
            Assert.Equal(level, f.Data.CurMaxMechaLevel);
            Assert.Equal(sent ? [level] : [], requests);
            // The purse takes the total from the reply, 120, rather than adding the reward of 20
            // to what it had.
            Assert.Equal(sent ? 120 : 0, f.Save.mPlayerData.PlayerDiamond);
            Assert.Equal(sent, opened != null);
        }
        finally
        {
            // Puts the network state and the reward table back even when a check fails, so neither
            // carries over from this test.
            HttpNetController.SetStateForTest(EHttpNetState.Non);
            f.Data.SetFortuneLeverRewards(new Dictionary<int, bool>());
        }
    }

    [Fact]
    public void A_failed_level_up_reply_changes_nothing()
    {
        using var f = new BoardFixture(board: [(0, 2), (1, 2)]);
        // The reward is unclaimed and the connection is up, so the request goes out and the null
        // reply is the one thing that stops the payment.
        f.Data.SetFortuneLeverRewards(new Dictionary<int, bool> { [3] = false });
        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        var opened = false;
        BoardHooks.Of(f.Host).SetLevelUpSender((_, reply) => reply(null));
        BoardHooks.Of(f.Host).LevelUpRewardPaid += _ => opened = true;
        try
        {
            f.Drag(0, 1);
            Assert.False(opened);
            Assert.Equal(0, f.Save.mPlayerData.PlayerDiamond);
        }
        finally
        {
            HttpNetController.SetStateForTest(EHttpNetState.Non);
            f.Data.SetFortuneLeverRewards(new Dictionary<int, bool>());
        }
    }

    [Fact]
    public void Production_pays_once_per_interval_and_never_twice_in_a_frame()
    {
        using var f = new BoardFixture(board: [(0, 1), (3, 2), (11, 14)], coins: 0);
        var sounds = new List<string>();
        BoardHooks.Of(f.Host).SoundWanted += sounds.Add;
        var one = MechaTool.GetFortune(1) + MechaTool.GetFortune(2) + MechaTool.GetFortune(14);

        // The fixture has already run three frames, 0.05 seconds, so the clock stands near 2.95
        // here. The next 0.2 seconds take it past 3 and bring the first payment.
        f.Seconds(2.9f);
        Assert.Equal(BigInteger.Zero, f.Coins);
        f.Seconds(0.2f);
        Assert.Equal(one, f.Coins);
        Assert.Equal(one.ToString(), f.Prefs.GetString(nameof(ESavePrefsType.PlayerMoney)));
        Assert.Equal([BoardHooks.SoundProduce], sounds);

        // A frame of ten seconds pays once, and the next interval starts from nothing.
        f.Host.Step(10f);
        Assert.Equal(2 * one, f.Coins);
        f.Seconds(2.9f);
        Assert.Equal(2 * one, f.Coins);
    }

    [Fact]
    public void Payments_fall_every_interval_of_frames_with_nothing_lost_to_rounding()
    {
        using var f = new BoardFixture(board: [(0, 1)], coins: 0);
        var frames = new List<int>();
        // Notes the frames in which the purse changes and stops after two; the limit of 400 leaves
        // room for both and ends the loop if payments fail to come.
        for (var i = 1; i <= 400 && frames.Count < 2; i++)
        {
            var before = f.Coins;
            f.Frames(1);
            if (f.Coins != before) frames.Add(i);
        }
        // 3 s of 1/60 s frames is 180 frames, not 181.
        Assert.Equal(180, frames[1] - frames[0]);
    }

    [Fact]
    public void Each_payment_raises_a_coin_label_per_entity_that_rises_fades_and_returns()
    {
        using var f = new BoardFixture(board: [(0, 1), (1, 13), (2, 14)]);
        // Passes the first payment, then waits half a second so that the labels are caught in
        // flight.
        f.Seconds(3.05f);
        f.Seconds(0.5f);
        var labels = BoardFixture.Cells.Take(3).Select(c => c.CurFortuneCard!.GameObject.GetComponentInChildren<CoinCell>()?.Text ?? "").ToArray();
        // Five digits are written out in full, while 131072 is shortened to thousands and cut to
        // 131K.
        Assert.Equal(["+16", "+65536", "+131K"], labels);
        var label = BoardFixture.Cells[0].CurFortuneCard!.GameObject.GetComponentInChildren<CoinCell>()!.GameObject;
        // Y grows downwards, so a negative offset means the label has risen above its starting
        // point.
        Assert.True(label.LocalPosition.Y < -0.2f && label.Alpha < 1f);
        Assert.Equal(Vector3.One, BoardFixture.Cells[0].CurFortuneCard!.GameObject.LocalScale);

        // At about 1.3 seconds after the payment the labels are gone from the entities.
        f.Seconds(0.8f);
        Assert.All(BoardFixture.Cells.Take(3), c => Assert.Null(c.CurFortuneCard!.GameObject.GetComponentInChildren<CoinCell>()));
    }

    [Fact]
    public void Coin_labels_stay_inside_the_board_and_never_cross_a_badge_on_their_way()
    {
        // The widest texts (five digits and a unit) on every cell of a full board.
        using var f = new BoardFixture(board: Enumerable.Range(0, BoardLayout.CellCount).Select(i => (i, 42 + i % 3)).ToArray());
        // The badges' boxes are measured once, before the payment, and every label is held against
        // all of them, not just against the badge of its own entity.
        var badges = BoardFixture.Cells.Select(c => c.CurFortuneCard!.GameObject.Find(FortuneCard.BadgeName)!)
            .Select(b => Box(b.WorldPosition, BoardLayout.BadgeSize)).ToArray();
        var floor = f.Mode.Board!.GameObject.Find(BoardTemplates.FloorName)!;
        // The frame's rim is drawn inside the floor picture: labels keep to the tiles.
        var inside = Box(floor.WorldPosition, BoardLayout.FloorSize - new Vector2(0.3f, 0.3f));

        f.Seconds(3.05f);
        // Counts the labels actually examined. Without it the test would pass if no label
        // appeared, since the loop skips cells that have none.
        var seen = 0;
        for (var step = 0; step < 60; step++)
        {
            f.Frames(1);
            foreach (var cell in BoardFixture.Cells)
            {
                var label = cell.CurFortuneCard!.GameObject.GetComponentInChildren<CoinCell>();
                if (label == null) continue;
                seen++;
                var text = label.GameObject.Find(CoinCell.TextName)!;
                // The label hangs under the entity and takes on its scale, so the estimated text
                // size has to be multiplied by it.
                var scale = cell.CurFortuneCard.GameObject.LocalScale.X;
                // A glyph of this font is about 0.6 of its size wide; the line is 1.2 sizes tall.
                var size = new Vector2(label.Text.Length * 0.6f, 1.2f) * BoardLayout.LabelFontSize * scale;
                // With these factors a text of six characters is 3.6 font sizes wide and 1.2 tall,
                // centred on the text object.
                var r = Box(text.WorldPosition, size);
                Assert.True(r.Top >= inside.Top && r.Bottom <= inside.Bottom, $"cell {cell._curIndex}: {label.Text} leaves the board at step {step}");
                Assert.DoesNotContain(badges, b => b.Intersect(r).Width > 0);
            }
        }
        Assert.True(seen > BoardLayout.CellCount * 20, "the labels were not seen in flight");
    }

    /// <summary>
    /// The rectangle is built from its top left corner, so half the size is taken off the centre on
    /// both axes.
    /// </summary>
    private static FortuneMerge.Engine.Rendering.RectF Box(Vector3 centre, Vector2 size) =>
        new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);

    [Fact]
    public void An_empty_board_pays_nothing_but_still_sounds()
    {
        using var f = new BoardFixture(coins: 5);
        var sounds = 0;
        BoardHooks.Of(f.Host).SoundWanted += _ => sounds++;
        // With the frames of the boot this makes about 6.15 seconds, enough for two intervals: two
        // sounds, and the 5 coins unchanged.
        f.Seconds(6.1f);
        Assert.Equal((new BigInteger(5), 2), (f.Coins, sounds));
    }

    [Fact]
    public void In_the_guide_purchases_go_to_cells_one_and_two_and_nothing_is_paid()
    {
        PosManager? hooked = null;
        // The guide's hook goes in through the constructor because it is raised while the board
        // starts, before the fixture is handed back.
        using var f = new BoardFixture(guide: true, coins: 10_000, guideHandlers: b => hooked = b);
        Assert.Same(PosManager.Of(f.Host), hooked);
        Assert.DoesNotContain(EGameEvet.OfflineReward, f.BusEvents);
        Assert.Equal(EBuyReturnType.Succeed, f.Buy(1));
        Assert.Equal(EBuyReturnType.Succeed, f.Buy(1));
        Assert.Equal(EBuyReturnType.Succeed, f.Buy(1));
        Assert.Equal(Expect("0:1,1:1,2:1"), BoardFixture.Levels());
        // The three purchases cost 100, 107 and 114, together 321, which leaves 9679.
        Assert.Equal(new BigInteger(10_000 - 100 - 107 - 114), f.Coins);
        // Longer than the interval of 3 seconds, so outside the guide a payment would have come by
        // now.
        f.Seconds(4f);
        Assert.Equal(new BigInteger(10_000 - 100 - 107 - 114), f.Coins);
    }

    [Fact]
    public void The_restore_skips_bad_entries_and_reports_the_production_it_put_back()
    {
        // Two of the seven entries survive. Cells 40 and -1 do not exist, cell 2 is taken by its
        // first entry, and levels 0 and 51 are out of range.
        using var f = new BoardFixture(board: [(2, 3), (40, 5), (-1, 2), (2, 4), (6, 0), (6, 51), (9, 1)]);
        Assert.Equal(Expect("2:3,9:1"), BoardFixture.Levels());
        // The record has been rewritten without the bad entries, so the next start does not meet
        // them again.
        Assert.Equal([(2, 3), (9, 1)], f.SavedBoard());
        Assert.Equal(MechaTool.GetFortune(3) + MechaTool.GetFortune(1), f.OfflineSum);
    }

    [Fact]
    public void An_empty_board_reports_no_production_to_the_offline_check()
    {
        var hooked = false;
        using var f = new BoardFixture(guideHandlers: _ => hooked = true);
        // Zero and not null: the offline check is told even when there is nothing to pay for.
        Assert.Equal(BigInteger.Zero, f.OfflineSum);
        Assert.False(hooked); // no guide to run: no guide handlers
    }

    [Fact]
    public void The_board_survives_a_restart_exactly()
    {
        var prefs = new MemoryPreferenceStore();
        var f = new BoardFixture(prefs, board: [(0, 1), (1, 1), (2, 4), (3, 6), (5, 2)], coins: Rich);
        try
        {
            f.Drag(0, 1);              // merge: 1:2
            f.Drag(2, 3);              // swap: 2:6, 3:4
            f.Drag(5, 8);              // move: 8:2
            f.DragTo(3, f.SellButtonCenter); // sell the level 4
            // Cell 0 was emptied by the first merge and is the first free cell, so the new entity
            // lands there.
            Assert.Equal(EBuyReturnType.Succeed, f.Buy(1));
            f.Seconds(1f);
            var levels = BoardFixture.Levels();
            var coins = f.Coins;
            var highest = f.Data.CurMaxMechaLevel;
            Assert.Equal(Expect("0:1,1:2,2:6,8:2"), levels);

            f = f.Restart();
            Assert.Equal(levels, BoardFixture.Levels());
            Assert.Equal(coins, f.Coins);
            Assert.Equal(highest, f.Data.CurMaxMechaLevel);
            // One purchase was made. The seeded entities do not count as bought, and the count
            // survives the restart, so the next price does too.
            Assert.Equal(1, f.Save.mSaveMechaData.GetMechaCount(1));
        }
        finally
        {
            f.Dispose();
        }
    }

    [Fact]
    public void A_quit_while_an_entity_is_still_being_made_keeps_it_in_the_save()
    {
        var prefs = new MemoryPreferenceStore();
        // The block ends the run, quit included, before the store is read below; what is checked
        // is what a next start would find.
        using (var f = new BoardFixture(prefs, board: [(0, 1)]))
        {
            // A busy template queue makes the new entity wait for a later frame.
            ResourceManager.Instance.AddLoad("Prefabs/Item/" + BoardTemplates.CoinCellName, _ => { }, AssetLevel.Other);
            BoardFixture.Cells[5].CreateFortune(7, true);
            // No entity exists on the cell yet, so a save that asked the entities for their levels
            // would miss this one.
            Assert.Null(BoardFixture.Cells[5].CurFortuneCard);
            BoardFixture.Cells[0].ResetPos();
            PosManager.SaveData(f.Host);
        }
        // Cell 5 is stored with level 7 though its entity had not arrived when the save was made:
        // the record follows the board's state, not its pictures.
        Assert.Equal([(0, 1), (5, 7)], PrefsListTool.Decode<SaveMechaInfo>(prefs.GetString(nameof(ESavePrefsType.IdelMecha)))
            .Select(e => (e.mIndexPos, e.mLevel)).ToArray());
    }
}
