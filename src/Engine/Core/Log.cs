namespace FortuneMerge.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>A place log lines go to (console, file, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's one log. Lines go to every sink; debug lines only when <see cref="DebugEnabled"/> is on.
/// Safe from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    // Sinks that hear only the lines of one execution context and the work it starts: a test's own run
    // among others running side by side.
    private static readonly AsyncLocal<ILogSink[]?> LocalSinks = new();

    public static bool DebugEnabled { get; set; }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Adds a sink for the lines written from the calling execution context (and what it starts) only.</summary>
    public static void AddLocalSink(ILogSink sink) => LocalSinks.Value = [.. LocalSinks.Value ?? [], sink];

    public static void RemoveLocalSink(ILogSink sink) =>
        LocalSinks.Value = (LocalSinks.Value ?? []).Where(s => s != sink).ToArray();

    public static void Debug(string message)
    {
        if (DebugEnabled) Write(LogLevel.Debug, message);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        WriteTo(_sinks, level, message);
        if (LocalSinks.Value is { } local) WriteTo(local, level, message);
    }

    private static void WriteTo(ILogSink[] sinks, LogLevel level, string message)
    {
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message); }
            catch { /* a broken sink must not take the game down */ }
        }
    }
}
