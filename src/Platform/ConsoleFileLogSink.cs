using FortuneMerge.Engine;

namespace FortuneMerge.Platform;

/// <summary>
/// Console and an append-only text file, one line each, with time and level. With a size limit the file
/// is moved to "name.1.ext" (replacing the older one) when it grows past it, so a long run keeps two files at most.
/// </summary>
public sealed class ConsoleFileLogSink : ILogSink, IDisposable
{
    private readonly string? _path;
    private readonly long _rotateAtBytes;
    private readonly bool _console;
    private readonly object _gate = new();
    private StreamWriter? _file;
    private long _size;

    public ConsoleFileLogSink(string? filePath, bool console = true) : this(filePath, console, 0) { }

    /// <param name="rotateAtBytes">Size at which the file rotates; 0 for never.</param>
    public ConsoleFileLogSink(string? filePath, bool console, long rotateAtBytes)
    {
        _console = console;
        _rotateAtBytes = rotateAtBytes;
        if (filePath != null)
        {
            _path = Path.GetFullPath(filePath);
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            if (_rotateAtBytes > 0 && File.Exists(_path) && new FileInfo(_path).Length >= _rotateAtBytes) Rotate();
            OpenFile();
        }
    }

    /// <summary>The file that old lines move to.</summary>
    public static string RotatedPath(string filePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(filePath))!,
            Path.GetFileNameWithoutExtension(filePath) + ".1" + Path.GetExtension(filePath));

    public void Write(LogLevel level, string message) => Write(level, message, _console);

    /// <summary>A line for the log file alone (a stack trace the player should not be shown).</summary>
    public void WriteToFileOnly(LogLevel level, string message) => Write(level, message, false);

    private void Write(LogLevel level, string message, bool console)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (_gate)
        {
            if (console)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            if (_file == null) return;
            _file.WriteLine(line);
            _size += System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            if (_rotateAtBytes > 0 && _size >= _rotateAtBytes)
            {
                _file.Dispose();
                _file = null;
                Rotate();
                OpenFile();
            }
        }
    }

    private void OpenFile()
    {
        try
        {
            var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _size = stream.Length;
            _file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log is a help, never a reason to stop: the game plays on with the console alone.
            _file = null;
            Console.Error.WriteLine($"日志文件无法写入 (the log file cannot be written): {_path}: {e.Message}");
        }
    }

    private void Rotate()
    {
        try { File.Move(_path!, RotatedPath(_path!), overwrite: true); }
        catch (IOException) { /* someone holds the old file: keep appending to the current one */ }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
