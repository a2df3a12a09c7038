using System.Collections.Concurrent;
using FortuneMerge.Server.Storage;

namespace FortuneMerge.Server.Http;

/// <summary>Recently seen sessions, so that most requests skip the session lookup. An entry is trusted for
/// <paramref name="trust"/> at most (a minute by default): a session ended through another server of a
/// shared database stops working here within that time, one ended here stops at once.</summary>
internal sealed class SessionCache(TimeProvider time, TimeSpan trust)
{
    private const int MaxEntries = 100_000;

    private readonly ConcurrentDictionary<string, (SessionRecord session, long until)> _entries = new(StringComparer.Ordinal);

    public SessionRecord? Get(string hash)
    {
        if (!_entries.TryGetValue(hash, out var e)) return null;
        if (time.GetTimestamp() < e.until) return e.session;
        _entries.TryRemove(hash, out _);
        return null;
    }

    public void Put(string hash, SessionRecord session)
    {
        if (trust <= TimeSpan.Zero) return;
        if (_entries.Count >= MaxEntries) _entries.Clear();
        _entries[hash] = (session, time.GetTimestamp() + (long)(trust.TotalSeconds * time.TimestampFrequency));
    }

    public void Remove(string hash) => _entries.TryRemove(hash, out _);
}
