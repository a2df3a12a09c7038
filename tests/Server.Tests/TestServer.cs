using System.Net;
using System.Text;
using System.Text.Json;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The stores a rule test runs against.</summary>
public enum Store { Sqlite, Postgres }

/// <summary>Runs a test once on each store: the same cases, SQLite and PostgreSQL.</summary>
public sealed class BothStoresAttribute : Xunit.Sdk.DataAttribute
{
    /// <summary>
    /// One argument list per store, so a test marked with this takes a single Store parameter.
    /// </summary>
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[Store.Sqlite], [Store.Postgres]];
}

/// <summary>A real server on an ephemeral loopback port over a temporary data folder (or a schema of its own in
/// the tests' PostgreSQL) and small fixture tables.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string Secret = "test-secret-0123456789abcdef";
    public const string AdKey = "test-ad-key-0123456789abcdef";
    // 2025-03-10 12:00 in Shanghai.
    public static readonly DateTimeOffset Start = new(2025, 3, 10, 4, 0, 0, TimeSpan.Zero);

    public ManualClock Clock { get; }
    public string DataDir { get; }
    public string ContentDir { get; }
    /// <summary>
    /// Set by StartAsync before the caller gets the object, and replaced by RestartAsync, so don't
    /// keep a reference to it across a restart.
    /// </summary>
    public GameServer Server { get; private set; } = null!;
    public GameServerOptions Options { get; }

    private TestServer(string root, Action<GameServerOptions>? configure, Action<Dictionary<string, string[]>>? tables)
    {
        DataDir = Path.Combine(root, "data");
        ContentDir = Path.Combine(root, "content");
        Fixture.WriteTables(ContentDir, tables);
        Clock = new ManualClock(Start);
        Options = new GameServerOptions
        {
            DataDir = DataDir,
            ContentDir = ContentDir,
            Clock = Clock,
            WechatTokenSecret = Secret,
            AdSigningKey = AdKey,
            // Videos finish at once unless a test runs them their length.
            InstantAds = true,
            AccountRequestsPerSecond = 10_000,
            AccountBurst = 10_000,
            AddressRequestsPerSecond = 10_000,
            AddressBurst = 10_000,
            DeviceLoginsPerSecond = 10_000,
            DeviceLoginBurst = 10_000,
            NewAccountsPerAddressPerDay = 100_000,
            DurableCommits = false,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            Random = new Random(7),
        };
        configure?.Invoke(Options);
    }

    public static Task<TestServer> StartAsync(Action<GameServerOptions>? configure = null, Action<Dictionary<string, string[]>>? tables = null) =>
        StartAsync(Store.Sqlite, configure, tables);

    public static async Task<TestServer> StartAsync(Store store, Action<GameServerOptions>? configure = null,
        Action<Dictionary<string, string[]>>? tables = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "fm-server-tests", Guid.NewGuid().ToString("N"));
        var t = new TestServer(root, configure, tables);
        // Comes after configure, so for PostgreSQL the new schema replaces any Database a test has
        // set. Sql and Rows later tell the store by whether Database is null.
        if (store == Store.Postgres) t.Options.Database = await (await PostgresCluster.Get()).NewSchema();
        t.Server = await GameServer.StartAsync(t.Options);
        return t;
    }

    /// <summary>Runs SQL on the server's database directly (the server stopped, for SQLite).</summary>
    public async Task Sql(string sql)
    {
        if (Options.Database is { } postgres)
        {
            await (await PostgresCluster.Get()).Execute(sql, postgres);
            return;
        }
        // Without pooling, disposing the connection closes the file, so that it does not stand in
        // the way of a restart or of deleting the folder.
        await using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataDir, "game.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Stops and starts the server again on the same data folder.</summary>
    public async Task RestartAsync()
    {
        // The old server must let go of the store before the new one opens it. Options is reused
        // as it is, so the data, the clock and its current time carry over.
        await Server.DisposeAsync();
        Server = await GameServer.StartAsync(Options);
    }

    public GameClient NewClient() => new(this);

    /// <summary>A client that has logged in, with its login reply.</summary>
    public async Task<(GameClient client, PlayerLogin_ResData login)> Player()
    {
        var client = NewClient();
        return (client, await client.Login());
    }

    public Task<IReadOnlyList<Storage.LedgerEntry>> Ledger(long userId) => Server.Store.ReadAsync(d => d.Ledger(userId));

    /// <summary>The rows of a table, read beside the server.</summary>
    public long Rows(string table)
    {
        // Blocks on the async calls so that tests can use the count directly inside an assertion.
        if (Options.Database is { } postgres)
            return Convert.ToInt64(PostgresCluster.Get().GetAwaiter().GetResult().Scalar($"SELECT COUNT(*) FROM {table}", postgres).GetAwaiter().GetResult());
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataDir, Storage.SqliteGameStore.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = $"SELECT COUNT(*) FROM {table}";
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    public void AdvanceTo(DateTimeOffset when) => Clock.Now = when;

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        // The parent of DataDir is the test's root, so the content folder goes too. The server is
        // stopped first to release its files, and an IOException here is ignored so that cleanup
        // cannot fail a test.
        try { Directory.Delete(Path.GetDirectoryName(DataDir)!, recursive: true); } catch (IOException) { }
    }
}

