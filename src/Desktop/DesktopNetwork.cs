using System.Net.Sockets;
using System.Net;
using FortuneMerge.Desktop.Scripting;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Platform.Wechat;
using FortuneMerge.Platform;
using FortuneMerge.Server;
using Microsoft.Extensions.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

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
    private const string AnyPortUrl = "http://127.0.0.1:0";
    public const string ServerFolder = "server";

    private readonly GameServer? _server;
    private readonly string? _tokenSecret;

    private DesktopNetwork(string? baseUrl, GameServer? server, string? tokenSecret, ServerReachability? reach)
    {
        BaseUrl = baseUrl;
        _server = server;
        _tokenSecret = tokenSecret;
        Reachability = reach;
    }

    /// <summary>The server's base URL, or null when the run has no server.</summary>
    public string? BaseUrl { get; }

    public ServerReachability? Reachability { get; }

    public bool Embedded => _server != null;

    public static DesktopNetwork Start(DesktopOptions options, DataFolder folder)
    {
        var settings = GameServerOptions.FromSettingsFile();
        if (options.NoServer)
        {
            Log.Info("不连接服务器 (--server none)");
            return new DesktopNetwork(null, null, null, null);
        }

        GameServer? server = null;
        var baseUrl = options.ServerUrl;
        if (baseUrl == null)
        {
            server = StartEmbedded(settings, folder);
            baseUrl = server?.BaseUrl;
        }
        if (baseUrl == null) return new DesktopNetwork(null, null, null, null);

        var reach = new ServerReachability(baseUrl) { ForcedOff = options.Offline };
        // Known before the first frame, so the login decision reads the truth.
        reach.CheckNowAsync().GetAwaiter().GetResult();
        reach.Start();
        Log.Info($"服务器: {baseUrl}{(server != null ? " (内置)" : "")}{(options.Offline ? ", 网络关闭 (--offline)" : "")}");
        // The WeChat stand-in signs for the server of this process, or for one that says it runs the stand-in
        // in development mode; for any other it is not offered.
        var secret = server != null ? server.InProcessWechatSecret : DevelopmentStandIn(baseUrl);
        return new DesktopNetwork(baseUrl, server, secret, reach);
    }

    /// <summary>The development secret when the server's /health says its stand-in runs in development mode.</summary>
    private static string? DevelopmentStandIn(string baseUrl)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var text = http.GetStringAsync(new Uri(new Uri(baseUrl), "/health")).GetAwaiter().GetResult();
            using var health = System.Text.Json.JsonDocument.Parse(text);
            if (health.RootElement.TryGetProperty("wechat_stand_in", out var mode) && mode.GetString() == "development")
                return Protocol.WechatTokenSigner.DevelopmentSecret;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Warning("服务器状态读取失败: " + e.Message);
        }
        Log.Info("该服务器不接受本机微信替身，微信登录不可用");
        return null;
    }

    private static GameServer? StartEmbedded(GameServerOptions settings, DataFolder folder)
    {
        // The game's own server keeps its data in the data folder, whatever a shared server is configured with.
        settings.Database = null;
        settings.DataDir = folder.PathOf(ServerFolder);
        settings.ContentDir = DirectoryTextAssets.FindContentRoot();
        settings.MinimumLogLevel = LogLevel.Warning;
        var logs = new GameLogProvider();
        settings.ConfigureLogging = b => b.AddProvider(logs);
        // A taken port is found before the server tries it, so its own start-up error stays out of the log.
        var urls = PortIsFree(EmbeddedPort) ? new[] { EmbeddedUrl, AnyPortUrl } : new[] { AnyPortUrl };
        if (urls.Length == 1) Log.Warning($"端口 {EmbeddedPort} 已被占用, 内置服务器改用空闲端口");
        foreach (var url in urls)
        {
            settings.Urls = url;
            // Another program may take the port between the probe and the start: that failure has a way out.
            logs.StartFailureIsExpected = url == EmbeddedUrl;
            try { return GameServer.StartAsync(settings).GetAwaiter().GetResult(); }
            catch (IOException e) when (url == EmbeddedUrl)
            {
                Log.Warning($"端口 {EmbeddedPort} 已被占用, 内置服务器改用空闲端口: {e.Message}");
            }
            catch (Exception e)
            {
                Log.Error("内置服务器无法启动, 本次无网络: " + e.Message);
                return null;
            }
        }
        return null;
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
        DesktopWechatHost.Install(host, _tokenSecret);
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

    public void Dispose()
    {
        Reachability?.Dispose();
        try { _server?.StopAsync().GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Error("内置服务器关闭失败: " + e.Message); }
    }

    /// <summary>The server's log lines in the game's log.</summary>
    private sealed class GameLogProvider : ILoggerProvider
    {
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
                if (logLevel >= LogLevel.Error && !expected) Engine.Log.Error(line);
                else Engine.Log.Warning(line);
            }
        }
    }
}
