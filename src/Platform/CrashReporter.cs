using System.Globalization;
using System.Text;
using FortuneMerge.Engine;
using FortuneMerge.Logging;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Platform;

/// <summary>
/// The desktop's crash reporter: an exception that ends the process is written, with the time, the version and
/// the last log lines, to a report in the data folder's "crashes" folder before the process goes. The next start
/// logs each report it has not told about yet. The newest <see cref="KeepReports"/> reports are kept.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    public const string FolderName = "crashes";
    public const string SeenFileName = "reported.txt";
    public const int KeepReports = 20;
    public const int RecentLines = 200;

    private readonly RecentLogSink _recent = new(RecentLines);
    private readonly ILogger _log;
    private readonly string _version;
    private readonly Func<DateTime> _now;
    private int _written;

    private CrashReporter(string folder, string version, ILogger log, Func<DateTime>? now)
    {
        Folder = folder;
        _log = log;
        _version = version;
        _now = now ?? (() => DateTime.Now);
    }

    public string Folder { get; }

    /// <summary>Keeps the last lines written to it: the program adds it beside its other log sinks.</summary>
    public ILoggerProvider LastLines => _recent;

    /// <summary>
    /// Catches exceptions that would end the process; the last log lines are those its <see cref="LastLines"/> heard.
    /// It tells about earlier reports through <paramref name="log"/>.
    /// </summary>
    public static CrashReporter Start(string folder, string version, ILogger log, Func<DateTime>? now = null, bool catchUnhandled = true)
    {
        var reporter = new CrashReporter(folder, version, log, now);
        if (catchUnhandled) AppDomain.CurrentDomain.UnhandledException += reporter.OnUnhandled;
        reporter._catching = catchUnhandled;
        return reporter;
    }

    private bool _catching;

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Write(ex);
        else Write(new InvalidOperationException("Unhandled: " + e.ExceptionObject));
    }

    /// <summary>Writes one report (the first exception of the run only); its path, or null when it could not be written.</summary>
    public string? Write(Exception e)
    {
        if (Interlocked.Exchange(ref _written, 1) != 0) return null;
        try
        {
            Directory.CreateDirectory(Folder);
            var time = _now();
            var path = Path.Combine(Folder, "crash-" + time.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt");
            var text = new StringBuilder()
                .Append("time: ").AppendLine(time.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture))
                .Append("version: ").AppendLine(_version)
                .Append("os: ").AppendLine(System.Runtime.InteropServices.RuntimeInformation.OSDescription)
                .AppendLine()
                .AppendLine("exception:")
                .AppendLine(e.ToString())
                .AppendLine()
                .AppendLine("last log lines:");
            foreach (var line in _recent.Lines) text.AppendLine(line);
            File.WriteAllText(path, text.ToString());
            Prune();
            return path;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done on the way out; the console still has the error.
            Console.Error.WriteLine("崩溃报告写入失败: " + failure.Message);
            return null;
        }
    }

    /// <summary>Logs the reports written by earlier runs that were not told about yet, once each.</summary>
    public IReadOnlyList<string> ReportPrevious()
    {
        if (!Directory.Exists(Folder)) return [];
        var seenPath = Path.Combine(Folder, SeenFileName);
        try
        {
            var seen = File.Exists(seenPath) ? File.ReadAllLines(seenPath).ToHashSet(StringComparer.Ordinal) : new HashSet<string>();
            var fresh = Reports().Where(f => !seen.Contains(Path.GetFileName(f))).ToList();
            foreach (var f in fresh) _log.Warning("上次运行崩溃了，崩溃报告已写入: " + f);
            if (fresh.Count > 0) File.AppendAllLines(seenPath, fresh.Select(Path.GetFileName)!);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("崩溃报告读取失败: " + e.Message);
            return [];
        }
    }

    private IEnumerable<string> Reports() => Directory.GetFiles(Folder, "crash-*.txt").Order(StringComparer.Ordinal);

    private void Prune()
    {
        var all = Reports().ToList();
        foreach (var old in all.Take(Math.Max(0, all.Count - KeepReports)))
        {
            try { File.Delete(old); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        if (_catching) AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        _catching = false;
    }

    /// <summary>Keeps the last lines of the log, with their time and level.</summary>
    private sealed class RecentLogSink(int capacity) : ILoggerProvider, ILogger
    {
        private readonly Queue<string> _lines = new();

        public IReadOnlyList<string> Lines
        {
            get { lock (_lines) return _lines.ToArray(); }
        }

        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var line = $"{DateTime.Now:HH:mm:ss.fff} [{ConsoleFileLoggerProvider.Label(logLevel)}] {formatter(state, exception)}";
            if (exception != null) line += " " + exception;
            lock (_lines)
            {
                _lines.Enqueue(line);
                while (_lines.Count > capacity) _lines.Dequeue();
            }
        }

        public void Dispose() { }
    }
}
