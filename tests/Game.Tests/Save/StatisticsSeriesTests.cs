/*
 * Tests the bounded samples behind the statistics charts: coins per minute of play, coins and
 * seconds per calendar day, and the rises of the highest level. Credit and Played feed the minutes
 * and days, and Reached feeds the levels. Write turns the three series into three texts, and Read
 * takes them back, adding to a list when a text is damaged. Play time is passed in as seconds and
 * the clock as a DateTime, so no test waits or depends on the real date. The last tests also hold
 * the texts against SaveSchema, which must agree with Read.
 */
using System.Numerics;
using FortuneMerge.Game.Save;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Tests.Save;

/// <summary>The charts' samples: bounded, in order, rolled over by play time and by the local day.</summary>
public sealed class StatisticsSeriesTests
{
    /// <summary>
    /// Midday, so adding whole days gives one credit per date, well away from midnight.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    [Fact]
    public void The_minutes_keep_the_last_hour_of_play_in_order_and_start_again_after_a_gap_or_a_step_back()
    {
        var s = new StatisticsSeries();
        s.Credit(5, 0, Noon);
        s.Credit(7, 59, Noon);
        s.Credit(1, 60, Noon);
        s.Played(185, Noon); // two minutes without coins
        // Seconds 0 and 59 both fall in minute 0, giving 5 + 7 = 12, and second 60 opens minute 1.
        // Second 185 lies in minute 3, so minutes 2 and 3 are filled with zeros.
        Assert.Equal((0L, "12,1,0,0"), (s.FirstMinute, Text(s)));

        // Minute by minute past the window: the oldest go, the order stays.
        for (var m = 4; m < 70; m++) s.Credit(m, m * 60 + 1, Noon);
        Assert.Equal(StatisticsRecords.Minutes, s.Minutes.Count);
        // The last credit is in minute 69 and the window holds 60 minutes, so the oldest one kept
        // is 69 - 59 = 10.
        Assert.Equal(10L, s.FirstMinute);
        Assert.Equal(Enumerable.Range(10, 60).Select(m => (BigInteger)m), s.Minutes);

        // A gap as long as the window leaves nothing of it; play time behind the samples starts again too.
        s.Credit(3, (69 + 60) * 60, Noon);
        // The credit falls in minute 129, whose window would begin at 70, just after the last
        // sample at 69. The series restarts with one value and does not fill the gap with 59
        // zeros.
        Assert.Equal((129L, "3"), (s.FirstMinute, Text(s)));
        s.Credit(2, 60, Noon);
        Assert.Equal((1L, "2"), (s.FirstMinute, Text(s)));
    }

    private static string Text(StatisticsSeries s) => string.Join(",", s.Minutes);

    [Fact]
    public void Days_roll_over_at_local_midnight_seven_are_kept_and_a_clock_set_back_counts_into_the_latest()
    {
        var s = new StatisticsSeries();
        var lateEvening = new DateTime(2026, 3, 10, 23, 59, 59);
        s.Credit(100, 10, lateEvening);
        s.Played(11, lateEvening);
        // Two seconds after 23:59:59 is 00:00:01 on 11 March, so this credit opens a new day. It
        // adds coins but no seconds; the single second on 10 March comes from the Played call.
        s.Credit(40, 12, lateEvening.AddSeconds(2));
        Assert.Equal([(new DateTime(2026, 3, 10), (BigInteger)100, 1), (new DateTime(2026, 3, 11), (BigInteger)40, 0)],
            s.Days.Select(d => (d.Date, d.Coins, d.Seconds)));

        // Nine days on, one credit a day: the last seven remain, oldest first.
        for (var d = 2; d <= 10; d++) s.Credit(d, 100 + d, Noon.AddDays(d));
        // The loop credits 12 to 20 March. The range 6 to 12, less 2, gives offsets 4 to 10 from
        // 10 March, which are the seven dates 14 to 20 March.
        Assert.Equal(Enumerable.Range(6, 7).Select(d => Noon.AddDays(-2 + d).Date), s.Days.Select(d => d.Date));

        s.Credit(9, 200, Noon);
        // The clock is back on 10 March, but the 9 coins join the 10 already on 20 March, so the
        // dates stay in order.
        Assert.Equal(10 + 9, (int)s.Days[^1].Coins);

        // A week with a day not played: its place is empty.
        var week = new StatisticsSeries();
        week.Credit(1, 0, Noon);
        week.Credit(2, 1, Noon.AddDays(2));
        // The week ends on the date given, so its seven places run from 6 to 12 March. Index 4 is
        // 10 March, index 5 the day not played and index 6 is 12 March.
        Assert.Equal([null, null, null, null, 1, null, 2], week.Week(Noon.AddDays(2)).Select(d => d is { } day ? (int?)(int)day.Coins : null));
    }

