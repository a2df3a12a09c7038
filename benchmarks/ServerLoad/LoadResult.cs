using System.Diagnostics;

namespace FortuneMerge.ServerLoad;

/// <param name="startedWhen">Only the requests that started when this holds (of their start's Stopwatch ticks); all when null.</param>
/// <param name="serverCpu">The processor time the server processes used in the measured run, when known.</param>
internal sealed class LoadResult(IReadOnlyList<SimulatedPlayer> players, TimeSpan elapsed, Func<long, bool>? startedWhen = null, TimeSpan? serverCpu = null)
{
    private readonly double[] _ms = players.SelectMany(p => p.LatencyTicks.Select((t, i) => (t, start: p.StartTicks[i])))
        .Where(r => startedWhen?.Invoke(r.start) ?? true).Select(r => r.t * 1000.0 / Stopwatch.Frequency).Order().ToArray();

    public int Failures { get; } = players.Sum(p => p.Failures.Count);
    public int Requests => _ms.Length;
    public IEnumerable<string> FailureLines => players.SelectMany(p => p.Failures);
    public double PerSecond => Requests / elapsed.TotalSeconds;
    public TimeSpan Elapsed => elapsed;
    /// <summary>The servers' processor time per request, in microseconds (user and system, all threads).</summary>
    public double? CpuMicroseconds => serverCpu is { } cpu && Requests > 0 ? cpu.TotalMicroseconds / Requests : null;

    public double At(double q) => _ms.Length == 0 ? 0 : _ms[Math.Min(_ms.Length - 1, Math.Max(0, (int)Math.Ceiling(q * _ms.Length) - 1))];

    /// <summary>One line per run, side by side.</summary>
    public static void PrintTable(LoadOptions o, IReadOnlyList<(string store, int servers, LoadResult result)> rows)
    {
        Console.WriteLine($"players {o.Players}, durable commits {o.Durable}, at most {o.Requests} requests or {o.Seconds} s per run");
        Console.WriteLine($"{"store",-15} {"servers",7} {"requests",9} {"seconds",8} {"req/s",8} {"p50 ms",7} {"p90 ms",7} {"p99 ms",7} {"max ms",7} {"failures",8} {"cpu us",7}");
        foreach (var (store, servers, r) in rows)
            Console.WriteLine($"{store,-15} {servers,7} {r.Requests,9} {r.Elapsed.TotalSeconds,8:0.00} {r.PerSecond,8:0} {r.At(0.50),7:0.00} " +
                              $"{r.At(0.90),7:0.00} {r.At(0.99),7:0.00} {r.At(1.0),7:0.00} {r.Failures,8} {(r.CpuMicroseconds is { } us ? us.ToString("0.0") : "-"),7}");
        foreach (var (store, servers, r) in rows)
            foreach (var f in r.FailureLines.Take(10)) Console.WriteLine($"  {store} x{servers}: {f}");
    }

    /// <summary>Each game-server run's requests per second as a share of each yardstick's rate.</summary>
    public static void PrintRatios(IReadOnlyList<(string store, int servers, LoadResult result)> rows, IReadOnlyList<(string name, double perSecond)> yardsticks)
    {
        foreach (var (name, perSecond) in yardsticks)
        {
            Console.WriteLine($"{name}: {perSecond:0} per second");
            foreach (var (store, servers, r) in rows)
                Console.WriteLine($"  {store} x{servers} / {name}: {r.PerSecond / perSecond:0.00}");
        }
    }
}
