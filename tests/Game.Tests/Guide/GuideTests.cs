/*
 * Plays the first-run guide through the board screen with real clicks and drags, and checks at
 * each step what is lit, what can be touched and what has been saved. Run builds the screen, a
 * fake level-up reply and the network state, then starts the guide; each test drives it from
 * there. The guide goes from two purchases to a merge, a reward panel, one more purchase and a
 * sale. Progress lives in the preference store, so a second Run on the same store is a restart.
 * Cells and network state are reached statically, so the first Run is disposed before the second
 * is built.
 */
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Tests.Guide;

/// <summary>The first-run guide played on the board screen: buy two, merge, buy one, sell one.</summary>
public class GuideTests
{
    /// <summary>
    /// One session of the game with the guide on. Passing the same store to a later Run resumes
    /// from what this one saved.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly ScreenFixture F;
        /// <summary>
        /// Fortune levels sent to the fake server, in order; empty means that no reward was
        /// requested.
        /// </summary>
        public readonly List<int> LevelUpsAsked = new();

        /// <param name="reward">Diamonds the server pays for the merge's new level; null: no network.</param>
        public Run(IPreferenceStore prefs, (int Cell, int Level)[]? board = null, int? reward = 50)
        {
            F = new ScreenFixture(coins: 1000, board: board, guide: true, prefs: prefs,
                guideHandlers: GuideBoard.Register);
            // Level 2 is entered as false, and the first merge to that level then sends a request.
            F.Board.Data.SetFortuneLeverRewards(new Dictionary<int, bool> { [2] = false });
            // Set before the guide starts, since the merge step takes a different course without a
            // network.
            HttpNetController.SetStateForTest(reward == null ? EHttpNetState.NoNetwork : EHttpNetState.Connection);
            // The reply comes inside the call itself, so the reward is settled by the time a drag
            // returns. coinSum is the whole new balance, 100 plus the reward, giving 150 by
            // default.
            BoardHooks.Of(F.Host).SetLevelUpSender((req, done) =>
            {
                LevelUpsAsked.Add(req.fortuneLevel);
                done(new FortuneUpResData { rewardCoin = reward ?? 0, coinSum = 100 + (reward ?? 0) });
            });
            // Started last, when the sender and network state are in place; the frames after it
            // let the first step appear.
            GameGuideManager.Of(F.Host).StartGuide();
            F.Frames(3);
        }

        public Host Host => F.Host;

        /// <summary>
        /// Read from the store and not from the manager, so it shows what a restart would find, one
        /// flag per step.
        /// </summary>
        public bool[] Saved() => PrefsListTool.Decode<SaveGameGuideInfo>(F.Board.Prefs.GetString(nameof(ESavePrefsType.GameGuide)))
            .Select(s => s.state).ToArray();

        public void ClickBuy() => F.Click(F.Screen.BtBuyFortuen);

        /// <summary>
        /// Null while no reward panel is active; a closed panel that still exists is not returned.
        /// </summary>
        public GuideFortuneLevel? RewardPanel() =>
            Host.AllObjects().Select(o => o.GetComponent<GuideFortuneLevel>()).FirstOrDefault(p => p is { GameObject.ActiveInHierarchy: true });

        /// <summary>
        /// Which cells can be touched now, in cell order.
        /// </summary>
        public bool[] Colliders() => BoardFixture.Cells.Select(c => c.Collider!.Enabled).ToArray();

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Builds the expected flags for the twelve cells: Only(1, 2) is true at 1 and 2, and Only() is
    /// false throughout.
    /// </summary>
    private static bool[] Only(params int[] cells) => Enumerable.Range(0, 12).Select(cells.Contains).ToArray();

