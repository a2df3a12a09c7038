using System.Globalization;
using System.Numerics;

namespace FortuneMerge.Protocol;

/// <summary>
/// The statistics' charts as the save keeps them: each a short text of a bounded number of samples, read and
/// written here so that the game and the checks of a file or cloud copy agree on what a good one is.
/// <list type="bullet">
/// <item>Income per minute of play: "first;c0,c1,..." - the play minute of the first sample, then at most
/// <see cref="Minutes"/> coin amounts, one per minute in order.</item>
/// <item>Income by day: "yyyy-MM-dd,coins,seconds;..." - at most <see cref="Days"/> local days, oldest first,
/// the coins credited and the seconds played that day.</item>
/// <item>Highest level over play time: "second:level;..." - at most <see cref="LevelSteps"/> changes, the play
/// second it was reached, in order, each level above the one before.</item>
/// </list>
/// An empty text is an empty chart.
/// </summary>
public static class StatisticsRecords
{
    public const int Minutes = 60;
    public const int Days = 7;
    public const int LevelSteps = 60;
    public const int SecondsPerDay = 24 * 3600;
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>Coin amounts above any the game counts (see <see cref="SaveSchema.MaxCoinDigits"/>) are damage.</summary>
    public const int MaxDigits = SaveSchema.MaxCoinDigits + 10;

    public readonly record struct Day(DateTime Date, BigInteger Coins, int Seconds);

    public readonly record struct LevelStep(int PlaySecond, int Level);

    public static bool TryParseMinutes(string? text, out long first, out List<BigInteger> coins)
    {
        first = 0;
        coins = [];
        if (text == "") return true;
        var parts = (text ?? "").Split(';');
        if (parts.Length != 2 || !TryNumber(parts[0], int.MaxValue / 60, out first)) return false;
        var values = parts[1].Split(',');
        if (values.Length > Minutes) return false;
        foreach (var v in values)
        {
            if (!TryCoins(v, out var c)) return false;
            coins.Add(c);
        }
        return true;
    }

    public static string FormatMinutes(long first, IReadOnlyList<BigInteger> coins) =>
        coins.Count == 0 ? "" : first.ToString(CultureInfo.InvariantCulture) + ";" + string.Join(",", coins.Select(Text));

    public static bool TryParseDays(string? text, out List<Day> days)
    {
        days = [];
        if (text == "") return true;
        var entries = (text ?? "").Split(';');
        if (entries.Length > Days) return false;
        foreach (var entry in entries)
        {
            var f = entry.Split(',');
            if (f.Length != 3
                || !DateTime.TryParseExact(f[0], DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
                || !TryCoins(f[1], out var coins) || !TryNumber(f[2], SecondsPerDay, out var seconds)
                || days.Count > 0 && date <= days[^1].Date)
                return false;
            days.Add(new Day(date, coins, (int)seconds));
        }
        return true;
    }

    public static string FormatDays(IReadOnlyList<Day> days) =>
        string.Join(";", days.Select(d => d.Date.ToString(DayFormat, CultureInfo.InvariantCulture) + "," + Text(d.Coins) + ","
                                          + d.Seconds.ToString(CultureInfo.InvariantCulture)));

    public static bool TryParseLevels(string? text, out List<LevelStep> steps)
    {
        steps = [];
        if (text == "") return true;
        var entries = (text ?? "").Split(';');
        if (entries.Length > LevelSteps) return false;
        foreach (var entry in entries)
        {
            var f = entry.Split(':');
            if (f.Length != 2 || !TryNumber(f[0], int.MaxValue, out var second) || !TryNumber(f[1], SaveSchema.HighestLevel, out var level)
                || level < 1 || steps.Count > 0 && (second < steps[^1].PlaySecond || level <= steps[^1].Level))
                return false;
            steps.Add(new LevelStep((int)second, (int)level));
        }
        return true;
    }

    public static string FormatLevels(IReadOnlyList<LevelStep> steps) =>
        string.Join(";", steps.Select(s => s.PlaySecond.ToString(CultureInfo.InvariantCulture) + ":" + s.Level.ToString(CultureInfo.InvariantCulture)));

    private static string Text(BigInteger v) => v.ToString(CultureInfo.InvariantCulture);

    private static bool TryNumber(string s, long max, out long value)
    {
        value = 0;
        return s.Length is > 0 and <= 10 && s.All(char.IsAsciiDigit)
               && long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value <= max;
    }

    private static bool TryCoins(string s, out BigInteger coins)
    {
        coins = BigInteger.Zero;
        return s.Length is > 0 and <= MaxDigits && s.All(char.IsAsciiDigit)
               && BigInteger.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out coins);
    }
}
