using System.Numerics;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The merge board as state: the level on every cell (0 empty), the purchase counts, the highest level and the
/// income. Every operation decides, changes the state and writes the saved record before it returns, then raises
/// what changed; the scene only animates what it is told, so a cut-short animation can lose nothing.
/// </summary>
public sealed class BoardModel
{
    /// <summary>The highest level a merge makes.</summary>
    public const int TopLevel = BoardTemplates.MaxFortuneLevel;

    private readonly int[] _levels;
    private readonly SaveMechaData? _record;
    private readonly IBoardStore? _store;
    private readonly IBoardRules _rules;
    private readonly SavedCell[] _saved;
    private int _highest;
    private BigInteger _payment = BigInteger.Zero;
    private BigInteger _income = BigInteger.Zero;

    /// <param name="cellCount">Cells on the board.</param>
    /// <param name="record">The saved board the model writes after every change; none keeps nothing.</param>
    /// <param name="store">The purchase counts and the coins; none has no coins.</param>
    /// <param name="rules">Bonuses, prices and the production interval; none: the bare formulas, one payment every 3 s.</param>
    /// <param name="highestLevel">The highest level reached before this run.</param>
    public BoardModel(int cellCount, SaveMechaData? record, IBoardStore? store, IBoardRules? rules = null, int highestLevel = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cellCount);
        _levels = new int[cellCount];
        _saved = new SavedCell[cellCount];
        for (var i = 0; i < cellCount; i++) _saved[i] = new SavedCell(i);
        _record = record;
        _store = store;
        _rules = rules ?? BareRules.Shared;
        _highest = Math.Max(0, highestLevel);
    }

    /// <summary>Raised after every change, once the state is right and saved.</summary>
    public event Action<BoardChange>? Changed;

    /// <summary>Raised with the new highest level, before the change that reached it is raised.</summary>
    public event Action<int>? HighestLevelRaised;

    /// <summary>Raised with the income per second after each change that may move it (once per change).</summary>
    public event Action<BigInteger>? IncomeChanged;

    public int CellCount => _levels.Length;

    /// <summary>The level on a cell; 0 when empty or outside the board.</summary>
    public int LevelAt(int cell) => IsCell(cell) ? _levels[cell] : 0;

    /// <summary>Taken: an entity stands there (its picture may still be on its way).</summary>
    public bool IsTaken(int cell) => LevelAt(cell) > 0;

    public bool IsCell(int cell) => cell >= 0 && cell < _levels.Length;

    public int FreeCount
    {
        get
        {
            var n = 0;
            foreach (var level in _levels)
                if (level == 0) n++;
            return n;
        }
    }

    /// <summary>Where the next entity goes: in the guide cell 1, then cell 2; else the first free cell; -1 when full.</summary>
    public int FreeCell()
    {
        if (_rules.InGuide)
        {
            if (_levels.Length > 1 && _levels[1] == 0) return 1;
            if (_levels.Length > 2 && _levels[2] == 0) return 2;
        }
        return Array.IndexOf(_levels, 0);
    }

    public int CountOf(int level)
    {
        var n = 0;
        foreach (var l in _levels)
            if (l == level) n++;
        return n;
    }

    /// <summary>The highest level ever reached.</summary>
    public int HighestLevel => _highest;

    /// <summary>Raises the highest level; a value not above it changes nothing. True when it rose.</summary>
    public bool RaiseHighestLevel(int level)
    {
        if (level <= _highest) return false;
        _highest = level;
        HighestLevelRaised?.Invoke(level);
        return true;
    }

    /// <summary>How often a level was bought with coins.</summary>
    public int Bought(int level) => _store?.Bought(level) ?? 0;

    /// <summary>What the next purchase of a level costs.</summary>
    public BigInteger Price(int level) => _rules.Price(level, Bought(level));

    /// <summary>One payment of every entity, before any bonus.</summary>
    public BigInteger Payment => _payment;

    /// <summary>Coins a second with the rank's bonus, before the timed boosts (the rewards counted in income use it).</summary>
    public BigInteger Income => _income;

    /// <summary>What the timed boosts multiply every payment by.</summary>
    public int Multiplier => _rules.Multiplier;

    /// <summary>Coins a second as they are paid now: the income with the timed boosts.</summary>
    public BigInteger PaidIncome => _income * _rules.Multiplier;

    public int Interval => Math.Max(1, _rules.Interval);

    // ---- operations ----

    /// <summary>
    /// The board becomes the saved one: its entities on their cells; entries outside the board, of no level or on
    /// a cell already filled are skipped.
    /// </summary>
    public BoardLoad Load(IEnumerable<(int Cell, int Level)> saved)
    {
        Array.Clear(_levels);
        var placed = new List<int>();
        var skipped = new List<(int Cell, int Level)>();
        var sum = BigInteger.Zero;
        foreach (var (cell, level) in saved)
        {
            if (!IsCell(cell) || !IsLevel(level) || _levels[cell] != 0)
            {
                skipped.Add((cell, level));
                continue;
            }
            _levels[cell] = level;
            placed.Add(cell);
            sum += MechaTool.GetFortune(level);
        }
        Write();
        Raise(new BoardLoaded(placed), true);
        return new BoardLoad(placed, skipped, sum);
    }

    /// <summary>
    /// A coin purchase: a free cell, then the price of priceLevel (counted as bought), then an entity of level on
    /// the free cell. The coins and the board are written together.
    /// </summary>
    public BoardPurchase Buy(int priceLevel, int level)
    {
        if (!IsLevel(level)) return new BoardPurchase(EBuyReturnType.NoPos, -1, BigInteger.Zero);
        var cell = FreeCell();
        if (cell < 0) return new BoardPurchase(EBuyReturnType.NoPos, -1, BigInteger.Zero);
        var price = Price(priceLevel);
        if (_store == null || _store.Coins < price) return new BoardPurchase(EBuyReturnType.NoCoin, -1, price);
        // Counted before the coins change, so whatever the coin change refreshes already sees the next price.
        _store.CountPurchase(priceLevel);
        _store.AddCoins(-price, false, CoinSource.Other);
        _levels[cell] = level;
        Write();
        Raise(new EntityPlaced(cell, level), true);
        return new BoardPurchase(EBuyReturnType.Succeed, cell, price);
    }

    /// <summary>Up to count entities of a level on the free cells, for nothing (a gift); the cells they took.</summary>
    public IReadOnlyList<int> Give(int level, int count)
    {
        var cells = new List<int>();
        if (!IsLevel(level)) return cells;
        for (var i = 0; i < count; i++)
        {
            var cell = FreeCell();
            if (cell < 0) break;
            _levels[cell] = level;
            cells.Add(cell);
        }
        if (cells.Count == 0) return cells;
        Write();
        foreach (var cell in cells) Changed?.Invoke(new EntityPlaced(cell, _levels[cell]));
        RefreshIncome();
        return cells;
    }

    /// <summary>An entity of a level on one free cell, for nothing. False when the cell is taken or not on the board.</summary>
    public bool PlaceAt(int cell, int level)
    {
        if (!IsCell(cell) || !IsLevel(level) || _levels[cell] != 0) return false;
        _levels[cell] = level;
        Write();
        Raise(new EntityPlaced(cell, level), true);
        return true;
    }

    /// <summary>
    /// The release of an entity over another cell: onto an empty one it moves, onto another level it swaps,
    /// onto its equal below the top level it merges; otherwise it goes back.
    /// </summary>
    public DropOutcome Drop(int from, int to)
    {
        if (!IsTaken(from) || !IsCell(to) || from == to) return DropOutcome.PutBack;
        var mine = _levels[from];
        var theirs = _levels[to];
        if (theirs == 0) return Move(from, to) ? DropOutcome.Moved : DropOutcome.PutBack;
        if (theirs != mine) return Swap(to, from) ? DropOutcome.Swapped : DropOutcome.PutBack;
        return Merge(to, from) ? DropOutcome.Merged : DropOutcome.PutBack;
    }

    /// <summary>The entity of from moves onto the empty cell to.</summary>
    public bool Move(int from, int to)
    {
        if (!IsTaken(from) || !IsCell(to) || _levels[to] != 0) return false;
        _levels[to] = _levels[from];
        _levels[from] = 0;
        Write();
        Raise(new EntityMoved(from, to), false);
        return true;
    }

    /// <summary>The entities of two taken cells change places.</summary>
    public bool Swap(int target, int origin)
    {
        if (!IsTaken(target) || !IsTaken(origin) || target == origin) return false;
        (_levels[target], _levels[origin]) = (_levels[origin], _levels[target]);
        Write();
        Raise(new EntitiesSwapped(target, origin), false);
        return true;
    }

    /// <summary>Two equal entities below the top level become one of the next level on target; origin is empty.</summary>
    public bool Merge(int target, int origin)
    {
        if (!IsTaken(target) || target == origin || LevelAt(origin) != _levels[target] || _levels[target] >= TopLevel) return false;
        var level = _levels[target] + 1;
        _levels[target] = level;
        _levels[origin] = 0;
        Write();
        var newHighest = RaiseHighestLevel(level);
        Raise(new EntitiesMerged(target, origin, level, newHighest), true);
        return true;
    }

    /// <summary>Sells a cell's entity for the price of a first purchase of its level, saved at once. The price, or null.</summary>
    public BigInteger? Sell(int cell)
    {
        if (!IsTaken(cell)) return null;
        var level = _levels[cell];
        var price = MechaTool.GetSellMechaPrice(level);
        _levels[cell] = 0;
        _store?.AddCoins(price, true, CoinSource.Sales);
        Write();
        Raise(new EntitySold(cell, level, price), true);
        return price;
    }

    /// <summary>Takes a cell's entity away without paying for it.</summary>
    public bool Clear(int cell)
    {
        if (!IsTaken(cell)) return false;
        var level = _levels[cell];
        _levels[cell] = 0;
        Write();
        Raise(new CellCleared(cell, level), true);
        return true;
    }

    /// <summary>
    /// Auto-merge's pick: the first two cells (board order) of the lowest level below the top that has two, the
    /// first the target; cells that skip names are left out (held, still merging on screen).
    /// </summary>
    public (int Target, int Origin)? AutoMergePair(Func<int, bool>? skip = null)
    {
        (int, int)? best = null;
        var bestLevel = int.MaxValue;
        Span<int> firstOf = stackalloc int[TopLevel + 1];
        firstOf.Fill(-1);
        for (var cell = 0; cell < _levels.Length; cell++)
        {
            var level = _levels[cell];
            if (level <= 0 || level >= TopLevel || level >= bestLevel) continue;
            if (skip != null && skip(cell)) continue;
            if (firstOf[level] < 0)
            {
                firstOf[level] = cell;
                continue;
            }
            best = (firstOf[level], cell);
            bestLevel = level;
        }
        return best;
    }

    /// <summary>One production: every entity's payment with the bonuses, paid into the coins and saved. The amount.</summary>
    public BigInteger Produce()
    {
        var paid = _rules.Output(_payment) * _rules.Multiplier;
        _store?.AddCoins(paid, true, CoinSource.Production);
        return paid;
    }

    /// <summary>Recomputes the income (a bonus or a boost changed) and announces it.</summary>
    public void RefreshIncome()
    {
        Recompute();
        IncomeChanged?.Invoke(_income);
    }

    /// <summary>Writes the board into the saved record (which writes the coins beside it).</summary>
    public void Write()
    {
        if (_record == null) return;
        for (var i = 0; i < _levels.Length; i++) _saved[i].FortuneLevel = _levels[i];
        _record.ChangeData(_saved);
    }

    private void Raise(BoardChange change, bool incomeMoves)
    {
        // The income is right before anyone hears of the change (a sale's listeners read it).
        if (incomeMoves) Recompute();
        Changed?.Invoke(change);
        if (incomeMoves) IncomeChanged?.Invoke(_income);
    }

    private void Recompute()
    {
        var sum = BigInteger.Zero;
        foreach (var level in _levels)
            if (level > 0) sum += MechaTool.GetFortune(level);
        _payment = sum;
        _income = _rules.Output(sum) / Interval;
    }

    private static bool IsLevel(int level) => level >= 1 && level <= TopLevel;

    // Made once per cell: a write allocates no row of its own.
    private sealed class SavedCell(int index) : ISavedCell
    {
        public int CellIndex { get; } = index;
        public int FortuneLevel { get; set; }
    }

    private sealed class BareRules : IBoardRules
    {
        public static readonly BareRules Shared = new();
        public BigInteger Output(BigInteger payment) => payment;
        public BigInteger Price(int level, int bought) => MechaTool.PriceAt(level, bought);
        public int Multiplier => 1;
        public int Interval => 3;
        public bool InGuide => false;
    }
}

