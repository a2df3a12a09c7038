using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Save;

/// <summary>
/// What the player has done, counted from the events the game already raises and kept in the preference store:
/// play time, merges, sales, coins earned, the highest level and when it was reached, offline income taken,
/// adverts watched, activities done. Purchases are the shop's own buy counts, summed. Beside the totals, the
/// coins by source and the bounded series the charts draw (<see cref="StatisticsSeries"/>); the income per
/// minute is what play credited, offline income aside (it has its own total).
/// </summary>
public sealed class PlayerStatistics : Singleton<PlayerStatistics>
{
    public const string MergesKey = "StatMerges";
    public const string SalesKey = "StatSales";
    public const string CoinsEarnedKey = "StatCoinsEarned";
    public const string HighestLevelAtKey = "StatHighestLevelAt";
    public const string OfflineIncomeKey = "StatOfflineIncome";
    public const string AdvertsKey = "StatAdverts";
    public const string ActivitiesKey = "StatActivities";
    public const string CoinsProductionKey = "StatCoinsProduction";
    public const string CoinsSalesKey = "StatCoinsSales";
    public const string CoinsVideosKey = "StatCoinsVideos";
    public const string CoinsActivitiesKey = "StatCoinsActivities";
    public const string IncomeMinutesKey = "StatIncomeMinutes";
    public const string IncomeDaysKey = "StatIncomeDays";
    public const string LevelStepsKey = "StatLevelSteps";

    /// <summary>The sources the charts show a bar for, in their order.</summary>
    public static readonly IReadOnlyList<CoinSource> ChartedSources =
        [CoinSource.Production, CoinSource.Sales, CoinSource.Offline, CoinSource.Videos, CoinSource.Activities];

    /// <summary>Play time reaches the store this often (and at the run's end), not every second.</summary>
    public const int PlayTimeWriteSeconds = 10;

    private GameEventHandler? _onMerge, _onSell, _onNewLevel;
    private TimerHandle? _clock;
    private int _unsavedSeconds;
    private StatisticsSeries? _series;

    /// <summary>The charts' samples, read from the save when first wanted.</summary>
    public StatisticsSeries Series => _series ??= ReadSeries();

    /// <summary>
    /// Adds the seconds not yet written, so the value does not jump at a write: 120 stored and 7
    /// waiting read as 127.
    /// </summary>
    public int PlaySeconds => Host.Prefs.GetInt(SaveTransfer.PlaySecondsKey) + _unsavedSeconds;
    public int Merges => Host.Prefs.GetInt(MergesKey);
    public int Sales => Host.Prefs.GetInt(SalesKey);
    public int Adverts => Host.Prefs.GetInt(AdvertsKey);
    public int Activities => Host.Prefs.GetInt(ActivitiesKey);
    public BigInteger CoinsEarned => Big(CoinsEarnedKey);
    public BigInteger OfflineIncome => Big(OfflineIncomeKey);

    /// <summary>Coins credited from a source since the statistics began.</summary>
    public BigInteger CoinsFrom(CoinSource source) => SourceKey(source) is { } key ? Big(key) : BigInteger.Zero;

    public int Purchases => SaveManager.Of(Host)?.mSaveMechaData is { } board ? board.mShopBuyCount.Values.Sum() : 0;
    public int HighestLevel => SaveManager.Of(Host)?.CurMechaMaxLevel ?? 1;

    /// <summary>When the highest level was reached (local time), if it was reached since the statistics began.</summary>
    public DateTime? HighestLevelAt =>
        DateTime.TryParseExact(Host.Prefs.GetString(HighestLevelAtKey), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t : null;

    /// <summary>
    /// Shared by writing and exact parsing; after a change, times stored in the old format would
    /// read as null.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    protected override void Start()
    {
        if (!IsInstance) return;
        _onMerge = (_, _) => Add(MergesKey, 1);
        _onSell = (_, _) => Add(SalesKey, 1);
        _onNewLevel = (_, _) =>
        {
            Host.Prefs.SetString(HighestLevelAtKey, DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture));
            Series.Reached(HighestLevel, PlaySeconds);
        };
        // The chart of the highest level starts where the statistics found it.
        if (Series.Levels.Count == 0) Series.Reached(HighestLevel, PlaySeconds);
        var events = GameEventBus.Of(Host);
        events.Register(EGameEvet.MergeFortune, _onMerge);
        events.Register(EGameEvet.SellFortune, _onSell);
        events.Register(EGameEvet.MergeNewFortune, _onNewLevel);
        if (SaveManager.Of(Host) is { } save) save.CoinsAdded += CountCoins;
        _clock = Host.Scheduler.Every(1f, Tick, 1f, realTime: true);
    }