    [Fact]
    public void The_highest_level_keeps_only_its_rises_with_a_play_time_that_never_goes_back()
    {
        var s = new StatisticsSeries();
        s.Reached(1, 0);
        s.Reached(3, 50);
        s.Reached(3, 60);
        s.Reached(2, 70);
        s.Reached(4, 40);
        s.Reached(51, 90);
        // The repeated 3, the lower 2 and the 51 past the top leave no step. Level 4 is a real
        // rise reported at second 40, so it is kept but moved up to 50, the time of the step
        // before it.
        Assert.Equal([(0, 1), (50, 3), (50, 4)], s.Levels.Select(l => (l.PlaySecond, l.Level)));
        for (var level = 5; level <= SaveSchema.HighestLevel; level++) s.Reached(level, level * 10);
        Assert.True(s.Levels.Count <= StatisticsRecords.LevelSteps);
    }

    [Fact]
    public void Written_series_read_back_the_same_and_fit_the_save_schema()
    {
        var s = new StatisticsSeries();
        // Runs past both windows: 199 * 37 = 7363 seconds is over 122 minutes, and 199 hours touch
        // nine dates. The amounts are far beyond a 64-bit integer, so they must be written in
        // full.
        for (var i = 0; i < 200; i++) s.Credit(BigInteger.Pow(10, 40) + i, i * 37, Noon.AddHours(i));
        for (var level = 1; level <= SaveSchema.HighestLevel; level++) s.Reached(level, level * 90);
        var (minutes, days, levels) = s.Write();
        // Write also clears the Changed mark.
        Assert.False(s.Changed);

        var damaged = new List<string>();
        var back = StatisticsSeries.Read(minutes, days, levels, damaged);
        Assert.Empty(damaged);
        Assert.Equal(s.FirstMinute, back.FirstMinute);
        Assert.Equal(s.Minutes, back.Minutes);
        Assert.Equal(s.Days, back.Days);
        Assert.Equal(s.Levels, back.Levels);
        var facts = new SaveSchema.Facts(SaveSchema.HighestLevel);
        Assert.All(new[] { ("StatIncomeMinutes", minutes), ("StatIncomeDays", days), ("StatLevelSteps", levels) },
            e => Assert.Null(SaveSchema.Check(SaveFileEntry.OfString(e.Item1, e.Item2), facts)));
    }

    /// <summary>
    /// Minutes are written as a first minute, a semicolon and the amounts; a day as date, coins and
    /// seconds; a level step as play second and level. A day has 86,400 seconds, so 86,401 is one
    /// too many.
    /// </summary>
    public static TheoryData<string, string, string, string> Damaged => new()
    {
        // what, minutes, days, levels (each row damages one)
        { "minutes without a start", "5,6", "", "" },
        { "minutes with a sign", "0;5,-6", "", "" },
        { "more minutes than the window", "0;" + string.Join(",", Enumerable.Repeat("1", StatisticsRecords.Minutes + 1)), "", "" },
        { "a day out of order", "", "2026-03-10,1,1;2026-03-09,1,1", "" },
        { "a day longer than a day", "", "2026-03-10,1,86401", "" },
        { "eight days", "", string.Join(";", Enumerable.Range(1, 8).Select(d => $"2026-03-{d:00},1,1")), "" },
        { "a level that falls", "", "", "0:3;10:2" },
        { "a level beyond the top", "", "", "0:51" },
        { "garbage", "", "", "yesterday" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_text_reads_as_an_empty_chart_is_refused_by_the_schema_and_leaves_the_others(string what, string minutes, string days, string levels)
    {
        // Fills in the two texts that the row does not damage, so their charts must still load
        // with 2 minutes, 1 day or 2 steps.
        const string goodMinutes = "3;4,5", goodDays = "2026-03-10,9,60", goodLevels = "0:1;30:2";
        var damaged = new List<string>();
        var s = StatisticsSeries.Read(minutes == "" ? goodMinutes : minutes, days == "" ? goodDays : days, levels == "" ? goodLevels : levels, damaged);
        // Exactly one report: the damaged text is noted once, and the good ones not at all.
        Assert.True(damaged.Count == 1, what);
        Assert.Equal(minutes == "" ? 2 : 0, s.Minutes.Count);
        Assert.Equal(days == "" ? 1 : 0, s.Days.Count);
        Assert.Equal(levels == "" ? 2 : 0, s.Levels.Count);
        // Picks the save key of the damaged text, so the schema is asked about the same text that
        // Read rejected.
        var (key, text) = minutes != "" ? ("StatIncomeMinutes", minutes) : days != "" ? ("StatIncomeDays", days) : ("StatLevelSteps", levels);
        Assert.NotNull(SaveSchema.Check(SaveFileEntry.OfString(key, text), new SaveSchema.Facts(SaveSchema.HighestLevel)));
    }
}
