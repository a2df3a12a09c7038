/*
 * Load-tests the game server from the command line and reports failure through the exit code. Main
 * parses and clamps the options, then either plays the first-day simulation, loads a server that
 * is already running, or goes through a list of store and server-count pairs. For each pair
 * RunOnServers sets up the data and the processes, Play drives the players through login, warm-up,
 * measured loop and balance check, and the result becomes one or two table rows. The yardsticks
 * come after these runs, because the bare endpoint takes its reply lengths from the sizes object
 * the runs were given.
 */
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
    /// <summary>
    /// Exit codes: 2 for options that can't be used, 1 when a run recorded any failure, 0
    /// otherwise; the first-day and bare-server modes return codes of their own.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        // The bare yardstick's own process (started by --bare below).
        if (args is ["--serve-bare", var bareUrls, "--sizes", var sizesFile]) return await BareServer.Serve(bareUrls, sizesFile);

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
        var bare = new Option<bool>("--bare")
        {
            Description = "also run the same players against a bare ASP.NET Core endpoint answering each path with a reply as long as the game server's, and print the game server's ratio to it",
        };
        var pgbench = new Option<bool>("--pgbench")
        {
            Description = "with a PostgreSQL --database: also run pgbench's simple-update transactions on it (as many clients as players, as long as a run) and print the game server's ratio to it",
        };
        var console = new Option<bool>("--console")
        {
            Description = "start the operators' console too and open its economy page back to back in every other second of the run; " +
                          "the players' latencies are reported for the seconds with and without it",
        };
        var root = new RootCommand("Load test of the game server") { players, requests, seconds, warmup, durable, database, servers, compare, firstDay, seed, days, url, console, bare, pgbench };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            return 2;
        }
        // The action is set after parsing, which works because the parse result looks it up on the
        // command only when invoked below.
        root.SetAction(async result =>
        {
            // Checked first, so in this mode just the seed and the number of days have an effect.
            if (result.GetValue(firstDay)) return await FirstDay.Run(result.GetValue(seed), Math.Clamp(result.GetValue(days), 1, 100));
            // Numbers out of range are pulled to the nearest limit, not refused: --players 0 plays
            // 1 and --players 5000 plays 1024. At least one player is needed because Play and the
            // pool size divide work by these counts.
            var o = new LoadOptions(Math.Clamp(result.GetValue(players), 1, 1024), Math.Clamp(result.GetValue(requests), 1, 10_000_000),
                Math.Clamp(result.GetValue(seconds), 1, 300), Math.Clamp(result.GetValue(warmup), 0, 60), result.GetValue(durable),
                result.GetValue(console));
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

            // This branch returns before the comparison and the yardsticks, so --compare, --bare
            // and --pgbench do nothing together with --url.
            if (result.GetValue(url) is { } running)
            {
                if (o.Console)
                {
                    Console.Error.WriteLine("--console starts a server of its own; leave out --url.");
                    return 2;
                }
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
            // One object is shared by all the server runs and then handed to the bare run, so the
            // loop below has to come first.
            var sizes = new BareServer.ReplySizes();
            foreach (var (store, count) in runs)
            {
                Console.Error.WriteLine($"running {Name(store)} with {count} server(s)…");
                // The label is empty for a plain run. With --console one pair gives two rows, such
                // as "sqlite quiet" and "sqlite console".
                foreach (var (label, r) in await RunOnServers(store, count, o, sizes)) rows.Add((Name(store) + label, count, r));
            }
            var yardsticks = new List<(string name, double perSecond)>();
            if (result.GetValue(bare))
            {
                Console.Error.WriteLine("running the bare endpoint…");
                var bareRun = await RunOnBare(sizes, o);
                // As a row the bare run is printed in the table and its failures count towards the
                // exit code; the ratios leave it out, since it is a yardstick there.
                rows.Add(("bare endpoint", 1, bareRun));
                yardsticks.Add(("bare endpoint", bareRun.PerSecond));
            }
            // With SQLite the option is passed over. A null rate only drops the yardstick and
            // doesn't change the exit code.
            if (result.GetValue(pgbench) && PostgresGameStore.Names(db))
            {
                Console.Error.WriteLine("running pgbench…");
                if (await PgBench.Run(db, o.Players, o.Seconds) is { } tps) yardsticks.Add(("pgbench simple-update", tps));
            }
            LoadResult.PrintTable(o, rows);
            // A run split by the console's seconds has no one rate of its own to compare.
            if (!o.Console) LoadResult.PrintRatios(rows.Where(r => r.Item1 != "bare endpoint").ToList(), yardsticks);
            return rows.All(r => r.Item3.Failures == 0) ? 0 : 1;
        });
        return await parsed.InvokeAsync();
    }

    private static string Name(string database) => PostgresGameStore.Names(database) ? "postgresql" : "sqlite";

    /// <summary>The same players against the bare yardstick, answering with the lengths the game server's replies had.</summary>
    private static async Task<LoadResult> RunOnBare(BareServer.ReplySizes sizes, LoadOptions o)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fm-serverload-bare-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Declared inside the try, so the process is disposed before the finally block deletes
            // its folder.
            using var process = BareServer.Start(sizes.ByPath, folder);
            var baseUrl = await process.WaitUntilHealthy();
            // The run is awaited here, not returned as a task, so the process stays alive for the
            // players and for both readings of its processor time.
            return await Run([baseUrl], o, null, bare: true, () => process.ProcessorTime);
        }
        finally
        {
            // A folder that can't be deleted is left behind, so that the clean-up doesn't replace
            // the run's result or its exception.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the server processes on a fresh database (a SQLite folder, or a PostgreSQL schema),
    /// runs the players against them and removes the data again.</summary>
    private static async Task<IReadOnlyList<(string label, LoadResult result)>> RunOnServers(string database, int count, LoadOptions o, BareServer.ReplySizes? sizes = null)
    {
        // The folder, the schema name and the process list are declared outside the try so that
        // the finally block can clean up whatever was made before an error.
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
                // The search path in the connection string leads every server of this run to the
                // same new schema. For the pool size, 64 players give 72 connections on one server
                // and 40 on each of two; 1024 players on one server stop at 100.
                var b = PostgresGameStore.ConnectionString(database);
                b.SearchPath = schema;
                // Enough connections for every player of this server, never more than the database allows;
                // a pool size in the URL wins.
                if (!database.Contains("pool_size", StringComparison.OrdinalIgnoreCase))
                    b.MaxPoolSize = Math.Clamp(o.Players / count + 8, 16, 100);
                serverDatabase = b.ToString();
            }
            // The first server's console, when asked for, each server in a data folder of its own.
            for (var i = 0; i < count; i++)
                processes.Add(ServerProcess.Start(serverDatabase, folder, o.Durable, withConsole: o.Console && i == 0, dataName: "data" + i));
            // All the processes are started before the first is waited for, so their start-up
            // times overlap.
            var urls = new List<string>();
            foreach (var p in processes) urls.Add(await p.WaitUntilHealthy());
            // Processor time is summed over all the servers, so the figure per request covers the
            // whole group.
            if (!o.Console) return [("", await Run(urls, o, sizes, cpu: () => processes.Aggregate(TimeSpan.Zero, (sum, p) => sum + p.ProcessorTime)))];
            using var opener = new ConsoleOpener(processes[0].ConsoleAddress!);
            // The console belongs to the first server, whose data folder was named "data0" above;
            // the two must stay in step.
            await opener.SignIn(Path.Combine(folder, "data0"));
            var (players, elapsed, _) = await Play(urls, o, opener, sizes);
            // The divisor is at least 1, so a run in which the page was never opened doesn't
            // divide by zero.
            Console.Error.WriteLine($"economy page opened {opener.Opens} times, {opener.OpenTime.TotalMilliseconds / Math.Max(1, opener.Opens):0.0} ms each");
            // Both results hold the same players and the same elapsed time; only the latencies are
            // split, by whether the page was open when a request started. Failures therefore
            // appear in both rows, and no processor time is given.
            return [(" quiet", new LoadResult(players, elapsed, t => !opener.WhileOpen(t))), (" console", new LoadResult(players, elapsed, opener.WhileOpen))];
        }
        finally
        {
            // The processes go first, because the schema and the folder removed next are what they
            // work on.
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

    /// <param name="cpu">The server processes' processor time so far, when they are processes of this tool.</param>
    private static async Task<LoadResult> Run(IReadOnlyList<string> baseUrls, LoadOptions o, BareServer.ReplySizes? sizes = null, bool bare = false,
        Func<TimeSpan>? cpu = null)
    {
        var (players, elapsed, used) = await Play(baseUrls, o, null, sizes, bare, cpu);
        return new LoadResult(players, elapsed, serverCpu: used);
    }

    /// <summary>
    /// Plays one whole run. The processor time is null when no way to read it is given. A console
    /// opener, if there is one, works only during the measured part.
    /// </summary>
    private static async Task<(IReadOnlyList<SimulatedPlayer> players, TimeSpan elapsed, TimeSpan? serverCpu)> Play(IReadOnlyList<string> baseUrls,
        LoadOptions o, ConsoleOpener? opener, BareServer.ReplySizes? sizes = null, bool bare = false, Func<TimeSpan>? cpu = null)
    {
        // Players are dealt to the servers in turn: with two servers, players 0, 2 and 4 go to the
        // first, 1 and 3 to the second. The GUID gives each player a name not used in an earlier
        // run.
        var players = Enumerable.Range(0, o.Players)
            .Select(i => new SimulatedPlayer(baseUrls[i % baseUrls.Count], $"load-{Guid.NewGuid():N}-{i}", sizes, bare)).ToList();
        // Logins happen one after another and before the clock starts, so they don't count in the
        // elapsed time.
        foreach (var p in players) await p.Login();

        // With no practical request limit, time alone ends the warm-up; at 0 seconds the token is
        // cancelled from the start.
        using (var warm = new CancellationTokenSource(TimeSpan.FromSeconds(o.WarmupSeconds)))
            await Task.WhenAll(players.Select(p => p.Loop(int.MaxValue, warm.Token, record: false)));

        // The total is shared out in whole numbers, at least one each: 400,000 requests for 64
        // players make 6,250 each, while 1,000 make 15 each and 960 in all.
        var perPlayer = Math.Max(1, o.Requests / o.Players);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(o.Seconds));
        // The counter has been running since the processes started, so its value here is
        // subtracted later to leave out start-up, logins and warm-up.
        var cpuBefore = cpu?.Invoke();
        var clock = Stopwatch.StartNew();
        // Linked to the time limit but cancelled separately below, so the opener also ends when
        // the players use up their requests early.
        using var played = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        var opening = opener?.Run(TimeSpan.FromSeconds(1), played.Token) ?? Task.CompletedTask;
        await Task.WhenAll(players.Select(p => p.Loop(perPlayer, stop.Token, record: true)));
        // Stopped before the opener and the balance checks are waited for, which would otherwise
        // lower the rate.
        clock.Stop();
        var serverCpu = cpu?.Invoke() - cpuBefore;
        await played.CancelAsync();
        // Waiting here surfaces the opener's errors and lets it finish before the caller reads its
        // counts and open times.
        await opening;

        // Must come before the caller builds a LoadResult, which counts the players' failures
        // once, on construction.
        foreach (var p in players) await p.CheckFinalBalance();
        // The disposed players are still returned, as the result reads only the ticks and failures
        // they collected.
        foreach (var p in players) p.Dispose();
        return (players, clock.Elapsed, serverCpu);
    }
}

/// <summary>
/// Requests is the total for all players, and the measured run ends at that or at Seconds,
/// whichever comes first. Players must not be 0, since Play divides by it.
/// </summary>
internal sealed record LoadOptions(int Players, int Requests, int Seconds, int WarmupSeconds, bool Durable, bool Console = false);
