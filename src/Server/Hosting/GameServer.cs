using System.Net;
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

/// <summary>The game server, started in-process by the desktop game or by the standalone program. Its parts live
/// in the web host's container (<see cref="ServerServices"/>); this class checks the options, builds the host beside
/// the store's opening and the tables' load, and starts and stops it.</summary>
public sealed partial class GameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private bool _stopped;

    private GameServer(WebApplication app, ServerStart start, string address)
    {
        _app = app;
        InProcessWechatSecret = start.StandInSecret;
        WechatDevelopmentMode = start.Development;
        Address = address;
    }

    /// <summary>The WeChat stand-in runs with the well-known development secret (loopback only), so any
    /// client on this machine may sign its tokens.</summary>
    public bool WechatDevelopmentMode { get; }

    /// <summary>The stand-in's secret, for the host that runs this server in its own process and signs the
    /// tokens of its WeChat stand-in; it is never sent anywhere.</summary>
    public string InProcessWechatSecret { get; }

    /// <summary>The server's container, with every part of it.</summary>
    internal IServiceProvider Services => _app.Services;

    internal Housekeeping Housekeeping => Services.GetRequiredService<Housekeeping>();

    /// <summary>Where the server listens, e.g. "http://127.0.0.1:9005".</summary>
    public string Address { get; }

    /// <summary>The base URL the game puts in front of every endpoint path; it ends in "pavro/".</summary>
    public string BaseUrl => Address + ProtocolInfo.BasePath;

    internal IGameStore Store => Services.GetRequiredService<IGameStore>();

    /// <summary>Where the operators' console listens (e.g. "http://127.0.0.1:9006"); null without one.</summary>
    public string? ConsoleAddress => Services.GetRequiredService<ConsoleHost>().Console?.Address;

    internal LiveTables Tables => Services.GetRequiredService<LiveTables>();

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var start = ServerStart.Check(options);
        // The log exists once the app is built: a table's failures wait for it.
        var tableErrors = new List<string>();
        // The tables, the store and the web host do not need each other: they are made side by side.
        var loading = Task.Run(() => ServerTables.Load(start.ContentRoot, tableErrors.Add), cancel);
        var opening = new StoreOpening(options, cancel);
        WebApplication app;
        try { app = Build(options, start, opening, loading); }
        catch
        {
            // The store is closed again whatever became of it.
            await opening.CloseUntakenAsync();
            throw;
        }
        var starting = false;
        try
        {
            await opening.Ready;
            await loading;
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ServerServices.RequestsCategory);
            foreach (var error in tableErrors) log.LogError("Table: {Error}", error);
            Configure(app, options, start);

            // Each endpoint's request handler is made on first use of the list: beside the listener's start, not
            // in the first request.
            var sources = ((IEndpointRouteBuilder)app).DataSources.ToArray();
            var endpoints = Task.Run(() =>
            {
                foreach (var source in sources) _ = source.Endpoints;
            }, cancel);
            starting = true;
            // Both are awaited before anything is disposed; a failed start is the failure told.
            await Task.WhenAll(app.StartAsync(cancel), endpoints);
            var address = ListenAddress(app.Services.GetRequiredService<IServer>());
            log.LogInformation("FortuneMerge server listening on {Address} with data in {Data}", address, Describe(options));
            if (start.Development) log.LogWarning("The WeChat stand-in runs in development mode: any program on this machine can sign in as any WeChat account");
            return new GameServer(app, start, address);
        }
        catch
        {
            // What started stops (the console, the timers, the listener) before the container closes the store.
            if (starting)
            {
                try { await app.StopAsync(CancellationToken.None); }
                catch (Exception) { /* the start's own failure is the news */ }
            }
            await app.DisposeAsync();
            await opening.CloseUntakenAsync();
            throw;
        }
    }

    /// <summary>Where a started listener is, as clients reach it ("http://127.0.0.1:PORT").</summary>
    internal static string ListenAddress(IServer server) =>
        server.Features.Get<IServerAddressesFeature>()!.Addresses.First()
            .Replace("://localhost:", "://127.0.0.1:", StringComparison.Ordinal).TrimEnd('/');

    /// <summary>Completes when the host is asked to stop (Ctrl+C, SIGTERM, or <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    /// <summary>Stops the console and the timers, stops listening, gives the requests under way up to timeout (the
    /// host's shutdown timeout unless given), then closes what the container made, the store last.</summary>
    public async Task StopAsync(TimeSpan? timeout = null)
    {
        if (_stopped) return;
        _stopped = true;
        using var cut = timeout is { } t ? new CancellationTokenSource(t) : null;
        await _app.StopAsync(cut?.Token ?? CancellationToken.None);
        await _app.DisposeAsync();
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
            await store.ReadAsync(d => d.GetMeta(StoreOpening.BubbleSeedName), timeout.Token).WaitAsync(timeout.Token);
            return Results.Json(new HealthReply("ok", store.SchemaVersion, standIn), ServerJson.Default.HealthReply);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
        {
            return Results.Json(new HealthReply("unavailable", store.SchemaVersion, standIn), ServerJson.Default.HealthReply, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static string Describe(GameServerOptions options) => PostgresGameStore.Names(options.Database)
        ? PostgresGameStore.Describe(options.Database!)
        : Path.GetFullPath(options.DataDir);

    private static WebApplication Build(GameServerOptions options, ServerStart start, StoreOpening opening, Task<ServerTables> tables)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(GameServer).Assembly.GetName().Name,
        });
        if (options.ValidateServices)
            builder.Host.UseDefaultServiceProvider(o => o.ValidateOnBuild = o.ValidateScopes = true);
        ServerServices.Add(builder.Services, options, start, opening, tables);
        builder.WebHost.UseUrls(start.Urls);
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

    internal static void ConfigureLogging(ILoggingBuilder logging, GameServerOptions options)
    {
        if (options.ConfigureLogging is { } configure) configure(logging);
        else logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss "; });
        logging.SetMinimumLevel(options.MinimumLogLevel);
        logging.AddFilter("Microsoft", LogLevel.Warning);
    }

    /// <summary>The players' request road and its endpoints, each taking its parts from the container.</summary>
    private static void Configure(WebApplication app, GameServerOptions options, ServerStart start)
    {
        var metrics = app.Services.GetRequiredService<ServerMetrics>();
        var store = app.Services.GetRequiredService<IGameStore>();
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
        Endpoints.Map(app);
        var standIn = start.Development ? "development" : "private";
        app.MapGet("/healthz", (CancellationToken cancel) => Health(store, standIn, cancel)).ExcludeFromDescription();
        app.MapGet("/health", (CancellationToken cancel) => Health(store, standIn, cancel)).ExcludeFromDescription();
        app.MapMetrics("/metrics", metrics.Registry);
        app.MapOpenApi(OpenApiPath);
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
