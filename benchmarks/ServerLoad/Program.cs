using System.CommandLine;
using System.Diagnostics;
using FortuneMerge.Server.Storage;
using Npgsql;

namespace FortuneMerge.ServerLoad;

/// <summary>Runs simulated players against game servers on loopback: each logs in, then loops over the
/// common endpoints (panels and claims, most claims soon refused by the daily limits). Bounded by a request
/// count and a time; every reply is checked, and each player's balance must end where its replies said.
/// The servers are started as processes of their own (N of them on one database, players spread over
/// them), unless --url names a running one.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var players = new Option<int>("--players") { Description = "simulated players", DefaultValueFactory = _ => 64 };
        var requests = new Option<int>("--requests") { Description = "requests in all, at most", DefaultValueFactory = _ => 400_000 };
        var seconds = new Option<int>("--seconds") { Description = "time of the measured run, at most", DefaultValueFactory = _ => 20 };
        var warmup = new Option<int>("--warmup") { Description = "seconds of unmeasured play first", DefaultValueFactory = _ => 2 };
        var durable = new Option<bool>("--durable") { Description = "SQLite syncs every commit to disk", DefaultValueFactory = _ => true };
        var database = new Option<string>("--database")
        {
            Description = "sqlite, or a PostgreSQL URL postgres://user@host:port/database (each run gets a schema of its own, dropped afterwards)",
            DefaultValueFactory = _ => "sqlite",
        };
        var servers = new Option<int>("--servers") { Description = "server processes on the one database (PostgreSQL only above 1)", DefaultValueFactory = _ => 1 };
        var compare = new Option<bool>("--compare")
        {
            Description = "run SQLite with one server, then (with a PostgreSQL --database) PostgreSQL with one and with two, and print them side by side",
        };
        var firstDay = new Option<bool>("--first-day")
        {
            Description = "play one server day on a fast clock as an honest player who watches every video and as a cheater by every means, and print what each got",
        };
        var seed = new Option<int>("--seed") { Description = "the prize draws' seed of --first-day", DefaultValueFactory = _ => 1 };
        var days = new Option<int>("--days") { Description = "how many days --first-day plays (one seed each) for its means", DefaultValueFactory = _ => 5 };
        var url = new Option<string?>("--url") { Description = "a running server on loopback instead, e.g. http://127.0.0.1:9005/pavro/" };
        var root = new RootCommand("Load test of the game server") { players, requests, seconds, warmup, durable, database, servers, compare, firstDay, seed, days, url };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            return 2;
        }
        root.SetAction(async result =>
        {
            if (result.GetValue(firstDay)) return await FirstDay.Run(result.GetValue(seed), Math.Clamp(result.GetValue(days), 1, 100));
            var o = new LoadOptions(Math.Clamp(result.GetValue(players), 1, 1024), Math.Clamp(result.GetValue(requests), 1, 10_000_000),
                Math.Clamp(result.GetValue(seconds), 1, 300), Math.Clamp(result.GetValue(warmup), 0, 60), result.GetValue(durable));
            var db = result.GetValue(database)!;
            var n = Math.Clamp(result.GetValue(servers), 1, 16);
            if (!db.Equals("sqlite", StringComparison.OrdinalIgnoreCase) && !PostgresGameStore.Names(db))
            {
                Console.Error.WriteLine("--database is sqlite or a postgres:// URL.");
                return 2;
            }
            if (n > 1 && !PostgresGameStore.Names(db))
            {
                Console.Error.WriteLine("SQLite serves one server; more than one needs a PostgreSQL --database.");
                return 2;
            }

            if (result.GetValue(url) is { } running)
            {
                if (!new Uri(running).IsLoopback)
                {
                    Console.Error.WriteLine("The load tool only talks to a server on loopback.");
                    return 2;
                }
                var single = await Run([running], o);
                LoadResult.PrintTable(o, [("running server", 1, single)]);
                return single.Failures == 0 ? 0 : 1;
            }

            (string db, int servers)[] runs = result.GetValue(compare)
                ? PostgresGameStore.Names(db) ? [("sqlite", 1), (db, 1), (db, 2)] : [("sqlite", 1)]
                : [(db, n)];
            var rows = new List<(string, int, LoadResult)>();
            foreach (var (store, count) in runs)
            {
                Console.Error.WriteLine($"running {Name(store)} with {count} server(s)…");
                rows.Add((Name(store), count, await RunOnServers(store, count, o)));
            }
            LoadResult.PrintTable(o, rows);
            return rows.All(r => r.Item3.Failures == 0) ? 0 : 1;
        });
        return await parsed.InvokeAsync();
    }

    private static string Name(string database) => PostgresGameStore.Names(database) ? "postgresql" : "sqlite";

    /// <summary>Starts the server processes on a fresh database (a SQLite folder, or a PostgreSQL schema),
    /// runs the players against them and removes the data again.</summary>
    private static async Task<LoadResult> RunOnServers(string database, int count, LoadOptions o)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fm-serverload-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? schema = null;
        var processes = new List<ServerProcess>();
        try
        {
            var serverDatabase = "sqlite";
            if (PostgresGameStore.Names(database))
            {
                schema = "fm_load_" + Guid.NewGuid().ToString("N");
                await Sql(database, $"CREATE SCHEMA {schema}");
                var b = PostgresGameStore.ConnectionString(database);
                b.SearchPath = schema;
                // Enough connections for every player of this server, never more than the database allows;
                // a pool size in the URL wins.
                if (!database.Contains("pool_size", StringComparison.OrdinalIgnoreCase))
                    b.MaxPoolSize = Math.Clamp(o.Players / count + 8, 16, 100);
                serverDatabase = b.ToString();
            }
            for (var i = 0; i < count; i++) processes.Add(ServerProcess.Start(serverDatabase, folder, o.Durable));
            var urls = new List<string>();
            foreach (var p in processes) urls.Add(await p.WaitUntilHealthy());
            return await Run(urls, o);
        }
        finally
        {
            foreach (var p in processes) p.Dispose();
            if (schema is not null) await Sql(database, $"DROP SCHEMA {schema} CASCADE");
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static async Task Sql(string database, string sql)
    {
        await using var source = NpgsqlDataSource.Create(PostgresGameStore.ConnectionString(database));
        await using var cmd = source.CreateCommand(sql);
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<LoadResult> Run(IReadOnlyList<string> baseUrls, LoadOptions o)
    {
        var players = Enumerable.Range(0, o.Players)
            .Select(i => new SimulatedPlayer(baseUrls[i % baseUrls.Count], $"load-{Guid.NewGuid():N}-{i}")).ToList();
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

internal sealed record LoadOptions(int Players, int Requests, int Seconds, int WarmupSeconds, bool Durable);