    [Fact]
    public void A_new_player_is_walked_through_buy_merge_buy_and_sell_and_every_step_is_saved_at_once()
    {
        using var r = new Run(new MemoryPreferenceStore());
        Assert.Equal(0, GameGuideManager.Of(r.Host).CurGuideIndex);
        // During the buy step no cell takes a touch, and the shade keeps the shop button out of
        // reach.
        Assert.Equal(Only(), r.Colliders());
        Assert.NotNull(r.F.Screen._guideShadow);
        Assert.False(UITestDriver.IsReachable(r.Host, r.F.Screen.ShopButton.GameObject));

        r.ClickBuy();
        r.ClickBuy();
        Assert.Equal([0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        // The two purchases together are one step, so a single flag is set, and it is in the store
        // before anything else happens.
        Assert.Equal([true, false, false, false], r.Saved());
        Assert.Equal(GameGuideManager.MergeIndex, GameGuideManager.Of(r.Host).CurGuideIndex);
        Assert.Null(r.F.Screen._guideShadow);
        // Only the two figures to be merged can be picked up, and they are drawn on the lifted
        // layer.
        Assert.Equal(Only(1, 2), r.Colliders());
        Assert.All(new[] { 1, 2 }, i => Assert.Equal(BoardLayers.Lifted, BoardFixture.Cells[i].CurFortuneCard!.DefaultLayer));
        Assert.NotNull(BoardCells.Of(r.F.Host).Finger);
        Assert.NotNull(BoardCells.Of(r.F.Host).GuideShadow);

        // Dragging cell 2 onto cell 1 leaves a level 2 figure in cell 1 and empties cell 2, which
        // is where the next purchase lands.
        r.F.Board.Drag(2, 1);
        Assert.Equal([2], r.LevelUpsAsked);
        Assert.Equal(150, r.F.Save.mPlayerData.PlayerDiamond);
        // The merge is saved while the reward panel is still open, yet the current step stays at
        // the merge until the panel is closed. A restart in between therefore goes on to the next
        // step.
        Assert.Equal([true, true, false, false], r.Saved());
        Assert.NotNull(r.RewardPanel());
        Assert.Null(BoardCells.Of(r.F.Host).Finger);
        Assert.Equal(GameGuideManager.MergeIndex, GameGuideManager.Of(r.Host).CurGuideIndex);
        // It names the stars it paid, and they fly into the star counter when taken.
        Assert.Contains(FortuneMerge.Game.Flow.Tools.CurrencyText.Stars, r.RewardPanel()!.mInfo.Text);

        r.F.Click(r.RewardPanel()!.mButton.GameObject);
        // Single also fails if two flights were started for one reward.
        var fly = r.F.Host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<FortuneMerge.Game.UI.pkUIComeInPanel>())
            .OfType<FortuneMerge.Game.UI.pkUIComeInPanel>().Single();
        Assert.Equal(FortuneMerge.Game.UI.ShowType.Star, fly.NowShowType);
        // Into the star balance the player reads: the screen's red pill.
        var pill = r.Host.AllObjects().First(o => o.ActiveInHierarchy && o.Name == FortuneMerge.Game.Cashout.Panels.pkUIBtnWithDrawNumber.ObjectName);
        // A tolerance of one pixel allows for rounding between the two ways of finding the point.
        Assert.True(System.Numerics.Vector2.Distance(UiSpace.ScreenPoint(pill), fly.TarPos) < 1f, $"stars fly to {fly.TarPos}, the balance stands at {UiSpace.ScreenPoint(pill)}");
        r.F.Frames(20);
        Assert.Null(r.RewardPanel());
        Assert.Equal(GameGuideManager.SecondBuyIndex, GameGuideManager.Of(r.Host).CurGuideIndex);
        // The sell button already accepts drops in the second buy step, before the sell step
        // begins.
        Assert.True(r.F.Screen.SellButton.IsDropTarget);

        r.ClickBuy();
        Assert.Equal([0, 2, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        Assert.Equal(GameGuideManager.SellIndex, GameGuideManager.Of(r.Host).CurGuideIndex);
        // The sell step leaves just the new level 1 figure in cell 2 movable, so the merged one
        // cannot be sold by mistake.
        Assert.Equal(Only(2), r.Colliders());

        r.F.Board.DragTo(2, UITestDriver.ScreenCenter(r.F.Screen.BtSell));
        Assert.Equal([0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        Assert.Equal([true, true, true, true], r.Saved());
        Assert.Equal(EGameFSM_Condition.Gaming, r.F.Board.Main.CurGameStateType);
        // With the last step done, each cell takes touches again.
        Assert.All(r.Colliders(), Assert.True);
        Assert.Null(BoardCells.Of(r.F.Host).GuideShadow);

        // Play goes on with nothing of the guide left open: the board's keys and Escape reach the board again.
        r.F.Frames(30);
        var ui = UIManager.Instance!;
        Assert.True(!ui.HasOpenPopup, "left open after the guide: " + string.Join(", ", ui.mCurSceenUI.mAllTopUI.Select(u => u.mPrefabName)));
    }

    [Fact]
    public void Every_step_s_hint_is_clear_of_the_board_s_figures_and_the_buy_step_s_finger_taps_the_button()
    {
        using var r = new Run(new MemoryPreferenceStore());
        // Fails if the hint is hidden or its ink shares any area with a figure. Rectangles that
        // merely touch have zero width or height in common and pass.
        void Clear(UIText hint, string step)
        {
            Assert.True(hint.GameObject.ActiveInHierarchy, step + ": no hint");
            var ink = ScreenFixture.Ink(hint);
            foreach (var figure in FortuneMerge.Game.Board.Screen.ScreenFigures.All(r.Host))
                Assert.True(ink.Intersect(figure) is not { Width: > 0, Height: > 0 }, $"{step}: the hint {ink} covers {figure}");
        }
        // Looked up anew at each call, because the merge and sell steps each have their own moment
        // to show a shadow and a kept reference could be stale.
        UIText MergeHint() => BoardCells.Of(r.F.Host).GuideShadow!.GetComponent<pkUIGuideShadow>()!.mTips;

        r.F.Frames(5);
        var shade = r.F.Screen._guideShadow!;
        Clear(shade.Find(FortuneMerge.Game.Board.Screen.pkUIFightPanel.GuideHintName)!.GetComponent<UIText>()!, "buy");
        var finger = shade.GetComponentInChildren<pkUIFigerTap>();
        Assert.True(finger != null, "the buy step has no finger");
        var tip = finger!.mFigerTip.GetComponent<UIRect>()!.PivotScreenPosition;
        // The finger moves up and down as it taps, so the button is widened by TapFrom vertically
        // only; sideways the tip must lie within it.
        Assert.True(r.F.Screen.BtBuyFortuen.GetComponent<UIRect>()!.ScreenRect.Inflate(0, pkUIFigerTap.TapFrom).Contains(tip), "the finger is not on the buy button");

        r.ClickBuy();
        r.ClickBuy();
        r.F.Frames(3);
        Clear(MergeHint(), "merge");

        r.F.Board.Drag(2, 1);
        r.F.Click(r.RewardPanel()!.mButton.GameObject);
        r.F.Frames(20);
        r.ClickBuy();
        r.F.Frames(3);
        Assert.Equal(GameGuideManager.SellIndex, GameGuideManager.Of(r.Host).CurGuideIndex);
        Clear(MergeHint(), "sell");
    }

    [Fact]
    public void A_restart_in_the_buy_step_counts_the_level_1_entities_already_there()
    {
        var prefs = new MemoryPreferenceStore();
        // Disposed before the next Run is made; one figure is on the board and the buy step is
        // still unsaved.
        using (var first = new Run(prefs)) first.ClickBuy();

        using var again = new Run(prefs);
        Assert.Equal(0, GameGuideManager.Of(again.Host).CurGuideIndex);
        // One purchase is enough here because the figure from the first session counts toward the
        // two.
        again.ClickBuy();
        Assert.Equal(GameGuideManager.MergeIndex, GameGuideManager.Of(again.Host).CurGuideIndex);
        Assert.Equal([0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
    }

    [Fact]
    public void During_the_merge_step_a_drop_on_the_sell_button_sells_nothing()
    {
        using var r = new Run(new MemoryPreferenceStore());
        r.ClickBuy();
        r.ClickBuy();
        // The button refuses drops in this step, so the figure goes back to its cell and the guide
        // still has its pair to merge.
        Assert.False(r.F.Screen.SellButton.IsDropTarget);
        r.F.Board.DragTo(2, UITestDriver.ScreenCenter(r.F.Screen.BtSell));
        Assert.Equal([0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        Assert.Equal(GameGuideManager.MergeIndex, GameGuideManager.Of(r.Host).CurGuideIndex);
    }

    [Fact]
    public void The_sell_step_points_at_the_lowest_level_and_lights_only_its_cell()
    {
        var prefs = new MemoryPreferenceStore();
        // Three finished steps in the store make the guide open straight at the sale, without
        // playing the earlier ones.
        prefs.SetString(nameof(ESavePrefsType.GameGuide), PrefsListTool.EnCode(new[]
            { new SaveGameGuideInfo(0, true), new(1, true), new(2, true), new(3, false) }));
        using var r = new Run(prefs, board: [(4, 2), (7, 1), (9, 1)]);
        Assert.Equal(GameGuideManager.SellIndex, GameGuideManager.Of(r.Host).CurGuideIndex);
        // Cells 7 and 9 both hold level 1, so the tie goes to the lower cell number.
        Assert.Same(BoardFixture.Cells[7], GuideBoard.LowestCell(r.F.Host));
        Assert.Equal(Only(7), r.Colliders());
        // The finger sets out from that cell.
        Assert.True(System.Numerics.Vector3.Distance(BoardFixture.Cells[7].GameObject.LocalPosition, BoardCells.Of(r.F.Host).Finger!.LocalPosition) < 0.1f);
    }

    [Fact]
    public void A_restart_before_the_reward_panel_closed_resumes_at_the_second_purchase()
    {
        var prefs = new MemoryPreferenceStore();
        // Ends the session with the reward panel open, after the merge was saved.
        using (var first = new Run(prefs))
        {
            first.ClickBuy();
            first.ClickBuy();
            first.F.Board.Drag(1, 2);
            Assert.NotNull(first.RewardPanel());
        }

        using var again = new Run(prefs);
        Assert.Equal(GameGuideManager.SecondBuyIndex, GameGuideManager.Of(again.Host).CurGuideIndex);
        // The reward was requested in the first session, and resuming must not request it again.
        Assert.Empty(again.LevelUpsAsked);
        again.ClickBuy();
        Assert.Equal(GameGuideManager.SellIndex, GameGuideManager.Of(again.Host).CurGuideIndex);
    }

    [Fact]
    public void Without_network_the_merge_step_ends_at_the_merge()
    {
        // A null reward sets the no-network state. With no request there is no panel to close, so
        // the merge itself moves the guide on.
        using var r = new Run(new MemoryPreferenceStore(), reward: null);
        r.ClickBuy();
        r.ClickBuy();
        r.F.Board.Drag(2, 1);
        Assert.Empty(r.LevelUpsAsked);
        Assert.Null(r.RewardPanel());
        Assert.Equal(GameGuideManager.SecondBuyIndex, GameGuideManager.Of(r.Host).CurGuideIndex);
    }
}
