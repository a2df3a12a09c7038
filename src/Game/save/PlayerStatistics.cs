using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Save;

/// <summary>
/// What the player has done, counted from the events the game already raises and kept in the preference store:
/// play time, merges, sales, coins earned, the highest level and when it was reached, offline income taken,
/// adverts watched, activities done. Purchases are the shop's own buy counts, summed.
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

    /// <summary>Play time reaches the store this often (and at the run's end), not every second.</summary>
    public const int PlayTimeWriteSeconds = 10;

    private GameEventHandler? _onMerge, _onSell, _onNewLevel;
    private TimerHandle? _clock;
    private int _unsavedSeconds;

    public int PlaySeconds => Host.Prefs.GetInt(SaveTransfer.PlaySecondsKey) + _unsavedSeconds;
    public int Merges => Host.Prefs.GetInt(MergesKey);
    public int Sales => Host.Prefs.GetInt(SalesKey);
    public int Adverts => Host.Prefs.GetInt(AdvertsKey);
    public int Activities => Host.Prefs.GetInt(ActivitiesKey);
    public BigInteger CoinsEarned => Big(CoinsEarnedKey);
    public BigInteger OfflineIncome => Big(OfflineIncomeKey);

    public int Purchases => SaveManager.Of(Host)?.mSaveMechaData is { } board ? board.mShopBuyCount.Values.Sum() : 0;
    public int HighestLevel => SaveManager.Of(Host)?.CurMechaMaxLevel ?? 1;

    /// <summary>When the highest level was reached (local time), if it was reached since the statistics began.</summary>
    public DateTime? HighestLevelAt =>
        DateTime.TryParseExact(Host.Prefs.GetString(HighestLevelAtKey), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t : null;

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    protected override void Start()
    {
        if (!IsInstance) return;
        _onMerge = (_, _) => Add(MergesKey, 1);
        _onSell = (_, _) => Add(SalesKey, 1);
        _onNewLevel = (_, _) => Host.Prefs.SetString(HighestLevelAtKey, DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture));
        var events = GameEventBus.Of(Host);
        events.Register(EGameEvet.MergeFortune, _onMerge);
        events.Register(EGameEvet.SellFortune, _onSell);
        events.Register(EGameEvet.MergeNewFortune, _onNewLevel);
        if (SaveManager.Of(Host) is { } save) save.CoinsAdded += CountCoinsEarned;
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
            if (SaveManager.Of(Host) is { } save) save.CoinsAdded -= CountCoinsEarned;
        }
        base.OnDestroy();
    }

    private void Tick()
    {
        if (++_unsavedSeconds >= PlayTimeWriteSeconds) SavePlayTime();
    }

    private void SavePlayTime()
    {
        if (_unsavedSeconds == 0) return;
        Add(SaveTransfer.PlaySecondsKey, _unsavedSeconds);
        _unsavedSeconds = 0;
    }

    public void CountCoinsEarned(BigInteger amount)
    {
        if (amount.Sign > 0) AddBig(CoinsEarnedKey, amount);
    }

    public void CountOfflineIncome(BigInteger amount)
    {
        if (amount.Sign > 0) AddBig(OfflineIncomeKey, amount);
    }

    public void CountAdvertWatched() => Add(AdvertsKey, 1);

    public void CountActivity() => Add(ActivitiesKey, 1);

    private void Add(string key, int n)
    {
        var prefs = Host.Prefs;
        var now = prefs.GetInt(key);
        prefs.SetInt(key, now > int.MaxValue - n ? int.MaxValue : now + n);
    }

    private void AddBig(string key, BigInteger n) =>
        Host.Prefs.SetString(key, (Big(key) + n).ToString(CultureInfo.InvariantCulture));

    private BigInteger Big(string key) =>
        BigInteger.TryParse(Host.Prefs.GetString(key), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : BigInteger.Zero;
}
