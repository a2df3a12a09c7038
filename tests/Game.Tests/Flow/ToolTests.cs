/*
 * Checks the small helpers the game calls for time texts, coin texts, random names and object
 * layers, each against fixed inputs and expected results. Time tests read a fake device whose
 * clock and zone are set here, so no result depends on the machine that runs them. Coin texts are
 * checked first with the notation passed in, then through the notation kept in a preference store,
 * where a second host on the same store stands for the next run. The layer test alone builds
 * objects on the shared host field.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Tests.Flow;

/// <summary>
/// xUnit makes a new instance for each test case, so a case gets its own device and host from the
/// field and constructor, and Dispose releases that host afterwards.
/// </summary>
public sealed class ToolTests : IDisposable
{
    // A device in UTC+8, its clock at 2026-01-01 12:00 local.
    private readonly FakeDevice _device = new() { UtcNow = new DateTime(2026, 1, 1, 4, 0, 0) };
    private readonly Host _host;

    /// <summary>
    /// Field initialisers run before the constructor body, so the device already has its clock when
    /// the host receives it.
    /// </summary>
    public ToolTests() => _host = HeadlessHost.Create(device: _device);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The zone is added on the way out and taken off on the way back: 1600000000 is 12:26:40 UTC
    /// and reads 20:26:40 at UTC+8. Empty text counts as stamp 0, and a leading minus gives a time
    /// before 1970.
    /// </summary>
    [Theory]
    [InlineData("0", "1970-01-01 08:00:00")]
    [InlineData("", "1970-01-01 08:00:00")]
    [InlineData("1600000000", "2020-09-13 20:26:40")]
    [InlineData("-3600", "1970-01-01 07:00:00")]
    public void Unix_text_becomes_local_time_and_back(string stamp, string local)
    {
        var t = TimeTool.Unix2DateTime(stamp, _device.TimeZone);
        Assert.Equal(local, TimeTool.FormatSavedDateTime(t));
        // Empty text has no number to parse, so the way back is expected to give 0 for it.
        Assert.Equal(stamp.Length == 0 ? 0 : int.Parse(stamp), TimeTool.DateTime2Unix(t, _device.TimeZone));
    }

    /// <summary>
    /// Only digits with an optional leading minus pass. The last case is all digits, but a second
    /// has 10^7 ticks, so 99999999999999 seconds need about 10^21 ticks against a 64-bit limit near
    /// 9.2 × 10^18; it must still surface as a FormatException, not as an overflow.
    /// </summary>
    [Theory]
    [InlineData("12a")]
    [InlineData(" 12")]
    [InlineData("+12")]
    [InlineData("1-2")]
    [InlineData("99999999999999")] // 64-bit tick count overflows
    public void Unix_text_that_is_no_time_stamp_is_a_format_error(string stamp) =>
        Assert.Throws<FormatException>(() => TimeTool.Unix2DateTime(stamp, _device.TimeZone));

    /// <summary>
    /// Both texts show clock parts, not totals, and negative time is held at zero. 90000 seconds
    /// are 25 hours, so the hour part wraps to 01; 3600 seconds have no minutes or seconds left
    /// over, so the short text reads 00:00.
    /// </summary>
    [Theory]
    [InlineData(-5, "00:00:00", "00:00")]
    [InlineData(0, "00:00:00", "00:00")]
    [InlineData(59, "00:00:59", "00:59")]
    [InlineData(1800, "00:30:00", "30:00")]
    [InlineData(3600, "01:00:00", "00:00")]
    [InlineData(3661, "01:01:01", "01:01")]
    [InlineData(90000, "01:00:00", "00:00")]
    public void Countdown_texts(int seconds, string hms, string ms)
    {
        Assert.Equal(hms, TimeTool.GetTimeString(seconds));
        Assert.Equal(ms, TimeTool.GetTimeStringForMinAndSec(seconds));
    }

    /// <summary>
    /// The answer is true only when the saved calendar day lies before the device's day,
    /// 2026-01-01, or when nothing was saved. Two seconds around midnight decide it, not 24 elapsed
    /// hours: 23:59:59 the day before is already an earlier day at noon.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("2025-12-31 23:59:59", true)]  // yesterday
    [InlineData("2026-01-01 00:00:01", false)] // earlier today
    [InlineData("2026-01-01 23:00:00", false)] // later today
    [InlineData("2026-01-03 09:00:00", false)] // the clock was set back
    public void Earlier_day_test(string? saved, bool newDay) =>
        Assert.Equal(newDay, TimeTool.NotTodayDayAndNotBack(saved, _device.Now));

    [Fact]
    public void Earlier_day_test_of_a_text_that_is_no_date_is_a_format_error() =>
        Assert.Throws<FormatException>(() => TimeTool.NotTodayDayAndNotBack("not a date", _device.Now));

    /// <summary>
    /// Up to five digits stand before the symbol, so a unit begins at 100 of itself: 99999 is still
    /// plain, 100000 is 100K, and 99999999 is 99999K because the rest is cut, not rounded. D stands
    /// for 10^33, so 10^36 is 1000D, and 10^38 would need six digits before D, which is where the
    /// scientific form takes over. Negative values stay written out in full.
    /// </summary>
    public static TheoryData<string, string> ShortCoinTexts => new()
    {
        { "0", "0" },
        { "99999", "99999" },
        { "100000", "100K" },
        { "99999999", "99999K" },
        { "100000000", "100M" },
        { "123456789012", "123G" },
        { "1000000000000000000000000000000000000", "1000D" },       // 10^36
        { "99999999999999999999999999999999999999", "99999D" },     // 10^38 − 1
        // Beyond the last symbol: three digits in scientific form, cut as the short text cuts.
        { "100000000000000000000000000000000000000", "1.00e38" },   // 10^38
        { "1239999999999999999999999999999999999999999999", "1.23e45" },
        { "-5000000", "-5000000" },
    };

    [Theory]
    [MemberData(nameof(ShortCoinTexts))]
    public void Short_coin_text(string value, string text)
    {
        var v = BigInteger.Parse(value);
        Assert.Equal(text, MechaTool.GetCurrencyString(v, NumberNotation.Short));
        // A second ask for the same value (a display each frame) gives the same text.
        Assert.Equal(text, MechaTool.GetCurrencyString(v, NumberNotation.Short));
    }

    /// <summary>
    /// Three digits are kept and the rest cut, so 9999999 gives 9.99e6 and not 1.00e7. Engineering
    /// holds the exponent to a multiple of three and moves the point instead: 12345 is 1.23e4 in
    /// scientific form but 12.3e3 here. Values under 1000 are plain in all three, and a negative
    /// value is shortened in the last two only.
    /// </summary>
    [Theory]
    // value, short, scientific, engineering
    [InlineData("0", "0", "0", "0")]
    [InlineData("-5", "-5", "-5", "-5")]
    [InlineData("999", "999", "999", "999")]
    [InlineData("1000", "1000", "1.00e3", "1.00e3")]
    [InlineData("12345", "12345", "1.23e4", "12.3e3")]
    [InlineData("-123456", "-123456", "-1.23e5", "-123e3")]
    [InlineData("123456", "123K", "1.23e5", "123e3")]
    [InlineData("9999999", "9999K", "9.99e6", "9.99e6")]
    [InlineData("1000000000000000000000000000000000000000000000", "1.00e45", "1.00e45", "1.00e45")]
    [InlineData("123456789012345678901234567890123456789012345", "1.23e44", "1.23e44", "123e42")]
    [InlineData("99999999999999999999999999999999999999999999999999", "9.99e49", "9.99e49", "99.9e48")]
    public void Coin_text_in_each_notation(string value, string shortText, string scientific, string engineering)
    {
        var v = BigInteger.Parse(value);
        Assert.Equal(shortText, MechaTool.GetCurrencyString(v, NumberNotation.Short));
        Assert.Equal(scientific, MechaTool.GetCurrencyString(v, NumberNotation.Scientific));
        Assert.Equal(engineering, MechaTool.GetCurrencyString(v, NumberNotation.Engineering));
        // Cached per notation: asking in one never answers with another's text.
        Assert.Equal(shortText, MechaTool.GetCurrencyString(v, NumberNotation.Short));
    }

    [Fact]
    public void The_run_notation_is_kept_in_the_store_and_followed_at_once()
    {
        var prefs = new MemoryPreferenceStore();
        var host = HeadlessHost.Create(prefs);
        // GetCurrencyStringBigInteger takes neither a host nor a notation, so this host is bound
        // while the texts are asked for.
        using var bound = host.Bind();
        var told = 0;
        CoinNotation.Of(host).Changed += () => told++;
        Assert.Equal("123K", MechaTool.GetCurrencyStringBigInteger(123456));

        CoinNotation.Of(host).Set(NumberNotation.Engineering);
        Assert.Equal("123e3", MechaTool.GetCurrencyStringBigInteger(123456));
        // One Set raises Changed once, which lets a display redraw without polling.
        Assert.Equal(1, told);
        // The enum's number is what is stored, so renumbering NumberNotation would change what
        // saved settings mean.
        Assert.Equal((int)NumberNotation.Engineering, prefs.GetInt(CoinNotation.PrefsKey));

        // The next run reads it back; a value no notation has falls back to the short form.
        var next = HeadlessHost.Create(prefs);
        Assert.Equal(NumberNotation.Engineering, CoinNotation.Of(next).Notation);
        prefs.SetInt(CoinNotation.PrefsKey, 99);
        Assert.Equal(NumberNotation.Short, CoinNotation.Of(HeadlessHost.Create(prefs)).Notation);
    }

    [Fact]
    public void Unit_symbols_by_power()
    {
        // The argument counts powers of a thousand: 1 is K, 2 is M, and 11 is D. Outside 1 to 11
        // the symbol is empty instead of an exception.
        Assert.Equal("KMGTPEZYBND", string.Concat(Enumerable.Range(1, 11).Select(MechaTool.GetSymbol)));
        Assert.Equal("", MechaTool.GetSymbol(0));
        Assert.Equal("", MechaTool.GetSymbol(12));
        Assert.Equal("", MechaTool.GetSymbol(-1));
    }

    /// <summary>
    /// The fraction is dropped toward zero, so -2.5 becomes -2, where rounding down would give -3.
    /// 16777216 is 2^24, the end of the range in which a float holds every whole number exactly.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.9999f, 0)]
    [InlineData(123456.7f, 123456)]
    [InlineData(16777216f, 16777216)]
    public void Float_to_big_integer_keeps_the_integer_part(float number, double expected) =>
        Assert.Equal(new BigInteger(expected), NumberManager.ConvertFloatToBigInteger(number, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance));

    [Fact]
    public void Random_name_is_eight_characters_from_a_four_character_code()
    {
        var names = RandomName.Instance;
        var name = names.CreateName("A1Z9");
        Assert.NotNull(name);
        Assert.Equal(8, name.Length);
        Assert.All(name, c => Assert.Contains(c, RandomName.Alphabet));
        // The name depends on the code alone, so asking again gives the same one and it need not
        // be stored.
        Assert.Equal(name, names.CreateName("A1Z9"));
        Assert.NotEqual(name, names.CreateName("A1Z8"));
        // The two images of one character differ, and the tables are not one-to-one.
        Assert.NotEqual(name[0], name[1]);
        // A one-character code is valid too, and the first letter of its name is that character's
        // first image. Fewer distinct images than characters means two characters share one, so a
        // code cannot be read back from a name.
        var firstImages = RandomName.Alphabet.Select(c => names.CreateName(c.ToString())![0]);
        Assert.True(firstImages.Distinct().Count() < RandomName.Alphabet.Length);
    }

    [Fact]
    public void Random_name_is_made_from_the_eight_character_codes_the_server_issues()
    {
        var names = RandomName.Instance;
        var name = names.CreateName("K7Q2XM9Z");
        Assert.NotNull(name);
        // The name stays eight long although the code is twice the length of the older ones.
        Assert.Equal(8, name.Length);
        Assert.All(name, c => Assert.Contains(c, RandomName.Alphabet));
        Assert.Equal(name, names.CreateName("K7Q2XM9Z"));
        Assert.NotEqual(name, names.CreateName("K7Q2XM9Y"));
        // Lengths between four and eight are accepted as well.
        Assert.NotNull(names.CreateName("ABCDE"));
        // An old four-character code keeps the name its player already has.
        Assert.Equal(names.CreateName("A1Z9")![..2], names.CreateName("A")![..2]);
    }

    /// <summary>
    /// Nine characters, lower case, a sign and an empty code each give null, not an exception, so a
    /// caller must check the result before using it.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHJ")]
    [InlineData("ab12")]
    [InlineData("A-12")]
    [InlineData("")]
    public void Random_name_of_a_bad_code_is_nothing(string code) => Assert.Null(RandomName.Instance.CreateName(code));

    [Fact]
    public void Layer_change_reaches_active_descendants_only()
    {
        var root = _host.CreateObject("root");
        var child = _host.CreateObject("child", root);
        var grandchild = _host.CreateObject("grandchild", child);
        var hidden = _host.CreateObject("hidden", root);
        var underHidden = _host.CreateObject("underHidden", hidden);
        // Only this object's own flag is cleared. The child below it keeps its flag, so it is
        // spared only because the walk does not go past an inactive parent.
        hidden.SetActive(false);

        L2Tools.ChangeObjectLayer(root, 14);

        Assert.Equal([14, 14, 14, 0, 0], new[] { root, child, grandchild, hidden, underHidden }.Select(o => o.Layer));
    }
}
