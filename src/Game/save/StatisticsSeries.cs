using System.Numerics;
using FortuneMerge.Protocol;
using Day = FortuneMerge.Protocol.StatisticsRecords.Day;
using LevelStep = FortuneMerge.Protocol.StatisticsRecords.LevelStep;

namespace FortuneMerge.Game.Save;

/// <summary>
/// The samples behind the statistics' charts, each of a fixed most: the coins credited in each of the last
/// minutes of play, the coins and seconds of play of the last local days, and the play second at which each
/// highest level was reached. Play time is the clock of the minutes (time away does not count), the device's
/// local date that of the days.
/// </summary>
public sealed class StatisticsSeries
{
    private readonly List<BigInteger> _minutes = new();
    private readonly List<Day> _days = new();
    private readonly List<LevelStep> _levels = new();

    /// <summary>The play minute (play seconds / 60) of the first of <see cref="Minutes"/>.</summary>
    public long FirstMinute { get; private set; }

    /// <summary>Coins credited in each minute of play, oldest first, the last the current one.</summary>
    public IReadOnlyList<BigInteger> Minutes => _minutes;

    /// <summary>The days played among the last ones, oldest first.</summary>
    public IReadOnlyList<Day> Days => _days;

    /// <summary>Each rise of the highest level, in order.</summary>
    public IReadOnlyList<LevelStep> Levels => _levels;

    /// <summary>Something changed since the last <see cref="Write"/>.</summary>
    public bool Changed { get; private set; }

    /// <summary>Coins credited during play.</summary>
    public void Credit(BigInteger amount, int playSeconds, DateTime now)
    {
        if (amount.Sign <= 0) return;
        var minute = MinuteAt(playSeconds);
        _minutes[minute] += amount;
        var day = DayAt(now);
        _days[day] = _days[day] with { Coins = _days[day].Coins + amount };
        Changed = true;
    }

    /// <summary>A second of play went by, ending at playSeconds.</summary>
    public void Played(int playSeconds, DateTime now)
    {
        MinuteAt(playSeconds);
        var day = DayAt(now);
        _days[day] = _days[day] with { Seconds = Math.Min(StatisticsRecords.SecondsPerDay, _days[day].Seconds + 1) };
        Changed = true;
    }

    /// <summary>The highest level is now level; a level not above the last one is no change.</summary>
    public void Reached(int level, int playSeconds)
    {
        if (level < 1 || level > SaveSchema.HighestLevel) return;
        if (_levels.Count > 0)
        {
            var last = _levels[^1];
            if (level <= last.Level) return;
            playSeconds = Math.Max(playSeconds, last.PlaySecond);
        }
        _levels.Add(new LevelStep(playSeconds, level));
        if (_levels.Count > StatisticsRecords.LevelSteps) _levels.RemoveAt(0);
        Changed = true;
    }

    /// <summary>The index of the sample of the minute of playSeconds, rolling the window forward to it.</summary>
    private int MinuteAt(int playSeconds)
    {
        var minute = Math.Max(0, playSeconds) / 60L;
        var last = FirstMinute + _minutes.Count - 1;
        // Play time behind the samples (a save from elsewhere) starts the window again, as does a gap longer than it.
        if (_minutes.Count == 0 || minute < FirstMinute || minute - last >= StatisticsRecords.Minutes)
        {
            _minutes.Clear();
            FirstMinute = minute;
            _minutes.Add(BigInteger.Zero);
            Changed = true;
            return 0;
        }
        if (minute <= last) return (int)(minute - FirstMinute);
        for (var m = last; m < minute; m++) _minutes.Add(BigInteger.Zero);
        var drop = _minutes.Count - StatisticsRecords.Minutes;
        if (drop > 0)
        {
            _minutes.RemoveRange(0, drop);
            FirstMinute += drop;
        }
        Changed = true;
        return _minutes.Count - 1;
    }

    /// <summary>The index of today's sample, rolling the days over at the local day boundary.</summary>
    private int DayAt(DateTime now)
    {
        var today = now.Date;
        // A clock set back keeps counting into the latest day rather than reordering the days.
        if (_days.Count > 0 && _days[^1].Date >= today) return _days.Count - 1;
        _days.Add(new Day(today, BigInteger.Zero, 0));
        _days.RemoveAll(d => d.Date <= today.AddDays(-StatisticsRecords.Days));
        if (_days.Count > StatisticsRecords.Days) _days.RemoveRange(0, _days.Count - StatisticsRecords.Days);
        Changed = true;
        return _days.Count - 1;
    }

    /// <summary>The days of the week ending today, oldest first: a day not played is null.</summary>
    public Day?[] Week(DateTime now)
    {
        var week = new Day?[StatisticsRecords.Days];
        var first = now.Date.AddDays(1 - StatisticsRecords.Days);
        foreach (var d in _days)
        {
            var i = (int)(d.Date - first).TotalDays;
            if (i >= 0 && i < week.Length) week[i] = d;
        }
        return week;
    }

    // ---- the save ----

    /// <summary>The three texts as the save keeps them.</summary>
    public (string Minutes, string Days, string Levels) Write()
    {
        Changed = false;
        return (StatisticsRecords.FormatMinutes(FirstMinute, _minutes), StatisticsRecords.FormatDays(_days), StatisticsRecords.FormatLevels(_levels));
    }

    /// <summary>
    /// Series from their saved texts. A text that is missing reads as an empty chart, as does a damaged one
    /// (named in damaged); the others are kept whatever one of them holds.
    /// </summary>
    public static StatisticsSeries Read(string minutes, string days, string levels, List<string> damaged)
    {
        var s = new StatisticsSeries();
        if (StatisticsRecords.TryParseMinutes(minutes, out var first, out var coins))
        {
            s.FirstMinute = first;
            s._minutes.AddRange(coins);
        }
        else damaged.Add("minutes");
        if (StatisticsRecords.TryParseDays(days, out var d)) s._days.AddRange(d);
        else damaged.Add("days");
        if (StatisticsRecords.TryParseLevels(levels, out var l)) s._levels.AddRange(l);
        else damaged.Add("levels");
        return s;
    }
}
