using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Analytics;

/// <summary>One event as it is written: when, which service, its name and its properties.</summary>
public sealed record AnalyticsRecord(DateTime Time, string Service, string Event, IReadOnlyList<KeyValuePair<string, object?>> Properties);

/// <summary>
/// The local event sink: each event becomes one JSON line in a dated file ("events-2026-12-25.jsonl") of its
/// folder. A background writer takes the lines from a bounded queue; a full queue drops the event and counts
/// it, so a frame never waits for the disk. A failed write is logged once and the game goes on. Files older
/// than <see cref="RetentionDays"/> days, and the oldest files past the size cap, are removed.
/// </summary>
public sealed class AnalyticsWriter : IDisposable
{
    public const string FilePrefix = "events-";
    public const string FileSuffix = ".jsonl";
    public const int RetentionDays = 14;
    public const long DefaultSizeCap = 64L * 1024 * 1024;
    public const int DefaultQueueCapacity = 4096;

    private readonly Channel<AnalyticsRecord> _queue;
    // Opened once the writer may start; tests keep it shut to fill the queue.
    private readonly TaskCompletionSource _gate;
    private readonly Task _worker;
    private readonly long _sizeCap;
    private readonly Func<DateTime> _today;
    private readonly ILogger? _log;
    private long _dropped;
    private long _written;
    private int _writeFailureLogged;
    private string? _openDay;
    private long _folderBytes;
    private int _busy;

    /// <param name="folder">Where the dated files go (made when missing).</param>
    /// <param name="today">The local clock, for the files' dates and the retention.</param>
    /// <param name="startWriter">False: lines wait in the queue until <see cref="StartWriter"/> (tests fill it).</param>
    /// <param name="log">Where a failed write is told (the run's log; none when not given).</param>
    public AnalyticsWriter(string folder, Func<DateTime>? today = null, int capacity = DefaultQueueCapacity, long sizeCap = DefaultSizeCap,
        bool startWriter = true, ILogger? log = null)
    {
        _log = log;
        Folder = folder;
        _sizeCap = sizeCap;
        _today = today ?? (() => DateTime.Now);
        _queue = Channel.CreateBounded<AnalyticsRecord>(new BoundedChannelOptions(capacity)
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = true,
        });
        _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (startWriter) _gate.SetResult();
        _worker = Task.Run(RunAsync);
    }

    public string Folder { get; }

    /// <summary>Events dropped because the queue was full or the folder could not take them.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Events that reached a file.</summary>
    public long Written => Interlocked.Read(ref _written);

    public void StartWriter() => _gate.TrySetResult();

    /// <summary>Queues one event; never blocks. False when it was dropped.</summary>
    public bool Enqueue(AnalyticsRecord record)
    {
        if (_queue.Writer.TryWrite(record)) return true;
        Interlocked.Increment(ref _dropped);
        return false;
    }

    /// <summary>Waits (up to the timeout) until every queued event has been handled.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (_queue.Reader.Count > 0 || Volatile.Read(ref _busy) != 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    private async Task RunAsync()
    {
        await _gate.Task.ConfigureAwait(false);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            Volatile.Write(ref _busy, 1);
            try
            {
                var batch = new List<AnalyticsRecord>();
                while (batch.Count < 256 && reader.TryRead(out var r)) batch.Add(r);
                WriteBatch(batch);
            }
            finally
            {
                Volatile.Write(ref _busy, 0);
            }
        }
    }

    private void WriteBatch(List<AnalyticsRecord> batch)
    {
        // Every line of a batch goes to the file of its own day.
        foreach (var day in batch.GroupBy(r => r.Time.Date))
        {
            var text = new StringBuilder();
            var count = 0;
            foreach (var r in day)
            {
                text.Append(ToJsonLine(r)).Append('\n');
                count++;
            }
            var bytes = Encoding.UTF8.GetBytes(text.ToString());
            try
            {
                Directory.CreateDirectory(Folder);
                var name = DayFile(day.Key);
                if (_openDay != name || _folderBytes + bytes.Length > _sizeCap)
                {
                    _openDay = name;
                    Prune(name, bytes.Length);
                    if (_folderBytes + bytes.Length > _sizeCap)
                    {
                        // Today's file alone has reached the cap: the rest of the day is counted, not kept.
                        Interlocked.Add(ref _dropped, count);
                        continue;
                    }
                }
                using (var f = new FileStream(Path.Combine(Folder, name), FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                    f.Write(bytes);
                _folderBytes += bytes.Length;
                Interlocked.Add(ref _written, count);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                Interlocked.Add(ref _dropped, count);
                if (Interlocked.Exchange(ref _writeFailureLogged, 1) == 0)
                    _log?.Error($"统计事件写入失败（之后不再提示）: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Removes the files past the retention, then the oldest others while the folder and the coming bytes
    /// would pass the cap; the file being written (current) stays.
    /// </summary>
    private void Prune(string current, long incoming)
    {
        var files = new DirectoryInfo(Folder).GetFiles(FilePrefix + "*" + FileSuffix)
            .Select(f => (File: f, Day: DayOf(f.Name)))
            .Where(x => x.Day != null)
            .OrderBy(x => x.Day)
            .ToList();
        var oldest = _today().Date.AddDays(-RetentionDays);
        var total = 0L;
        var keep = new List<FileInfo>();
        foreach (var (file, day) in files)
        {
            if (day < oldest) TryDelete(file);
            else
            {
                keep.Add(file);
                total += file.Length;
            }
        }
        foreach (var file in keep)
        {
            if (total + incoming <= _sizeCap) break;
            if (file.Name == current) continue;
            total -= file.Length;
            TryDelete(file);
        }
        _folderBytes = total;
    }

    private void TryDelete(FileInfo file)
    {
        try { file.Delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning("旧统计文件删除失败: " + file.Name);
        }
    }

    public static string DayFile(DateTime day) => FilePrefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + FileSuffix;

    private static DateTime? DayOf(string name)
    {
        var core = name[FilePrefix.Length..^FileSuffix.Length];
        return DateTime.TryParseExact(core, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
    }

    public static string ToJsonLine(AnalyticsRecord r)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", r.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("service", r.Service);
            w.WriteString("event", r.Event);
            w.WriteStartObject("properties");
            foreach (var (key, value) in r.Properties)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case string s: w.WriteString(key, s); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    case Enum e: w.WriteNumber(key, Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose()
    {
        _gate.TrySetResult();
        _queue.Writer.TryComplete();
        try { _worker.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
