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
    public const string AdKeyVariable = "FORTUNEMERGE_AD_KEY";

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
    /// <summary>Where the operators' console listens, ";"-separated; null or empty: no console. Never the players' listener.</summary>
    public string? AdminUrls { get; set; }
    /// <summary>How long an operator's sign-in lasts.</summary>
    public TimeSpan ConsoleSessionLifetime { get; set; } = TimeSpan.FromHours(8);
    /// <summary>How often the server writes its heartbeat and takes up table versions other servers loaded.</summary>
    public TimeSpan BeatInterval { get; set; } = TimeSpan.FromSeconds(15);
    /// <summary>Without it the server refuses any address other than loopback.</summary>
    public bool AllowRemote { get; set; }
    /// <summary>Addresses of reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed, so that
    /// the per-address limits and the cookie's Secure flag see the player, not the proxy. Empty: none.</summary>
    public IList<string> TrustedProxies { get; set; } = [];
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    /// <summary>The zone whose midnight starts a new day for daily rules.</summary>
    public string TimeZone { get; set; } = "Asia/Shanghai";
    /// <summary>The secret our WeChat stand-in signs its tokens with (at least 16 bytes). Left unset, one is made
    /// at the first start and kept in the data folder, readable by its user only.</summary>
    public string? WechatTokenSecret { get; set; }
    /// <summary>Use the well-known development secret instead (loopback only), so that a game started on this
    /// machine with --server may sign its stand-in tokens.</summary>
    public bool WechatDevelopmentMode { get; set; }
    /// <summary>The key the ad service signs video completions with (at least 16 characters). Left unset, one is made
    /// at the first start and kept in the data folder, readable by its user only.</summary>
    public string? AdSigningKey { get; set; }
    /// <summary>Seconds a rewarded video runs before its ad session may be finished.</summary>
    public int RewardedVideoSeconds { get; set; } = 15;
    /// <summary>Development only (loopback): ad sessions may be finished at once, for scripted runs with instant adverts.</summary>
    public bool InstantAds { get; set; }
    /// <summary>How long a video's completion may wait for the reward it pays.</summary>
    public int AdCompletionMinutes { get; set; } = 5;
    /// <summary>How often expired sessions and per-day rows past their use are removed.</summary>
    public TimeSpan HousekeepingInterval { get; set; } = TimeSpan.FromHours(1);
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);
    public int MaxBodyBytes { get; set; } = 8 * 1024;
    /// <summary>The largest cloud save a <c>save_put</c> body may carry; a larger one is refused with 413 and nothing kept.</summary>
    public int MaxCloudSaveBytes { get; set; } = 256 * 1024;
    public int AccountRequestsPerSecond { get; set; } = 20;
    public int AccountBurst { get; set; } = 60;
    public int AddressRequestsPerSecond { get; set; } = 20;
    /// <summary>Large enough for an internet cafe whose players all start at once behind one address.</summary>
    public int AddressBurst { get; set; } = 300;
    public int DeviceLoginsPerSecond { get; set; } = 1;
    public int DeviceLoginBurst { get; set; } = 10;

    /// <summary>The period the "per second" limits refill over (tests stretch it to make a refusal certain).</summary>
    public TimeSpan LimitPeriod { get; set; } = TimeSpan.FromSeconds(1);
    /// <summary>The Retry-After of a 503 answered while the database does not answer.</summary>
    public TimeSpan OutageRetryAfter { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>Failed requests are logged one line per kind of failure and this interval, with a count.</summary>
    public TimeSpan FailureLogInterval { get; set; } = TimeSpan.FromMinutes(1);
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
    /// <summary>The quick player that bounds level claims earns this many times its board's production; 0 derives
    /// it from the tables (the fastest honest income with a slack).</summary>
    public double HonestPaceMargin { get; set; } = Rules.HonestPace.DerivedMargin;
    /// <summary>An inviter is paid once its invitee has claimed this fortune level.</summary>
    public int InviterPayLevel { get; set; } = 10;
    /// <summary>At most this many invitees pay their inviter per server day.</summary>
    public int PaidInvitesPerDay { get; set; } = 3;
    /// <summary>An invitee counts for its inviter only once it is this old and has logged in on this many server days.</summary>
    public TimeSpan InviteeMinAge { get; set; } = TimeSpan.FromDays(1);
    public int InviteeLoginDays { get; set; } = 2;
    /// <summary>New accounts one client address may make per server day (an internet cafe shares one address).</summary>
    public int NewAccountsPerAddressPerDay { get; set; } = 200;
    /// <summary>Sync every commit to disk; off, a power cut may lose the last moments but never corrupts.</summary>
    public bool DurableCommits { get; set; } = true;
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;
    /// <summary>Replaces the console log (e.g. to route the lines into the host's own log).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
    /// <summary>Puts a layer around the opened store (tests make it fail on demand).</summary>
    internal Func<Storage.IGameStore, Storage.IGameStore>? WrapStore { get; set; }
    /// <summary>The container checks at its build that every service's parts resolve (tests; it costs the start time).</summary>
    internal bool ValidateServices { get; set; }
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
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), ServerJson.Default.SettingsFile) ?? new SettingsFile();
            file.ApplyTo(options);
        }
        var secret = Environment.GetEnvironmentVariable(SecretVariable);
        if (!string.IsNullOrEmpty(secret)) options.WechatTokenSecret = secret;
        var adKey = Environment.GetEnvironmentVariable(AdKeyVariable);
        if (!string.IsNullOrEmpty(adKey)) options.AdSigningKey = adKey;
        var database = Environment.GetEnvironmentVariable(DatabaseVariable);
        if (!string.IsNullOrEmpty(database)) options.Database = database;
        return options;
    }

    internal sealed class SettingsFile
    {
        public string? WechatTokenSecret { get; set; }
        public string? Database { get; set; }
        public string? AdSigningKey { get; set; }
        public int? RewardedVideoSeconds { get; set; }
        public int? AdCompletionMinutes { get; set; }
        public bool? InstantAds { get; set; }
        public double? SessionCacheSeconds { get; set; }
        public List<string>? TrustedProxies { get; set; }
        public bool? WechatDevelopmentMode { get; set; }
        public string? TimeZone { get; set; }
        public double? SessionLifetimeDays { get; set; }
        public int? MaxBodyBytes { get; set; }
        public int? MaxCloudSaveBytes { get; set; }
        public int? AccountRequestsPerSecond { get; set; }
        public int? AccountBurst { get; set; }
        public int? AddressRequestsPerSecond { get; set; }
        public int? AddressBurst { get; set; }
        public int? DeviceLoginsPerSecond { get; set; }
        public int? DeviceLoginBurst { get; set; }
        public int? InviteeReward { get; set; }
        public int? InviterReward { get; set; }
        public int? CoinBubbleMin { get; set; }
        public int? CoinBubbleMax { get; set; }
        public float? OutputProportion { get; set; }
        public int? CoinBagExchangeReward { get; set; }
        public Dictionary<int, int>? LevelUpRewards { get; set; }
        public bool? DurableCommits { get; set; }
        public double? HonestPaceMargin { get; set; }
        public int? InviterPayLevel { get; set; }
        public int? PaidInvitesPerDay { get; set; }
        public double? InviteeMinAgeHours { get; set; }
        public int? InviteeLoginDays { get; set; }
        public double? OutageRetryAfterSeconds { get; set; }
        public double? FailureLogIntervalSeconds { get; set; }
        public int? NewAccountsPerAddressPerDay { get; set; }
        public string? AdminUrls { get; set; }
        public double? BeatSeconds { get; set; }

        public void ApplyTo(GameServerOptions o)
        {
            if (WechatTokenSecret is not null) o.WechatTokenSecret = WechatTokenSecret;
            if (Database is not null) o.Database = Database;
            if (AdSigningKey is not null) o.AdSigningKey = AdSigningKey;
            o.RewardedVideoSeconds = RewardedVideoSeconds ?? o.RewardedVideoSeconds;
            o.AdCompletionMinutes = AdCompletionMinutes ?? o.AdCompletionMinutes;
            o.InstantAds = InstantAds ?? o.InstantAds;
            if (TrustedProxies is not null) o.TrustedProxies = TrustedProxies;
            if (SessionCacheSeconds is { } cache) o.SessionCacheTime = TimeSpan.FromSeconds(Math.Max(0, cache));
            o.WechatDevelopmentMode = WechatDevelopmentMode ?? o.WechatDevelopmentMode;
            if (TimeZone is not null) o.TimeZone = TimeZone;
            if (SessionLifetimeDays is { } days) o.SessionLifetime = TimeSpan.FromDays(days);
            o.MaxBodyBytes = MaxBodyBytes ?? o.MaxBodyBytes;
            o.MaxCloudSaveBytes = MaxCloudSaveBytes ?? o.MaxCloudSaveBytes;
            o.AccountRequestsPerSecond = AccountRequestsPerSecond ?? o.AccountRequestsPerSecond;
            o.AccountBurst = AccountBurst ?? o.AccountBurst;
            o.AddressRequestsPerSecond = AddressRequestsPerSecond ?? o.AddressRequestsPerSecond;
            o.AddressBurst = AddressBurst ?? o.AddressBurst;
            o.DeviceLoginsPerSecond = DeviceLoginsPerSecond ?? o.DeviceLoginsPerSecond;
            o.DeviceLoginBurst = DeviceLoginBurst ?? o.DeviceLoginBurst;
            o.InviteeReward = InviteeReward ?? o.InviteeReward;
            o.InviterReward = InviterReward ?? o.InviterReward;
            o.CoinBubbleMin = CoinBubbleMin ?? o.CoinBubbleMin;
            o.CoinBubbleMax = CoinBubbleMax ?? o.CoinBubbleMax;
            o.OutputProportion = OutputProportion ?? o.OutputProportion;
            o.CoinBagExchangeReward = CoinBagExchangeReward ?? o.CoinBagExchangeReward;
            if (LevelUpRewards is not null) o.LevelUpRewards = LevelUpRewards;
            o.DurableCommits = DurableCommits ?? o.DurableCommits;
            o.HonestPaceMargin = HonestPaceMargin ?? o.HonestPaceMargin;
            o.InviterPayLevel = InviterPayLevel ?? o.InviterPayLevel;
            o.PaidInvitesPerDay = PaidInvitesPerDay ?? o.PaidInvitesPerDay;
            if (InviteeMinAgeHours is { } age) o.InviteeMinAge = TimeSpan.FromHours(Math.Max(0, age));
            o.InviteeLoginDays = InviteeLoginDays ?? o.InviteeLoginDays;
            if (OutageRetryAfterSeconds is { } retry) o.OutageRetryAfter = TimeSpan.FromSeconds(Math.Max(1, retry));
            if (FailureLogIntervalSeconds is { } interval) o.FailureLogInterval = TimeSpan.FromSeconds(Math.Max(1, interval));
            o.NewAccountsPerAddressPerDay = NewAccountsPerAddressPerDay ?? o.NewAccountsPerAddressPerDay;
            if (AdminUrls is not null) o.AdminUrls = AdminUrls;
            if (BeatSeconds is { } beat) o.BeatInterval = TimeSpan.FromSeconds(Math.Max(1, beat));
        }
    }
}
