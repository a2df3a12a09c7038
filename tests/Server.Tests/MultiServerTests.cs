using System.Collections.Concurrent;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;

namespace FortuneMerge.Server.Tests;

/// <summary>Server processes sharing one PostgreSQL database: once-only rewards stay once-only across
/// processes, a killed process loses nothing it acknowledged, and servers starting together migrate once.</summary>
public class MultiServerTests
{
    private const int Claims = 50;

    [Fact]
    public async Task Fifty_claims_of_each_once_only_reward_spread_over_two_servers_pay_once()
    {
        var cluster = await PostgresCluster.Get();
        var database = await cluster.NewSchema();
        using var folder = new ServerProcess.Folder();
        await using var a = await ServerProcess.Start(database, folder);
        await using var b = await ServerProcess.Start(database, folder);
        ServerProcess[] servers = [a, b];

        using var player = new RemotePlayer();
        using var inviter = new RemotePlayer();
        var login = await player.Login(a);
        var inviterLogin = await inviter.Login(b);
        var today = (await player.Call<GetCoinBubble_ResData>(b, ENetProType.coinbubble_openpanel)).coinbubbles.Keys.Min();

        // The level-5 achievement needs an account a few seconds old.
        await Task.Delay(TimeSpan.FromSeconds(4));
        // Each once-only claim, sent 50 times at once, half to each server.
        var claims = new (ENetProType type, HttpReqDataBase body)[]
        {
            (ENetProType.player_signin, new PlayerSignIn_ReqData()),
            (ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 }),
            (ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 1 }),
            (ENetProType.achievementtask_getreward, new AchievementTaskGetReward_ReqData { taskId = 1 }),
            (ENetProType.coinbubble_getreward, new CoinBubbleGetReward_ReqData { bubbleIndex = today }),
            (ENetProType.withdrawal_beinvited, new WithdrawalBeInvited_ReqData { be_invited_code = inviterLogin.invite_code }),
            // Each video's completion pays once, whichever server it reaches.
            (ENetProType.reward_double, new VideoReward_ReqData { adCompletion = await player.Watch(a) }),
            (ENetProType.starbank_video, new VideoReward_ReqData { adCompletion = await player.Watch(b) }),
        };
        foreach (var (type, body) in claims)
        {
            var replies = await Task.WhenAll(Enumerable.Range(0, Claims).Select(i => player.Call<HttpResDataBase>(servers[i % 2], type, body)));
            Assert.True(replies.Count(r => r.error_code == 0) == 1, $"{type}: {replies.Count(r => r.error_code == 0)} of {Claims} claims paid");
        }

        // Two players entering each other's codes at once: one invitation stands, the other is refused.
        using var x = new RemotePlayer();
        using var y = new RemotePlayer();
        var xCode = (await x.Login(a)).invite_code;
        var yCode = (await y.Login(b)).invite_code;
        var crossed = await Task.WhenAll(Enumerable.Range(0, Claims).Select(i => i % 2 == 0
            ? x.Call<WithdrawalBeInvited_ResData>(servers[i / 2 % 2], ENetProType.withdrawal_beinvited, new WithdrawalBeInvited_ReqData { be_invited_code = yCode })
            : y.Call<WithdrawalBeInvited_ResData>(servers[i / 2 % 2], ENetProType.withdrawal_beinvited, new WithdrawalBeInvited_ReqData { be_invited_code = xCode })));
        Assert.Equal(1, crossed.Count(r => r.be_invited));

        // A device's first logins, all at once on both servers, make one account.
        using var newcomer = new RemotePlayer();
        var logins = await Task.WhenAll(Enumerable.Range(0, Claims).Select(i => newcomer.Login(servers[i % 2])));
        Assert.All(logins, l => Assert.Equal(0, l.error_code));
        Assert.Single(logins.Select(l => l.user_id).Distinct());

        await using var store = await PostgresGameStore.OpenAsync(database);
        var ledger = await store.ReadAsync(d => d.Ledger(login.user_id));
        Assert.Equal(["signin", "levelup", "dailytask", "achievement", "bubble", "invited", "double", "starbank"], ledger.Select(e => e.Reason));
        var total = ledger.Sum(e => e.Amount);
        Assert.Equal(total, ledger[^1].BalanceAfter);
        foreach (var server in servers) Assert.Equal(total, (await player.Login(server)).coin);
        // The inviter is paid later, once, when the invitee reaches the paying level.
        Assert.True((await store.ReadAsync(d => d.Ledger(inviterLogin.user_id))).Count(e => e.Reason == "inviter") <= 1);
    }

    [Fact]
    public async Task A_server_killed_during_a_write_burst_loses_no_acknowledged_write()
    {
        var database = await (await PostgresCluster.Get()).NewSchema();
        using var folder = new ServerProcess.Folder();
        await using var server = await ServerProcess.Start(database, folder);

        var players = new List<(RemotePlayer player, long id)>();
        for (var i = 0; i < 16; i++)
        {
            var p = new RemotePlayer();
            players.Add((p, (await p.Login(server)).user_id));
        }
        var acknowledged = new ConcurrentBag<(long user, int level)>();
        var burst = players.Select(p => Task.Run(async () =>
        {
            for (var level = 3; level <= RuleSettingsMaxLevel; level++)
            {
                try
                {
                    var reply = await p.player.Call<FortuneUpResData>(server, ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = level });
                    if (reply.error_code == 0) acknowledged.Add((p.id, level));
                }
                catch (HttpRequestException) { return; }
            }
        })).ToList();
        while (acknowledged.Count < 150 && !burst.All(b => b.IsCompleted)) await Task.Delay(5);
        server.Kill();
        await Task.WhenAll(burst);
        Assert.True(acknowledged.Count < players.Count * (RuleSettingsMaxLevel - 2), "the kill came after the burst");

        await using var store = await PostgresGameStore.OpenAsync(database);
        foreach (var (_, id) in players)
        {
            var (claimed, ledger) = await store.ReadAsync(d => (d.ClaimKeys(id, "levelup"), d.Ledger(id)));
            Assert.Superset(acknowledged.Where(x => x.user == id).Select(x => x.level.ToString()).ToHashSet(), claimed.ToHashSet());
            // Each claim and its payment were committed together or not at all.
            Assert.Equal(claimed.Count, ledger.Count(e => e.Reason == "levelup"));
        }
        foreach (var (p, _) in players) p.Dispose();
    }

    private const int RuleSettingsMaxLevel = Rules.RuleSettings.MaxFortuneLevel;

    [Fact]
    public async Task A_migration_run_twice_and_by_two_servers_starting_at_once_leaves_one_schema()
    {
        var cluster = await PostgresCluster.Get();
        var database = await cluster.NewSchema();
        using var folder = new ServerProcess.Folder();
        var both = await Task.WhenAll(ServerProcess.Start(database, folder), ServerProcess.Start(database, folder));
        await using (both[0])
        await using (both[1])
        {
            using var http = new HttpClient();
            foreach (var s in both) Assert.Contains("\"ok\"", await http.GetStringAsync(s.Address + "/healthz"));
        }
        await using (var again = await PostgresGameStore.OpenAsync(database))
            Assert.Equal(Schema.Latest, again.SchemaVersion);

        Assert.Equal((long)1, await cluster.Scalar("SELECT COUNT(*) FROM schema_version", database));
        Assert.Equal(Schema.Latest, Convert.ToInt32(await cluster.Scalar("SELECT version FROM schema_version", database)));
        var tables = (string)(await cluster.Scalar(
            "SELECT string_agg(table_name, ',' ORDER BY table_name) FROM information_schema.tables WHERE table_schema = current_schema()", database))!;
        Assert.Equal("accounts,address_days,audit_log,claims,cloud_saves,frozen_accounts,ledger,logins,operator_sessions,operators,prize_orders," +
                     "rate_buckets,schema_version,server_heartbeats,server_meta,sessions,table_versions,user_values", tables);
        Assert.Equal((long)1, await cluster.Scalar("SELECT COUNT(*) FROM server_meta WHERE name = 'bubble_seed'", database));
    }

    [Fact]
    public async Task Request_limits_hold_across_two_servers_of_one_database()
    {
        var database = await (await PostgresCluster.Get()).NewSchema();
        // Six requests per account and per address, refilled only after an hour.
        await using var a = await TestServer.StartAsync(o =>
        {
            o.Database = database;
            (o.AccountRequestsPerSecond, o.AccountBurst, o.AddressRequestsPerSecond, o.AddressBurst) = (1, 6, 1, 6);
            o.LimitPeriod = TimeSpan.FromHours(1);
        });
        await using var b = await GameServer.StartAsync(a.Options);
        string[] bases = [a.Server.BaseUrl, b.BaseUrl];
        using var player = new HttpClient(new HttpClientHandler { CookieContainer = new System.Net.CookieContainer() });
        using var stranger = new HttpClient();

        async Task<int[]> Spread(HttpClient http, ENetProType type, HttpReqDataBase body, int count) =>
            await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
            {
                var response = await http.PostAsync(NetPaths.UrlOf(bases[i % 2], type),
                    new StringContent(ProtocolJson.Serialize<object>(body), System.Text.Encoding.UTF8, "application/json"));
                return (int)response.StatusCode;
            }));

        var login = await Spread(player, ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = "limited" }, 1);
        Assert.Equal(200, login.Single());
        // The account's six, whichever server they reach.
        var account = await Spread(player, ENetProType.coinbubble_openpanel, new HttpReqDataBase(), 20);
        Assert.Equal(6, account.Count(s => s == 200));
        Assert.Equal(14, account.Count(s => s == 429));
        // The address has five left after the login: requests without a session on both servers share them.
        var address = await Spread(stranger, ENetProType.coinbubble_openpanel, new HttpReqDataBase(), 20);
        Assert.Equal(5, address.Count(s => s == 401));
        Assert.Equal(15, address.Count(s => s == 429));
    }

    [Fact]
    public async Task An_invitee_logging_in_fifty_times_at_once_on_two_servers_pays_its_inviter_once()
    {
        await using var a = await TestServer.StartAsync(Store.Postgres);
        // A second server on the same database and the same clock.
        await using var b = await GameServer.StartAsync(a.Options);
        var (inviter, inviterLogin) = await a.Player();
        var (invitee, _) = await a.Player();
        await invitee.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited, new WithdrawalBeInvited_ReqData { be_invited_code = inviterLogin.invite_code });
        a.Clock.Advance(TimeSpan.FromMinutes(5));
        await invitee.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 10 });

        // The next day its logins (its second server day) make it count, on whichever server they land.
        a.Clock.Advance(TimeSpan.FromDays(1));
        string[] bases = [a.Server.BaseUrl, b.BaseUrl];
        using var http = new HttpClient();
        var body = ProtocolJson.Serialize<object>(new PlayerLogin_ReqData { platform = 0, device_id = invitee.DeviceId });
        var logins = await Task.WhenAll(Enumerable.Range(0, Claims).Select(i =>
            http.PostAsync(NetPaths.UrlOf(bases[i % 2], ENetProType.auth), new StringContent(body, System.Text.Encoding.UTF8, "application/json"))));
        Assert.All(logins, r => Assert.Equal(System.Net.HttpStatusCode.OK, r.StatusCode));

        Assert.Single(await a.Ledger(inviterLogin.user_id), e => e.Reason == "inviter");
        Assert.True(await inviter.Call<WithdrawalOpenPanel_ResData>(ENetProType.withdrawal_inviteopen) is { inviteCount: 1, inviteCoin: 1000 });
    }
}
