using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Http;

/// <summary>Failed requests, logged one line per kind of failure and interval with how many there were: an
/// outage of the store answers thousands of requests a second, and a line (with a stack trace) for each would
/// flood the log and roll its history away. The first failure of a kind in an interval is written at once; the
/// count of the rest follows when the interval ends.</summary>
internal sealed class FailureLog : IDisposable
{
    private sealed class Kind
    {
        public long Count;
        public DateTimeOffset Since;
        public bool Written;
    }

    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly TimeSpan _interval;
    private readonly ConcurrentDictionary<string, Kind> _kinds = new();
    private readonly ITimer _timer;

    public FailureLog(ILogger log, TimeProvider time, TimeSpan interval)
    {
        _log = log;
        _time = time;
        _interval = interval > TimeSpan.Zero ? interval : TimeSpan.FromMinutes(1);
        _timer = time.CreateTimer(_ => Flush(), null, _interval, _interval);
    }

    /// <param name="outage">The store did not answer: the line says so without a stack trace.</param>
    public void Failed(string kind, string path, Exception e, bool outage)
    {
        var entry = _kinds.GetOrAdd(kind, _ => new Kind());
        bool first;
        lock (entry)
        {
            first = !entry.Written && entry.Count == 0;
            if (entry.Count == 0) entry.Since = _time.GetUtcNow();
            if (first) entry.Written = true;
            else entry.Count++;
        }
        if (!first) return;
        if (outage)
            _log.LogError("The store does not answer ({Kind}): {Path} answered 503; {Message}", kind, path, e.Message);
        else
            _log.LogError(e, "Request {Path} failed ({Kind})", path, kind);
    }

    /// <summary>Writes the count of each kind that failed again since its last line; a kind quiet for a whole
    /// interval starts afresh.</summary>
    public void Flush()
    {
        foreach (var (name, entry) in _kinds)
        {
            long count;
            DateTimeOffset since;
            lock (entry)
            {
                count = entry.Count;
                since = entry.Since;
                entry.Count = 0;
                if (count == 0) entry.Written = false;
                else entry.Since = _time.GetUtcNow();
            }
            if (count > 0)
                _log.LogError("{Count} more failed requests ({Kind}) in {Seconds:0} s", count, name, (_time.GetUtcNow() - since).TotalSeconds);
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        Flush();
    }
}
