using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server;

/// <summary>The standalone server: dotnet run --project src/Server -- --urls http://127.0.0.1:9005 --data-dir DIR</summary>
public static class Program
{
    private const string Usage = """
        FortuneMerge game server
          --urls URL[;URL]     where to listen (default http://127.0.0.1:9005; loopback only unless --allow-remote)
          --data-dir DIR       folder of the database (default ./data)
          --content-dir DIR    the game's content folder with Form/ (default: found beside or above the program)
          --settings FILE      settings file (default serversettings.json beside the program)
          --time-zone ID       zone of the daily resets (default from the settings, Asia/Shanghai)
          --log-level LEVEL    trace, debug, information, warning or error (debug logs every request)
          --allow-remote       allow listening on addresses other than loopback
          --wechat-dev         run the WeChat stand-in with the well-known development secret (loopback only), so a
                               game on this machine started with --server can sign in with WeChat
        The WeChat stand-in's secret comes from the settings file or the environment variable FORTUNEMERGE_WECHAT_SECRET;
        without either, one is made at the first start and kept in the data folder (readable by its user only).
        """;

    public static async Task<int> Main(string[] args)
    {
        var parsed = Parse(args);
        if (parsed is null)
        {
            Console.Error.WriteLine(Usage);
            return args.Contains("--help") || args.Contains("-h") ? 0 : 2;
        }

        var options = GameServerOptions.FromSettingsFile(parsed.GetValueOrDefault("--settings"));
        options.Urls = parsed.GetValueOrDefault("--urls") ?? "http://127.0.0.1:9005";
        options.DataDir = parsed.GetValueOrDefault("--data-dir") ?? "data";
        options.ContentDir = parsed.GetValueOrDefault("--content-dir");
        options.AllowRemote = parsed.ContainsKey("--allow-remote");
        if (parsed.ContainsKey("--wechat-dev")) options.WechatDevelopmentMode = true;
        if (parsed.GetValueOrDefault("--time-zone") is { } zone) options.TimeZone = zone;
        if (parsed.GetValueOrDefault("--log-level") is { } level)
        {
            if (!Enum.TryParse<LogLevel>(level, ignoreCase: true, out var parsedLevel))
            {
                Console.Error.WriteLine($"Unknown log level {level}.");
                return 2;
            }
            options.MinimumLogLevel = parsedLevel;
        }

        GameServer server;
        try
        {
            server = await GameServer.StartAsync(options);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or TimeZoneNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine("The server could not start: " + e.Message);
            return 1;
        }
        await server.WaitForShutdownAsync();
        await server.DisposeAsync();
        return 0;
    }

    private static Dictionary<string, string?>? Parse(string[] args)
    {
        string[] valued = ["--urls", "--data-dir", "--content-dir", "--settings", "--time-zone", "--log-level"];
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "--allow-remote" or "--wechat-dev") result[a] = null;
            else if (valued.Contains(a) && i + 1 < args.Length) result[a] = args[++i];
            else return null;
        }
        return result;
    }
}
