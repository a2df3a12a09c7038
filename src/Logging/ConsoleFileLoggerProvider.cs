using System.Text;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Logging;

/// <summary>
/// A logger provider for the console and a rolling text file, one line each, with time and level
/// ("12:00:00.000 [Info] …"). Past <see cref="MaxFileBytes"/> the file moves to "name.1.ext", the older ones
/// one number up, and at most <see cref="MaxFiles"/> files are kept, so a long run fills the disk with a few
/// megabytes at most. A write that fails (a full disk, a file taken away) is counted and dropped: the log
/// never ends a run, neither while it runs nor when it is closed. The game and the standalone server both log
/// through it.
/// </summary>
public sealed class ConsoleFileLoggerProvider : ILoggerProvider
{
    /// <summary>The file rolls over past this size unless told otherwise.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    /// <summary>log.txt, log.1.txt and log.2.txt at most, unless told otherwise.</summary>
    public const int DefaultMaxFiles = 3;

    private readonly string? _path;
    private readonly bool _console;
    private readonly Func<string, Stream> _open;
    private readonly object _gate = new();
    private StreamWriter? _file;
    private long _size;
    private int _failedWrites;
    private bool _openFailureTold;

    /// <param name="filePath">The file; null for the console only.</param>
    /// <param name="maxFileBytes">Size at which the file rolls over; 0 for never.</param>
    /// <param name="maxFiles">Files kept, the current one included (at least 1).</param>
    public ConsoleFileLoggerProvider(string? filePath, bool console = true, long maxFileBytes = 0, int maxFiles = 2)
        : this(filePath, console, maxFileBytes, maxFiles, OpenAppend)
    {
    }

    /// <param name="open">Opens the file for appending (a test gives a stream that fails).</param>
    internal ConsoleFileLoggerProvider(string? filePath, bool console, long maxFileBytes, int maxFiles, Func<string, Stream> open)
    {
        _console = console;
        _open = open;
        MaxFileBytes = maxFileBytes;
        MaxFiles = Math.Max(1, maxFiles);
        if (filePath == null) return;
        _path = Path.GetFullPath(filePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            if (MaxFileBytes > 0 && File.Exists(_path) && new FileInfo(_path).Length >= MaxFileBytes) Roll();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the first write says so */ }
        OpenFile();
    }

    public long MaxFileBytes { get; }
    public int MaxFiles { get; }

    /// <summary>Lines that could not be written to the file (each is dropped; the next write tries again).</summary>
    public int FailedWrites => Volatile.Read(ref _failedWrites);

    /// <summary>The file of that age: 0 the current one, n the one moved n times.</summary>
    public static string NumberedPath(string filePath, int age) => age == 0
        ? Path.GetFullPath(filePath)
        : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(filePath))!,
            Path.GetFileNameWithoutExtension(filePath) + "." + age + Path.GetExtension(filePath));

    public ILogger CreateLogger(string categoryName) => new LineLogger(this);

    /// <summary>Writes one line.</summary>
    public void Write(LogLevel level, string message) => Write(level, message, _console);

    /// <summary>A line for the log file alone (a stack trace the player should not be shown).</summary>
    public void WriteToFileOnly(LogLevel level, string message) => Write(level, message, false);

    /// <summary>The level as a line shows it: the game's four names (trace counts as debug, critical as error).</summary>
    public static string Label(LogLevel level) => level switch
    {
        LogLevel.Trace or LogLevel.Debug => "Debug",
        LogLevel.Information => "Info",
        LogLevel.Warning => "Warning",
        _ => "Error",
    };

    private void Write(LogLevel level, string message, bool console)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{Label(level)}] {message}";
        lock (_gate)
        {
            if (console)
            {
                try
                {
                    if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                    else Console.WriteLine(line);
                }
                catch (IOException) { /* a closed console loses the line */ }
            }
            if (_path == null) return;
            var bytes = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            // A line that would take the file past its size starts the next one, so log.txt holds the newest.
            if (_file != null && MaxFileBytes > 0 && _size > 0 && _size + bytes > MaxFileBytes)
            {
                CloseFile();
                Roll();
            }
            if (_file == null) OpenFile();
            if (_file == null)
            {
                Interlocked.Increment(ref _failedWrites);
                return;
            }
            try
            {
                _file.WriteLine(line);
                _size += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Interlocked.Increment(ref _failedWrites);
                CloseFile();
            }
        }
    }

    private static Stream OpenAppend(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    private void OpenFile()
    {
        try
        {
            var stream = _open(_path!);
            _size = stream.CanSeek ? stream.Length : 0;
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log is a help, never a reason to stop: the game plays on with the console alone.
            _file = null;
            if (!_openFailureTold)
            {
                _openFailureTold = true;
                try { Console.Error.WriteLine($"日志文件无法写入 (the log file cannot be written): {_path}: {e.Message}"); }
                catch (IOException) { }
            }
        }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        // On a full disk the close's flush fails too: the lines it held are lost, the run goes on.
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    // log.(n-1) → log.n, …, log → log.1; the oldest beyond the cap goes.
    private void Roll()
    {
        try
        {
            var oldest = NumberedPath(_path!, MaxFiles - 1);
            if (MaxFiles == 1)
            {
                File.Delete(_path!);
                return;
            }
            if (File.Exists(oldest)) File.Delete(oldest);
            for (var age = MaxFiles - 2; age >= 0; age--)
            {
                var from = NumberedPath(_path!, age);
                if (File.Exists(from)) File.Move(from, NumberedPath(_path!, age + 1), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Someone holds an old file: keep appending to the current one.
        }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }

    private sealed class LineLogger(ConsoleFileLoggerProvider provider) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var message = formatter(state, exception);
            if (exception != null) message += " " + exception;
            provider.Write(logLevel, message);
        }
    }
}
