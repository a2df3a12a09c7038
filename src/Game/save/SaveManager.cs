using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Save.Cloud;

namespace FortuneMerge.Game.Save;

/// <summary>
/// Owns every saved record: loads them when it is created, merges the server's login reply into them and
/// writes the coin balance every few seconds (the other records write on every change).
/// </summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    /// <summary>Seconds between two writes of the coin balance.</summary>
    public const int TimeToSavePlayerMoneyInTheGame = 5;

    private static readonly RunSlot<SaveGameGuideData> Guide = new(host => new SaveGameGuideData(host.Prefs));
    private static readonly RunSlot<ISaveReports> ReportsTo = new(() => new LogOnlySaveReports());

    /// <summary>The run's guide record; exists before any save manager, replaced by a fresh one when one is created.</summary>
    public static SaveGameGuideData GameGuideData => Guide.Value;

    /// <summary>Where the run's analytics and attribution reports go; the analytics front sets it.</summary>
    public static ISaveReports Reports
    {
        get => ReportsTo.ValueOrInitial;
        set => ReportsTo.Value = value;
    }

    public PlayerData mPlayerData = null!;
    public SaveMechaData mSaveMechaData = null!;
    public CoinBankData mCoinBankData = null!;
    public SaveSignInData mSignInData = new();
    public SettingData mSettingData = null!;
    public SaveTurnTableData mSaveTurnTableData = null!;
    public SaveTurnTableTaskData mSaveTurnTableTaskData = null!;
    public SaveLotteryData mSaveLotteryData = new();
    public SaveOfflineData mSaveOfflineData = new();
    public SaveLevelDuanData mSaveLevelDuanData = null!;
    public SaveLuckyWheelData mSaveLuckyWheelData = null!;
    public SaveTaskProgressData mSaveTaskProgressData = null!;
    public MakeMoneyGoingData mMakeMoneyGoingData = null!;

    /// <summary>Background music on.</summary>
    public bool mSettingBG = true;

    public int mCurMechaMaxLevel = 1;
    public int ShopDiscountPrivilegeLevel;
    public int ShopStrengthenAttackPrivilege;

    public Action? ReFlashCoin;
    public Action? ReFlashDia;
    public Action? ReFlashMaxTowerShow;
    public Action? ReFlashPriceShow;
    public Action? ReFlashLevelDuanAtkTech;
    public Action? ReFlashLevelDuanPriceTech;

    /// <summary>The records found out of their range at load and set aside ("key: reason"); the save notice tells them.</summary>
    public IReadOnlyList<string> DamagedRecords { get; private set; } = [];

    private ISavedEconomy? _economy;
    private TimerHandle? _moneyTimer;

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
            Log.Info($"当前机甲最高等级：{value}");
            Reports.AttributionEvent("Max_Mecha_Level",
                new Dictionary<string, string> { ["mCurMechaMaxLevel"] = value.ToString(CultureInfo.InvariantCulture) });
            ReFlashMaxTowerShow?.Invoke();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;

        var host = Host;
        var prefs = host.Prefs;
        mPlayerData = new PlayerData(prefs);
        mSaveMechaData = new SaveMechaData(prefs, SavePlayerMoney);
        mCoinBankData = new CoinBankData(prefs);
        mSettingData = new SettingData(prefs);
        mSaveTurnTableData = new SaveTurnTableData(prefs);
        mSaveTurnTableTaskData = new SaveTurnTableTaskData(prefs);
        mSaveLevelDuanData = new SaveLevelDuanData(prefs);
        mSaveLuckyWheelData = new SaveLuckyWheelData(prefs);
        mSaveTaskProgressData = new SaveTaskProgressData(prefs);
        mMakeMoneyGoingData = new MakeMoneyGoingData(prefs);
        Guide.Set(host, new SaveGameGuideData(prefs));

        GameObject.AddComponent<SaveBuffData>();
        // Before any record reads the store: a value out of its range starts its record from the default.
        DamagedRecords = SaveRecordGuard.SetAsideDamaged(prefs, host.Device.Now);
        LoadAll();
    }

    protected override void Start()
    {
        GameObject.AddComponent<SaveNotice>();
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
        Step("GameGuide", GameGuideData.ReadData);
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

    private static void Step(string what, Action load)
    {
        try
        {
            load();
        }
        catch (Exception e)
        {
            Log.Error($"读取存档出错（{what}）：{e}");
        }
    }

    // ---- coins ----

    /// <summary>Adds to the coin balance (a negative amount takes away).</summary>
    /// <summary>Coins that came in (production, sales, rewards), for the statistics.</summary>
    public event Action<BigInteger>? CoinsAdded;

    public void SetPlayerMoney(BigInteger AddMoney, bool IsReflashToUIShow, bool IsWriteToStore)
    {
        mPlayerData.PlayerMoney += AddMoney;
        if (AddMoney.Sign > 0) CoinsAdded?.Invoke(AddMoney);
        if (IsReflashToUIShow) ReFlashCoin?.Invoke();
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
        if (IsReflash) ReFlashDia?.Invoke();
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
        Log.Info("查看存档的userid名：" + nameof(ESavePrefsType.UserId));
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
        ReFlashPriceShow?.Invoke();
        ReFlashLevelDuanPriceTech?.Invoke();
        ShopDiscountPrivilegeLevel = level;
        Host.Prefs.SetInt(nameof(ESavePrefsType.ShopDiscountPrivilegeLevel), level);
    }

    public int GetShopDiscountPrivilege() => ShopDiscountPrivilegeLevel;

    public void SetShopStrengthenAttackPrivilege(int level)
    {
        ReFlashLevelDuanAtkTech?.Invoke();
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
        if (RandomName.Instance.CreateName(r.invite_code ?? "") is { } name) SetPlayerName(name);
        SetProportion(r.output_proportion);
        SetUserId(r.user_id);

        var gain = r.coin - mPlayerData.PlayerDiamond;
        if (r.offline_time == "0")
        {
            SetPlayerDiamond(gain, r.coin, ECoinGetType.Get, 0, true, true);
            Reports.AnalyticsEvent("reg");
            Log.Info("首次登陆埋点");
        }
        else
        {
            SetPlayerDiamond(gain, r.coin, ECoinGetType.Get, 12, true, false);
        }

        Log.Info("登陆埋点");
        Reports.AnalyticsEvent("login");

        if (IsSecondDayOpen(r, Host.Device.TimeZone))
        {
            Reports.AttributionEvent("day2open", null);
            Log.Info("AF跨天埋点");
        }
    }

    private static bool IsSecondDayOpen(PlayerLogin_ResData r, TimeZoneInfo zone)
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
            Log.Error("登录时间数据出错：" + e.Message);
            return false;
        }
    }
}
