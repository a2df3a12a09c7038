using Microsoft.Extensions.Logging;
using MelLevel = Microsoft.Extensions.Logging.LogLevel;

namespace FortuneMerge.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>A place log lines go to (console, file, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's one log, a front over Microsoft.Extensions.Logging: lines go to every logger provider added
/// (<see cref="AddProvider"/>: the desktop's console and files) and to every sink; debug lines only when
/// <see cref="IsDebugOn"/>. A failing provider or sink loses the line, never the run. Safe from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    // Sinks that hear only the lines of one execution context and the work it starts: a test's own run
    // among others running side by side.
    private static readonly AsyncLocal<ILogSink[]?> LocalSinks = new();

    /// <summary>The process's debug switch, set once by the program from its command line (logging is set up
    /// once a process, like its providers). A run turns debug lines on for itself with <see cref="Host.DebugLog"/>.</summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>Debug lines are written here and now: the process's switch, or the run bound to the calling context.</summary>
    public static bool IsDebugOn => DebugEnabled || Host.Current?.DebugLog == true;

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

    /// <summary>The category the game's lines carry in a logger provider.</summary>
    public const string Category = "FortuneMerge";

    /// <summary>Lines go to the provider's logger until the returned handle is disposed (which does not dispose the provider).</summary>
    public static IDisposable AddProvider(ILoggerProvider provider)
    {
        var sink = new ProviderSink(provider.CreateLogger(Category));
        AddSink(sink);
        return new Removal(sink);
    }

    /// <summary>The MEL level of a game level.</summary>
    public static MelLevel ToMel(LogLevel level) => level switch
    {
        LogLevel.Debug => MelLevel.Debug,
        LogLevel.Info => MelLevel.Information,
        LogLevel.Warning => MelLevel.Warning,
        _ => MelLevel.Error,
    };

    /// <summary>The game level of a MEL level (trace counts as debug, critical as error).</summary>
    public static LogLevel FromMel(MelLevel level) => level switch
    {
        MelLevel.Trace or MelLevel.Debug => LogLevel.Debug,
        MelLevel.Information => LogLevel.Info,
        MelLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };

    private sealed class ProviderSink(ILogger logger) : ILogSink
    {
        public void Write(LogLevel level, string message) => logger.Log(ToMel(level), default, message, null, static (m, _) => m);
    }

    private sealed class Removal(ILogSink sink) : IDisposable
    {
        public void Dispose() => RemoveSink(sink);
    }

    public static void Debug(string message)
    {
        if (IsDebugOn) Write(LogLevel.Debug, message);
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
