using System.Net.Sockets;
using System.Net;
using FortuneMerge.Desktop.Scripting;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Platform.Wechat;
using FortuneMerge.Platform;
using FortuneMerge.Protocol;
using FortuneMerge.Server;
using Microsoft.Extensions.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Desktop;

/// <summary>
/// The network of one run: the game server started in this process (by default, its database in the
/// data folder), another one named on the command line, or none; and the reachability the game sees,
/// which follows that server and can be switched off.
/// </summary>
internal sealed class DesktopNetwork : IDisposable
{
    /// <summary>Where the local development server is expected; another free port when it is taken.</summary>
    public const int EmbeddedPort = 9005;
    public const string EmbeddedUrl = "http://127.0.0.1:9005";
    public const string ServerFolder = "server";

    private readonly Task<GameServer?>? _server;
    private readonly ILogger _log;
    private volatile string? _actualBase;

    private DesktopNetwork(string? baseUrl, Task<GameServer?>? server, ServerReachability? reach, ILogger log)
    {
        BaseUrl = baseUrl;
        _log = log;
        _server = server;
        Reachability = reach;
    }

    /// <summary>The server's base URL, or null when the run has no server.</summary>
    public string? BaseUrl { get; }

    public ServerReachability? Reachability { get; }

    /// <summary>True when the server runs inside this program (its start may still be under way).</summary>
    public bool Embedded => _server != null;

    /// <summary>
    /// Completes once the server answers (warmed up) or is known to be away, with the secret the WeChat
    /// stand-in signs with for it (null: not offered); never fails. The game's requests to another server wait
    /// for it (those to the embedded one only until it listens), the window does not.
    /// </summary>
    public Task<string?> Ready { get; private set; } = Task.FromResult<string?>(null);

    // The embedded server listens at its final address (or is known to be away): the game's requests may go.
    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Starts the network of the run without waiting for the server: its start goes on beside the window. Its lines
    /// and the embedded server's warnings and errors go to <paramref name="log"/> (the server's threads carry no
    /// context of the program's); none given, to the sinks of the calling context.
    /// </summary>
    public static DesktopNetwork Start(DesktopOptions options, DataFolder folder, ILogger? log = null)
    {
        log ??= Engine.Log.ContextFactory.CreateLogger<DesktopNetwork>();
        if (options.NoServer)
        {
            log.Info("不连接服务器 (--server none)");
            return new DesktopNetwork(null, null, null, log) { Ready = Task.FromResult<string?>(null) };
        }

        Task<GameServer?>? server = null;
        var baseUrl = options.ServerUrl;
        if (baseUrl == null)
        {
            // The address is fixed now, so the game can be pointed at it before the server listens. Games
            // starting at the same moment take turns from the choice to the listening, so two never pick one port.
            var turn = PortChoice.Take(log);
            try
            {
                var address = PortIsFree(EmbeddedPort) ? EmbeddedUrl : "http://127.0.0.1:" + FreePort();
                if (address != EmbeddedUrl) log.Warning($"端口 {EmbeddedPort} 已被占用, 内置服务器改用空闲端口");
                baseUrl = address + ProtocolInfo.BasePath;
                var held = turn;
                var instantAds = options.Ads == Ads.AdsMode.Instant;
                server = Task.Run(() =>
                {
                    try { return StartEmbedded(folder, address, log, instantAds); }
                    finally { held?.Dispose(); }
                });
                turn = null;
            }
            finally { turn?.Dispose(); }
        }

        var reach = new ServerReachability(baseUrl, log: log) { ForcedOff = options.Offline };
        log.Info($"服务器: {baseUrl}{(server != null ? " (内置)" : "")}{(options.Offline ? ", 网络关闭 (--offline)" : "")}");
        var network = new DesktopNetwork(baseUrl, server, reach, log);
        // The WeChat stand-in signs for the server of this process, or for one that says it runs the stand-in
        // in development mode; for any other it is not offered.
        network.Ready = network.WhenUp(server, baseUrl, reach);
        return network;
    }

