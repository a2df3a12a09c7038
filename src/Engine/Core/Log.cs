using Microsoft.Extensions.Logging;

namespace FortuneMerge.Engine;

/// <summary>
/// The game's static front for its log lines. A line goes to the logger of the run bound to the calling
/// execution context (<see cref="Host.Current"/>); with no run bound, to the sinks that context added
/// (<see cref="AddLocalSink"/>: the program's own while it opens its ground, a test's). Nothing here is
/// process-wide: runs and tests side by side keep their lines apart. The engine's own classes do not use it;
/// they log through the loggers their host hands out (<see cref="Host.Logger{T}"/>).
/// </summary>
public static class Log
{
    /// <summary>The category the game's lines carry.</summary>
    public const string Category = "FortuneMerge";

    private sealed record Sink(ILoggerProvider Provider, bool Debug);

    // The sinks of one execution context and the work it starts.
    private static readonly AsyncLocal<Sink[]?> LocalSinks = new();

    /// <summary>
    /// Adds a sink for the lines written from the calling execution context (and what it starts). Debug lines
    /// written with no run bound reach it only with <paramref name="debug"/>; a run's reach it when the run's
    /// switch is on.
    /// </summary>
    public static void AddLocalSink(ILoggerProvider sink, bool debug = false) =>
        LocalSinks.Value = [.. LocalSinks.Value ?? [], new Sink(sink, debug)];

    public static void RemoveLocalSink(ILoggerProvider sink) =>
        LocalSinks.Value = (LocalSinks.Value ?? []).Where(s => s.Provider != sink).ToArray();

    /// <summary>Loggers over the sinks of the context that writes: what a host handed no factory logs to.</summary>
    public static ILoggerFactory ContextFactory { get; } = new ContextLoggerFactory(runLines: true);

    private static readonly ILogger Unbound = new ContextLoggerFactory(runLines: false).CreateLogger(Category);

    private static ILogger Target => Host.Current?.GameLog ?? Unbound;

    /// <summary>Debug lines are written here and now.</summary>
    public static bool IsDebugOn => Target.IsEnabled(LogLevel.Debug);

    public static void Debug(string message) => Target.Write(LogLevel.Debug, message);
    public static void Info(string message) => Target.Write(LogLevel.Information, message);
    public static void Warning(string message) => Target.Write(LogLevel.Warning, message);
    public static void Error(string message) => Target.Write(LogLevel.Error, message);

    private sealed class ContextLoggerFactory(bool runLines) : ILoggerFactory
    {
        public ILogger CreateLogger(string categoryName) => new ContextLogger(categoryName, runLines);
        public void AddProvider(ILoggerProvider provider) => throw new NotSupportedException("Add a sink to the context instead.");
        public void Dispose() { }
    }

    // Asks at each line which sinks the writing context has. A run's lines (the run decides about debug) reach
    // every sink; lines of no run reach debug only where the sink asked for it.
    private sealed class ContextLogger(string category, bool runLines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) =>
            logLevel != LogLevel.None && LocalSinks.Value is { } sinks && sinks.Any(s => Hears(s, logLevel));

        private bool Hears(Sink sink, LogLevel level) => runLines || level > LogLevel.Debug || sink.Debug;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel == LogLevel.None || LocalSinks.Value is not { } sinks) return;
            foreach (var sink in sinks)
            {
                if (!Hears(sink, logLevel)) continue;
                try { sink.Provider.CreateLogger(category).Log(logLevel, eventId, state, exception, formatter); }
                catch { /* a broken sink must not take the game down */ }
            }
        }
    }
}

/// <summary>Lines of plain text through any logger.</summary>
public static class LoggerLines
{
    /// <summary>Writes the text as it stands: it is no message template, so braces in it stay braces.</summary>
    public static void Write(this ILogger logger, LogLevel level, string message)
    {
        if (!logger.IsEnabled(level)) return;
        try { logger.Log(level, default, message, null, static (m, _) => m); }
        catch { /* a broken provider loses the line, never the run */ }
    }

    public static void Debug(this ILogger logger, string message) => logger.Write(LogLevel.Debug, message);
    public static void Info(this ILogger logger, string message) => logger.Write(LogLevel.Information, message);
    public static void Warning(this ILogger logger, string message) => logger.Write(LogLevel.Warning, message);
    public static void Error(this ILogger logger, string message) => logger.Write(LogLevel.Error, message);
}

/// <summary>
/// A run's view of a logger factory: debug lines pass only while the switch says so (the program's, or the run's
/// own), whatever the factory would pass; the rest as the factory decides.
/// </summary>
public sealed class DebugSwitchLoggerFactory(ILoggerFactory inner, Func<bool> debugOn) : ILoggerFactory
{
    public ILogger CreateLogger(string categoryName) => new Gated(inner.CreateLogger(categoryName), debugOn);
    public void AddProvider(ILoggerProvider provider) => inner.AddProvider(provider);

    // The factory is the program's (or the test's): the run that views it does not end it.
    public void Dispose() { }

    private sealed class Gated(ILogger logger, Func<bool> debugOn) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => logger.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => (logLevel > LogLevel.Debug || debugOn()) && logger.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) logger.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
