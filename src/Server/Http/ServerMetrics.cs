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

    public void Refused(string endpoint, int errorCode) =>
        _refusals.WithLabels(endpoint, Enum.IsDefined((ENetCodeType)errorCode) ? ((ENetCodeType)errorCode).ToString() : errorCode.ToString()).Inc();

    public void StoreTime(string kind, bool ok, TimeSpan elapsed) => _store.WithLabels(kind, ok ? "ok" : "error").Observe(elapsed.TotalSeconds);
}
