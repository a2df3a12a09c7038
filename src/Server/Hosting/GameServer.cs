using System.Net;
using System.Security.Cryptography;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Http;
using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server;

/// <summary>The game server, started in-process by the desktop game or by the standalone program.</summary>
public sealed partial class GameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly SqliteGameStore _store;
    private readonly RequestLimits _limits;
    private readonly Housekeeping _housekeeping;
    private bool _stopped;

    private GameServer(WebApplication app, SqliteGameStore store, RequestLimits limits, Housekeeping housekeeping,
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

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.DataDir)) throw new ArgumentException("A data folder is required.", nameof(options));
        var urls = options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (urls.Length == 0) throw new ArgumentException("No address to listen on.", nameof(options));
        var remote = urls.FirstOrDefault(u => !IsLoopback(u));
        if (!options.AllowRemote && remote is not null)
            throw new ArgumentException($"{remote} is not a loopback address; allow remote binding explicitly to use it.", nameof(options));
        var secret = WechatSecret.Resolve(options);
        var development = secret == WechatTokenSigner.DevelopmentSecret;
        if (development && remote is not null)
            throw new ArgumentException($"The development WeChat secret is for loopback only, not {remote}; configure a secret of your own " +
                                        $"({GameServerOptions.SecretVariable}) or leave it out to have one made.", nameof(options));
        var signer = new WechatTokenSigner(secret);

        var contentRoot = options.ContentDir ?? FindContentRoot();
        // The log exists once the app is built: a table's failures wait for it.
        var tableErrors = new List<string>();
        var tables = ServerTables.Load(contentRoot, tableErrors.Add);
        var zone = TimeZoneInfo.FindSystemTimeZoneById(options.TimeZone);
        var clock = new ServerClock(options.Clock, zone);

        var store = SqliteGameStore.Open(options.DataDir, options.DurableCommits);
        RequestLimits? limits = null;
        WebApplication? app = null;
        try
        {
            var seed = await store.WriteAsync(d => BubbleSeed(d), cancel);
            limits = new RequestLimits(options);
            app = Build(options, urls);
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
            var spinTasks = new TurnTableTaskRules(services, levels);
            var accounts = new AccountRules(services, signIn, levelUp, signer, (long)options.SessionLifetime.TotalSeconds);
            var rules = new Endpoints.RuleSet(accounts, signIn, new CoinBubbleRules(services), new TurnTableRules(services, spinTasks), spinTasks,
                new LotteryRules(services), new TaskRules(services, levels), new WorkRules(services), invitations, levelUp,
                new RewardDoubleRules(services), new StarBankRules(services), new WheelAndRankRules(services), new StarSpendRules());
            var pipeline = new RequestPipeline(store, clock, limits, options, accounts, log);
            // A base with a doubled slash ("//pavro/", the release base) reaches the same endpoints: paths are
            // normalised here, before routing, and nowhere else.
            app.Use(next => http =>
            {
                if (http.Request.Path.Value is { } path && path.Contains("//", StringComparison.Ordinal))
                    http.Request.Path = new PathString(RepeatedSlashes().Replace(path, "/"));
                return next(http);
            });
            app.UseRouting();
            Endpoints.Map(app, pipeline, rules);
            var standIn = development ? "development" : "private";
            app.MapGet("/health", () => Results.Json(new Health("ok", store.SchemaVersion, standIn)));

            await app.StartAsync(cancel);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()
                .Replace("://localhost:", "://127.0.0.1:", StringComparison.Ordinal).TrimEnd('/');
            log.LogInformation("FortuneMerge server listening on {Address} with data in {DataDir}", address, Path.GetFullPath(options.DataDir));
            if (development) log.LogWarning("The WeChat stand-in runs in development mode: any program on this machine can sign in as any WeChat account");
            var housekeeping = new Housekeeping(store, clock, options.HousekeepingInterval, loggers.CreateLogger("FortuneMerge.Server.Housekeeping"));
            return new GameServer(app, store, limits, housekeeping, secret, development, address);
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

    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        await _housekeeping.DisposeAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _limits.DisposeAsync();
        await _store.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>What /health tells: "wechat_stand_in" is "development" when clients may sign stand-in tokens
    /// themselves, else "private".</summary>
    private sealed record Health(string status, int schema, string wechat_stand_in);

    [System.Text.RegularExpressions.GeneratedRegex("/{2,}")]
    private static partial System.Text.RegularExpressions.Regex RepeatedSlashes();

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
            k.Limits.MaxRequestBodySize = Math.Max(1, options.MaxBodyBytes) * 2L;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Logging.ClearProviders();
        if (options.ConfigureLogging is { } configure) configure(builder.Logging);
        else builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        return builder.Build();
    }

    private static byte[] BubbleSeed(IGameData data)
    {
        const string name = "bubble_seed";
        if (data.GetMeta(name) is { } existing) return Convert.FromBase64String(existing);
        var seed = RandomNumberGenerator.GetBytes(32);
        data.SetMeta(name, Convert.ToBase64String(seed));
        return seed;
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
