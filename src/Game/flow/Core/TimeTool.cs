using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Flow.Core;

/// <summary>Server time stamps, local date-times, the daily-reset test and the countdown texts.</summary>
public static class TimeTool
{
    /// <summary>How saved date-times are written; culture-free so that a change of device language cannot
    /// make yesterday's text unreadable.</summary>
    public const string SavedDateTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>1970-01-01 00:00:00 UTC as local date-time of the zone (the device's: <c>host.Device.TimeZone</c>).</summary>
    public static DateTime LocalEpoch(TimeZoneInfo zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, zone), DateTimeKind.Unspecified);

    /// <summary>Whole Unix seconds as decimal text → local date-time. The empty text gives the local epoch.</summary>
    /// <exception cref="FormatException">Not an optional minus and digits, or out of range.</exception>
    public static DateTime Unix2DateTime(string timeStamp, TimeZoneInfo zone)
    {
        var text = (timeStamp ?? "") + "0000000";
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is >= '0' and <= '9') continue;
            if (c == '-' && i == 0) continue;
            throw new FormatException($"Not a Unix time: \"{timeStamp}\"");
        }
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ticks))
            throw new FormatException($"Unix time out of range: \"{timeStamp}\"");
        try
        {
            return LocalEpoch(zone).AddTicks(ticks);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new FormatException($"Unix time out of range: \"{timeStamp}\"");
        }
    }

    /// <summary>Seconds from the local epoch to t, truncated toward zero (held within the int range).</summary>
    public static int DateTime2Unix(DateTime t, TimeZoneInfo zone)
    {
        var seconds = Math.Truncate((t - LocalEpoch(zone)).TotalSeconds);
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    public static bool isSameDay(DateTime a, DateTime b) => a.Year == b.Year && a.Month == b.Month && a.Day == b.Day;

    /// <summary>True when the saved moment lies on an earlier day than now (the device's local clock) and not in the future (a clock set back
    /// does not count as a new day). Empty text counts as a new day.</summary>
    /// <exception cref="FormatException">The text is no date-time.</exception>
    public static bool NotTodayDayAndNotBack(string? timeString, DateTime now)
    {
        if (string.IsNullOrEmpty(timeString)) return true;
        var then = ParseSavedDateTime(timeString);
        return !isSameDay(then, now) && then <= now;
    }

    /// <summary>The text form in which records save a local date-time.</summary>
    public static string FormatSavedDateTime(DateTime t) => t.ToString(SavedDateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a date-time written by <see cref="FormatSavedDateTime"/> (or, failing that, in the
    /// device's own date format).</summary>
    /// <exception cref="FormatException">The text is no date-time.</exception>
    public static DateTime ParseSavedDateTime(string text)
    {
        if (DateTime.TryParseExact(text, SavedDateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) return t;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out t)) return t;
        throw new FormatException($"Not a date-time: \"{text}\"");
    }

    /// <summary>Hours, minutes and seconds ("01:01:01"); whole days are dropped, a negative count is 0.</summary>
    public static string GetTimeString(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format("{0}:{1}:{2}", formatTimeString(span.Hours), formatTimeString(span.Minutes), formatTimeString(span.Seconds));
    }

    /// <summary>Minutes and seconds ("30:00"); hours are dropped, a negative count is 0.</summary>
    public static string GetTimeStringForMinAndSec(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format("{0}:{1}", formatTimeString(span.Minutes), formatTimeString(span.Seconds));
    }

    public static string formatTimeString(int n) =>
        n > 9 ? n.ToString(CultureInfo.InvariantCulture) : "0" + n.ToString(CultureInfo.InvariantCulture);
}
