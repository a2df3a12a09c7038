using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>How young an account can be when it first reaches a fortune level by honest play. The board lives
/// on the device, so the server cannot see it; it can bound it. A quick player is played out from the shipped
/// tables: it starts with "INIT_GAS" coins on an empty board of 12 cells, always buys the level of the shop
/// window (up to "SHOP_BUY_MAX_LEVEL" below its highest level, among the levels of "infoFortune") that costs least
/// per unit of production, merges every pair at once and sells its lowest entity when the board is full.
/// Its board earns <see cref="IncomeMargin"/> times what it produces ("GAS_DURATION"), far more than offline
/// income with its video, adverts, boosts and sales add up to, so a real player is never faster.</summary>
public sealed class HonestPace
{
    public const int BoardCells = 12;
    /// <summary>Default of the income margin: the simulated player earns this many times its board's production.</summary>
    public const double DefaultIncomeMargin = 50;

    // The economy's formulas, as the game computes them: production 16 × 2^(level − 1) per cycle; price
    // 100 (level 1) or 1500 times 1.07 per step up to level 10 (17 steps a level) and 1.12 above (9 a level),
    // one more step for each earlier purchase of that level.
    private const double BaseProduce = 16, FirstPrice = 100, SecondPrice = 1500, LowGrowth = 1.07, HighGrowth = 1.12;
    private const int LowSteps = 17, HighSteps = 9, LastLowLevel = 10;
    private const double GiveUpSeconds = 1000.0 * 365 * 86400;

    private readonly long[] _earliest;

    private HonestPace(long[] earliest, double margin)
    {
        _earliest = earliest;
        IncomeMargin = margin;
    }

    public double IncomeMargin { get; }

    /// <summary>Seconds an account must have existed before it can have reached <paramref name="level"/>;
    /// <see cref="long.MaxValue"/> for a level honest play cannot reach.</summary>
    public long EarliestAge(int level) =>
        level <= 1 ? 0 : level < _earliest.Length ? _earliest[level] : long.MaxValue;

    public static double Price(int level, int bought) => level switch
    {
        <= 1 => FirstPrice * Math.Pow(LowGrowth, bought),
        2 => SecondPrice * Math.Pow(LowGrowth, bought),
        <= LastLowLevel => SecondPrice * Math.Pow(LowGrowth, LowSteps * (level - 2) + bought),
        _ => SecondPrice * Math.Pow(HighGrowth, HighSteps * (level - 2) + bought),
    };

    public static double Production(int level) => BaseProduce * Math.Pow(2, level - 1);

    public static HonestPace From(ServerTables tables, int maxLevel, double incomeMargin)
    {
        var margin = incomeMargin > 0 ? incomeMargin : DefaultIncomeMargin;
        var cycle = Math.Max(1, tables.Number("GAS_DURATION", 3));
        var shopOffset = Math.Max(0, tables.Constant("SHOP_BUY_MAX_LEVEL", 4));
        var startCoins = Math.Max(0, tables.Number("INIT_GAS", 1000));
        var sold = tables.FortuneLevels.Where(l => l >= 1 && l <= maxLevel).Distinct().Order().ToArray();
        return new HonestPace(Play(sold, maxLevel, cycle, shopOffset, startCoins, margin), margin);
    }

    private static long[] Play(int[] sold, int maxLevel, double cycle, int shopOffset, double coins, double margin)
    {
        var earliest = new long[maxLevel + 1];
        Array.Fill(earliest, long.MaxValue);
        var board = new int[maxLevel + 2];
        var bought = new int[maxLevel + 2];
        var entities = 0;
        var highest = 0;
        var t = 0.0;

        void Reach(int level)
        {
            for (var l = highest + 1; l <= Math.Min(level, maxLevel); l++) earliest[l] = (long)Math.Floor(t);
            highest = Math.Max(highest, level);
        }

        while (highest < maxLevel && t < GiveUpSeconds)
        {
            for (var l = 1; l < maxLevel; l++)
                while (board[l] >= 2)
                {
                    board[l] -= 2;
                    board[l + 1]++;
                    entities--;
                    if (l + 1 > highest) Reach(l + 1);
                }
            if (highest >= maxLevel) break;

            var limit = Math.Max(1, highest - shopOffset);
            var pick = 0;
            var best = double.MaxValue;
            foreach (var l in sold)
            {
                if (l > limit) break;
                var perUnit = Price(l, bought[l]) / Production(l);
                if (perUnit < best) (best, pick) = (perUnit, l);
            }
            if (pick == 0) break;

            if (entities >= BoardCells)
            {
                var lowest = Array.FindIndex(board, 1, n => n > 0);
                board[lowest]--;
                entities--;
                coins += Price(lowest, 0);
                continue;
            }
            var price = Price(pick, bought[pick]);
            if (coins < price)
            {
                var income = 0.0;
                for (var l = 1; l <= maxLevel; l++) income += board[l] * Production(l);
                income *= margin / cycle;
                if (income <= 0) break;
                t += (price - coins) / income;
                coins = price;
            }
            coins -= price;
            bought[pick]++;
            board[pick]++;
            entities++;
            if (pick > highest) Reach(pick);
        }
        return earliest;
    }
}
