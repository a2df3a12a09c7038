/*
 * Checks the life of a crash report over several runs, each played by a CrashReporter started on
 * the same folder. Write puts one exception into a file together with the last log lines, a later
 * start tells of it once through ReportPrevious, and old reports are cleared away beyond a fixed
 * number.
 */
using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Platform.Tests;

public class CrashReporterTests : PlatformTest
{
    [Fact]
    public void A_report_holds_the_time_the_version_the_exception_and_the_last_log_lines_and_the_next_start_tells_it_once()
    {
        var folder = _dir.File(CrashReporter.FolderName);
        var at = new DateTime(2026, 12, 25, 9, 30, 0);
        string report;
        // The clock is handed in so the time in the report can be compared exactly, and with
        // catchUnhandled off a report comes only from Write.
        using (var crashes = CrashReporter.Start(folder, "1.2.3", _log, () => at, catchUnhandled: false))
        {
            // Only lines sent through LastLines reach the report, and they must be logged before
            // Write.
            crashes.LastLines.CreateLogger("test").Info("合成前的最后一行");
            report = crashes.Write(new InvalidOperationException("坏了"))!;
            // One report per run: the first exception is the one that ended it.
            Assert.Null(crashes.Write(new Exception("later")));
        }
        var text = File.ReadAllText(report);
        Assert.Contains("time: 2026-12-25 09:30:00.000", text);
        Assert.Contains("version: 1.2.3", text);
        Assert.Contains("System.InvalidOperationException: 坏了", text);
        Assert.Contains("合成前的最后一行", text);

        using (var next = CrashReporter.Start(folder, "1.2.3", _log, catchUnhandled: false))
            Assert.Equal([report], next.ReportPrevious());
        // The warning has to carry the full path, so that a reader of the log can find the report.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(report, StringComparison.Ordinal));
        using (var third = CrashReporter.Start(folder, "1.2.3", _log, catchUnhandled: false))
            Assert.Empty(third.ReportPrevious());
    }

    [Fact]
    public void Only_the_newest_reports_are_kept()
    {
        var folder = _dir.File(CrashReporter.FolderName);
        var at = new DateTime(2026, 1, 1);
        for (var i = 0; i < CrashReporter.KeepReports + 5; i++)
        {
            // A reporter writes once per run, so each report needs its own start; a minute between
            // them gives each a distinct time.
            var t = at.AddMinutes(i);
            using var crashes = CrashReporter.Start(folder, "1", _log, () => t, catchUnhandled: false);
            crashes.Write(new Exception("n" + i));
        }
        var left = Directory.GetFiles(folder, "crash-*.txt").Order().ToList();
        Assert.Equal(CrashReporter.KeepReports, left.Count);
        // The last run wrote "n24", and sorting by file name must put it at the end, so names have
        // to sort by time.
        Assert.Contains("n24", File.ReadAllText(left[^1]));
    }
}
