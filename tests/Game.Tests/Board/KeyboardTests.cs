/*
 * Plays the board through key presses alone, from the first-run guide to merging, selling and
 * buying, and checks where the keys go when a pop-up, a tip or the finger comes in. Keys wraps a
 * screen fixture: it prepares the board, the network state and the reward answer, then feeds keys
 * to the host's input and runs frames after each one. Results are read both from the board model
 * and from the cells on screen, since the two must agree. Cells are numbered row by row, three to
 * a row and twelve in all.
 */
using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Tests.Board;

/// <summary>The game played with the keyboard alone: no pointer event in any of these tests' play.</summary>
public class KeyboardTests
{
    private sealed class Keys : IDisposable
    {
        public readonly ScreenFixture F;
        public readonly BoardCursor Cursor;
        public readonly PlayerControllerEx Hand;
        public int Merges;

        public Keys(bool guide = false, long coins = 1000, (int Cell, int Level)[]? board = null)
        {
            F = new ScreenFixture(coins: coins, board: board, guide: guide, guideHandlers: guide ? GuideBoard.Register : null);
            // Level 2 is what the guide's first merge makes, and the guide test then expects the
            // reward pop-up for it.
            F.Board.Data.SetFortuneLeverRewards(new Dictionary<int, bool> { [2] = false });
            HttpNetController.SetStateForTest(EHttpNetState.Connection);
            // The sender answers inside the call, so the level-up reward needs no server and no
            // waiting.
            BoardHooks.Of(F.Host).SetLevelUpSender((req, done) => done(new FortuneUpResData { rewardCoin = 50, coinSum = 150 }));
            if (guide) GameGuideManager.Of(F.Host).StartGuide();
            // The frames run before the cursor and the player controller are fetched, as both are
            // taken to be present from here on.
            F.Frames(3);
            Cursor = F.Board.Mode.GameObject.GetComponent<BoardCursor>()!;
            Hand = F.Board.Mode.CurPlayerController!;
            // Counting starts only now, and only merges count; moves, swaps and purchases leave
            // the number alone.
            Model.Changed += change => Merges += change is EntitiesMerged ? 1 : 0;
        }

        /// <summary>
        /// Two frames follow each key, so that one key has taken effect before the next is pressed.
        /// </summary>
        public void Press(params Key[] keys)
        {
            foreach (var key in keys)
            {
                F.Host.Input.KeyPressed(key);
                F.Frames(2);
            }
        }

        /// <summary>Arrows until the cursor stands on the cell.</summary>
        public void GoTo(int cell)
        {
            // The column is put right first, then the row: from 2 to 7 the keys are Left, Down,
            // Down. No two cells are more than five steps apart, so the limit of 12 is reached
            // only if the cursor is stuck, and the assertion below then fails instead of the loop
            // running forever.
            for (var guard = 0; Cursor.Cell != cell && guard < 12; guard++)
            {
                int cc = Cursor.Cell % 3, cr = Cursor.Cell / 3, tc = cell % 3, tr = cell / 3;
                Press(tc > cc ? Key.Right : tc < cc ? Key.Left : tr > cr ? Key.Down : Key.Up);
            }
            Assert.Equal(cell, Cursor.Cell);
        }

        public GameObject? TopPopup() => UIManager.Instance!.TopPopup();

        public void Dispose()
        {
            F.Dispose();
        }
    }

    /// <summary>
    /// Looked up anew at each use, so it gives the model of the current run; a fixture must have
    /// been built first.
    /// </summary>
    private static BoardModel Model => PosManager.Of(RunContext.For("the keyboard test"))!.Model!;

