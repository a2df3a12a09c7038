namespace FortuneMerge.Server.Rules;

/// <summary>The server's own time: Unix seconds from the injected clock, and days as counted in the
/// configured time zone (a day number changes at local midnight there).</summary>
public sealed class ServerClock
{
    private readonly TimeProvider _time;

    public ServerClock(TimeProvider time, TimeZoneInfo zone)
    {
        _time = time;
        Zone = zone;
    }

    public TimeZoneInfo Zone { get; }

    public long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    // The day most requests fall in, with its bounds: a zone conversion per request costs more than the rule.
    private sealed record Span(long From, long Until, int Day);
    private volatile Span? _last;

    public int DayOf(long unixSeconds)
    {
        if (_last is { } last && unixSeconds >= last.From && unixSeconds < last.Until) return last.Day;
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), Zone);
        var day = DateOnly.FromDateTime(local.DateTime).DayNumber;
        // A zone whose midnight is skipped or doubled has no plain bounds for the day: nothing is kept then.
        try
        {
            var (from, until) = (StartOfDay(day), StartOfDay(day + 1));
            if (unixSeconds >= from && unixSeconds < until) _last = new Span(from, until, day);
        }
        catch (ArgumentException) { }
        return day;
    }

    /// <summary>The first second of a server day (its local midnight), as Unix seconds.</summary>
    public long StartOfDay(int day)
    {
        var midnight = DateOnly.FromDayNumber(day).ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(midnight, Zone)).ToUnixTimeSeconds();
    }
}