    protected override void OnDestroy()
    {
        if (IsInstance)
        {
            _clock?.Cancel();
            SavePlayTime();
            var events = GameEventBus.Of(Host);
            if (_onMerge != null) events.Remove(EGameEvet.MergeFortune, _onMerge);
            if (_onSell != null) events.Remove(EGameEvet.SellFortune, _onSell);
            if (_onNewLevel != null) events.Remove(EGameEvet.MergeNewFortune, _onNewLevel);
            if (SaveManager.Of(Host) is { } save) save.CoinsAdded -= CountCoins;
        }
        base.OnDestroy();
    }

    private void Tick()
    {
        _unsavedSeconds++;
        Series.Played(PlaySeconds, Host.Device.Now);
        if (_unsavedSeconds >= PlayTimeWriteSeconds) SavePlayTime();
    }

    // The series go with the play time: a few seconds of samples at most are lost with it.
    private void SavePlayTime()
    {
        if (_unsavedSeconds > 0)
        {
            Add(SaveTransfer.PlaySecondsKey, _unsavedSeconds);
            _unsavedSeconds = 0;
        }
        if (_series is not { Changed: true } series) return;
        var (minutes, days, levels) = series.Write();
        var prefs = Host.Prefs;
        prefs.SetString(IncomeMinutesKey, minutes);
        prefs.SetString(IncomeDaysKey, days);
        prefs.SetString(LevelStepsKey, levels);
    }

    /// <summary>Coins credited: in the total, under their source, and (play's own, not offline) in the income series.</summary>
    public void CountCoins(BigInteger amount, CoinSource source)
    {
        if (amount.Sign <= 0) return;
        AddBig(CoinsEarnedKey, amount);
        if (SourceKey(source) is { } key) AddBig(key, amount);
        if (source is not (CoinSource.Offline or CoinSource.Other)) Series.Credit(amount, PlaySeconds, Host.Device.Now);
    }

    private static string? SourceKey(CoinSource source) => source switch
    {
        CoinSource.Production => CoinsProductionKey,
        CoinSource.Sales => CoinsSalesKey,
        CoinSource.Offline => OfflineIncomeKey,
        CoinSource.Videos => CoinsVideosKey,
        CoinSource.Activities => CoinsActivitiesKey,
        _ => null,
    };

    private StatisticsSeries ReadSeries()
    {
        var prefs = Host.Prefs;
        var damaged = new List<string>();
        var series = StatisticsSeries.Read(prefs.GetString(IncomeMinutesKey), prefs.GetString(IncomeDaysKey), prefs.GetString(LevelStepsKey), damaged);
        if (damaged.Count > 0) Host.Logger<PlayerStatistics>().Warning("统计图表数据损坏，改为空图表：" + string.Join(", ", damaged));
        return series;
    }

    public void CountAdvertWatched() => Add(AdvertsKey, 1);

    public void CountActivity() => Add(ActivitiesKey, 1);

    /// <summary>
    /// Stops at int.MaxValue instead of wrapping round. The test subtracts n first so that it
    /// cannot overflow itself, which requires n not to be negative. With 2147483645 stored and n =
    /// 10, the limit is 2147483637, so int.MaxValue is written.
    /// </summary>
    private void Add(string key, int n)
    {
        var prefs = Host.Prefs;
        var now = prefs.GetInt(key);
        prefs.SetInt(key, now > int.MaxValue - n ? int.MaxValue : now + n);
    }

    private void AddBig(string key, BigInteger n) =>
        Host.Prefs.SetString(key, (Big(key) + n).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Accepts bare digits only, without sign or spaces; missing or other text reads as zero.
    /// </summary>
    private BigInteger Big(string key) =>
        BigInteger.TryParse(Host.Prefs.GetString(key), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : BigInteger.Zero;
}
