/*
 * Turns the Prometheus text export of the server's registry into per-endpoint request figures and
 * per-kind store latencies. ReadAsync exports into memory, Parse makes one sample per line, and
 * two grouping queries then sum those samples. Latencies go through Bound and Quantile, which read
 * the histogram's cumulative buckets. Nothing is kept between calls, so each call collects afresh.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using FortuneMerge.Server.Http;
using Prometheus;

namespace FortuneMerge.Server.Admin;

/// <summary>This server's own metrics as the overview shows them, read from the same scrape text that
/// /metrics serves (so the page and Prometheus never disagree).</summary>
internal static partial class MetricsReading
{
    private sealed record Sample(string Name, Dictionary<string, string> Labels, double Value);

    public static async Task<(EndpointStat[] Endpoints, StoreStat[] Store)> ReadAsync(ServerMetrics metrics, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        await metrics.Registry.CollectAndExportAsTextAsync(buffer, cancel);
        var samples = Parse(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));

        // A missing or empty endpoint label falls into one "?" group, so those requests still
        // count.
        var endpoints = samples.Where(s => s.Name == "http_requests_received_total")
            .GroupBy(s => s.Labels.GetValueOrDefault("endpoint") is { Length: > 0 } e ? e : "?")
            .Select(g =>
            {
                var all = (long)g.Sum(s => s.Value);
                // A code that is not a number counts as no error. With 200 → 95, 404 → 3 and 500 →
                // 2, errors are 5 of 100 and the rate is 0.05.
                var errors = (long)g.Where(s => int.TryParse(s.Labels.GetValueOrDefault("code"), out var c) && c >= 400).Sum(s => s.Value);
                return new EndpointStat(g.Key, all, errors, all == 0 ? 0 : (double)errors / all);
            })
            .OrderByDescending(e => e.Requests).ToArray();

        // The prefix catches the histogram's _count, _sum and _bucket series together; the
        // suffixes part them again below.
        var store = samples.Where(s => s.Name.StartsWith("fortunemerge_store_seconds", StringComparison.Ordinal))
            .GroupBy(s => s.Labels.GetValueOrDefault("kind") ?? "?")
            .Select(g =>
            {
                var count = (long)g.Where(s => s.Name.EndsWith("_count", StringComparison.Ordinal)).Sum(s => s.Value);
                var sum = g.Where(s => s.Name.EndsWith("_sum", StringComparison.Ordinal)).Sum(s => s.Value);
                // Series of one kind that differ in other labels merge by bound. Sorting puts +Inf
                // last, which Quantile relies on for the total.
                var buckets = g.Where(s => s.Name.EndsWith("_bucket", StringComparison.Ordinal))
                    .GroupBy(s => Bound(s.Labels.GetValueOrDefault("le")))
                    .Select(b => (Le: b.Key, Count: b.Sum(s => s.Value))).OrderBy(b => b.Le).ToList();
                // The series are in seconds, the result in milliseconds; a kind without
                // observations gives 0 instead of dividing by zero.
                return new StoreStat(g.Key, count, count == 0 ? 0 : sum / count * 1000, Quantile(buckets, 0.5) * 1000, Quantile(buckets, 0.99) * 1000);
            })
            .OrderBy(s => s.Kind).ToArray();
        return (endpoints, store);
    }

    /// <summary>The upper bound of the bucket that holds the quantile (a histogram knows no more).</summary>
    private static double Quantile(List<(double Le, double Count)> buckets, double q)
    {
        if (buckets.Count == 0 || buckets[^1].Count <= 0) return 0;
        // Buckets are cumulative, so the last holds the total. With (0.01, 90), (0.1, 99), (+Inf,
        // 100), q 0.99 gives rank 99 and returns 0.1; if the rank falls in +Inf, the last finite
        // bound stands in.
        var rank = q * buckets[^1].Count;
        foreach (var (le, count) in buckets)
            if (count >= rank) return double.IsPositiveInfinity(le) ? buckets.Count > 1 ? buckets[^2].Le : 0 : le;
        return 0;
    }

    private static double Bound(string? le) =>
        le is null or "+Inf" ? double.PositiveInfinity : double.Parse(le, CultureInfo.InvariantCulture);

    private static List<Sample> Parse(string text)
    {
        var list = new List<Sample>();
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var m = SampleLine().Match(line);
            if (!m.Success || !double.TryParse(m.Groups[3].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) continue;
            var labels = new Dictionary<string, string>(StringComparer.Ordinal);
            // Escapes in a label value stay as written, and a repeated label keeps its last value.
            foreach (Match l in Label().Matches(m.Groups[2].Value)) labels[l.Groups[1].Value] = l.Groups[2].Value;
            list.Add(new Sample(m.Groups[1].Value, labels, value));
        }
        return list;
    }

    /// <summary>
    /// The greedy label part runs to the last fitting brace, so braces inside a label value do not
    /// end it early.
    /// </summary>
    [GeneratedRegex(@"^([a-zA-Z_:][a-zA-Z0-9_:]*)(?:\{(.*)\})?\s+(\S+)")]
    private static partial Regex SampleLine();

    [GeneratedRegex(@"([a-zA-Z_][a-zA-Z0-9_]*)=""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Label();
}
