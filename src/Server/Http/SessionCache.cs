using System.Collections.Concurrent;
using FortuneMerge.Server.Storage;

namespace FortuneMerge.Server.Http;

/// <summary>Recently seen sessions, so that most requests skip the session lookup. An entry is trusted for
/// a minute at most: a session ended elsewhere (another node of a shared database) stops working soon,
/// one ended here stops at once.</summary>
internal sealed class SessionCache(TimeProvider time)
{
    private const int MaxEntries = 100_000;
    private static readonly TimeSpan Trust = TimeSpan.FromMinutes(1);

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
        if (_entries.Count >= MaxEntries) _entries.Clear();
        _entries[hash] = (session, time.GetTimestamp() + (long)(Trust.TotalSeconds * time.TimestampFrequency));
    }

    public void Remove(string hash) => _entries.TryRemove(hash, out _);
}
