using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using FortuneMerge.Protocol;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Tests;

/// <summary>Starting, stopping and restarting: data kept, one server per folder, loopback, schema, logs.</summary>
public class HostingTests
{
    [Theory, BothStores]
    public async Task Accounts_balances_claims_and_sessions_survive_a_restart(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, login) = await t.Player();
        await p.Call<PlayerSignIn_resData>(ENetProType.player_signin);
        await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 });
        await p.Call<MakeMoneyBeginWork_ResData>(ENetProType.makemoney_beginwork, new MakeMoneyBeginWork_ReqData { taskIndex = 3 });

        await t.RestartAsync();

        // The old cookie still names the session, and nothing can be claimed twice across the restart.
        Assert.False((await p.Call<PlayerSignIn_resData>(ENetProType.player_signin)).state);
        Assert.Equal((int)ENetCodeType.FortuneLevelRewarded,
            (await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 })).error_code);
        Assert.NotEqual("0", (await p.Call<MakeMoneyGetTaskInfo_ResData>(ENetProType.makemoney_openpanel)).tasksState[3]);

        using var again = t.NewClient();
        var back = await again.Call<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = p.DeviceId });
        Assert.Equal(login.user_id, back.user_id);
        Assert.Equal(login.invite_code, back.invite_code);
        Assert.Equal(110, back.coin);
        Assert.Equal(1, back.signin_days);
        Assert.True(back.fortuneLeverRewards[3]);
        Assert.Equal(2, (await t.Ledger(login.user_id)).Count);
    }

    [Fact]
    public async Task One_server_per_data_folder_and_loopback_unless_allowed()
    {
        await using var t = await TestServer.StartAsync();
        var second = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServer.StartAsync(t.Options));
        Assert.Contains("data folder", second.Message);

        var remote = new GameServerOptions { DataDir = t.DataDir + "-other", ContentDir = t.ContentDir, WechatTokenSecret = TestServer.Secret, Urls = "http://0.0.0.0:0" };
        await Assert.ThrowsAsync<ArgumentException>(() => GameServer.StartAsync(remote));
        // The development secret stays on loopback even when remote binding is allowed.
        var development = new GameServerOptions
        {
            DataDir = t.DataDir + "-other", ContentDir = t.ContentDir, WechatDevelopmentMode = true, AllowRemote = true, Urls = "http://0.0.0.0:0",
        };
        Assert.Contains("loopback", (await Assert.ThrowsAsync<ArgumentException>(() => GameServer.StartAsync(development))).Message);
    }

    [Theory, BothStores]
    public async Task The_health_endpoint_reports_the_schema(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        using var http = new HttpClient();
        var response = await http.GetAsync(t.Server.Address + "/healthz");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal("ok", json.RootElement.GetProperty("status").GetString());
        Assert.Equal(Storage.Schema.Latest, json.RootElement.GetProperty("schema").GetInt32());
        Assert.Equal("private", json.RootElement.GetProperty("wechat_stand_in").GetString());
        Assert.StartsWith("http://127.0.0.1:", t.Server.Address);
        Assert.EndsWith("/pavro/", t.Server.BaseUrl);
    }

    [Theory, BothStores]
    public async Task A_database_from_a_newer_server_is_refused(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        await t.Server.DisposeAsync();
        await t.Sql("UPDATE schema_version SET version = 99");
        var e = await Assert.ThrowsAsync<InvalidOperationException>(t.RestartAsync);
        Assert.Contains("schema version 99", e.Message);
    }

    [Theory]
    [InlineData("postgres://fm:p%40ss@db.example:6543/game?max_pool_size=50&search_path=g1&ssl_mode=require",
        "Host=db.example;Port=6543;Username=fm;Password=p@ss;Database=game;Maximum Pool Size=50;Search Path=g1;SSL Mode=Require")]
    [InlineData("postgresql://fm@127.0.0.1/game", "Host=127.0.0.1;Username=fm;Database=game")]
    [InlineData("Host=h;Database=d;Password=secret", "Host=h;Database=d;Password=secret")]
    public void A_database_url_becomes_a_connection_string_and_is_logged_without_its_password(string url, string expected)
    {
        Assert.True(Storage.PostgresGameStore.Names(url));
        Assert.Equal(new Npgsql.NpgsqlConnectionStringBuilder(expected).ToString(), Storage.PostgresGameStore.ConnectionString(url).ToString());
        Assert.DoesNotContain("p@ss", Storage.PostgresGameStore.Describe(url));
        Assert.DoesNotContain("secret", Storage.PostgresGameStore.Describe(url));
    }

    [Theory]
    [InlineData("postgres://fm@h/db?no_such_setting=1")]
    [InlineData("postgres:///db")]
    [InlineData("mysql://h/db")]
    public async Task A_database_setting_that_names_no_usable_database_is_refused_before_anything_starts(string database)
    {
        await using var t = await TestServer.StartAsync();
        var options = new GameServerOptions { ContentDir = t.ContentDir, WechatTokenSecret = TestServer.Secret, AdSigningKey = TestServer.AdKey, Database = database };
        await Assert.ThrowsAsync<ArgumentException>(() => GameServer.StartAsync(options));
    }

    [Fact]
    public async Task Every_request_is_logged_at_debug_level_without_its_body()
    {
        var lines = new ConcurrentQueue<string>();
        await using var t = await TestServer.StartAsync(o =>
        {
            o.MinimumLogLevel = LogLevel.Debug;
            o.ConfigureLogging = b => b.AddProvider(new ListLoggerProvider(lines));
        });
        using var p = t.NewClient();
        await p.Call<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = "secret-device" });
        await p.Call<PlayerSignIn_resData>(ENetProType.player_signin);

        Assert.Contains(lines, l => l.Contains("POST /pavro/auth -> 200 error_code 0"));
        Assert.Contains(lines, l => l.Contains("POST /pavro/player/signin -> 200 error_code 0 user 1"));
        Assert.DoesNotContain(lines, l => l.Contains("secret-device"));
    }

    [Fact]
    public async Task The_standalone_server_logs_to_the_console_and_a_rolling_file_in_its_data_folder_as_the_game_does()
    {
        using var folder = new ServerProcess.Folder();
        var data = Path.Combine(folder.Path, "data");
        await using (var server = await ServerProcess.Start("sqlite", folder, data))
        {
            using var p = new RemotePlayer();
            Assert.Equal(0, (await p.Login(server)).error_code);
        }
        // The game's line format: time, level in brackets, message.
        var text = File.ReadAllText(Path.Combine(data, Program.LogFileName));
        Assert.Matches(@"(?m)^\d\d:\d\d:\d\d\.\d{3} \[Info\] FortuneMerge server listening on http://127\.0\.0\.1:\d+", text);
    }

    [Fact]
    public async Task The_container_passes_its_build_check_and_each_part_is_one_instance_also_where_it_runs_as_a_hosted_service()
    {
        await using var t = await TestServer.StartAsync(o =>
        {
            o.ValidateServices = true;
            o.AdminUrls = "http://127.0.0.1:0";
        });
        var services = t.Server.Services;
        foreach (var type in ServerServices.Registered) Assert.Same(services.GetRequiredService(type), services.GetRequiredService(type));
        // A hosted service made a second time would run a second set of timers beside the one the server stops.
        var hosted = services.GetServices<IHostedService>().ToList();
        foreach (var part in new object[] { t.Server.Tables, t.Server.Housekeeping, services.GetRequiredService<FortuneMerge.Server.Admin.ServerBeat>(),
                     services.GetRequiredService<FortuneMerge.Server.Admin.ConsoleHost>() })
            Assert.Contains(hosted, h => ReferenceEquals(h, part));
        Assert.NotNull(t.Server.ConsoleAddress);
    }

    [Theory, BothStores]
    public async Task A_stop_under_load_keeps_every_answered_claim_and_its_timers_end_before_the_store_closes(Store store)
    {
        var lines = new ConcurrentQueue<string>();
        await using var t = await TestServer.StartAsync(store, o =>
        {
            // The timers run all the time, so the stop finds them at work.
            o.BeatInterval = TimeSpan.FromMilliseconds(5);
            o.HousekeepingInterval = TimeSpan.FromMilliseconds(5);
            o.AdminUrls = "http://127.0.0.1:0";
            o.ConfigureLogging = b => b.AddProvider(new ListLoggerProvider(lines));
        });
        var players = new List<(GameClient client, PlayerLogin_ResData login)>();
        for (var i = 0; i < 16; i++) players.Add(await t.Player());
        var claims = players.Select(async p =>
        {
            try { return (p.login.user_id, ok: (await p.client.Call<PlayerSignIn_resData>(ENetProType.player_signin)).error_code == 0); }
            catch (HttpRequestException) { return (p.login.user_id, ok: false); }
        }).ToList();
        await t.Server.StopAsync();
        var answered = await Task.WhenAll(claims);

        await t.RestartAsync();
        foreach (var (user, ok) in answered)
            Assert.Equal(ok ? 1 : 0, (await t.Ledger(user)).Count(e => e.Reason.StartsWith("signin", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase) || l.Contains("Disposed", StringComparison.Ordinal));
        foreach (var p in players) p.client.Dispose();
    }

    [Fact]
    public async Task The_standalone_server_stops_on_sigterm_with_exit_code_0_and_its_data_kept()
    {
        using var folder = new ServerProcess.Folder();
        var data = Path.Combine(folder.Path, "data");
        using var p = new RemotePlayer();
        await using (var server = await ServerProcess.Start("sqlite", folder, data))
        {
            Assert.Equal(0, (await p.Login(server)).error_code);
            Assert.Equal(0, (await p.Call<PlayerSignIn_resData>(server, ENetProType.player_signin)).error_code);
            Assert.Equal(0, await server.Terminate());
        }
        // The folder's lock is free again and the claim is there.
        await using (var again = await ServerProcess.Start("sqlite", folder, data))
            Assert.Equal(1, (await p.Login(again)).signin_days);
    }

    /// <summary>Keeps every line, with its exception's text when it has one.</summary>
    internal sealed class ListLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + (exception is null ? "" : Environment.NewLine + exception));
        public void Dispose() { }
    }
}
