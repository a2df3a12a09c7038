using System.Globalization;
using System.Numerics;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Flow.Tools;

/// <summary>The short text of coin amounts. The economy's formulas live beside it in their own file.</summary>
public static partial class MechaTool
{
    private const int ShortTextCacheSize = 1024;

    private static readonly string[] Symbols = ["", "K", "M", "G", "T", "P", "E", "Z", "Y", "B", "N", "D"];
    private static readonly BigInteger PlainLimit = 100000;

    // 10^0 .. 10^38: the digit count of a value picks its power of 1000 without a loop of divisions.
    private static readonly BigInteger[] PowersOfTen = BuildPowersOfTen(39);

    // Displays ask for the same few amounts frame after frame; a value is formatted once.
    private static readonly Dictionary<BigInteger, string> ShortTexts = new();
    private static readonly object ShortTextsGate = new();

    /// <summary>
    /// Plain digits below 100000 (negatives included); else at most five digits and the unit of the first
    /// power of 1000 that brings the value below 100000; empty from 10^38 on.
    /// </summary>
    public static string GetCurrencyStringBigInteger(BigInteger value)
    {
        lock (ShortTextsGate)
            if (ShortTexts.TryGetValue(value, out var cached)) return cached;

        var text = FormatShort(value);

        lock (ShortTextsGate)
        {
            if (ShortTexts.Count >= ShortTextCacheSize) ShortTexts.Clear();
            ShortTexts[value] = text;
        }
        return text;
    }

    /// <summary>The unit of a power of 1000 (1 "K" … 11 "D"); empty for any other power.</summary>
    public static string GetSymbol(int power) => power >= 1 && power < Symbols.Length ? Symbols[power] : "";

    private static string FormatShort(BigInteger value)
    {
        if (value < PlainLimit) return value.ToString(CultureInfo.InvariantCulture);

        var digits = DigitCount(value);
        if (digits < 0) return "";
        // value / 1000^p keeps digits − 3p digits; the first p that leaves five or fewer.
        var power = (digits - 5 + 2) / 3;
        if (power > 11) return "";
        var q = value / PowersOfTen[3 * power];
        return q.ToString(CultureInfo.InvariantCulture) + GetSymbol(power);
    }

    /// <summary>Digits of a positive value, or −1 when it has more than 38.</summary>
    private static int DigitCount(BigInteger value)
    {
        for (var d = 1; d < PowersOfTen.Length; d++)
            if (value < PowersOfTen[d]) return d;
        return -1;
    }

    private static BigInteger[] BuildPowersOfTen(int count)
    {
        var powers = new BigInteger[count];
        powers[0] = BigInteger.One;
        for (var i = 1; i < count; i++) powers[i] = powers[i - 1] * 10;
        return powers;
    }
}
