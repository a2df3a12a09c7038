using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Flow.Tools;

/// <summary>The economy's formulas: production, prices, sell values and value for money.</summary>
public static partial class MechaTool
{
    // The growth coefficients never change while the game runs, so they are constants rather than state a
    // run could set; the memos below are then pure functions of level (and purchase count), safe to share
    // between runs.

    /// <summary>Price growth per purchase up to level 10, in thousandths (×1.07).</summary>
    public const int mTempPIncreaseCoefficient_First = 1070;

    /// <summary>Price growth per purchase from level 11 on, in thousandths (×1.12).</summary>
    public const int mTempPIncreaseCoefficient_Second = 1120;

    private const int CoefficientScale = 1000;

    // Production per level, filled on demand and never cleared.
    private static readonly Dictionary<int, BigInteger> _Fortunes = new();

    // Prices by level and purchase count: 1.12^k with k in the thousands costs real time to compute.
    private static readonly Dictionary<long, BigInteger> Prices = new();
    private static readonly object EconomyGate = new();

    /// <summary>Coins one entity of that level pays per production: 16 × 2^(level − 1), truncated below level 1.</summary>
    public static BigInteger GetFortune(int level)
    {
        lock (EconomyGate)
        {
            if (_Fortunes.TryGetValue(level, out var value)) return value;
            var baseProduce = new BigInteger(BattleConfig.BASE_GAS_PRODUCE);
            var step = new BigInteger(BattleConfig.GAS_PRODUNCE_INCREASE);
            value = level >= 1
                ? baseProduce * BigInteger.Pow(step, level - 1)
                : baseProduce / BigInteger.Pow(step, Math.Min(1 - level, 64));
            _Fortunes[level] = value;
            return value;
        }
    }

    /// <summary>
    /// The coin price of an entity of that level: the first purchase's, or the next one's after the purchases
    /// counted so far. Levels below 1 are priced as level 1.
    /// </summary>
    public static BigInteger GetMechaPrice(Host host, int mechaLevel, bool firstBuy)
    {
        var n = firstBuy ? 0 : BoughtCount(host, mechaLevel);
        return PriceAt(mechaLevel, n);
    }

    /// <summary>Selling pays the price of a first purchase of that level.</summary>
    public static BigInteger GetSellMechaPrice(int mechaLevel) => PriceAt(mechaLevel, 0);

    /// <summary>Coins paid per 16 coins of production: the current price divided by 2^(level − 1).</summary>
    public static BigInteger GetValue(Host host, FortuneInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var price = GetMechaPrice(host, info.level, false);
        return info.level > 1 ? price / BigInteger.Pow(BattleConfig.GAS_PRODUNCE_INCREASE, info.level - 1) : price;
    }

    /// <summary>The short text of one production of that level.</summary>
    public static string GetStrFortuneNumber(int level) => GetCurrencyStringBigInteger(GetFortune(level));

    /// <summary>The price of a level after n purchases of it.</summary>
    public static BigInteger PriceAt(int mechaLevel, int n)
    {
        // No balance the game can hold buys past this count, and beyond it the power would outgrow any integer.
        n = Math.Clamp(n, 0, Protocol.SaveSchema.MaxPurchaseCount);
        var key = ((long)mechaLevel << 32) | (uint)n;
        lock (EconomyGate)
        {
            if (Prices.TryGetValue(key, out var cached)) return cached;
            var price = ComputePrice(mechaLevel, n);
            Prices[key] = price;
            return price;
        }
    }

