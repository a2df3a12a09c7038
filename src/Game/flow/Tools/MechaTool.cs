using FortuneMerge.Engine;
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

    // Displays ask for the same few amounts frame after frame; a value is formatted once per notation.
    private static readonly Dictionary<(NumberNotation, BigInteger), string> ShortTexts = new();
    private static readonly object ShortTextsGate = new();

    /// <summary>
    /// Plain digits below 100000 (negatives included); else at most five digits and the unit of the first
    /// power of 1000 that brings the value below 100000; from 10^38 on, past the last unit, the scientific
    /// form of <see cref="GetScientificString"/>. Written in the run's <see cref="CoinNotation"/> when another is chosen.
    /// </summary>
    public static string GetCurrencyStringBigInteger(BigInteger value) => GetCurrencyString(value, CoinNotation.Current);

    /// <summary>The same in that run's notation.</summary>
    public static string GetCurrencyStringBigInteger(Host host, BigInteger value) => GetCurrencyString(value, CoinNotation.Of(host).Notation);

    /// <summary>The coin text of a value in a given notation.</summary>
    public static string GetCurrencyString(BigInteger value, NumberNotation notation)
    {
        var key = (notation, value);
        lock (ShortTextsGate)
            if (ShortTexts.TryGetValue(key, out var cached)) return cached;

        var text = notation switch
        {
            NumberNotation.Scientific => GetScientificString(value),
            NumberNotation.Engineering => GetEngineeringString(value),
            _ => FormatShort(value),
        };

        lock (ShortTextsGate)
        {
            if (ShortTexts.Count >= ShortTextCacheSize) ShortTexts.Clear();
            ShortTexts[key] = text;
        }
        return text;
    }

    /// <summary>The unit of a power of 1000 (1 "K" … 11 "D"); empty for any other power.</summary>
    public static string GetSymbol(int power) => power >= 1 && power < Symbols.Length ? Symbols[power] : "";

    private static string FormatShort(BigInteger value)
    {
        if (value < PlainLimit) return value.ToString(CultureInfo.InvariantCulture);

        var digits = DigitCount(value);
        if (digits < 0) return GetScientificString(value);
        // value / 1000^p keeps digits − 3p digits; the first p that leaves five or fewer.
        var power = (digits - 5 + 2) / 3;
        var q = value / PowersOfTen[3 * power];
        return q.ToString(CultureInfo.InvariantCulture) + GetSymbol(power);
    }

    /// <summary>
    /// Three significant digits and the power of ten, cut (not rounded) as the short text cuts: 1.23e45.
    /// Values below 1000 are written plainly.
    /// </summary>
    public static string GetScientificString(BigInteger value)
    {
        if (value.Sign < 0) return "-" + GetScientificString(-value);
        if (value < 1000) return value.ToString(CultureInfo.InvariantCulture);
        var exponent = Exponent(value);
        var lead = (int)(value / BigInteger.Pow(10, exponent - 2));
        return string.Create(CultureInfo.InvariantCulture, $"{lead / 100}.{lead % 100:00}e{exponent}");
    }

    /// <summary>
    /// Three significant digits and a power of ten that is a multiple of three, cut as the short text cuts:
    /// 123e42, 12.3e3, 1.23e6. Values below 1000 are written plainly.
    /// </summary>
    public static string GetEngineeringString(BigInteger value)
    {
        if (value.Sign < 0) return "-" + GetEngineeringString(-value);
        if (value < 1000) return value.ToString(CultureInfo.InvariantCulture);
        var exponent = Exponent(value);
        var lead = (int)(value / BigInteger.Pow(10, exponent - 2));
        var power = exponent - exponent % 3;
        return (exponent - power) switch
        {
            2 => string.Create(CultureInfo.InvariantCulture, $"{lead}e{power}"),
            1 => string.Create(CultureInfo.InvariantCulture, $"{lead / 10}.{lead % 10}e{power}"),
            _ => string.Create(CultureInfo.InvariantCulture, $"{lead / 100}.{lead % 100:00}e{power}"),
        };
    }

    /// <summary>The power of ten of a positive value's leading digit.</summary>
    private static int Exponent(BigInteger value)
    {
        // Log10 of a double can be one off near a power of ten: correct it against the exact power.
        var exponent = (int)Math.Floor(BigInteger.Log10(value));
        if (BigInteger.Pow(10, exponent) > value) exponent--;
        else if (BigInteger.Pow(10, exponent + 1) <= value) exponent++;
        return exponent;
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
