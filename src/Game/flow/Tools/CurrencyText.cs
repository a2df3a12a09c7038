using System.Globalization;
using System.Numerics;

namespace FortuneMerge.Game.Flow.Tools;

/// <summary>
/// The one name of each currency in each language, and the cash value of a star balance. Board coins are
/// 福气 / Coins, the server's balance (the red bar) is 星星 / Stars, its cash value is 元 / CNY; every panel,
/// tip and help page writes them from here or from texts that use the same words.
/// </summary>
public static class CurrencyText
{
    public const string CoinsKey = "CURRENCY_COINS";
    public const string StarsKey = "CURRENCY_STARS";
    public const string CashKey = "CURRENCY_CASH";
    public const string CashAmountKey = "CURRENCY_CASH_AMOUNT";
    public const string CashLineKey = "CURRENCY_CASH_LINE";

    public static string Coins => StrUtil.GetText(CoinsKey);
    public static string Stars => StrUtil.GetText(StarsKey);
    public static string Cash => StrUtil.GetText(CashKey);

    /// <summary>The cash value of a balance, cut (not rounded) to two decimals: 12345 at 10000 is "1.23".</summary>
    public static string CashValue(int stars, int ratio)
    {
        var cents = (long)Math.Max(0, stars) * 100 / Math.Max(1, ratio);
        return (cents / 100).ToString(CultureInfo.InvariantCulture) + "." + (cents % 100).ToString("D2", CultureInfo.InvariantCulture);
    }

    /// <summary>An amount of cash with its unit ("1.23元", "1.23 CNY").</summary>
    public static string CashAmount(string value) => string.Format(CultureInfo.InvariantCulture, StrUtil.GetText(CashAmountKey), value);

    /// <summary>A balance and its cash value on one line ("12345≈1.23元").</summary>
    public static string CashLine(int stars, int ratio) =>
        string.Format(CultureInfo.InvariantCulture, StrUtil.GetText(CashLineKey),
            MechaTool.GetCurrencyStringBigInteger(new BigInteger(Math.Max(0, stars))), CashValue(stars, ratio));
}
