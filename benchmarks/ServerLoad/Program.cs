using System.Diagnostics;
using FortuneMerge.Server;

namespace FortuneMerge.ServerLoad;

/// <summary>Runs simulated players against the game server on loopback: each logs in, then loops over the
/// common endpoints (panels and claims, most claims soon refused by the daily limits). Bounded by a request
/// count and a time; every reply is checked, and each player's balance must end where its replies said.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var o = LoadOptions.Parse(args);
        if (o is null)
        {
            Console.Error.WriteLine("ServerLoad [--players N] [--requests N] [--seconds S] [--warmup S] [--durable true|false] [--url http://127.0.0.1:PORT/pavro/]");
            return 2;
        }

        GameServer? server = null;
        string? dataDir = null;
        var baseUrl = o.Url;
        if (baseUrl is null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "fm-serverload-" + Guid.NewGuid().ToString("N"));
            var options = GameServerOptions.FromSettingsFile();
            options.DataDir = dataDir;
            options.Urls = "http://127.0.0.1:0";
            options.DurableCommits = o.Durable;
            options.MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning;
            // The limits guard against one player flooding; here every player floods on purpose.
            options.AccountRequestsPerSecond = options.AccountBurst = 1_000_000;
            options.AddressRequestsPerSecond = options.AddressBurst = 1_000_000;
            options.WechatTokenSecret ??= "load-tool-secret-0123456789";
            server = await GameServer.StartAsync(options);
            baseUrl = server.BaseUrl;
        }
        else if (!new Uri(baseUrl).IsLoopback)
        {
            Console.Error.WriteLine("The load tool only talks to a server on loopback.");
            return 2;
        }

        try
        {
            var result = await Run(baseUrl, o);
            result.Print(o);
            return result.Failures == 0 ? 0 : 1;
        }
        finally
        {
            if (server is not null) await server.DisposeAsync();
            if (dataDir is not null) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static async Task<LoadResult> Run(string baseUrl, LoadOptions o)
    {
        var players = Enumerable.Range(0, o.Players).Select(i => new SimulatedPlayer(baseUrl, $"load-{Guid.NewGuid():N}-{i}")).ToList();
        foreach (var p in players) await p.Login();

        using (var warm = new CancellationTokenSource(TimeSpan.FromSeconds(o.WarmupSeconds)))
            await Task.WhenAll(players.Select(p => p.Loop(int.MaxValue, warm.Token, record: false)));

        var perPlayer = Math.Max(1, o.Requests / o.Players);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(o.Seconds));
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(p => p.Loop(perPlayer, stop.Token, record: true)));
        clock.Stop();

        foreach (var p in players) await p.CheckFinalBalance();
        var result = new LoadResult(players, clock.Elapsed);
        foreach (var p in players) p.Dispose();
        return result;
    }
}

internal sealed record LoadOptions(int Players, int Requests, int Seconds, int WarmupSeconds, bool Durable, string? Url)
{
    public static LoadOptions? Parse(string[] args)
    {
        var o = new LoadOptions(64, 400_000, 20, 2, true, null);
        if (args.Length % 2 != 0) return null;
        for (var i = 0; i < args.Length; i += 2)
        {
            var v = args[i + 1];
            o = args[i] switch
            {
                "--players" => o with { Players = Math.Clamp(int.Parse(v), 1, 1024) },
                "--requests" => o with { Requests = Math.Clamp(int.Parse(v), 1, 10_000_000) },
                "--seconds" => o with { Seconds = Math.Clamp(int.Parse(v), 1, 300) },
                "--warmup" => o with { WarmupSeconds = Math.Clamp(int.Parse(v), 0, 60) },
                "--durable" => o with { Durable = bool.Parse(v) },
                "--url" => o with { Url = v },
                _ => null,
            };
            if (o is null) return null;
        }
        return o;
    }
}
