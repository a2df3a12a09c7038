using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server;

/// <summary>Everything the server is started with. <see cref="FromSettingsFile"/> reads the shipped
/// settings file; a host may then change any value before <see cref="GameServer.StartAsync"/>.</summary>
public sealed class GameServerOptions
{
    public const string SettingsFileName = "serversettings.json";
    public const string SecretVariable = "FORTUNEMERGE_WECHAT_SECRET";
    public const string DatabaseVariable = "FORTUNEMERGE_DATABASE";

    /// <summary>Folder of the SQLite database and its lock file; created when missing.</summary>
    public string DataDir { get; set; } = "data";
    /// <summary>Null (or "sqlite"): SQLite in <see cref="DataDir"/>. A postgres:// URL or an Npgsql connection
    /// string: that PostgreSQL database, which several servers may share.</summary>
    public string? Database { get; set; }
    /// <summary>How long a server trusts a session it has looked up before it asks the database again: a
    /// session ended through another server of the same database stops working here within this time.</summary>
    public TimeSpan SessionCacheTime { get; set; } = TimeSpan.FromMinutes(1);
    /// <summary>The game's content folder (with Form/); found beside or above the program when null.</summary>
    public string? ContentDir { get; set; }
    /// <summary>Where to listen, ";"-separated. Port 0 picks a free port (see <see cref="GameServer.Address"/>).</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";
    /// <summary>Without it the server refuses any address other than loopback.</summary>
    public bool AllowRemote { get; set; }
    /// <summary>Addresses of reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed, so that
    /// the per-address limits and the cookie's Secure flag see the player, not the proxy. Empty: none.</summary>
    public IList<string> TrustedProxies { get; set; } = [];
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    /// <summary>The zone whose midnight starts a new day for daily rules.</summary>
    public string TimeZone { get; set; } = "Asia/Shanghai";
    /// <summary>The secret our WeChat stand-in signs its tokens with (at least 16 bytes).</summary>
    public string? WechatTokenSecret { get; set; }
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);
    public int MaxBodyBytes { get; set; } = 8 * 1024;
    public int AccountRequestsPerSecond { get; set; } = 20;
    public int AccountBurst { get; set; } = 60;
    public int AddressRequestsPerSecond { get; set; } = 20;
    public int AddressBurst { get; set; } = 100;
    public int InviteeReward { get; set; } = 500;
    public int InviterReward { get; set; } = 1000;
    public int CoinBubbleMin { get; set; } = 20;
    public int CoinBubbleMax { get; set; } = 100;
    public float OutputProportion { get; set; } = 1f;
    /// <summary>Diamonds a full set of coin-bag chips is exchanged for.</summary>
    public int CoinBagExchangeReward { get; set; } = 5000;
    /// <summary>Fortune level → diamonds of its level-up reward, used when the fortune table has no "unlockPrize";
    /// null gives levels 3 to 50, 100 diamonds at level 3 and 50 more per level.</summary>
    public IDictionary<int, int>? LevelUpRewards { get; set; }
    /// <summary>Sync every commit to disk; off, a power cut may lose the last moments but never corrupts.</summary>
    public bool DurableCommits { get; set; } = true;
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;
    /// <summary>Replaces the console log (e.g. to route the lines into the host's own log).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
    /// <summary>The draw source for prizes; tests fix a seed.</summary>
    public Random? Random { get; set; }

    /// <summary>Options from the settings file (by default the one beside the program), with the WeChat
    /// secret and the database taken from the environment variables <see cref="SecretVariable"/> and
    /// <see cref="DatabaseVariable"/> when those are set (so a password need not sit in a file).</summary>
    public static GameServerOptions FromSettingsFile(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, SettingsFileName);
        var options = new GameServerOptions();
        if (File.Exists(path))
        {
            var file = JsonSerializer.Deserialize<SettingsFile>(File.ReadAllText(path), new JsonSerializerOptions
            {
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            }) ?? new SettingsFile();
            file.ApplyTo(options);
        }
        var secret = Environment.GetEnvironmentVariable(SecretVariable);
        if (!string.IsNullOrEmpty(secret)) options.WechatTokenSecret = secret;
        var database = Environment.GetEnvironmentVariable(DatabaseVariable);
        if (!string.IsNullOrEmpty(database)) options.Database = database;
        return options;
    }

    private sealed class SettingsFile
    {
        public string? WechatTokenSecret { get; set; }
        public string? Database { get; set; }
        public double? SessionCacheSeconds { get; set; }
        public List<string>? TrustedProxies { get; set; }
        public string? TimeZone { get; set; }
        public double? SessionLifetimeDays { get; set; }
        public int? MaxBodyBytes { get; set; }
        public int? AccountRequestsPerSecond { get; set; }
        public int? AccountBurst { get; set; }
        public int? AddressRequestsPerSecond { get; set; }
        public int? AddressBurst { get; set; }
        public int? InviteeReward { get; set; }
        public int? InviterReward { get; set; }
        public int? CoinBubbleMin { get; set; }
        public int? CoinBubbleMax { get; set; }
        public float? OutputProportion { get; set; }
        public int? CoinBagExchangeReward { get; set; }
        public Dictionary<int, int>? LevelUpRewards { get; set; }
        public bool? DurableCommits { get; set; }

        public void ApplyTo(GameServerOptions o)
        {
            if (WechatTokenSecret is not null) o.WechatTokenSecret = WechatTokenSecret;
            if (Database is not null) o.Database = Database;
            if (TrustedProxies is not null) o.TrustedProxies = TrustedProxies;
            if (SessionCacheSeconds is { } cache) o.SessionCacheTime = TimeSpan.FromSeconds(Math.Max(0, cache));
            if (TimeZone is not null) o.TimeZone = TimeZone;
            if (SessionLifetimeDays is { } days) o.SessionLifetime = TimeSpan.FromDays(days);
            o.MaxBodyBytes = MaxBodyBytes ?? o.MaxBodyBytes;
            o.AccountRequestsPerSecond = AccountRequestsPerSecond ?? o.AccountRequestsPerSecond;
            o.AccountBurst = AccountBurst ?? o.AccountBurst;
            o.AddressRequestsPerSecond = AddressRequestsPerSecond ?? o.AddressRequestsPerSecond;
            o.AddressBurst = AddressBurst ?? o.AddressBurst;
            o.InviteeReward = InviteeReward ?? o.InviteeReward;
            o.InviterReward = InviterReward ?? o.InviterReward;
            o.CoinBubbleMin = CoinBubbleMin ?? o.CoinBubbleMin;
            o.CoinBubbleMax = CoinBubbleMax ?? o.CoinBubbleMax;
            o.OutputProportion = OutputProportion ?? o.OutputProportion;
            o.CoinBagExchangeReward = CoinBagExchangeReward ?? o.CoinBagExchangeReward;
            if (LevelUpRewards is not null) o.LevelUpRewards = LevelUpRewards;
            o.DurableCommits = DurableCommits ?? o.DurableCommits;
        }
    }
}
