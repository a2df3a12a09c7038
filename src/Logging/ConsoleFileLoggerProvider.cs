using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Serilog;
using ILogger = Microsoft.Extensions.Logging.ILogger;
using Serilog.Core;
using Serilog.Events;
using Serilog.Extensions.Logging;
using Serilog.Sinks.File;
using Serilog.Sinks.SystemConsole.Themes;

namespace FortuneMerge.Logging;

/// <summary>
/// A logger provider for the console and a rolling text file, one line each, with time and level
/// ("12:00:00.000 [Info] …"), on Serilog's console and file sinks. Past <see cref="MaxFileBytes"/> the file sink
/// goes on in "name_001.ext", "name_002.ext", … (the highest number is the newest) and keeps
/// <see cref="MaxFiles"/> files at most, so a long run fills the disk with a few megabytes at most. A write that
/// fails (a full disk, a file taken away) loses its line: the log never ends a run, neither while it runs nor when
/// it is closed. The game and the standalone server both log through it.
/// </summary>
public sealed class ConsoleFileLoggerProvider : ILoggerProvider
{
    /// <summary>The file rolls over past this size unless told otherwise.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Three files at most (the current one and two before it), unless told otherwise.</summary>
    public const int DefaultMaxFiles = 3;

    // The time, the game's name of the level, the text; an exception's text on the same line after it.
    private const string LineTemplate = "{Timestamp:HH:mm:ss.fff} [{Label}] {Message:l}{ExceptionText:l}{NewLine}";

    // Lines marked so go to the file alone (a stack trace the player should not be shown).
    private const string FileOnlyProperty = "FileOnly";

    private readonly Logger _logger;
    private readonly SerilogLoggerProvider _provider;
    private readonly ILogger _lines;
    private int _disposed;

    /// <param name="filePath">The file; null for the console only.</param>
    /// <param name="maxFileBytes">Size at which the file rolls over; 0 for never.</param>
    /// <param name="maxFiles">Files kept, the current one included (at least 1).</param>
    public ConsoleFileLoggerProvider(string? filePath, bool console = true, long maxFileBytes = 0, int maxFiles = 2)
        : this(filePath, console, maxFileBytes, maxFiles, hooks: null)
    {
    }

    /// <param name="hooks">Sees each file the sink opens (a test gives one whose stream fails).</param>
    internal ConsoleFileLoggerProvider(string? filePath, bool console, long maxFileBytes, int maxFiles, FileLifecycleHooks? hooks)
    {
        MaxFileBytes = maxFileBytes;
        MaxFiles = Math.Max(1, maxFiles);
        var config = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .Enrich.With<LineParts>();
        if (console)
            config.WriteTo.Logger(c => c
                .Filter.ByExcluding(e => e.Properties.ContainsKey(FileOnlyProperty))
                .WriteTo.Console(outputTemplate: LineTemplate, formatProvider: CultureInfo.InvariantCulture,
                    standardErrorFromLevel: LogEventLevel.Warning, theme: ConsoleTheme.None));
        if (filePath != null && CanWrite(Path.GetFullPath(filePath)) is { } path)
        {
            FilePath = path;
            config.WriteTo.File(path, outputTemplate: LineTemplate, formatProvider: CultureInfo.InvariantCulture,
                fileSizeLimitBytes: maxFileBytes > 0 ? maxFileBytes : null, rollOnFileSizeLimit: maxFileBytes > 0,
                retainedFileCountLimit: MaxFiles, encoding: new UTF8Encoding(false), hooks: hooks);
        }
        _logger = config.CreateLogger();
        _provider = new SerilogLoggerProvider(_logger);
        _lines = _provider.CreateLogger("FortuneMerge");
    }

    public long MaxFileBytes { get; }
    public int MaxFiles { get; }

    /// <summary>The file the lines go to; null for the console only, or when it could not be opened.</summary>
    public string? FilePath { get; private set; }

    public ILogger CreateLogger(string categoryName) => _provider.CreateLogger(categoryName);

    /// <summary>Writes one line.</summary>
    public void Write(LogLevel level, string message) => _lines.Log(level, default, message, null, static (m, _) => m);

    /// <summary>A line for the log file alone (a stack trace the player should not be shown).</summary>
    public void WriteToFileOnly(LogLevel level, string message) =>
        _logger.ForContext(FileOnlyProperty, true).Write(ToSerilog(level), "{Text:l}", message);

    /// <summary>The level as a line shows it: the game's four names (trace counts as debug, critical as error).</summary>
    public static string Label(LogLevel level) => level switch
    {
        LogLevel.Trace or LogLevel.Debug => "Debug",
        LogLevel.Information => "Info",
        LogLevel.Warning => "Warning",
        _ => "Error",
    };

    private static LogEventLevel ToSerilog(LogLevel level) => level switch
    {
        LogLevel.Trace => LogEventLevel.Verbose,
        LogLevel.Debug => LogEventLevel.Debug,
        LogLevel.Information => LogEventLevel.Information,
        LogLevel.Warning => LogEventLevel.Warning,
        LogLevel.Error => LogEventLevel.Error,
        _ => LogEventLevel.Fatal,
    };

    private static LogLevel FromSerilog(LogEventLevel level) => level switch
    {
        LogEventLevel.Verbose => LogLevel.Trace,
        LogEventLevel.Debug => LogLevel.Debug,
        LogEventLevel.Information => LogLevel.Information,
        LogEventLevel.Warning => LogLevel.Warning,
        LogEventLevel.Error => LogLevel.Error,
        _ => LogLevel.Critical,
    };

    // The log is a help, never a reason to stop: a file that cannot be written is said once, and the game plays on
    // with the console alone.
    private static string? CanWrite(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { Console.Error.WriteLine($"日志文件无法写入 (the log file cannot be written): {path}: {e.Message}"); }
            catch (IOException) { }
            return null;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        // On a full disk the last flush fails too: the lines it held are lost, the run goes on.
        try { _logger.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    // The parts of a line the template names beside Serilog's own: the level's label, the exception after the text.
    private sealed class LineParts : ILogEventEnricher
    {
        public void Enrich(LogEvent logEvent, ILogEventPropertyFactory factory)
        {
            logEvent.AddPropertyIfAbsent(factory.CreateProperty("Label", Label(FromSerilog(logEvent.Level))));
            logEvent.AddPropertyIfAbsent(factory.CreateProperty("ExceptionText",
                logEvent.Exception is { } e ? " " + e : ""));
        }
    }
}
