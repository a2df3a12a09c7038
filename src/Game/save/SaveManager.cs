using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>
/// Owns every saved record: loads them when it is created, merges the server's login reply into them and
/// writes the coin balance every few seconds (the other records write on every change).
/// </summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    /// <summary>Seconds between two writes of the coin balance.</summary>
    public const int TimeToSavePlayerMoneyInTheGame = 5;

    /// <summary>The run's guide record; exists before any save manager, replaced by a fresh one when one is created.</summary>
    public static SaveGameGuideData GuideDataOf(Host host) => SaveContext.Of(host).Guide;

    /// <summary>Where the run's analytics and attribution reports go; the analytics front sets them.</summary>
    public static ISaveReports ReportsOf(Host host) => SaveContext.Of(host).Reports;

    public static void SetReports(Host host, ISaveReports reports) => SaveContext.Of(host).Reports = reports;

    // The records: made when the manager wakes, changed only through their own methods and the manager's.
    public PlayerData mPlayerData { get; private set; } = null!;
    public SaveMechaData mSaveMechaData { get; private set; } = null!;
    public CoinBankData mCoinBankData { get; private set; } = null!;
    public SaveSignInData mSignInData { get; } = new();
    public SettingData mSettingData { get; private set; } = null!;
    public SaveTurnTableData mSaveTurnTableData { get; private set; } = null!;
    public SaveTurnTableTaskData mSaveTurnTableTaskData { get; private set; } = null!;
    public SaveLotteryData mSaveLotteryData { get; } = new();
    public SaveOfflineData mSaveOfflineData { get; private set; } = new();
    public SaveLevelDuanData mSaveLevelDuanData { get; private set; } = null!;
    public SaveLuckyWheelData mSaveLuckyWheelData { get; private set; } = null!;
    public SaveTaskProgressData mSaveTaskProgressData { get; private set; } = null!;
    public MakeMoneyGoingData mMakeMoneyGoingData { get; private set; } = null!;

    /// <summary>Background music on.</summary>
    public bool mSettingBG { get; private set; } = true;

    public int mCurMechaMaxLevel { get; private set; } = 1;
    public int ShopDiscountPrivilegeLevel { get; private set; }
    public int ShopStrengthenAttackPrivilege { get; private set; }

    /// <summary>The coin balance changed and the displays should show it: the new balance.</summary>
    public event Action<BigInteger>? ReFlashCoin;
    /// <summary>The server's balance changed: its new total.</summary>
    public event Action<int>? ReFlashDia;
    /// <summary>A new highest level.</summary>
    public event Action<int>? ReFlashMaxTowerShow;
    /// <summary>The shop's discount privilege is about to change: its new level.</summary>
    public event Action<int>? ReFlashPriceShow;
    /// <summary>The shop's output privilege is about to change: its new level.</summary>
    public event Action<int>? ReFlashLevelDuanAtkTech;
    /// <summary>The shop's discount privilege is about to change: its new level.</summary>
    public event Action<int>? ReFlashLevelDuanPriceTech;

    /// <summary>The records found out of their range at load and set aside ("key: reason"); the save notice tells them.</summary>
    public IReadOnlyList<string> DamagedRecords { get; private set; } = [];

    private ISavedEconomy? _economy;
    private TimerHandle? _moneyTimer;
    private ILogger _log = null!;
    private ISaveReports Reports => SaveContext.Of(Host).Reports;

    /// <summary>The economy centre's boost timers, kept by <see cref="SaveBuffData"/>; found on the same object unless set.</summary>
    public ISavedEconomy? Economy
    {
        get => _economy ?? GameObject.GetComponent<ISavedEconomy>();
        set => _economy = value;
    }

    /// <summary>The highest entity level ever reached. A write only ever raises it.</summary>
    public int CurMechaMaxLevel
    {
        get => mCurMechaMaxLevel;
        set
        {
            if (value <= mCurMechaMaxLevel) return;
            mCurMechaMaxLevel = value;
            Host.Prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), value);
            _log.Info($"当前机甲最高等级：{value}");
            Reports.AttributionEvent("Max_Mecha_Level",
                new Dictionary<string, string> { ["mCurMechaMaxLevel"] = value.ToString(CultureInfo.InvariantCulture) });
            ReFlashMaxTowerShow?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;

        var host = Host;
        _log = host.Logger<SaveManager>();
        var prefs = host.Prefs;
        mPlayerData = new PlayerData(prefs, host.Logger<PlayerData>());
        mSaveMechaData = new SaveMechaData(prefs, SavePlayerMoney, host.Logger<SaveMechaData>());
        mCoinBankData = new CoinBankData(prefs, coins => SetPlayerMoney(coins, true, true, CoinSource.Videos), host.Logger<CoinBankData>(),
            () => CoinBankCapacities.Of(host));
        var context = SaveContext.Of(host);
        mSettingData = new SettingData(prefs, context.RaiseAudioBGChanged, GameFlow.Of(host));
        mSaveTurnTableData = new SaveTurnTableData(prefs);
        mSaveTurnTableTaskData = new SaveTurnTableTaskData(prefs, host.Logger<SaveTurnTableTaskData>());
        mSaveLevelDuanData = new SaveLevelDuanData(prefs);
        mSaveLuckyWheelData = new SaveLuckyWheelData(prefs);
        mSaveTaskProgressData = new SaveTaskProgressData(prefs, host.Logger<SaveTaskProgressData>());
        mMakeMoneyGoingData = new MakeMoneyGoingData(prefs, host.Logger<MakeMoneyGoingData>());
        mSaveOfflineData = new SaveOfflineData(host.Logger<SaveOfflineData>());
        context.Guide = new SaveGameGuideData(prefs, () => context.StartGuideManager, host.Logger<SaveGameGuideData>());

        GameObject.AddComponent<SaveBuffData>();
        // Before any record reads the store: a value out of its range starts its record from the default.
        DamagedRecords = SaveRecordGuard.SetAsideDamaged(prefs, host.Device.Now, _log);
        LoadAll();
    }

    protected override void Start()
    {
        GameObject.AddComponent<PlayerStatistics>();
        StartToSaveMoneyByTime();
    }

    /// <summary>
    /// The run's end (the host disposed, after the quit notice or without it) destroys the save manager:
    /// the balance in memory is up to five seconds ahead of the store, so it is written here, once.
    /// </summary>
    protected override void OnDestroy()
    {
        if (IsInstance)
        {
            StopSaveMoneyByTime();
            SavePlayerMoney();
        }
        base.OnDestroy();
    }

    private void LoadAll()
    {
        var prefs = Host.Prefs;
        // One record that cannot load must not keep the others from loading.
        Step("PlayerData", mPlayerData.LoadData);
        Step("GameGuide", GuideDataOf(Host).ReadData);
        Step("Setting_MusicBG", () => mSettingBG = prefs.GetString(nameof(ESavePrefsType.Setting_MusicBG), "true") == "true");
        Step("ShopDiscountPrivilegeLevel", () => ShopDiscountPrivilegeLevel = prefs.GetInt(nameof(ESavePrefsType.ShopDiscountPrivilegeLevel), 0));
        Step("ShopStrengthenAttackPrivilege", () => ShopStrengthenAttackPrivilege = prefs.GetInt(nameof(ESavePrefsType.ShopStrengthenAttackPrivilege), 0));
        Step("LevelDuan", mSaveLevelDuanData.LoadData);
        Step("PlayerMechaMaxLevel", () => CurMechaMaxLevel = prefs.GetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), 1));
        Step("IdelMecha", mSaveMechaData.ReadData);
        Step("CoinBank", mCoinBankData.ReadData);
        Step("Setting", mSettingData.ReadData);
        Step("TurnTableTask", mSaveTurnTableTaskData.LoadData);
        Step("LuckyWheel", mSaveLuckyWheelData.ReadData);
        Step("TurnTable", mSaveTurnTableData.LoadData);
        Step("Tasks", mSaveTaskProgressData.ReadData);
        Step("MakeMoney", mMakeMoneyGoingData.ReadData);
    }

    private void Step(string what, Action load)
    {
        try
        {
            load();
        }
        catch (Exception e)
        {
            _log.Error($"读取存档出错（{what}）：{e}");
        }
    }

    // ---- coins ----

    /// <summary>Coins that came in (production, sales, rewards) and where from, for the statistics.</summary>
    public event Action<BigInteger, CoinSource>? CoinsAdded;

    /// <summary>Adds to the coin balance (a negative amount takes away); coins that come in name their source.</summary>
    public void SetPlayerMoney(BigInteger AddMoney, bool IsReflashToUIShow, bool IsWriteToStore, CoinSource source = CoinSource.Other)
    {
        mPlayerData.PlayerMoney += AddMoney;
        if (AddMoney.Sign > 0) CoinsAdded?.Invoke(AddMoney, source);
        if (IsReflashToUIShow) ReFlashCoin?.Invoke(mPlayerData.PlayerMoney);
        if (IsWriteToStore) SavePlayerMoney();
    }

    /// <summary>Writes the coin balance now.</summary>
    public void SavePlayerMoney()
    {
        if (mPlayerData == null) return;
        mPlayerData.SaveMoney();
        // Of two copies of a save (a file, the cloud), the one written more often was played longer.
        var prefs = Host.Prefs;
        prefs.SetInt(SaveTransfer.CounterKey, prefs.GetInt(SaveTransfer.CounterKey) + 1);
        prefs.SetString(SaveTransfer.SavedAtKey, new DateTimeOffset(Host.Device.UtcNow).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes the balance now and then every five seconds, unless that already runs.</summary>
    public void StartToSaveMoneyByTime()
    {
        if (_moneyTimer is { IsActive: true }) return;
        SavePlayerMoney();
        _moneyTimer = Host.Scheduler.Every(TimeToSavePlayerMoneyInTheGame, SavePlayerMoney, TimeToSavePlayerMoneyInTheGame, realTime: true);
    }

    public void StopSaveMoneyByTime()
    {
        _moneyTimer?.Cancel();
        _moneyTimer = null;
    }

    /// <summary>Sets the server coin balance to the server's total.</summary>
    public void SetPlayerDiamond(int _rewardDiamond, int _totalDiamond, ECoinGetType eCoinGetType, int IntEnum, bool IsReflash, bool TGASend)
    {
        mPlayerData.PlayerDiamond = _totalDiamond;
        if (IsReflash) ReFlashDia?.Invoke(_totalDiamond);
        Host.Prefs.SetInt(nameof(ESavePrefsType.PlayerDiamond), _totalDiamond);
        if (!TGASend) return;
        if (eCoinGetType == ECoinGetType.Get) Reports.CoinGet(_totalDiamond, IntEnum, _rewardDiamond);
        else Reports.CoinDouble(_totalDiamond, IntEnum, _rewardDiamond);
    }

    // ---- player identity ----

    public void SetPlayerName(string name)
    {
        mPlayerData.PlayerName = name ?? "";
        Host.Prefs.SetString(nameof(ESavePrefsType.PlayerName), mPlayerData.PlayerName);
    }

    public void SetWechatName(string name)
    {
        mPlayerData.WechatName = name ?? "";
        Host.Prefs.SetString(nameof(ESavePrefsType.WechatName), mPlayerData.WechatName);
    }

    public void SetPlayerInviteCode(string code)
    {
        mPlayerData.invite_code = code ?? "";
        Host.Prefs.SetString(nameof(ESavePrefsType.InviteCode), mPlayerData.invite_code);
    }

    public void SetProportion(float proportion)
    {
        mPlayerData.Proportion = proportion;
        Host.Prefs.SetFloat(nameof(ESavePrefsType.Proportion), proportion);
    }

    public void SetUserId(int userId)
    {
        _log.Info("查看存档的userid名：" + nameof(ESavePrefsType.UserId));
        mPlayerData.UserId = userId;
        Host.Prefs.SetInt(nameof(ESavePrefsType.UserId), userId);
    }

    // ---- settings and shop bonuses ----

    public void SetSetting_MusicBG(bool on_off)
    {
        mSettingBG = on_off;
        Host.Prefs.SetString(nameof(ESavePrefsType.Setting_MusicBG), on_off ? "true" : "false");
    }

    public void SetShopDiscountPrivilege(int level)
    {
        ReFlashPriceShow?.Invoke(level);
        ReFlashLevelDuanPriceTech?.Invoke(level);
        ShopDiscountPrivilegeLevel = level;
        Host.Prefs.SetInt(nameof(ESavePrefsType.ShopDiscountPrivilegeLevel), level);
    }

    public int GetShopDiscountPrivilege() => ShopDiscountPrivilegeLevel;

    public void SetShopStrengthenAttackPrivilege(int level)
    {
        ReFlashLevelDuanAtkTech?.Invoke(level);
        ShopStrengthenAttackPrivilege = level;
        Host.Prefs.SetInt(nameof(ESavePrefsType.ShopStrengthenAttackPrivilege), level);
    }

    public int GetShopStrengthenAttackPrivilege() => ShopStrengthenAttackPrivilege;

    // ---- login ----

    /// <summary>Merges a successful login reply into the saved state.</summary>
    public void LoadDataOnWWWSignIn(PlayerLogin_ResData r)
    {
        mPlayerData.be_invited = r.be_invited;
        mPlayerData.loginData = r;
        mPlayerData.TakeServerChips(r.iphone_chip, r.coin_bag_chip);

        mSignInData.LoadDataOnWWWSignIn(r.signin_days);
        mSaveOfflineData.LoadDataOnWWWSignIn(r.login_time, r.offline_time, Host.Device.TimeZone);

        if (!string.IsNullOrEmpty(r.user_name)) SetWechatName(r.user_name);
        if (!string.IsNullOrEmpty(r.avatar_url)) mPlayerData.avatar_url = r.avatar_url;

        SetPlayerInviteCode(r.invite_code ?? "");
        // A code that makes no name leaves the name the player already has.
        if (Host.Get<RandomName>().CreateName(r.invite_code ?? "", mPlayerData.invite_code) is { } name) SetPlayerName(name);
        SetProportion(r.output_proportion);
        SetUserId(r.user_id);

        var gain = r.coin - mPlayerData.PlayerDiamond;
        if (r.offline_time == "0")
        {
            SetPlayerDiamond(gain, r.coin, ECoinGetType.Get, 0, true, true);
            Reports.AnalyticsEvent("reg");
            _log.Info("首次登陆埋点");
        }
        else
        {
            SetPlayerDiamond(gain, r.coin, ECoinGetType.Get, 12, true, false);
        }

        _log.Info("登陆埋点");
        Reports.AnalyticsEvent("login");

        if (IsSecondDayOpen(r, Host.Device.TimeZone))
        {
            Reports.AttributionEvent("day2open", null);
            _log.Info("AF跨天埋点");
        }
    }

    private bool IsSecondDayOpen(PlayerLogin_ResData r, TimeZoneInfo zone)
    {
        try
        {
            var login = TimeTool.Unix2DateTime(r.login_time ?? "", zone).Date;
            var created = TimeTool.Unix2DateTime(r.create_time ?? "", zone).Date;
            var offline = TimeTool.Unix2DateTime(r.offline_time ?? "", zone).Date;
            return login == created.AddDays(1) && login == offline.AddDays(1);
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
        {
            _log.Error("登录时间数据出错：" + e.Message);
            return false;
        }
    }
}

/// <summary>What a run's saving owns beside the save manager: the guide record (read before the manager exists) and
/// where its reports go.</summary>
public sealed class SaveContext
{
    public SaveContext(Host host)
    {
        Guide = new SaveGameGuideData(host.Prefs, () => StartGuideManager, host.Logger<SaveGameGuideData>());
        Reports = new LogOnlySaveReports(host.Logger<LogOnlySaveReports>());
    }

    public SaveGameGuideData Guide { get; internal set; }

    /// <summary>
    /// Starts the guide manager with the saved steps (none on a first run). While none is set, a first run
    /// creates the record itself so that the guide still runs from its first step.
    /// </summary>
    public Action<List<SaveGameGuideInfo>?>? StartGuideManager { get; set; }

    /// <summary>
    /// Raised with the new sound switch when the player turns sound on or off; the audio manager subscribes
    /// (and unsubscribes when it goes) to start or stop the background music.
    /// </summary>
    public event Action<bool>? AudioBGChanged;

    internal void RaiseAudioBGChanged(bool on) => AudioBGChanged?.Invoke(on);

    /// <summary>Until the analytics front sets its own, reports only reach the log.</summary>
    public ISaveReports Reports { get; internal set; }

    public static SaveContext Of(Host host) => host.Get<SaveContext>();
}
