/*
 * Reads the command line, starts one game server from it and keeps the process alive until that
 * server stops. Main declares the options, parses the arguments once and leaves early with 2 when
 * they are wrong. Otherwise it invokes the parse result, which runs the action set on the root
 * command. That action lays the command line's values over the settings file, starts the server,
 * waits for its shutdown and disposes it. The number it returns becomes the exit code.
 */
using System.CommandLine;
using FortuneMerge.Logging;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server;

/// <summary>The standalone server: dotnet run --project src/Server -- --urls http://127.0.0.1:9005 --data-dir DIR
/// (or --database postgres://… for a database several servers share). It logs to the console and to
/// <see cref="LogFileName"/> in the data folder, rolling over as the game's log does. Exit codes: 0 stopped,
/// 1 could not start, 2 a bad command line.</summary>
public static class Program
{
    public const string LogFileName = "server-log.txt";

    public static async Task<int> Main(string[] args)
    {
        var urls = new Option<string>("--urls")
        {
            Description = "where to listen, ';'-separated (port 0 picks a free one); loopback only unless --allow-remote",
            DefaultValueFactory = _ => "http://127.0.0.1:9005",
        };
        // Nullable and without a default, like the other string? options: null means the option
        // was not given, which the action needs to know before it overwrites a setting.
        var database = new Option<string?>("--database")
        {
            Description = "sqlite (in --data-dir, the default) or a PostgreSQL URL postgres://user@host:port/database that several " +
                          $"servers may share; also read from {GameServerOptions.DatabaseVariable} or the settings file",
        };
        // The default is a relative path, so it depends on the directory the process is started
        // in. The log file goes to the same folder, also when the database is PostgreSQL.
        var dataDir = new Option<string>("--data-dir") { Description = "folder of the SQLite database", DefaultValueFactory = _ => "data" };
        var contentDir = new Option<string?>("--content-dir") { Description = "the game's content folder with Form/ (default: found beside or above the program)" };
        var settings = new Option<string?>("--settings") { Description = $"settings file (default {GameServerOptions.SettingsFileName} beside the program)" };
        var timeZone = new Option<string?>("--time-zone") { Description = "zone of the daily resets (default from the settings, Asia/Shanghai)" };
        var logLevel = new Option<LogLevel>("--log-level")
        {
            Description = "trace, debug, information, warning or error (debug logs every request)",
            DefaultValueFactory = _ => LogLevel.Information,
        };
        var adminUrls = new Option<string?>("--admin-urls")
        {
            Description = "where the operators' web console listens, e.g. http://127.0.0.1:9006 (off unless given; loopback only unless " +
                          "--allow-remote); never on --urls",
        };
        var allowRemote = new Option<bool>("--allow-remote") { Description = "allow listening on addresses other than loopback" };
        var wechatDev = new Option<bool>("--wechat-dev")
        {
            Description = "run the WeChat stand-in with the well-known development secret (loopback only), so a game on this machine " +
                          "started with --server can sign in with WeChat",
        };

        var root = new RootCommand(
            "FortuneMerge game server. The WeChat stand-in's secret comes from the settings file or the environment variable " +
            $"{GameServerOptions.SecretVariable}; without either, one is made at the first start and kept in the data folder " +
            "(servers sharing a PostgreSQL database need it configured). GET /healthz answers while the database does, /metrics is for Prometheus, " +
            $"{GameServer.OpenApiPath} describes the protocol.")
        {
            urls, database, dataDir, contentDir, settings, timeZone, logLevel, allowRemote, wechatDev, adminUrls,
        };
        var parsed = root.Parse(args);
        // Checked before the action runs, so that a command line that does not parse gives 2 and
        // not the 1 of a failed start. For example, --log-level loud is no LogLevel and ends here,
        // while --time-zone takes any text and a bad zone shows only later.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("See --help for the options.");
            return 2;
        }

        // The action is looked up when the parse result is invoked, so it may be set after Parse.
        // With --help the help runs in its place and no server starts.
        root.SetAction(async (result, cancel) =>
        {
            GameServer server;
            // The same lines as the game's log: console and a rolling file, one format.
            using var log = new ConsoleFileLoggerProvider(Path.Combine(result.GetValue(dataDir)!, LogFileName),
                console: true, ConsoleFileLoggerProvider.DefaultMaxFileBytes, ConsoleFileLoggerProvider.DefaultMaxFiles);
            try
            {
                // The settings come first because the lines below overwrite them. Urls, DataDir,
                // ContentDir, AllowRemote and MinimumLogLevel are replaced even when their option
                // is absent, by its default, null or false; Database, AdminUrls and TimeZone
                // change only when given.
                var options = GameServerOptions.FromSettingsFile(result.GetValue(settings));
                options.Urls = result.GetValue(urls)!;
                options.DataDir = result.GetValue(dataDir)!;
                if (result.GetValue(database) is { } db) options.Database = db;
                options.ContentDir = result.GetValue(contentDir);
                options.AllowRemote = result.GetValue(allowRemote);
                if (result.GetValue(adminUrls) is { } admin) options.AdminUrls = admin;
                // The switch can only turn the mode on: leaving it out keeps what the options
                // already hold.
                if (result.GetValue(wechatDev)) options.WechatDevelopmentMode = true;
                if (result.GetValue(timeZone) is { } zone) options.TimeZone = zone;
                options.MinimumLogLevel = result.GetValue(logLevel);
                options.ConfigureLogging = b => b.AddProvider(log);
                server = await GameServer.StartAsync(options, cancel);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or TimeZoneNotFoundException
                                          or InvalidDataException or System.Text.Json.JsonException)
            {
                Console.Error.WriteLine("The server could not start: " + e.Message);
                return 1;
            }
            await server.WaitForShutdownAsync();
            // The server is disposed before the log provider, whose using ends with the action, so
            // lines written during disposal still reach the console and the file.
            await server.DisposeAsync();
            return 0;
        });
        // The web host handles Ctrl+C and SIGTERM itself and shuts down in order.
        return await parsed.InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });
    }
}
