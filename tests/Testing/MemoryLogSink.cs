/*
 * Collects log lines in memory for tests to inspect. Lines come in either through the sink itself,
 * with an empty category, or through the loggers it creates, which pass their name along; both end
 * in one method that formats and stores them. Two parallel lists hold the lines and their
 * categories, guarded by one lock, so logging from several threads is possible while a test reads.
 */
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Testing;

/// <summary>
/// Keeps lines in memory; tests read them back. A logger provider, a logger factory to hand a host, and a logger of
/// its own to hand in.
/// </summary>
public sealed class MemoryLogSink : ILoggerProvider, ILoggerFactory, ILogger
{
    /// <summary>
    /// This list is also the lock for both lists.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    /// <summary>
    /// Entry i belongs to line i, so the two lists must be added to and cleared together.
    /// </summary>
    private readonly List<string> _categories = new();

    /// <summary>The category of each line, in the order of <see cref="Lines"/> (empty for lines written to the sink itself).</summary>
    public IReadOnlyList<string> Categories
    {
        get { lock (_lines) return _categories.ToArray(); }
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // A copy is returned, so a caller can go through it while other threads keep logging.
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>
    /// Includes Critical, which ranks above Error.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// The search is case-sensitive and covers exception text, since that is stored as part of the
    /// message.
    /// </summary>
    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
            _categories.Clear();
        }
    }

    public ILogger CreateLogger(string categoryName) => new Category(this, categoryName);

    /// <summary>
    /// Lines go only to this sink, so a further provider is refused outright.
    /// </summary>
    public void AddProvider(ILoggerProvider provider) => throw new NotSupportedException();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Add("", logLevel, state, exception, formatter);

    private void Add<TState>(string category, LogLevel logLevel, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        // Formatting happens outside the lock, so a formatter that is slow or logs something
        // itself does not hold up other threads.
        var message = formatter(state, exception);
        if (exception != null) message += " " + exception;
        lock (_lines)
        {
            _lines.Add((logLevel, message));
            _categories.Add(category);
        }
    }

    /// <summary>
    /// Keeps the lines, so a test can still read them after the owner of the sink has disposed it.
    /// </summary>
    public void Dispose() { }

    /// <summary>
    /// Holds no lines of its own; being nested, it can call the sink's private Add with its
    /// category name.
    /// </summary>
    private sealed class Category(MemoryLogSink sink, string name) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => sink.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink.Add(name, logLevel, state, exception, formatter);
    }
}
