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
            GameDataCenter.FortuneLeverRewards = new Dictionary<int, bool> { [2] = false };
            HttpNetController.SetStateForTest(EHttpNetState.Connection);
            BoardHooks.SendFortuneLevelUp = (req, done) => done(new FortuneUpResData { rewardCoin = 50, coinSum = 150 });
            if (guide) GameGuideManager.StartGuide();
            F.Frames(3);
            Cursor = F.Board.Mode.GameObject.GetComponent<BoardCursor>()!;
            Hand = F.Board.Mode.CurPlayerController!;
            Model.Changed += change => Merges += change is EntitiesMerged ? 1 : 0;
        }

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
            for (var guard = 0; Cursor.Cell != cell && guard < 12; guard++)
            {
                int cc = Cursor.Cell % 3, cr = Cursor.Cell / 3, tc = cell % 3, tr = cell / 3;
                Press(tc > cc ? Key.Right : tc < cc ? Key.Left : tr > cr ? Key.Down : Key.Up);
            }
            Assert.Equal(cell, Cursor.Cell);
        }

        public GameObject? TopPopup() => PopupKeys.TopPopup(UIManager.Instance!);

        public void Dispose()
        {
            F.Dispose();
        }
    }

    private static BoardModel Model => PosManager.Current!.Model!;

    [Fact]
    public void The_first_run_guide_and_ten_merges_are_played_with_keys_only()
    {
        using var k = new Keys(guide: true);

        // Buy step: B is the buy button.
        k.Press(Key.B, Key.B);
        Assert.Equal([0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        Assert.Equal(GameGuideManager.MergeIndex, GameGuideManager.CurGuideIndex);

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
        k.Press(Key.Up, Key.Space, Key.Left);
        Assert.Equal(MergePos.PadLight.Target, BoardFixture.Cells[1].Light);
        k.Press(Key.Space);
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
        Assert.Equal(GameGuideManager.SecondBuyIndex, GameGuideManager.CurGuideIndex);

        k.Press(Key.B);
        Assert.Equal(GameGuideManager.SellIndex, GameGuideManager.CurGuideIndex);
        // Sell step: the cursor is on the lowest entity, and Delete sells it.
        Assert.Equal(2, k.Cursor.Cell);
        k.Press(Key.Delete);
        k.F.Frames(5);
        Assert.Equal([0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());
        Assert.Equal(EGameFSM_Condition.Gaming, k.F.Board.Main.CurGameStateType);

        // Ten merges: buy with B until two are equal, then carry one onto the other.
        k.F.Coins = 1_000_000_000;
        var merges = k.Merges;
        for (var guard = 0; k.Merges < merges + 10 && guard < 80; guard++)
        {
            if (Model.AutoMergePair() is not { } pair)
            {
                var free = Model.FreeCount;
                k.Press(Key.B);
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
            Assert.Equal(0, Model.LevelAt(pair.Origin));
        }
        Assert.Equal(merges + 10, k.Merges);
        Assert.Equal(BoardFixture.Levels().Select(l => (int)l), Enumerable.Range(0, 12).Select(Model.LevelAt));
        Assert.False(k.F.Host.Input.IsPressed);
    }
}
