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

    public int DayOf(long unixSeconds)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), Zone);
        return DateOnly.FromDateTime(local.DateTime).DayNumber;
    }

    /// <summary>The first second of a server day (its local midnight), as Unix seconds.</summary>
    public long StartOfDay(int day)
    {
        var midnight = DateOnly.FromDayNumber(day).ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(midnight, Zone)).ToUnixTimeSeconds();
    }
}