    private static BigInteger ComputePrice(int level, int n)
    {
        int basePrice, coefficient, k;
        if (level <= 1)
        {
            (basePrice, coefficient, k) = (BattleConfig.FORTUNE_BASE_PRICE_ONE, mTempPIncreaseCoefficient_First, n);
        }
        else if (level == 2)
        {
            (basePrice, coefficient, k) = (BattleConfig.FORTUNE_BASE_PRICE_TW0, mTempPIncreaseCoefficient_First, n);
        }
        else if (level <= 10)
        {
            (basePrice, coefficient, k) = (BattleConfig.FORTUNE_BASE_PRICE_TW0, mTempPIncreaseCoefficient_First,
                BattleConfig.FORTUNE_BASE_PRICE_LIMIT_10 * (level - 2) + n);
        }
        else
        {
            (basePrice, coefficient, k) = (BattleConfig.FORTUNE_BASE_PRICE_TW0, mTempPIncreaseCoefficient_Second,
                BattleConfig.FORTUNE_BASE_PRICE_LIMIT_50 * (level - 2) + n);
        }
        // The ratio reduced first (1070/1000 = 107/100, 1120/1000 = 28/25): the same exact quotient, smaller powers.
        var gcd = (int)BigInteger.GreatestCommonDivisor(coefficient, CoefficientScale);
        var up = coefficient / gcd;
        var down = CoefficientScale / gcd;
        return basePrice * Powers.Of(up, k) / Powers.Of(down, k);
    }

    /// <summary>Forgets every computed price and power (a measurement from cold).</summary>
    public static void ForgetPrices()
    {
        lock (EconomyGate)
        {
            Prices.Clear();
            Powers.Clear();
        }
    }

    /// <summary>
    /// Powers of the price ratio's parts, made from the nearest smaller one already known: the levels of a
    /// price list lie a fixed step of purchases apart and a purchase adds one, so each new power is one
    /// multiplication by a small one instead of a whole new one. Bounded, oldest out first. Under <see cref="EconomyGate"/>.
    /// </summary>
    private static class Powers
    {
        private const int Capacity = 512;
        private static readonly Dictionary<int, SortedList<int, BigInteger>> ByBase = new();
        private static readonly Queue<(int Base, int Exponent)> Order = new();

        public static BigInteger Of(int b, int k)
        {
            if (k < 64) return BigInteger.Pow(b, k);
            if (!ByBase.TryGetValue(b, out var known)) ByBase[b] = known = new SortedList<int, BigInteger>();
            if (known.TryGetValue(k, out var hit)) return hit;
            var below = FloorIndex(known.Keys, k);
            var result = below < 0 ? BigInteger.Pow(b, k) : known.Values[below] * BigInteger.Pow(b, k - known.Keys[below]);
            known[k] = result;
            Order.Enqueue((b, k));
            if (Order.Count > Capacity)
            {
                var (oldBase, oldK) = Order.Dequeue();
                ByBase[oldBase].Remove(oldK);
            }
            return result;
        }

        public static void Clear()
        {
            ByBase.Clear();
            Order.Clear();
        }

        /// <summary>The index of the largest key at most k, or −1.</summary>
        private static int FloorIndex(IList<int> keys, int k)
        {
            int lo = 0, hi = keys.Count - 1, found = -1;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (keys[mid] <= k) { found = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            return found;
        }
    }

    private static int BoughtCount(Host host, int level) => SaveManager.Of(host)?.mSaveMechaData?.GetMechaCount(level) ?? 0;

    /// <summary>The level the buy button offers: the best value among the levels a few below the highest reached.</summary>
    internal static int BestOfferedLevel(Host host, int highestLevel)
    {
        var tables = GameTables.Of(host);
        var shop = tables.Consts;
        var maxLevel = highestLevel - shop.SHOP_BUY_MAX_LEVEL;
        var minLevel = Math.Max(0, maxLevel - shop.FIGHT_BUY_MAX_LEVEL);
        FortuneInfo? best = null;
        var bestValue = BigInteger.Zero;
        foreach (var row in tables.FortuneInfos.Values)
        {
            if (row.level < minLevel || row.level > maxLevel) continue;
            var value = GetValue(host, row);
            // Strictly lower only: of equal values the earlier row wins.
            if (best == null || value < bestValue)
            {
                best = row;
                bestValue = value;
            }
        }
        var level = best?.level ?? 0;
        return level < 2 ? 1 : level;
    }
}
