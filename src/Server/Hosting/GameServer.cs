using System.Net;
using System.Security.Cryptography;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Admin;
using FortuneMerge.Server.Http;
using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace FortuneMerge.Server;

/// <summary>The game server, started in-process by the desktop game or by the standalone program.</summary>
public sealed partial class GameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IGameStore _store;
    private readonly RequestLimits _limits;
    private readonly Housekeeping _housekeeping;
    private ServerBeat? _beat;
    private AdminConsole? _console;
    private bool _stopped;

    private GameServer(WebApplication app, IGameStore store, RequestLimits limits, Housekeeping housekeeping,
        string standInSecret, bool development, string address)
    {
        _app = app;
        _store = store;
        _limits = limits;
        _housekeeping = housekeeping;
        InProcessWechatSecret = standInSecret;
        WechatDevelopmentMode = development;
        Address = address;
    }

    /// <summary>The WeChat stand-in runs with the well-known development secret (loopback only), so any
    /// client on this machine may sign its tokens.</summary>
    public bool WechatDevelopmentMode { get; }

    /// <summary>The stand-in's secret, for the host that runs this server in its own process and signs the
    /// tokens of its WeChat stand-in; it is never sent anywhere.</summary>
    public string InProcessWechatSecret { get; }

    internal Housekeeping Housekeeping => _housekeeping;

    /// <summary>Where the server listens, e.g. "http://127.0.0.1:9005".</summary>
    public string Address { get; }

    /// <summary>The base URL the game puts in front of every endpoint path; it ends in "pavro/".</summary>
    public string BaseUrl => Address + ProtocolInfo.BasePath;

    internal IGameStore Store => _store;

    /// <summary>Where the operators' console listens (e.g. "http://127.0.0.1:9006"); null without one.</summary>
    public string? ConsoleAddress => _console?.Address;

    internal LiveTables? Tables => _beat?.Tables;

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var urls = options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (urls.Length == 0) throw new ArgumentException("No address to listen on.", nameof(options));
        var adminUrls = (options.AdminUrls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Port 0 picks a free port each time: never the same listener.
        if (adminUrls.Intersect(urls, StringComparer.OrdinalIgnoreCase).FirstOrDefault(u => !u.TrimEnd('/').EndsWith(":0", StringComparison.Ordinal)) is { } shared)
            throw new ArgumentException($"The operators' console cannot listen on the players' address {shared}.", nameof(options));
        var remote = urls.Concat(adminUrls).FirstOrDefault(u => !IsLoopback(u));
        if (!options.AllowRemote && remote is not null)
            throw new ArgumentException($"{remote} is not a loopback address; allow remote binding explicitly to use it.", nameof(options));
        var secret = WechatSecret.Resolve(options);
        var development = secret == WechatTokenSigner.DevelopmentSecret;
        if (development && remote is not null)
            throw new ArgumentException($"The development WeChat secret is for loopback only, not {remote}; configure a secret of your own " +
                                        $"({GameServerOptions.SecretVariable}) or leave it out to have one made.", nameof(options));
        var signer = new WechatTokenSigner(secret);
        if (options.InstantAds && remote is not null)
            throw new ArgumentException($"Instant adverts are for a development server on loopback only, not {remote}.", nameof(options));
        var adKey = AdSigningKey.Resolve(options);

        var contentRoot = options.ContentDir ?? FindContentRoot();
        // The log exists once the app is built: a table's failures wait for it.
        var tableErrors = new List<string>();
        // The tables, the store and the web host do not need each other: they are made side by side.
        var loading = Task.Run(() => ServerTables.Load(contentRoot, tableErrors.Add), cancel);
        var zone = TimeZoneInfo.FindSystemTimeZoneById(options.TimeZone);
        var clock = new ServerClock(options.Clock, zone);

        var metrics = new ServerMetrics();
        var opening = Task.Run(async () =>
        {
            var store = await OpenStore(options, cancel);
            IGameStore opened = new MeasuredStore(options.WrapStore?.Invoke(store) ?? store, metrics);
            var shared = store is PostgresGameStore postgres ? new SharedRateLimits(postgres.Source) : null;
            try { return (opened, await opened.WriteAsync(d => BubbleSeed(d), cancel), shared); }
            catch
            {
                await opened.DisposeAsync();
                throw;
            }
        }, cancel);
        WebApplication built;
        try { built = Build(options, urls); }
        catch
        {
            // The store is closed again whatever became of it.
            try { await (await opening).opened.DisposeAsync(); }
            catch (Exception) { /* its own failure is the lesser news */ }
            throw;
        }
        IGameStore store;
        byte[] seed;
        SharedRateLimits? sharedLimits;
        try { (store, seed, sharedLimits) = await opening; }
        catch
        {
            await built.DisposeAsync();
            throw;
        }
        RequestLimits? limits = null;
        WebApplication? app = built;
        try
        {
            var tables = await loading;
            limits = new RequestLimits(options, sharedLimits);
            var loggers = app.Services.GetRequiredService<ILoggerFactory>();
            var log = loggers.CreateLogger("FortuneMerge.Server.Requests");
            foreach (var error in tableErrors) log.LogError("Table: {Error}", error);
            var services = new RuleServices(tables, RuleSettings.From(tables, options), clock, options.Random ?? Random.Shared, seed)
            {
                Log = loggers.CreateLogger("FortuneMerge.Server.Rules"),
            };

            var signIn = new SignInRules(services);
            var invitations = new InvitationRules(services);
            var levels = new LevelClaims(services, invitations);
            var levelUp = new LevelUpRules(services, levels);
            var ads = new AdSessionRules(services, adKey);
            var spinTasks = new TurnTableTaskRules(services, levels, ads);
            var accounts = new AccountRules(services, signIn, levelUp, invitations, signer, (long)options.SessionLifetime.TotalSeconds);
            var rules = new Endpoints.RuleSet(accounts, signIn, new CoinBubbleRules(services), new TurnTableRules(services, spinTasks), spinTasks,
                new LotteryRules(services, ads), new TaskRules(services, levels), new WorkRules(services), invitations, levelUp,
                new RewardDoubleRules(services, ads), new StarBankRules(services, ads), new WheelAndRankRules(services, ads), new StarSpendRules(),
                new CloudSaveRules(), ads);
            var failures = new FailureLog(log, TimeProvider.System, options.FailureLogInterval);
            app.Lifetime.ApplicationStopped.Register(failures.Dispose);
            var pipeline = new RequestPipeline(store, clock, limits, options, accounts, metrics, log, failures);
            // Table versions operators loaded before this start rule from the first request.
            var live = new LiveTables(contentRoot, options, services, store, loggers.CreateLogger("FortuneMerge.Server.Tables"));
            await live.RefreshAsync(cancel);
            UseForwardedHeaders(app, options);
            // A base with a doubled slash ("//pavro/", the release base) reaches the same endpoints: paths are
            // normalised here, before routing, and nowhere else.
            app.Use(next => http =>
            {
                if (http.Request.Path.Value is { } path && path.Contains("//", StringComparison.Ordinal))
                    http.Request.Path = new PathString(RepeatedSlashes().Replace(path, "/"));
                return next(http);
            });
            app.UseRouting();
            app.UseHttpMetrics(m =>
            {
                m.SetMetricFactory(metrics.Factory);
                // A gauge of requests in flight is a third middleware on every request, and no one reads it.
                m.InProgress.Enabled = false;
            });
            Endpoints.Map(app, pipeline, rules);
            var standIn = development ? "development" : "private";
            app.MapGet("/healthz", (CancellationToken cancel) => Health(store, standIn, cancel)).ExcludeFromDescription();
            app.MapGet("/health", (CancellationToken cancel) => Health(store, standIn, cancel)).ExcludeFromDescription();
            app.MapMetrics("/metrics", metrics.Registry);
            app.MapOpenApi(OpenApiPath);

            // Each endpoint's request handler is made on first use of the list: beside the listener's start, not
            // in the first request.
            var sources = ((IEndpointRouteBuilder)app).DataSources.ToArray();
            var endpoints = Task.Run(() =>
            {
                foreach (var source in sources) _ = source.Endpoints;
            }, cancel);
            // Both are awaited before anything is disposed; a failed start is the failure told.
            await Task.WhenAll(app.StartAsync(cancel), endpoints);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()
                .Replace("://localhost:", "://127.0.0.1:", StringComparison.Ordinal).TrimEnd('/');
            log.LogInformation("FortuneMerge server listening on {Address} with data in {Data}", address, Describe(options));
            if (development) log.LogWarning("The WeChat stand-in runs in development mode: any program on this machine can sign in as any WeChat account");
            var housekeeping = new Housekeeping(store, clock, options.HousekeepingInterval, loggers.CreateLogger("FortuneMerge.Server.Housekeeping"));
            var server = new GameServer(app, store, limits, housekeeping, secret, development, address);
            try
            {
                var beat = server._beat = new ServerBeat(store, clock, live, address, options.BeatInterval, loggers.CreateLogger("FortuneMerge.Server.Beat"));
                if (adminUrls.Length > 0)
                    server._console = await AdminConsole.StartAsync(new AdminConsole.Parts(store, clock, metrics, services, live, beat, pipeline, options),
                        adminUrls, b => ConfigureLogging(b, options), cancel);
            }
            catch
            {
                await server.StopAsync();
                throw;
            }
            return server;
        }
        catch
        {
            if (app is not null) await app.DisposeAsync();
            if (limits is not null) await limits.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Completes when the host is asked to stop (Ctrl+C, SIGTERM, or <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    /// <summary>Stops listening, gives the requests under way up to timeout (the host's shutdown timeout unless given), closes the store.</summary>
    public async Task StopAsync(TimeSpan? timeout = null)
    {
        if (_stopped) return;
        _stopped = true;
        if (_console is not null) await _console.DisposeAsync();
        if (_beat is not null) await _beat.DisposeAsync();
        await _housekeeping.DisposeAsync();
        using var cut = timeout is { } t ? new CancellationTokenSource(t) : null;
        await _app.StopAsync(cut?.Token ?? CancellationToken.None);
        await _app.DisposeAsync();
        await _limits.DisposeAsync();
        await _store.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>Where the server describes its protocol (OpenAPI), beside /healthz and /metrics.</summary>
    public const string OpenApiPath = "/openapi/v1.json";

    [System.Text.RegularExpressions.GeneratedRegex("/{2,}")]
    private static partial System.Text.RegularExpressions.Regex RepeatedSlashes();

    /// <summary>What /healthz (and /health) tell: "wechat_stand_in" is "development" when clients may sign stand-in
    /// tokens themselves, else "private".</summary>
    internal sealed record HealthReply(string status, int schema, string wechat_stand_in);

    /// <summary>Ok while the database answers; 503 otherwise, so a proxy or orchestrator stops sending players here.</summary>
    private static async Task<IResult> Health(IGameStore store, string standIn, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        try
        {
            await store.ReadAsync(d => d.GetMeta(BubbleSeedName), timeout.Token).WaitAsync(timeout.Token);
            return Results.Json(new HealthReply("ok", store.SchemaVersion, standIn), ServerJson.Default.HealthReply);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
        {
            return Results.Json(new HealthReply("unavailable", store.SchemaVersion, standIn), ServerJson.Default.HealthReply, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task<IGameStore> OpenStore(GameServerOptions options, CancellationToken cancel)
    {
        var database = options.Database;
        if (string.IsNullOrWhiteSpace(database) || database.Equals("sqlite", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrWhiteSpace(options.DataDir)) throw new ArgumentException("A data folder is required.", nameof(options));
            return SqliteGameStore.Open(options.DataDir, options.DurableCommits);
        }
        if (PostgresGameStore.Names(database)) return await PostgresGameStore.OpenAsync(database, cancel);
        throw new ArgumentException("The database is neither \"sqlite\" nor a postgres:// URL.", nameof(options));
    }

    private static string Describe(GameServerOptions options) => PostgresGameStore.Names(options.Database)
        ? PostgresGameStore.Describe(options.Database!)
        : Path.GetFullPath(options.DataDir);

    private static WebApplication Build(GameServerOptions options, string[] urls)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(GameServer).Assembly.GetName().Name,
        });
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Backstop only: the pipeline reads bodies with its own, smaller limit.
            k.Limits.MaxRequestBodySize = Math.Max(1, Math.Max(options.MaxBodyBytes, options.MaxCloudSaveBytes)) * 2L;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Logging.ClearProviders();
        ConfigureLogging(builder.Logging, options);
        // The host's per-request category logs only at Information (request started, finished), which is off
        // anyway; while any level of it is on, every request also gets an Activity and a log scope.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Services.ConfigureHttpJsonOptions(j => ProtocolJson.CopyTo(j.SerializerOptions));
        builder.Services.AddOpenApi(o => o.AddDocumentTransformer((document, _, _) =>
        {
            // Where a server is reached differs per deployment; the document describes the protocol only.
            document.Servers?.Clear();
            document.Info.Title = "FortuneMerge game server";
            document.Info.Version = "1";
            document.Info.Description = "Every endpoint is a POST of a JSON object under " + ProtocolInfo.BasePath +
                                        "; the session is the HttpOnly cookie set by auth. A refused request answers with the same reply " +
                                        "class, a non-zero error_code and a short msg.";
            return Task.CompletedTask;
        }).AddOperationTransformer(Endpoints.DescribeRequestBody));
        return builder.Build();
    }

    private static void ConfigureLogging(ILoggingBuilder logging, GameServerOptions options)
    {
        if (options.ConfigureLogging is { } configure) configure(logging);
        else logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss "; });
        logging.SetMinimumLevel(options.MinimumLogLevel);
        logging.AddFilter("Microsoft", LogLevel.Warning);
    }

    private static void UseForwardedHeaders(WebApplication app, GameServerOptions options)
    {
        if (options.TrustedProxies.Count == 0) return;
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in options.TrustedProxies)
            forwarded.KnownProxies.Add(IPAddress.TryParse(proxy, out var ip) ? ip
                : throw new ArgumentException($"The trusted proxy {proxy} is not an IP address.", nameof(options)));
        app.UseForwardedHeaders(forwarded);
    }

    private const string BubbleSeedName = "bubble_seed";

    private static byte[] BubbleSeed(IGameData data)
    {
        // Servers starting together on one database keep the first seed written.
        data.TryAddMeta(BubbleSeedName, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        return Convert.FromBase64String(data.GetMeta(BubbleSeedName)!);
    }

    private static bool IsLoopback(string url)
    {
        if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal),
                UriKind.Absolute, out var uri)) return false;
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }

    /// <summary>The content folder beside the program or in a folder above it (a source checkout).</summary>
    public static string FindContentRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "Form"))) return c;
            }
        throw new DirectoryNotFoundException("The game's content folder (content/Form) was not found; pass it explicitly.");
    }
}
