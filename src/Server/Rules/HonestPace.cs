using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>How young an account can be when it first reaches a fortune level by honest play. The board lives
/// on the device, so the server cannot see it; it can bound it. A quick player is played out from the shipped
/// tables: it starts with "INIT_GAS" coins on an empty board of 12 cells, always buys the level of the shop
/// window (up to "SHOP_BUY_MAX_LEVEL" below its highest level, among the levels of "infoFortune") that costs least
/// per unit of production, merges every pair at once and sells its lowest entity when the board is full, for
/// what a sale pays (a first purchase's price).
/// Its board earns <see cref="IncomeMargin"/> times what it produces per "GAS_DURATION" cycle. Each source of
/// coins is credited as what it is: the best any second of real play can earn is offline income with its video,
/// which pays the board's whole cycle production for every second away, doubled (2 × "GAS_DURATION" times the
/// production of play); the rank ladder's output bonus and price discount ("rankConfig"), all of it from the
/// start (ranks are climbed within minutes); boosts do not change production; sales are played out above. The margin is that best
/// rate every second of the day, with <see cref="Slack"/> on top, so a real player is never faster.</summary>
public sealed class HonestPace
{
    public const int BoardCells = 12;
    /// <summary>A margin of 0 (the default) derives the margin from the tables as above.</summary>
    public const double DerivedMargin = 0;
    /// <summary>Over the fastest honest income: for coins the rules cannot name (a wheel's coin segment, a
    /// coin reward of a panel).</summary>
    public const double Slack = 1.25;
    /// <summary>Offline income is doubled by a rewarded video.</summary>
    private const double OfflineVideoFactor = 2;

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

    /// <summary>The game never prices below half, whatever the ranks' discounts add up to.</summary>
    private const int MaxDiscountPercent = 50;

    /// <summary>How many times its board's production (per cycle) the fastest honest player earns: offline
    /// income with its video, every second, with every rank's output bonus, and its coins going further by every
    /// rank's discount.</summary>
    public static double FastestHonestIncome(ServerTables tables)
    {
        var (output, discount) = tables.RankBonus;
        var ranks = (1 + output / 100.0) / (1 - Math.Min(MaxDiscountPercent, discount) / 100.0);
        return OfflineVideoFactor * Math.Max(1, tables.Number("GAS_DURATION", 3)) * ranks;
    }

    public static HonestPace From(ServerTables tables, int maxLevel, double incomeMargin)
    {
        var margin = incomeMargin > 0 ? incomeMargin : Slack * FastestHonestIncome(tables);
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