/// <summary>One player: an HTTP client that keeps the session cookie, as the game's client does.</summary>
public sealed class GameClient : IDisposable
{
    private readonly TestServer _server;
    private readonly HttpClient _http;

    public GameClient(TestServer server)
    {
        _server = server;
        Cookies = new CookieContainer();
        // The handler stores the reply's session cookie and sends it with later calls. The
        // container belongs to one client, so two clients are two sessions.
        _http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, UseCookies = true });
    }

    public CookieContainer Cookies { get; }
    /// <summary>
    /// Stays the same for the client's life, so a repeated Login comes back to the same account.
    /// </summary>
    public string DeviceId { get; } = "device-" + Guid.NewGuid().ToString("N");

    public Task<PlayerLogin_ResData> Login() => Call<PlayerLogin_ResData>(ENetProType.auth,
        new PlayerLogin_ReqData { platform = 0, device_id = DeviceId });

    /// <summary>
    /// A missing body becomes an empty base request. Serializing as object writes the fields of the
    /// request's actual type and not just those of HttpReqDataBase. The HTTP status is dropped
    /// here; use Send to check it.
    /// </summary>
    public async Task<T> Call<T>(ENetProType type, HttpReqDataBase? body = null)
    {
        var (_, reply, _) = await Send<T>(type, ProtocolJson.Serialize<object>(body ?? new HttpReqDataBase()));
        return reply;
    }

    /// <summary>Watches a rewarded video through the server's ad session (its length passes on the test clock):
    /// the completion, or null when the server refused it.</summary>
    public async Task<string?> Watch()
    {
        var session = await Call<AdStart_ResData>(ENetProType.ad_start, new AdStart_ReqData { slot = AdSlots.Rewarded });
        if (session.error_code != 0) return null;
        if (session.seconds > 0) _server.Clock.Advance(TimeSpan.FromSeconds(session.seconds));
        return (await Call<AdFinish_ResData>(ENetProType.ad_finish, new AdFinish_ReqData { session = session.session })).completion;
    }

    /// <summary>A request that a watched video pays, sent with the completion of a video just watched.</summary>
    public async Task<T> CallWatched<T>(ENetProType type, VideoReward_ReqData? body = null)
    {
        body ??= new VideoReward_ReqData();
        body.adCompletion = await Watch();
        return await Call<T>(type, body);
    }

    public async Task<(HttpStatusCode status, T reply, HttpResponseMessage response)> Send<T>(ENetProType type, string json)
    {
        // The address is read on each call because a restart may bring a different port.
        var url = NetPaths.UrlOf(_server.Server.BaseUrl, type);
        var response = await _http.PostAsync(url, new StringContent(json, Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();
        // The status is not checked first, so the body of a refused request is parsed like any
        // other. A body that is not JSON throws.
        var reply = JsonSerializer.Deserialize<T>(text, ProtocolJson.Options)!;
        return (response.StatusCode, reply, response);
    }

    /// <summary>
    /// Takes a path and content as they are, for requests that Send could not form, and returns the
    /// text unparsed.
    /// </summary>
    public async Task<(HttpStatusCode status, string text)> SendRaw(string path, HttpContent content)
    {
        var response = await _http.PostAsync(_server.Server.BaseUrl + path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public void Dispose() => _http.Dispose();
}