    [Fact]
    public void The_first_run_guide_and_ten_merges_are_played_with_keys_only()
    {
        using var k = new Keys(guide: true);

        // Buy step: B is the buy button.
        k.Press(Key.B, Key.B);
        Assert.Equal([0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        Assert.Equal(GameGuideManager.MergeIndex, GameGuideManager.Of(k.F.Host).CurGuideIndex);

        // Merge step: the cursor starts on the cell the finger sets out from; Delete sells nothing here.
        Assert.Equal(2, k.Cursor.Cell);
        k.Press(Key.Delete);
        Assert.Equal([0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        k.Press(Key.Space);
        Assert.True(k.Hand.HeldByKeys);
        Assert.Same(BoardFixture.Cells[2], k.Hand.CurSelectMecha);
        // A cell the step does not light takes nothing: the entity goes back.
        k.Press(Key.Down, Key.Space);
        Assert.False(k.Hand.HeldByKeys);
        Assert.Equal([0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        // Down had moved the cursor to cell 5. Up returns it to 2, Space lifts the entity again
        // and Left brings it over cell 1, its equal, which must light up as the target.
        k.Press(Key.Up, Key.Space, Key.Left);
        Assert.Equal(MergePos.PadLight.Target, BoardFixture.Cells[1].Light);
        k.Press(Key.Space);
        // The merge takes time to play out, so the cells are read only after 0.7 seconds.
        k.F.Board.Seconds(0.7f);
        Assert.Equal([0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());

        // The level-up reward's pop-up: the first Enter shows the ring, the second presses its button.
        var reward = k.TopPopup();
        var panel = reward?.GetComponentInChildren<GuideFortuneLevel>();
        Assert.NotNull(panel);
        k.Press(Key.Enter);
        Assert.NotNull(panel!.mButton.GameObject.Find(UIFocusRing.RingName));
        k.Press(Key.Enter);
        k.F.Frames(20);
        Assert.Null(k.TopPopup());
        Assert.Equal(GameGuideManager.SecondBuyIndex, GameGuideManager.Of(k.F.Host).CurGuideIndex);

        k.Press(Key.B);
        Assert.Equal(GameGuideManager.SellIndex, GameGuideManager.Of(k.F.Host).CurGuideIndex);
        // Sell step: the cursor is on the lowest entity, and Delete sells it.
        Assert.Equal(2, k.Cursor.Cell);
        k.Press(Key.Delete);
        k.F.Frames(5);
        Assert.Equal([0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        Assert.Equal(EGameFSM_Condition.Gaming, k.F.Board.Main.CurGameStateType);

        // Ten merges: buy with B until two are equal, then carry one onto the other.
        k.F.Coins = 1_000_000_000;
        var merges = k.Merges;
        // Each pass is one purchase or one merge. The cap of 80 leaves ample room for ten merges
        // and ends the loop if play stalls.
        for (var guard = 0; k.Merges < merges + 10 && guard < 80; guard++)
        {
            if (Model.AutoMergePair() is not { } pair)
            {
                var free = Model.FreeCount;
                k.Press(Key.B);
                // One free cell fewer proves that the key really bought something; without this
                // check a refused purchase would only show as a loop that runs out.
                Assert.Equal(free - 1, Model.FreeCount);
                continue;
            }
            var before = k.Merges;
            k.GoTo(pair.Origin);
            k.Press(Key.Space);
            k.GoTo(pair.Target);
            k.Press(Key.Space);
            k.F.Board.Seconds(0.7f);
            Assert.Equal(before + 1, k.Merges);
            // The merged entity stands on the target, so the cell it was carried from must be
            // empty.
            Assert.Equal(0, Model.LevelAt(pair.Origin));
        }
        Assert.Equal(merges + 10, k.Merges);
        // The levels shown on the cells must match the model after the whole run, not just after
        // single steps.
        Assert.Equal(BoardFixture.Levels().Select(l => (int)l), Enumerable.Range(0, 12).Select(Model.LevelAt));
        Assert.False(k.F.Host.Input.IsPressed);
    }

    /// <summary>
    /// The carried entity starts on cell 4, the middle of the second row, and Right leads to cell
    /// 5. A level of 0 for the other one means that cell 5 starts empty.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, 0, 2)]    // onto its equal: a merge of the next level
    [InlineData(1, 3, false, 3, 1)]    // onto another level: a swap
    [InlineData(1, 0, false, 0, 1)]    // onto an empty cell: a move
    [InlineData(50, 50, false, 50, 50)] // the top level makes nothing: back on its cell
    [InlineData(4, 0, true, 4, 0)]     // let go on its own cell: back, nothing else changes
    public void A_carried_entity_lands_as_a_release_there_would(int mine, int theirs, bool onOwnCell, int expect4, int expect5)
    {
        var board = new List<(int, int)> { (4, mine) };
        if (theirs > 0) board.Add((5, theirs));
        using var k = new Keys(board: board.ToArray());
        var saved = k.F.Board.SavedBoard();
        k.GoTo(4);
        k.Press(Key.Enter);
        Assert.True(k.Hand.HeldByKeys);
        // While it is carried the entity sits on the lifted layer; after the release each one must
        // be back on the entity layer, whichever way the drop ended.
        Assert.Equal(BoardLayers.Lifted, BoardFixture.Cells[4].CurFortuneCard!.GameObject.Layer);
        if (!onOwnCell) k.Press(Key.Right);
        k.Press(Key.Space);
        k.F.Board.Seconds(0.7f);
        Assert.False(k.Hand.HeldByKeys);
        Assert.All(BoardFixture.Cells, c => Assert.Equal(MergePos.PadLight.Off, c.Light));
        Assert.Equal([expect4, expect5], new[] { Model.LevelAt(4), Model.LevelAt(5) });
        Assert.Equal([expect4, expect5], BoardFixture.Levels()[4..6]);
        Assert.All(BoardFixture.Cells.Where(c => c.CurFortuneCard != null), c => Assert.Equal(BoardLayers.Entity, c.CurFortuneCard!.GameObject.Layer));
        // When the levels end as they began, as with two level 50s or a release on its own cell,
        // the saved board must be unchanged too.
        if (expect4 == mine && expect5 == theirs) Assert.Equal(saved, k.F.Board.SavedBoard());
    }

    [Fact]
    public void Delete_sells_the_entity_under_the_cursor_for_its_sale_price_and_an_empty_cell_sells_nothing()
    {
        using var k = new Keys(coins: 0, board: [(0, 3), (1, 3)]);
        k.GoTo(2);
        k.Press(Key.Delete);
        // Starting from 0 coins makes a wrong sale show at once, and lets the later check compare
        // the balance directly with one sale price.
        Assert.Equal(0, k.F.Coins);
        k.GoTo(1);
        k.Press(Key.Delete);
        k.F.Frames(5);
        Assert.Equal(FortuneMerge.Game.Flow.Tools.MechaTool.GetSellMechaPrice(3), k.F.Coins);
        // The saved board lists only occupied cells, so the sold one has no entry at all.
        Assert.Equal([(0, 3)], k.F.Board.SavedBoard());
        Assert.Equal([3, 0], BoardFixture.Levels()[..2]);
    }

    [Fact]
    public void A_pop_up_takes_the_keys_from_the_board_and_the_finger_takes_over_from_the_keys()
    {
        using var k = new Keys(board: [(0, 2), (1, 2)]);
        k.Press(Key.Space);
        Assert.True(k.Hand.HeldByKeys);
        Assert.True(k.Cursor.IsShown);

        // S opens the shop: what the keys held goes back, and the arrows walk the shop's buttons, not the board.
        k.Press(Key.S);
        k.F.Frames(20);
        Assert.NotNull(k.TopPopup());
        Assert.False(k.Hand.HeldByKeys);
        Assert.Equal(BoardLayers.Entity, BoardFixture.Cells[0].CurFortuneCard!.GameObject.Layer);
        // If the board still heard these keys, Right would move its cursor to cell 1 and Space
        // would lift the entity there.
        k.Press(Key.Right, Key.Space);
        Assert.Equal(0, k.Cursor.Cell);
        Assert.Equal([2, 2], BoardFixture.Levels()[..2]);
        k.Press(Key.Escape);
        k.F.Frames(20);
        Assert.Null(k.TopPopup());

        // A press of the finger puts the carried entity back and hides the cursor.
        k.Press(Key.Space);
        Assert.True(k.Hand.HeldByKeys);
        // The entity was lifted again from cell 0. The click must return it there without a merge,
        // although cell 1 holds its equal.
        UITestDriver.ClickAt(k.F.Host, new System.Numerics.Vector2(360, 1270));
        k.F.Frames(2);
        Assert.False(k.Hand.HeldByKeys);
        Assert.False(k.Cursor.IsShown);
        Assert.Equal([2, 2], Enumerable.Range(0, 2).Select(Model.LevelAt));
        Assert.Equal(BoardLayers.Entity, BoardFixture.Cells[0].CurFortuneCard!.GameObject.Layer);
    }

    [Fact]
    public void A_tip_on_show_holds_no_key()
    {
        using var k = new Keys(board: [(0, 2), (1, 2)]);
        pkUITipsManager.CreatTips(k.F.Host, "GUIDE_RECYCLE");
        k.F.Frames(3);
        Assert.False(UIManager.Instance!.HasOpenPopup); // a tip is on show, and is no pop-up
        Assert.Null(k.TopPopup());
        // These are the keys that a pop-up would have kept from the board; here they carry cell 0
        // onto cell 1 and make a level 3.
        k.Press(Key.Space, Key.Right, Key.Space);
        k.F.Board.Seconds(0.7f);
        Assert.Equal([0, 3], BoardFixture.Levels()[..2]);
        k.Press(Key.B);
        // The merge emptied cell 0, and the purchase fills it with a level 1.
        Assert.Equal(1, BoardFixture.Levels()[0]);
    }

    /// <summary>
    /// A step down adds 3 to the cell number, so 4 becomes 7. Cell 2 does not wrap to 3 when
    /// stepping right, and 10 stays put because 13 lies beyond the 12 cells.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, 0)]
    [InlineData(0, 0, -1, 0)]
    [InlineData(2, 1, 0, 2)]
    [InlineData(4, 1, 0, 5)]
    [InlineData(4, 0, 1, 7)]
    [InlineData(10, 0, 1, 10)]
    [InlineData(11, 1, 0, 11)]
    public void The_cursor_steps_on_the_grid_and_holds_at_its_edges(int from, int dx, int dy, int to) =>
        Assert.Equal(to, BoardCursor.Step(from, dx, dy, 12));
}
