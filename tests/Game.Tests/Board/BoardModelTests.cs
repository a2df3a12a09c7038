/*
 * Exercises the board rules directly through the model, with an in-memory store and adjustable
 * rules in place of the game around it. A run loads a board from a short text such as "0:4,2:1",
 * then clears the store's journal and subscribes to the model's events, so a test sees just what
 * its own operations cause. Tests compare three things after each call: the levels in the model,
 * the board decoded from the preference store, and the order of writes and events. Since
 * operations finish before they return, no test waits for frames.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Tests.Board;

/// <summary>
/// The board model alone: no host, no tween, no template. Every operation has changed the state and written the
/// record by the time it returns, so whatever becomes of an animation afterwards cannot lose it.
/// </summary>
public class BoardModelTests
{
    /// <summary>
    /// A purse and purchase counts in memory beside the real board record on a memory store; the journal keeps
    /// the order of the writes ("board" when the record writes the board, with the coins beside it).
    /// </summary>
    private sealed class Store : IBoardStore
    {
        public BigInteger Coins { get; set; }
        public readonly Dictionary<int, int> Counts = new();
        public readonly List<string> Journal = new();
        public readonly MemoryPreferenceStore Prefs = new();
        public readonly SaveMechaData Record;

        /// <summary>
        /// The callback notes each board write in the same journal as coins and counts, which is
        /// what lets a test assert the order between them.
        /// </summary>
        public Store() => Record = new SaveMechaData(Prefs, () => Journal.Add("board"));

        /// <summary>The board as the preference store holds it.</summary>
        public (int Cell, int Level)[] Saved =>
            PrefsListTool.Decode<SaveMechaInfo>(Prefs.GetString(nameof(ESavePrefsType.IdelMecha))).Select(e => (e.mIndexPos, e.mLevel)).ToArray();

        /// <summary>
        /// Saving is simulated: the flag just adds " saved" to the journal entry, so a test can
        /// tell a payment written at once from one left for the board write to carry.
        /// </summary>
        public void AddCoins(BigInteger amount, bool saveNow, CoinSource source)
        {
            Coins += amount;
            Journal.Add($"coins {amount}{(saveNow ? " saved" : "")}");
        }

        /// <summary>
        /// A level not bought before has no entry and counts as 0, which gives its first purchase
        /// price.
        /// </summary>
        public int Bought(int level) => Counts.GetValueOrDefault(level);

        public void CountPurchase(int level)
        {
            Counts[level] = Bought(level) + 1;
            Journal.Add($"count {level}");
        }
    }

    /// <summary>
    /// Rules a test can change in mid-run. The bonus is a percentage in whole numbers, rounded
    /// down: a payment of 48 with a bonus of 10 gives 5280 / 100 = 52.
    /// </summary>
    private sealed class Rules : IBoardRules
    {
        public int OutputBonus;
        public int Multiplier { get; set; } = 1;
        public bool InGuide { get; set; }
        public int Interval => 3;
        public BigInteger Output(BigInteger payment) => payment * (100 + OutputBonus) / 100;
        public BigInteger Price(int level, int bought) => MechaTool.PriceAt(level, bought);
    }

    private sealed class Run
    {
        public readonly Store Store = new() { Coins = 1_000_000 };
        public readonly Rules Rules = new();
        public readonly BoardModel Board;
        public readonly List<object> Heard = new();

        /// <summary>
        /// The order matters: loading writes the board, so the journal is cleared after it, and the
        /// listeners are attached last so that the load's own income event is not heard.
        /// </summary>
        public Run(string board = "", int highest = 0)
        {
            Board = new BoardModel(12, Store.Record, Store, Rules, highest);
            Board.Load(Parse(board));
            Store.Journal.Clear();
            Board.Changed += c => Heard.Add(c);
            Board.HighestLevelRaised += l => Heard.Add($"highest {l}");
            Board.IncomeChanged += i => Heard.Add($"income {i}");
        }

        /// <summary>
        /// Writes the taken cells in cell order in the same form Parse reads, so a board can be
        /// compared with its text.
        /// </summary>
        public string Levels() => string.Join(",", Enumerable.Range(0, Board.CellCount).Where(Board.IsTaken).Select(c => $"{c}:{Board.LevelAt(c)}"));
    }

    /// <summary>
    /// The empty text is handled first because splitting it yields one empty piece, on which
    /// int.Parse would throw.
    /// </summary>
    private static (int Cell, int Level)[] Parse(string board) =>
        board.Length == 0 ? [] : board.Split(',').Select(p => p.Split(':')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();

    [Fact]
    public void A_purchase_takes_the_first_free_cell_the_price_and_the_count_and_writes_them_together()
    {
        // Cell 1 is the gap between two taken cells, so a purchase that went to the end of the
        // board would show. The income then counts level 4 once and level 1 twice, 16 each, over
        // the interval of 3.
        var run = new Run("0:4,2:1");
        var bought = run.Board.Buy(1, 1);
        Assert.Equal(new BoardPurchase(EBuyReturnType.Succeed, 1, 100), bought);
        Assert.Equal("0:4,1:1,2:1", run.Levels());
        // Counted before the coins change (their refresh shows the next price); the board write carries the coins.
        Assert.Equal(["count 1", "coins -100", "board"], run.Store.Journal);
        Assert.Equal([(0, 4), (1, 1), (2, 1)], run.Store.Saved);
        Assert.Equal(new BigInteger(107), run.Board.Price(1));
        Assert.Equal([new EntityPlaced(1, 1), "income " + (MechaTool.GetFortune(4) + 32) / 3], run.Heard);

        // The guide's purchases go to cells 1 and 2 before cell 3.
        var guide = new Run("0:4");
        guide.Rules.InGuide = true;
        // The selection is lazy: each purchase is made as the comparison asks for the next cell,
        // one after another on the same board.
        Assert.Equal([1, 2, 3], new[] { 1, 1, 1 }.Select(l => guide.Board.Buy(l, l).Cell));
    }

    /// <summary>
    /// The first row is one coin short of the price of 100; the second has coins enough but all
    /// twelve cells taken. Both must leave purse, journal and events untouched.
    /// </summary>
    [Theory]
    [InlineData("", 99, EBuyReturnType.NoCoin)]
    [InlineData("0:1,1:1,2:1,3:1,4:1,5:1,6:1,7:1,8:1,9:1,10:1,11:1", 1_000, EBuyReturnType.NoPos)]
    public void A_purchase_that_cannot_be_made_changes_nothing(string board, long coins, EBuyReturnType result)
    {
        var run = new Run(board);
        run.Store.Coins = coins;
        Assert.Equal(result, run.Board.Buy(1, 1).Result);
        Assert.Equal(new BigInteger(coins), run.Store.Coins);
        Assert.Empty(run.Store.Journal);
        Assert.Empty(run.Heard);
    }

    [Fact]
    public void A_bought_cell_is_reserved_and_saved_before_any_picture_of_it_exists()
    {
        // There is no picture in this test at all, so the cell's being taken rests on the model's
        // own state: the next free cell moves on to 1 and placing on 0 is refused.
        var run = new Run();
        run.Board.Buy(3, 3);
        Assert.True(run.Board.IsTaken(0));
        Assert.Equal(1, run.Board.FreeCell());
        Assert.False(run.Board.PlaceAt(0, 7));
        Assert.Equal([(0, 3)], run.Store.Saved);
        Assert.Equal(11, run.Board.FreeCount);
    }

    /// <summary>
    /// The last two rows cover bad indexes: a drag from empty cell 3, and a drop on 12, one past
    /// the last cell of a board numbered 0 to 11.
    /// </summary>
    [Theory]
    // board, drag from, drag to, outcome, board afterwards
    [InlineData("0:1,1:1", 0, 1, DropOutcome.Merged, "1:2")]
    [InlineData("0:1,1:2", 0, 1, DropOutcome.Swapped, "0:2,1:1")]
    [InlineData("0:3", 0, 5, DropOutcome.Moved, "5:3")]
    [InlineData("0:3,1:3", 0, 0, DropOutcome.PutBack, "0:3,1:3")]
    [InlineData("0:50,1:50", 0, 1, DropOutcome.PutBack, "0:50,1:50")]
    [InlineData("4:7", 3, 4, DropOutcome.PutBack, "4:7")]
    [InlineData("4:7", 4, 12, DropOutcome.PutBack, "4:7")]
    public void A_drop_moves_swaps_merges_or_puts_back_and_is_saved_as_it_returns(string before, int from, int to, DropOutcome outcome, string after)
    {
        var run = new Run(before);
        Assert.Equal(outcome, run.Board.Drop(from, to));
        Assert.Equal(after, run.Levels());
        // Holds for a put-back too, although nothing is written then: the record still has what
        // the load wrote.
        Assert.Equal(Parse(after), run.Store.Saved);
        Assert.Equal(outcome == DropOutcome.PutBack ? [] : ["board"], run.Store.Journal);
    }

    [Fact]
    public void A_merge_to_a_new_highest_level_raises_it_once_before_the_merge_is_heard()
    {
        var run = new Run("0:3,1:3,2:3,3:3", highest: 3);
        // The target comes first and the origin second: the new level 4 stands on cell 1 and cell
        // 0 is emptied.
        Assert.True(run.Board.Merge(1, 0));
        var income = (MechaTool.GetFortune(4) + 2 * MechaTool.GetFortune(3)) / 3;
        Assert.Equal(["highest 4", new EntitiesMerged(1, 0, 4, true), $"income {income}"], run.Heard);
        Assert.Equal(4, run.Board.HighestLevel);
        Assert.Equal([(1, 4), (2, 3), (3, 3)], run.Store.Saved);

        run.Heard.Clear();
        // This merge also makes a level 4, which equals the highest level by now, so the event's
        // last value is false and no raise is heard.
        Assert.True(run.Board.Merge(3, 2));
        Assert.Equal(new EntitiesMerged(3, 2, 4, false), run.Heard[0]);
        Assert.DoesNotContain("highest 4", run.Heard);
        // Unequal levels, an empty origin or one cell twice are no merge.
        Assert.False(run.Board.Merge(1, 2));
        Assert.False(run.Board.Merge(1, 1));
        // Raising to the level already reached is refused; it has to be higher.
        Assert.False(run.Board.RaiseHighestLevel(4));
    }

    [Fact]
    public void A_sale_pays_the_first_purchase_price_saved_at_once_and_its_listeners_see_the_board_without_it()
    {
        var run = new Run("4:3,7:1");
        // Five earlier purchases raise the buying price of level 3, yet the sale below still pays
        // 4738, the price of a first purchase.
        run.Store.Counts[3] = 5;
        BigInteger seen = -1;
        // Reads the income inside the change event, which shows it is recomputed before listeners
        // are told. The start value of -1 cannot be mistaken for an income.
        run.Board.Changed += c => seen = run.Board.Income;
        Assert.Equal(new BigInteger(4738), run.Board.Sell(4));
        Assert.Equal(new BigInteger(1_000_000 + 4738), run.Store.Coins);
        Assert.Equal(["coins 4738 saved", "board"], run.Store.Journal);
        Assert.Equal([(7, 1)], run.Store.Saved);
        Assert.Equal(MechaTool.GetFortune(1) / 3, seen);
        // The cell is empty after the first sale, so a second one returns null and pays nothing.
        Assert.Null(run.Board.Sell(4));
    }

    /// <summary>
    /// In the first row the level 2 pair begins at cell 0, yet the level 1 pair on cells 1 and 3
    /// wins: the level decides before the cell order does.
    /// </summary>
    [Theory]
    // board, cells left out, pair (target, origin) or none
    [InlineData("0:2,1:1,2:2,3:1", "", "1,3")]       // the lowest level with two wins
    [InlineData("0:1,1:1,2:1", "0", "1,2")]           // a held or merging cell is left out
    [InlineData("0:50,1:50,2:4", "", "")]             // the top level never merges
    [InlineData("0:1,1:2,2:3", "", "")]
    public void Auto_merge_picks_the_first_pair_of_the_lowest_level(string board, string skipped, string pair)
    {
        var run = new Run(board);
        var skip = skipped.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        var pick = run.Board.AutoMergePair(skip.Contains);
        // The pattern matches when a pair was found; with none the pick is null and becomes the
        // empty text.
        Assert.Equal(pair, pick is var (t, o) ? $"{t},{o}" : "");
    }

    [Fact]
    public void A_load_skips_bad_entries_and_recomputes_the_income_once()
    {
        var store = new Store();
        var board = new BoardModel(12, store.Record, store);
        var incomes = 0;
        board.IncomeChanged += _ => incomes++;
        // Five of the nine entries fail: cells 40 and -1 are off the board, cell 2 is already
        // taken by the first entry, and levels 0 and 51 lie outside 1 to 50.
        var loaded = board.Load([(2, 3), (40, 5), (-1, 2), (2, 4), (6, 0), (6, 51), (9, 1), (10, 1), (11, 2)]);
        Assert.Equal(1, incomes);
        Assert.Equal([2, 9, 10, 11], loaded.Placed);
        Assert.Equal(5, loaded.Skipped.Count);
        // The production is the full sum for one interval, not divided by 3 as the income is.
        Assert.Equal(MechaTool.GetFortune(3) + 2 * MechaTool.GetFortune(1) + MechaTool.GetFortune(2), loaded.Production);
        Assert.Equal([(2, 3), (9, 1), (10, 1), (11, 2)], store.Saved);

        // A second load replaces the board rather than adding to it.
        board.Load([(0, 7)]);
        Assert.Equal([(0, 7)], store.Saved);
        Assert.Equal(11, board.FreeCount);
    }

    [Fact]
    public void Production_pays_every_entity_with_the_bonus_and_the_boosts_and_saves_at_once()
    {
        var run = new Run("0:1,3:2");
        run.Rules.OutputBonus = 10;
        run.Rules.Multiplier = 4;
        // Levels 1 and 2 give 16 + 32 = 48; the bonus makes it 52 after rounding down, and the
        // multiplier 208.
        Assert.Equal(new BigInteger(48 * 110 / 100 * 4), run.Board.Produce());
        Assert.Equal([$"coins {48 * 110 / 100 * 4} saved"], run.Store.Journal);
        // The income (for rewards counted in income) leaves the boosts out; what is paid a second has them.
        run.Board.RefreshIncome();
        Assert.Equal(new BigInteger(48 * 110 / 100 / 3), run.Board.Income);
        // The division comes before the multiplier: 52 / 3 = 17, times 4 is 68. Multiplying first
        // would give 208 / 3 = 69.
        Assert.Equal(new BigInteger(48 * 110 / 100 / 3 * 4), run.Board.PaidIncome);
    }

    [Fact]
    public void A_gift_fills_what_is_free_in_one_write()
    {
        var run = new Run("0:1,1:1,2:1,3:1,4:1,5:1,6:1,7:1,8:1,9:1");
        // Ten of the twelve cells are taken, so the gift fills the last two and the rest of it is
        // dropped without an error.
        Assert.Equal([10, 11], run.Board.Give(6, 3));
        Assert.Equal(["board"], run.Store.Journal);
        // Two entities arrive but the income is announced once, after both are placed.
        Assert.Single(run.Heard, h => h is string s && s.StartsWith("income", StringComparison.Ordinal));
        Assert.Empty(run.Board.Give(6, 1));
    }
}