    /// <summary>The development secret when the server's /health says its stand-in runs in development mode.</summary>
    private async Task<string?> DevelopmentStandIn(string baseUrl)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var text = await http.GetStringAsync(new Uri(new Uri(baseUrl), "/health")).ConfigureAwait(false);
            using var health = System.Text.Json.JsonDocument.Parse(text);
            if (health.RootElement.TryGetProperty("wechat_stand_in", out var mode) && mode.GetString() == "development")
                return Protocol.WechatTokenSigner.DevelopmentSecret;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or InvalidOperationException)
        {
            _log.Warning("服务器状态读取失败: " + e.Message);
        }
        _log.Info("该服务器不接受本机微信替身，微信登录不可用");
        return null;
    }

    /// <summary>
    /// After the server's start: one warm-up exchange, the stand-in's secret (the server of this process
    /// signs with its own; another one only in development mode), then reachability as it really is,
    /// watched from then on.
    /// </summary>
    private async Task<string?> WhenUp(Task<GameServer?>? server, string baseUrl, ServerReachability reach)
    {
        string? secret = null;
        var client = Task.Run(WarmClient);
        try
        {
            if (server != null)
            {
                GameServer? started;
                try
                {
                    started = await server.ConfigureAwait(false);
                    if (started != null && started.BaseUrl != baseUrl)
                    {
                        _actualBase = started.BaseUrl;
                        reach.Retarget(started.BaseUrl);
                    }
                }
                finally { _listening.TrySetResult(); }
                await client.ConfigureAwait(false);
                if (started is { } up)
                {
                    _log.Debug("内置服务器已启动: " + up.BaseUrl);
                    secret = up.InProcessWechatSecret;
                    // Beside the game's first requests, which need not wait for it: they share its first-time costs.
                    await WarmUp(up.BaseUrl).ConfigureAwait(false);
                    _log.Debug("内置服务器已可用");
                }
            }
            else secret = await DevelopmentStandIn(baseUrl).ConfigureAwait(false);
            await reach.CheckNowAsync().ConfigureAwait(false);
            reach.Start();
        }
        catch (Exception e)
        {
            _log.Warning("网络检测异常: " + e.Message);
        }
        return secret;
    }

    /// <summary>What a start and a quit exchange: the login, the cloud-save check, the tasks' state, the save and the offline notice.</summary>
    private static readonly ENetProType[] StartMessages =
        [ENetProType.auth, ENetProType.save_get, ENetProType.dailytask_openpanel, ENetProType.save_put, ENetProType.player_offline];

    /// <summary>
    /// The game's side of the first exchange, made ready while the server starts: one request through the HTTP
    /// client to a listener of its own that answers a canned reply, and the JSON of the messages of a start and a
    /// quit. What it cannot do is only logged: the real requests pay the cost then.
    /// </summary>
    private async Task WarmClient()
    {
        try
        {
            // Both sides of this process share the mapping: each message is written and read once here.
            foreach (var type in StartMessages.SelectMany(t => ProtocolCatalog.Entries[t] is var e ? new[] { e.Request, e.Reply } : []))
            {
                if (type == null) continue;
                var info = ProtocolJson.Options.GetTypeInfo(type);
                if (info.CreateObject?.Invoke() is not { } message) continue;
                var bytes = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(message, info);
                _ = System.Text.Json.JsonSerializer.Deserialize(bytes, info);
            }
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                var answer = AnswerOnce(listener, timeout.Token);
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
                using var body = new ByteArrayContent("{}"u8.ToArray());
                body.Headers.TryAddWithoutValidation("Content-Type", "application/json;charset=utf-8");
                var port = ((IPEndPoint)listener.LocalEndpoint).Port;
                using (var reply = await http.PostAsync($"http://127.0.0.1:{port}/warm", body, timeout.Token).ConfigureAwait(false))
                    _ = await reply.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                await answer.ConfigureAwait(false);
            }
            finally { listener.Stop(); }
        }
        catch (Exception e)
        {
            _log.Debug("网络客户端首个请求失败: " + e.Message);
        }
    }

    /// <summary>Reads one request's head and answers it with an empty JSON object.</summary>
    private static async Task AnswerOnce(TcpListener listener, CancellationToken cancel)
    {
        using var client = await listener.AcceptTcpClientAsync(cancel).ConfigureAwait(false);
        var stream = client.GetStream();
        var buffer = new byte[8192];
        var read = 0;
        while (read < buffer.Length && buffer.AsSpan(0, read).IndexOf("\r\n\r\n"u8) < 0)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(read), cancel).ConfigureAwait(false);
            if (n == 0) return;
            read += n;
        }
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}"u8.ToArray(), cancel)
            .ConfigureAwait(false);
    }

    /// <summary>
    /// The first request of a process is slow on both sides (connection, routing, JSON, the store): one
    /// exchange as the server starts takes that cost before the player's login does.
    /// </summary>
    private async Task WarmUp(string baseUrl)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var body = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
            // Side by side: what the two need first (the listener, the routing) is made once, the rest in parallel.
            var replies = await Task.WhenAll(
                http.GetAsync(new Uri(new Uri(baseUrl), "/health")),
                http.PostAsync(NetPaths.UrlOf(baseUrl, ENetProType.auth), body)).ConfigureAwait(false);
            foreach (var reply in replies) reply.Dispose();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            _log.Debug("服务器首个请求失败: " + e.Message);
        }
    }

    /// <summary>
    /// Starts the server at the announced address or, when another program took that port meanwhile, at a
    /// free one (the run's requests and reachability follow it there).
    /// </summary>
    private static GameServer? StartEmbedded(DataFolder folder, string address, ILogger log, bool instantAds)
    {
        GameServerOptions settings;
        try { settings = GameServerOptions.FromSettingsFile(); }
        catch (Exception e)
        {
            log.Error("内置服务器无法启动, 本次无网络: " + e.Message);
            return null;
        }
        // The game's own server keeps its data in the data folder, whatever a shared server is configured with.
        settings.Database = null;
        settings.DataDir = folder.PathOf(ServerFolder);
        settings.ContentDir = DirectoryTextAssets.FindContentRoot();
        settings.MinimumLogLevel = LogLevel.Warning;
        var serverLog = new GameLogProvider(log) { StartFailureIsExpected = true };
        settings.ConfigureLogging = b => b.AddProvider(serverLog);
        settings.Urls = address;
        // Adverts that finish at once (scripts) may finish their ad sessions at once, on this server only.
        settings.InstantAds = instantAds;
        // Another program may take the port between the choice and the start: that failure has a way out.
        try { return GameServer.StartAsync(settings).GetAwaiter().GetResult(); }
        catch (IOException e)
        {
            log.Warning($"端口已被占用, 内置服务器改用空闲端口: {e.Message}");
        }
        catch (Exception e)
        {
            log.Error("内置服务器无法启动, 本次无网络: " + e.Message);
            return null;
        }
        serverLog.StartFailureIsExpected = false;
        settings.Urls = "http://127.0.0.1:" + FreePort();
        try { return GameServer.StartAsync(settings).GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            log.Error("内置服务器无法启动, 本次无网络: " + e.Message);
            return null;
        }
    }

    /// <summary>A request's address at the server's real one, when it had to move off the announced port.</summary>
    private string ResolveUrl(string url)
    {
        var actual = _actualBase;
        return actual != null && BaseUrl != null && actual != BaseUrl && url.StartsWith(BaseUrl, StringComparison.Ordinal)
            ? actual + url[BaseUrl.Length..]
            : url;
    }

    private static bool PortIsFree(int port)
    {
        try
        {
            var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            probe.Stop();
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>One embedded server start at a time on this machine: a lock file in the temporary folder.</summary>
    private static class PortChoice
    {
        private static readonly string LockFile = Path.Combine(Path.GetTempPath(), "fortunemerge-embedded-port.lock");

        /// <summary>The turn (dispose to pass it on), or null when the lock cannot be had: then the race is run.</summary>
        public static IDisposable? Take(ILogger log)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (true)
            {
                try
                {
                    return new FileStream(LockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                }
                catch (IOException) when (DateTime.UtcNow < deadline) { Thread.Sleep(15); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning("无法协调内置服务器端口: " + e.Message);
                    return null;
                }
            }
        }
    }

    /// <summary>A port nobody listens on now (the system's choice).</summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try { return ((IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }

    /// <summary>Points a run's configuration at this server (the game's build setting otherwise).</summary>
    public void ConfigureConfig(Config config)
    {
        if (BaseUrl == null) return;
        config.serverType = ServerType.Custom;
        config.customServerUrl = BaseUrl;
    }

    /// <summary>Gives the host the WeChat stand-in's secret and the device its reachability; the run's "network" verb finds it.</summary>
    public void Attach(Host host)
    {
        // The stand-in signs with the secret that comes with the server's start: its maker waits for that (it is
        // long known when the login panel first asks whether WeChat is there).
        var platform = NetPlatform.For(host);
        platform.MakeActivity = h =>
        {
            var secret = Ready.Wait(TimeSpan.FromSeconds(10)) ? Ready.Result : null;
            return DesktopWechatHost.FromAssets(h, secret);
        };
        // The embedded server's requests go once it listens; another server's once it has been looked at.
        platform.ServerReady = Embedded ? _listening.Task : Ready;
        platform.ResolveUrl = ResolveUrl;
        if (host.Device is SystemDevice device)
        {
            if (Reachability != null) Reachability.Drive(r => device.Reachability = r);
            else device.Reachability = Engine.Platform.Reachability.NotReachable;
        }
        host.State.Set(typeof(DesktopNetwork), this);
    }

    /// <summary>The script verb "network on|off": switches the network of the script's run.</summary>
    internal static void SetNetwork(ScriptContext context, IReadOnlyList<string> args)
    {
        if (!context.Expect(args, 1, "network on|off")) return;
        if (context.Host.State.Find(typeof(DesktopNetwork)) is not DesktopNetwork network)
        {
            context.Fail("this run has no network");
            return;
        }
        network.SwitchNetwork(context, args[0]);
    }

    private void SwitchNetwork(ScriptContext context, string onOff)
    {
        var args = new[] { onOff };
        if (args[0] is not ("on" or "off"))
        {
            context.Fail("network on|off, not " + args[0]);
            return;
        }
        if (Reachability == null)
        {
            if (args[0] == "on") context.Fail("this run has no server (--server none)");
            return;
        }
        Reachability.ForcedOff = args[0] == "off";
    }

    private Task? _stopping;
    private readonly object _stopGate = new();

    /// <summary>
    /// Starts stopping the network on a worker, once the game has said and sent what it had to on its way out:
    /// the window closes meanwhile. Any thread, once; <see cref="Dispose"/> waits for it.
    /// </summary>
    public void BeginStop()
    {
        lock (_stopGate) _stopping ??= Task.Run(Stop);
    }

    public void Dispose()
    {
        BeginStop();
        _stopping!.GetAwaiter().GetResult();
    }

    private void Stop()
    {
        // A start still under way is let finish, so nothing keeps running after the run.
        try { Ready.Wait(TimeSpan.FromSeconds(30)); }
        catch (AggregateException) { }
        Reachability?.Dispose();
        try
        {
            if (_server?.GetAwaiter().GetResult() is { } server) server.StopAsync(StopTimeout).GetAwaiter().GetResult();
        }
        catch (Exception e) { _log.Error("内置服务器关闭失败: " + e.Message); }
    }

    /// <summary>How long the embedded server's requests under way are given when it stops (the game's own are answered by then).</summary>
    public static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The server's log lines in the game's log.</summary>
    private sealed class GameLogProvider(ILogger to) : ILoggerProvider
    {
        public ILogger To => to;

        /// <summary>While set, the host's start-up failure is a warning: the caller tries another port.</summary>
        public volatile bool StartFailureIsExpected;

        public ILogger CreateLogger(string categoryName) => new GameLogger(this, categoryName);
        public void Dispose() { }

        private sealed class GameLogger(GameLogProvider provider, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel)) return;
                var line = "服务器: " + formatter(state, exception) + (exception != null ? " " + exception.Message : "");
                var expected = provider.StartFailureIsExpected && category.StartsWith("Microsoft.Extensions.Hosting", StringComparison.Ordinal);
                var level = logLevel >= LogLevel.Error && !expected ? LogLevel.Error : LogLevel.Warning;
                provider.To.Write(level, line);
            }
        }
    }
}
