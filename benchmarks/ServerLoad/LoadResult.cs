using System.Diagnostics;

namespace FortuneMerge.ServerLoad;

internal sealed class LoadResult(IReadOnlyList<SimulatedPlayer> players, TimeSpan elapsed)
{
    public int Failures { get; } = players.Sum(p => p.Failures.Count);

    public void Print(LoadOptions o)
    {
        var ms = players.SelectMany(p => p.LatencyTicks).Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        double At(double q) => ms.Length == 0 ? 0 : ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(q * ms.Length) - 1)];
        var requests = players.Sum(p => p.Requests);
        Console.WriteLine($"players {o.Players}, durable commits {o.Durable}, {requests} requests in {elapsed.TotalSeconds:0.00} s");
        Console.WriteLine($"throughput {requests / elapsed.TotalSeconds:0} requests/s");
        Console.WriteLine($"latency ms: p50 {At(0.50):0.00}  p90 {At(0.90):0.00}  p99 {At(0.99):0.00}  max {At(1.0):0.00}");
        Console.WriteLine($"failures {Failures}");
        foreach (var f in players.SelectMany(p => p.Failures).Take(10)) Console.WriteLine("  " + f);
    }
}
