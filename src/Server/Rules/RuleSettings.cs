using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>The numbers behind the rules: counts from the shipped constants table (with a fallback when
/// the table does not name one) and amounts the tables do not hold, from the server's settings.</summary>
public sealed record RuleSettings
{
    public int NewAccountDiamonds { get; init; }
    public int BubblesPerDay { get; init; } = 5;
    public int BubbleMin { get; init; } = 20;
    public int BubbleMax { get; init; } = 100;
    public int FreeSpinsPerDay { get; init; } = 3;
    public int TurnTableDays { get; init; } = 30;
    public int FreeDrawsPerDay { get; init; } = 1;
    public int VideoDrawsPerDay { get; init; } = 4;
    public int ShardsPerExchange { get; init; } = 100;
    public int CoinBagDiamonds { get; init; } = 5000;
    /// <summary>Minutes after a doublable reward during which <c>reward_double</c> may pay it again (0: no limit).</summary>
    public int DoubleWindowMinutes { get; init; } = 10;
    /// <summary>Fortune level → diamonds of its one-time level-up reward.</summary>
    public IReadOnlyDictionary<int, int> LevelRewards { get; init; } = new Dictionary<int, int>();
    public int InviteeReward { get; init; } = 500;
    public int InviterReward { get; init; } = 1000;
    public float OutputProportion { get; init; } = 1f;
    /// <summary>How many times its board's production the quick player of <see cref="HonestPace"/> earns.</summary>
    public double HonestPaceMargin { get; init; } = HonestPace.DerivedMargin;
    /// <summary>The fortune level an invitee must have claimed before its inviter is paid.</summary>
    public int InviterPayLevel { get; init; } = 10;
    /// <summary>Invitees whose inviter is paid, at most, per inviter and server day.</summary>
    public int PaidInvitesPerDay { get; init; } = 3;
    /// <summary>How old an invitee must be, and on how many server days it must have logged in, before it counts.</summary>
    public long InviteeMinAgeSeconds { get; init; } = 86400;
    public int InviteeLoginDays { get; init; } = 2;
    /// <summary>Star-bank videos paid per player and server day, and the stars each pays.</summary>
    public int StarVideosPerDay { get; init; } = 10;
    public int StarsPerVideo { get; init; } = 10;
    /// <summary>New accounts one client address may make per server day.</summary>
    public int NewAccountsPerAddressPerDay { get; init; } = 200;
    /// <summary>Seconds a rewarded video runs before its ad session may be finished; none with instant adverts.</summary>
    public int RewardedVideoSeconds { get; init; } = 15;
    public bool InstantAds { get; init; }
    /// <summary>Minutes a video's completion may wait for the reward it pays.</summary>
    public int AdCompletionMinutes { get; init; } = 5;

    public const int MaxBubblesPerDay = 99;
    public const int MaxFortuneLevel = 50;

    /// <summary>Without table or setting: every level from 3 (the client never claims level 2) pays,
    /// 100 diamonds at level 3 and 50 more per level, so 2450 at level 50.</summary>
    public static Dictionary<int, int> DefaultLevelRewards() =>
        Enumerable.Range(3, MaxFortuneLevel - 2).ToDictionary(level => level, level => 100 + 50 * (level - 3));

    public static RuleSettings From(ServerTables tables, GameServerOptions options)
    {
        var d = new RuleSettings();
        var freeDraws = tables.Constant("FREE_DRAW_TIMES", d.FreeDrawsPerDay);
        var allDraws = tables.Constant("DAILY_DRAW_LIMIT", d.FreeDrawsPerDay + d.VideoDrawsPerDay);
        return new RuleSettings
        {
            NewAccountDiamonds = Math.Max(0, tables.Constant("INIT_COIN", d.NewAccountDiamonds)),
            BubblesPerDay = Math.Clamp(tables.Constant("DAILY_DROP_COUNT", d.BubblesPerDay), 0, MaxBubblesPerDay),
            BubbleMin = Math.Max(0, options.CoinBubbleMin),
            BubbleMax = Math.Max(Math.Max(0, options.CoinBubbleMin), options.CoinBubbleMax),
            FreeSpinsPerDay = Math.Max(0, tables.Constant("FREE_SPIN_LIMIT", d.FreeSpinsPerDay)),
            FreeDrawsPerDay = Math.Max(0, freeDraws),
            VideoDrawsPerDay = Math.Max(0, allDraws - Math.Max(0, freeDraws)),
            ShardsPerExchange = Math.Max(1, tables.Constant("SHARD_EXCHANGE_NUMBER", d.ShardsPerExchange)),
            CoinBagDiamonds = Math.Max(0, options.CoinBagExchangeReward),
            DoubleWindowMinutes = Math.Max(0, tables.Constant("TASK_DOUBLE_LIMIT_TIME", d.DoubleWindowMinutes)),
            // The fortune table's "unlockPrize" column decides when it names any prize; else the settings.
            LevelRewards = tables.LevelRewards.Count > 0 ? tables.LevelRewards
                : (options.LevelUpRewards ?? DefaultLevelRewards()).Where(p => p.Value > 0).ToDictionary(p => p.Key, p => p.Value),
            InviteeReward = Math.Max(0, options.InviteeReward),
            InviterReward = Math.Max(0, options.InviterReward),
            OutputProportion = options.OutputProportion > 0 ? options.OutputProportion : 1f,
            StarVideosPerDay = Math.Max(0, tables.Constant("STAR_VIDEO_LIMIT", d.StarVideosPerDay)),
            StarsPerVideo = Math.Max(0, tables.Constant("STAR_VIDEO_REWARD", d.StarsPerVideo)),
            HonestPaceMargin = Math.Max(HonestPace.DerivedMargin, options.HonestPaceMargin),
            InviterPayLevel = Math.Clamp(options.InviterPayLevel, 1, MaxFortuneLevel),
            PaidInvitesPerDay = Math.Max(0, options.PaidInvitesPerDay),
            InviteeMinAgeSeconds = Math.Max(0, (long)options.InviteeMinAge.TotalSeconds),
            InviteeLoginDays = Math.Max(0, options.InviteeLoginDays),
            NewAccountsPerAddressPerDay = Math.Max(1, options.NewAccountsPerAddressPerDay),
            RewardedVideoSeconds = Math.Max(1, options.RewardedVideoSeconds),
            InstantAds = options.InstantAds,
            AdCompletionMinutes = Math.Max(1, options.AdCompletionMinutes),
        };
    }
}
