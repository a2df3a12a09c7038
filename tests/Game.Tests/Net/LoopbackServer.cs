using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Server;

namespace FortuneMerge.Game.Tests.Net;

/// <summary>The real game server on a free loopback port over a temporary data folder and the shipped tables.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    public const string Secret = "net-tests-secret-0123456789";

    private readonly GameServerOptions _options;
    private GameServer? _server;

    private LoopbackServer(GameServerOptions options) => _options = options;

    /// <summary>The base URL, "http://127.0.0.1:PORT/pavro/"; it stays the same across restarts.</summary>
    public string BaseUrl { get; private set; } = "";

    public bool IsRunning => _server != null;

    public static async Task<LoopbackServer> StartAsync(Action<GameServerOptions>? configure = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fm-net-tests", Guid.NewGuid().ToString("N"));
        var s = new LoopbackServer(new GameServerOptions
        {
            DataDir = dir,
            ContentDir = ShippedContent.Root,
            WechatTokenSecret = Secret,
            AdSigningKey = "loopback-ad-key-0123456789",
            // The simulated videos of the tests have no count-down: their sessions finish at once.
            InstantAds = true,
            DurableCommits = false,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            Random = new Random(3),
        });
        configure?.Invoke(s._options);
        await s.RestartAsync();
        return s;
    }

    public async Task StopAsync()
    {
        if (_server == null) return;
        await _server.StopAsync();
        _server = null;
    }

    /// <summary>Starts again on the same port and data folder (stopping first when running).</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        _server = await GameServer.StartAsync(_options);
        if (BaseUrl.Length == 0)
        {
            BaseUrl = _server.BaseUrl;
            _options.Urls = _server.Address;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try { Directory.Delete(_options.DataDir, recursive: true); }
        catch (IOException) { }
    }
}
