using System.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests.Admin;

/// <summary>The console's data and actions against the database the servers share: two servers on one
/// PostgreSQL database see one set of operators, frozen accounts, table versions and heartbeats; and a table is
/// checked whole before it goes into force.</summary>
public class ConsoleDataTests
{
    private static readonly string DailyHeader = Fixture.Tables["DailyReward"][0];

    [Theory]
    [InlineData("DailyReward", "{H}\r\n1\t10\t2\t1\r\n2\tmany\t2\t1", 3, "coinsCount")]
    [InlineData("DailyReward", "id\trewardPageId\tcanDouble\r\n1\t2\t1", 1, "coinsCount")]
    [InlineData("DailyReward", "{H}\r\n1\t10\t2\t1\t9", 2, "列")]
    [InlineData("DailyReward", "{H}\r\nday one\t10\t2\t1", 2, "first column")]
    [InlineData("DailyReward", "{H}\r\n# only a comment", 0, "no records")]
    [InlineData("DailyReward", "  ", 0, "empty")]
    [InlineData("constConfigInfo", "FREE_SPIN_LIMIT\tmany", 0, "FREE_SPIN_LIMIT")]
    [InlineData("secrets", "{H}\r\n1\t10\t2\t1", 0, "no table")]
    public async Task A_table_the_reader_or_the_rules_cannot_take_is_refused_with_its_line_and_nothing_changes(string name, string text, int line, string reason)
    {
        await using var server = await TestServer.StartAsync();
        var tables = server.Server.Tables!;
        var (version, problem) = await tables.LoadAsync(name, text.Replace("{H}", DailyHeader), "ops", 0, default);
        Assert.NotNull(problem);
        Assert.Equal(0, version);
        Assert.Equal(line, problem.Line);
        Assert.Contains(reason, problem.Reason);
        Assert.Equal(0, tables.VersionOf("DailyReward"));
        var (player, _) = await server.Player();
        Assert.Equal(10, (await player.Call<PlayerSignIn_resData>(ENetProType.player_signin, new PlayerSignIn_ReqData())).rewardCount);
        Assert.Equal(0, server.Rows("table_versions"));
    }

    [Fact]
    public async Task Two_servers_on_one_postgres_database_share_operators_freezes_tables_and_heartbeats()
    {
        var database = await (await PostgresCluster.Get()).NewSchema();
        await using var a = await TestServer.StartAsync(o =>
        {
            o.Database = database;
            o.AdminUrls = "http://127.0.0.1:0";
            o.BeatInterval = TimeSpan.FromMilliseconds(200);
        });
        // The other server trusts no cached session, so a revoke reaches it at once (else within SessionCacheSeconds).
        await using var b = await TestServer.StartAsync(o =>
        {
            o.Database = database;
            o.BeatInterval = TimeSpan.FromMilliseconds(200);
            o.SessionCacheTime = TimeSpan.Zero;
        });
        using var ops = new ConsoleClient(a.Server.ConsoleAddress!);
        await ops.SignIn(a.DataDir);

        var (player, login) = await b.Player();
        Assert.Equal(HttpStatusCode.OK, (await ops.Post($"players/{login.user_id}/freeze")).status);
        var refused = await player.Call<PlayerSignIn_resData>(ENetProType.player_signin, new PlayerSignIn_ReqData());
        Assert.Equal((int)ENetCodeType.RewardsFrozen, refused.error_code);
        Assert.Empty(await b.Ledger(login.user_id));
        Assert.Equal(HttpStatusCode.OK, (await ops.Post($"players/{login.user_id}/unfreeze")).status);
        Assert.Equal(10, (await player.Call<PlayerSignIn_resData>(ENetProType.player_signin, new PlayerSignIn_ReqData())).rewardCount);

        // The economy, read on the first server, sees what the second paid.
        var (_, economy) = await ops.Get("economy");
        var top = economy.GetProperty("topEarners").EnumerateArray().Single();
        Assert.Equal(login.user_id, top.GetProperty("userId").GetInt64());
        Assert.Equal(10, top.GetProperty("diamonds").GetInt64());

        Assert.Equal(HttpStatusCode.OK, (await ops.Post($"players/{login.user_id}/revoke")).status);
        Assert.Equal((int)ENetCodeType.Unauthorized, (await player.Call<HttpResDataBase>(ENetProType.player_signinopenpanel)).error_code);

        // A table loaded through the first server is taken up by the second at its next beat.
        var lines = Fixture.Tables["DailyReward"].Select(l => l.Replace("1\t10\t2\t1", "1\t999\t2\t1"));
        var (status, loaded) = await ops.Post("tables/DailyReward", new { text = string.Join("\n", lines) });
        Assert.True(status == HttpStatusCode.OK, loaded.ToString());
        for (var i = 0; i < 100 && b.Server.Tables!.VersionOf("DailyReward") != 1; i++) await Task.Delay(100);
        var (fresh, _) = await b.Player();
        Assert.Equal(999, (await fresh.Call<PlayerSignIn_resData>(ENetProType.player_signin, new PlayerSignIn_ReqData())).rewardCount);

        // A server started later begins with the stored version.
        await using var c = await TestServer.StartAsync(o => o.Database = database);
        Assert.Equal(1, c.Server.Tables!.VersionOf("DailyReward"));

        // The server started last has written its first heartbeat within a beat or two (later on a loaded machine).
        var wanted = new HashSet<string?> { a.Server.Address, b.Server.Address, c.Server.Address };
        System.Text.Json.JsonElement health = default;
        List<string?> addresses = [];
        for (var i = 0; i < 100 && !wanted.IsSubsetOf(addresses); i++)
        {
            if (i > 0) await Task.Delay(100);
            (_, health) = await ops.Get("health");
            addresses = health.GetProperty("servers").EnumerateArray().Select(s => s.GetProperty("address").GetString()).ToList();
        }
        Assert.Superset(new HashSet<string?> { a.Server.Address, b.Server.Address, c.Server.Address }, addresses.ToHashSet());
        Assert.All(health.GetProperty("servers").EnumerateArray(), s => Assert.Equal(Storage.Schema.Latest, s.GetProperty("schema").GetInt32()));
        // The other pages' queries run on PostgreSQL too.
        foreach (var path in new[] { "overview", "economy", $"players?q={login.invite_code}", $"players/{login.user_id}", "tables", "audit" })
            Assert.Equal(HttpStatusCode.OK, (await ops.Get(path)).status);
    }
}