/// <summary>What the board keeps beside its saved record: the purchase counts and the coins.</summary>
public interface IBoardStore
{
    BigInteger Coins { get; }

    /// <summary>Adds (or, negative, takes) coins; saveNow writes the balance at once, else with the next write.</summary>
    void AddCoins(BigInteger amount, bool saveNow, CoinSource source);

    int Bought(int level);

    void CountPurchase(int level);
}

/// <summary>What the rest of the economy adds to the board's formulas.</summary>
public interface IBoardRules
{
    /// <summary>A payment with the output bonus.</summary>
    BigInteger Output(BigInteger payment);

    /// <summary>The price of a level after bought purchases of it.</summary>
    BigInteger Price(int level, int bought);

    /// <summary>What the running timed boosts multiply a payment by.</summary>
    int Multiplier { get; }

    /// <summary>Seconds between two payments.</summary>
    int Interval { get; }

    /// <summary>The first-run guide is playing (its purchases go to cells 1 and 2).</summary>
    bool InGuide { get; }
}

public enum DropOutcome { PutBack, Moved, Swapped, Merged }

/// <summary>The cells a load filled, the entries it skipped, and one payment of what it put back.</summary>
public sealed record BoardLoad(IReadOnlyList<int> Placed, IReadOnlyList<(int Cell, int Level)> Skipped, BigInteger Production);

/// <summary>A purchase's result, the cell it filled (-1 when none) and its price.</summary>
public readonly record struct BoardPurchase(EBuyReturnType Result, int Cell, BigInteger Price);

/// <summary>One change of the board, raised after it is made and saved.</summary>
public abstract record BoardChange;

public sealed record BoardLoaded(IReadOnlyList<int> Cells) : BoardChange;

public sealed record EntityPlaced(int Cell, int Level) : BoardChange;

public sealed record EntityMoved(int From, int To) : BoardChange;

public sealed record EntitiesSwapped(int Target, int Origin) : BoardChange;

public sealed record EntitiesMerged(int Target, int Origin, int Level, bool NewHighest) : BoardChange;

public sealed record EntitySold(int Cell, int Level, BigInteger Price) : BoardChange;

public sealed record CellCleared(int Cell, int Level) : BoardChange;
