using FortuneMerge.Protocol;
using Prometheus;

namespace FortuneMerge.Server.Http;

/// <summary>What a scrape of /metrics shows besides the HTTP request counts and durations (by endpoint and
/// status): refused requests by endpoint and reason, and how long the store takes. Each server has its own
/// registry, so servers in one process (tests, the load tool) do not mix their numbers.</summary>
internal sealed class ServerMetrics
{
    private readonly Counter _refusals;
    private readonly Histogram _store;

    public ServerMetrics()
    {
        Factory = Metrics.WithCustomRegistry(Registry);
        _refusals = Factory.CreateCounter("fortunemerge_refusals_total", "Requests answered with a non-zero error_code, by endpoint and reason.",
            new CounterConfiguration { LabelNames = ["endpoint", "reason"] });
        _store = Factory.CreateHistogram("fortunemerge_store_seconds", "Time of one store transaction, by kind (read or write) and outcome.",
            new HistogramConfiguration
            {
                LabelNames = ["kind", "outcome"],
                Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16),
            });
    }

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();

    public IMetricFactory Factory { get; }

    // Most claims under load are refusals of a daily limit: each endpoint's few reasons are looked up once.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string endpoint, int code), Counter.Child> _refused = new();

    public void Refused(string endpoint, int errorCode) =>
        _refused.GetOrAdd((endpoint, errorCode), static (key, counter) => counter.WithLabels(key.endpoint,
            Enum.IsDefined((ENetCodeType)key.code) ? ((ENetCodeType)key.code).ToString() : key.code.ToString()), _refusals).Inc();

    public enum StoreKind { Read, Write }

    // The four children made once: a label look-up per transaction costs more than the observation.
    private Histogram.Child? _readOk, _readFailed, _writeOk, _writeFailed;

    public void StoreTime(StoreKind kind, bool ok, TimeSpan elapsed)
    {
        var child = (kind, ok) switch
        {
            (StoreKind.Read, true) => _readOk ??= _store.WithLabels("read", "ok"),
            (StoreKind.Read, false) => _readFailed ??= _store.WithLabels("read", "error"),
            (_, true) => _writeOk ??= _store.WithLabels("write", "ok"),
            _ => _writeFailed ??= _store.WithLabels("write", "error"),
        };
        child.Observe(elapsed.TotalSeconds);
    }
}
