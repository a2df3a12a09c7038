/*
 * Breaks the store under a running server and checks what clients and the log get to see. One test
 * kills a PostgreSQL cluster; the other wraps the store in FailingStore and changes its Failure as
 * it goes. Both start the server with the options from Logged and send bursts of requests with
 * Storm. The player has to log in before the failure begins, since a login needs the store too. At
 * the end the store works again, and a ledger with a single sign-in shows that the failed requests
 * paid nothing.
 */
using System.Collections.Concurrent;
using System.Net;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Tests;

/// <summary>While the database does not answer: 503 with Retry-After on every request, a few log lines with
/// counts instead of a stack trace per request, and nothing changed; afterwards the game goes on.</summary>
public class OutageTests
{
    private const string Down = "The store does not answer";

    /// <summary>Fails every transaction while <see cref="Failure"/> is set.</summary>
    private sealed class FailingStore(IGameStore inner) : IGameStore
    {
        /// <summary>
        /// Set by the test while server threads read it, hence volatile. It is a function so that
        /// each failing call throws an exception object of its own.
        /// </summary>
        public volatile Func<Exception>? Failure;
        public int SchemaVersion => inner.SchemaVersion;
        private void Check()
        {
            // The pattern reads the field once into a local, so clearing Failure at the same
            // moment cannot cause a null call. The throw comes before the inner store is reached,
            // so nothing is written.
            if (Failure is { } fail) throw fail();
        }
        public Task<T> ReadAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default)
        {
            Check();
            return inner.ReadAsync(work, cancel);
        }
        public Task<T> WriteAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default)
        {
            Check();
            return inner.WriteAsync(work, cancel);
        }
        public Task<T> WriteAsync<T>(Func<IGameData, T> work, Func<T, bool>? keep, CancellationToken cancel = default)
        {
            Check();
            return inner.WriteAsync(work, keep, cancel);
        }
        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }

    /// <summary>Many players' requests at once, logins among them: every status and Retry-After seen.</summary>
    private static async Task<List<(HttpStatusCode status, int code, string? retry)>> Storm(TestServer t, GameClient player, int rounds)
    {
        // A call starts as soon as it is added, and none is awaited before WhenAll. With 100
        // rounds, 300 requests compete with each other.
        var calls = new List<Task<(HttpStatusCode, int, string?)>>();
        async Task<(HttpStatusCode, int, string?)> One<T>(GameClient c, ENetProType type, HttpReqDataBase body) where T : HttpResDataBase
        {
            var (status, reply, response) = await c.Send<T>(type, ProtocolJson.Serialize<object>(body));
            // A missing Retry-After header, or one given as a date, comes out as null; a delay of
            // seven seconds comes out as "7".
            return (status, reply.error_code, response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString());
        }
        for (var i = 0; i < rounds; i++)
        {
            calls.Add(One<PlayerSignIn_resData>(player, ENetProType.player_signin, new PlayerSignIn_ReqData()));
            calls.Add(One<DailyTaskGetReward_ResData>(player, ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 1 }));
            // Each login uses a fresh client and its own device id (d0, d1 and so on), which keeps
            // it apart from the player's session.
            calls.Add(One<PlayerLogin_ResData>(t.NewClient(), ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = "d" + i }));
        }
        return [.. await Task.WhenAll(calls)];
    }

    /// <summary>Options that keep the log lines in <paramref name="lines"/>, with a short log interval.</summary>
    private static Action<GameServerOptions> Logged(ConcurrentQueue<string> lines, Action<GameServerOptions> more) =>
        o =>
        {
            o.ConfigureLogging = b => b.AddProvider(new HostingTests.ListLoggerProvider(lines));
            // The tests' pauses of 1.5 seconds must stay longer than this interval, or no new
            // interval would begin between the storms.
            o.FailureLogInterval = TimeSpan.FromSeconds(1);
            o.OutageRetryAfter = TimeSpan.FromSeconds(7);
            more(o);
        };

    [Fact]
    public async Task A_killed_PostgreSQL_answers_503_with_retry_after_logs_a_line_per_interval_and_the_game_goes_on()
    {
        // The shared cluster serves other tests in parallel, so killing that one would fail them
        // as well.
        var cluster = await PostgresCluster.StartOwn();
        var database = await cluster.NewSchema(maxPool: 20);
        var lines = new ConcurrentQueue<string>();
        await using var t = await TestServer.StartAsync(Logged(lines, o => o.Database = database));
        var (p, login) = await t.Player();

        await cluster.Kill();
        var replies = await Storm(t, p, 100);
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        replies.AddRange(await Storm(t, p, 100));

        Assert.All(replies, r => Assert.Equal((HttpStatusCode.ServiceUnavailable, (int)ENetCodeType.Unavailable, "7"), r));
        await Task.Delay(TimeSpan.FromSeconds(1.5)); // the interval's count is written
        var outage = lines.Where(l => l.Contains(Down) || l.Contains("more failed requests")).ToList();
        // Two storms of 300 requests give 600 failures, yet only 2 to 12 lines about them may
        // appear.
        Assert.InRange(outage.Count, 2, 12);
        Assert.Contains(outage, l => l.Contains("more failed requests"));
        // Stack trace lines in .NET begin with this text, so no trace at all may be logged during
        // the outage.
        Assert.DoesNotContain(lines, l => l.Contains("   at "));

        await cluster.Restart();
        var signIn = new PlayerSignIn_resData();
        // The server may need a while to get working connections again: up to 50 tries with 200 ms
        // between them, about ten seconds of waiting. The loop ends at the first success, so only
        // one sign-in is paid.
        for (var i = 0; i < 50 && !signIn.state; i++)
        {
            signIn = await p.Call<PlayerSignIn_resData>(ENetProType.player_signin);
            if (!signIn.state) await Task.Delay(200);
        }
        Assert.True(signIn.state);
        // Nothing was paid during the outage: the one sign-in is the first row of the ledger.
        Assert.Equal(["signin"], (await t.Ledger(login.user_id)).Select(e => e.Reason));
    }

    [Fact]
    public async Task A_failing_SQLite_store_answers_503_and_a_fault_of_ours_stays_500_with_one_trace_per_interval()
    {
        // Filled in by WrapStore while the server starts, so it can be used only after StartAsync
        // has returned.
        FailingStore? failing = null;
        var lines = new ConcurrentQueue<string>();
        await using var t = await TestServer.StartAsync(Logged(lines, o => o.WrapStore = s => failing = new FailingStore(s)));
        var (p, login) = await t.Player();

        failing!.Failure = () => new SqliteException("disk I/O error", 10);
        Assert.All(await Storm(t, p, 50), r => Assert.Equal((HttpStatusCode.ServiceUnavailable, (int)ENetCodeType.Unavailable, "7"), r));
        // The 150 failures of this storm share one line, which must still name the SQLite error
        // code.
        Assert.Single(lines, l => l.Contains(Down) && l.Contains("sqlite 10"));

        // This exception type does not come from a database, so the server must not present it as
        // an outage: status 500, and no Retry-After inviting a retry.
        failing.Failure = () => new InvalidOperationException("a fault of ours");
        var faults = await Storm(t, p, 20);
        Assert.All(faults, r => Assert.Equal(HttpStatusCode.InternalServerError, r.status));
        Assert.All(faults, r => Assert.Null(r.retry));
        // One line with its trace per kind (the three endpoints' routes), not one per request.
        Assert.Equal(3, lines.Count(l => l.Contains("a fault of ours") && l.Contains("   at ")));

        failing.Failure = null;
        Assert.True((await p.Call<PlayerSignIn_resData>(ENetProType.player_signin)).state);
        Assert.Equal(["signin"], (await t.Ledger(login.user_id)).Select(e => e.Reason));
    }
}
