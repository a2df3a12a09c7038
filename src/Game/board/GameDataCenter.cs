using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Board;

/// <summary>What of the economy centre's state changed (read the new value from the centre).</summary>
public enum GameDataField
{
    PlayerGuide,
    AutoMergeTutorial,
    SpeedUpEffect,
    RankClock,
    RankOutput,
}

/// <summary>A change of the economy centre's state, told after it was made.</summary>
public readonly record struct GameDataChange(GameDataField Field);

/// <summary>
/// Run-time state of the board economy that is not part of the saved player record: highest level,
/// offered level, boost timers, the play-pause counter, guide flags and the server's level-up reward table.
/// Other code reads it and changes it only through the methods that hold its rules; each change is told
/// through <see cref="Changed"/>.
/// </summary>
public sealed partial class GameDataCenter : Singleton<GameDataCenter>, ISavedEconomy, IBoardRules, IPanelPauses, ICoinBankCapacity, Analytics.IAnalyticsLevel
{
    private BoardModel? _board;

    /// <summary>The run's board: its cells, purchases, highest level and income. Made with the saved records at <see cref="Init"/>.</summary>
    public BoardModel Board => _board ??= NewBoard(null);

    /// <summary>The endless game mode, recorded when it sets up its board.</summary>
    public GameModelEndless? CurGamemodel { get; private set; }

    internal void RecordGameMode(GameModelEndless mode) => CurGamemodel = mode;

    /// <summary>Raised after a change made through the methods below.</summary>
    public event Action<GameDataChange>? Changed;

    private void Tell(GameDataField field) => Changed?.Invoke(new GameDataChange(field));

    /// <summary>The stage the board plays (its row names the scene).</summary>
    public int CurStageID { get; set; }

    // The state behind the properties below: every write goes through the property that holds its rule.
    private int mCurBestMechaLevel;
    private int mCurAirDropMechaLevel = 1;
    private int mCurMaxRankLevel;
    private int mCurShopDiscountLevel;
    private int mCurShopAttackLevel;

    private int mIncomeTimer;
    private int mMechaMergeimer;
    private int mMechaSpeedTimer;
    private int mMaxAutoMergeBuffTimer = 1800;
    private int mMaxSpeedBuffTimer = 1080;

    private float mCurTimerSpan;
    private int mCurDuanLevelExpCanClickTime = 192;

    // Open pausing panels; above 0 the one-second clock stands still.
    private int mUiStopBattle;

    private bool mIsPlayerGuide;
    private bool mTutorailAutoMergeState;
    private bool mShowSpeedUpEffect;

    private BigInteger mCurRankUpDps = BigInteger.Zero;

    /// <summary>The list the shop last showed (the run's, not the panel's).</summary>
    public ShopType CurShopType { get; private set; } = ShopType.ShowNone;

    public void ShopShown(ShopType type) => CurShopType = type;

    /// <summary>The rank's recommended output: what the board is expected to pay once per production interval.</summary>
    public BigInteger CurEnemyAllHp { get; private set; } = BigInteger.Zero;

    /// <summary>
    /// The rank's recommended output per payment, and with it the production a second that runs the rank
    /// clock fast (<see cref="CurRankUpDps"/>: the output over the production interval).
    /// </summary>
    public void SetRankOutput(BigInteger perPayment)
    {
        CurEnemyAllHp = perPayment;
        mCurRankUpDps = perPayment / PosManager.ProductionInterval;
        Tell(GameDataField.RankOutput);
    }

    private Dictionary<int, bool> _fortuneLeverRewards = new();

    /// <summary>The server's level-up rewards: level → claimed. Replaced whole by the login reply.</summary>
    public IReadOnlyDictionary<int, bool> FortuneLeverRewards => _fortuneLeverRewards;

    /// <summary>The login reply's table of level-up rewards (none: an empty table).</summary>
    public void SetFortuneLeverRewards(IReadOnlyDictionary<int, bool>? rewards) =>
        _fortuneLeverRewards = rewards != null ? new Dictionary<int, bool>(rewards) : new Dictionary<int, bool>();

    /// <summary>True when the server holds a level-up reward for that level that was not claimed yet.</summary>
    public bool IsLevelUpRewardUnclaimed(int level) => _fortuneLeverRewards.TryGetValue(level, out var claimed) && !claimed;

    /// <summary>The server paid the level's reward.</summary>
    public void ClaimLevelUpReward(int level) => _fortuneLeverRewards[level] = true;

    /// <summary>
    /// Start-up, right after the save manager has loaded: rank, air-drop level, shop levels, rank wait,
    /// highest level, boost bounds, then the offered level.
    /// </summary>
    public void Init()
    {
        var save = SaveManager.Of(Host);
        _board = NewBoard(save);
        CurMaxRankLevel = save?.mSaveLevelDuanData?.LevelDuanMax ?? 0;
        CurAirDropMechaLevel = 0;
        CurShopDiscountLevel = save?.ShopDiscountPrivilegeLevel ?? 0;
        CurShopAttackLevel = save?.ShopStrengthenAttackPrivilege ?? 0;
        mCurDuanLevelExpCanClickTime = 192;
        CurMaxMechaLevel = save?.CurMechaMaxLevel ?? 0;
        mMaxSpeedBuffTimer = 1080;
        mMaxAutoMergeBuffTimer = 1800;
        CurBestMechaLevel = 0;
        InitRank();
    }

    private BoardModel NewBoard(SaveManager? save)
    {
        var board = new BoardModel(BoardLayout.CellCount, save?.mSaveMechaData, save != null ? new SavedBoardStore(save) : null, this,
            _board?.HighestLevel ?? 0);
        board.HighestLevelRaised += OnHighestLevelRaised;
        BoardReactions.Attach(Host, board);
        return board;
    }

    /// <summary>Highest level ever reached (the board's). A write only ever raises it, and a raise saves and announces it.</summary>
    public int CurMaxMechaLevel
    {
        get => Board.HighestLevel;
        set => Board.RaiseHighestLevel(value);
    }

    private void OnHighestLevelRaised(int value)
    {
        // When the saved highest level rises with it, the air-drop level follows (the store never calls back).
        if (SaveManager.Of(Host) is { } save && value > save.CurMechaMaxLevel)
        {
            save.CurMechaMaxLevel = value;
            CurAirDropMechaLevel = value;
        }
        Host.Logger<GameDataCenter>().Info(string.Format(CultureInfo.InvariantCulture, "当前机甲最高等级{0}", value));
        (GameFlow.Of(Host) as IGameModeHolder)?.CurModelBase?.ChangeMaxMechaLevel();
        CurBestMechaLevel = 0;
    }

    /// <summary>The level the buy button offers. A write ignores its value and recomputes.</summary>
    public int CurBestMechaLevel
    {
        get
        {
            if (mCurBestMechaLevel <= 0) mCurBestMechaLevel = 1;
            return mCurBestMechaLevel;
        }
        set => mCurBestMechaLevel = MechaTool.BestOfferedLevel(Host, SaveManager.Of(Host)?.CurMechaMaxLevel ?? 0);
    }

    /// <summary>The level a gift of entities gives. A write ignores its value and follows the highest level.</summary>
    public int CurAirDropMechaLevel
    {
        get => mCurAirDropMechaLevel;
        set => mCurAirDropMechaLevel = AirDropLevelFor(Board.HighestLevel);
    }

    /// <summary>Ten below the highest level above 15, else a third of it rounded up; at least 1.</summary>
    public static int AirDropLevelFor(int highest)
    {
        var level = highest > 15 ? highest - 10 : highest / 3 + (highest % 3 != 0 ? 1 : 0);
        return Math.Max(1, level);
    }

    /// <summary>Highest rank reached. A lower value is ignored; an equal or higher one is stored and reported.</summary>
    public int CurMaxRankLevel
    {
        get => mCurMaxRankLevel;
        set
        {
            if (value < mCurMaxRankLevel) return;
            mCurMaxRankLevel = value;
            var text = value.ToString(CultureInfo.InvariantCulture);
            Host.Logger<GameDataCenter>().Info("当前最大段位：" + text);
            SaveManager.Of(Host)?.mSaveLevelDuanData?.SetPlayerLevelDuanMax(value);
            SaveManager.ReportsOf(Host).AttributionEvent("Max_Rank_Level", new Dictionary<string, string> { ["mCurMaxRankLevel"] = text });
        }
    }

    public int CurShopDiscountLevel
    {
        get => mCurShopDiscountLevel;
        set
        {
            mCurShopDiscountLevel = value;
            SaveManager.Of(Host)?.SetShopDiscountPrivilege(value);
        }
    }

    public int CurShopAttackLevel
    {
        get => mCurShopAttackLevel;
        set
        {
            mCurShopAttackLevel = value;
            SaveManager.Of(Host)?.SetShopStrengthenAttackPrivilege(value);
        }
    }

    /// <summary>Open pausing panels; above 0 the one-second clock stands still. Never below 0: a close
    /// without its open must not leave the next pause without effect.</summary>
    public int UiStopBattleCount
    {
        get => mUiStopBattle;
        set => mUiStopBattle = Math.Max(0, value);
    }

    /// <summary>An overlay guide is on show (the guide feature says when it starts and ends).</summary>
    public bool IsPlayerGuide => mIsPlayerGuide;

    public void SetPlayerGuide(bool on)
    {
        if (mIsPlayerGuide == on) return;
        mIsPlayerGuide = on;
        Tell(GameDataField.PlayerGuide);
    }

    /// <summary>The auto-merge boost was taken once this run: its panel no longer offers the guided button.</summary>
    public bool TutorailAutoMergeState => mTutorailAutoMergeState;

    public void MarkAutoMergeTutorialDone()
    {
        if (mTutorailAutoMergeState) return;
        mTutorailAutoMergeState = true;
        Tell(GameDataField.AutoMergeTutorial);
    }

    /// <summary>The speed-up's effect is owed: the next chance to show it shows it once.</summary>
    public bool ShowSpeedUpEffect => mShowSpeedUpEffect;

    public void AskSpeedUpEffect()
    {
        if (mShowSpeedUpEffect) return;
        mShowSpeedUpEffect = true;
        Tell(GameDataField.SpeedUpEffect);
    }

    /// <summary>Takes the owed effect: true once for each ask.</summary>
    public bool TakeSpeedUpEffect()
    {
        if (!mShowSpeedUpEffect) return false;
        mShowSpeedUpEffect = false;
        Tell(GameDataField.SpeedUpEffect);
        return true;
    }

    /// <summary>The most seconds the auto-merge boost holds.</summary>
    public int MaxAutoMergeBuffTimer => mMaxAutoMergeBuffTimer;

    /// <summary>The most seconds the speed-up holds.</summary>
    public int MaxSpeedBuffTimer => mMaxSpeedBuffTimer;

    /// <summary>The rank clock: seconds counted towards the next rank-up (0 .. <see cref="CurDuanLevelExpCanClickTime"/>).</summary>
    public float CurTimerSpan => mCurTimerSpan;

    /// <summary>Sets the rank clock, held within 0 and the wait (a script or a test fills it).</summary>
    public void SetRankClock(float seconds)
    {
        mCurTimerSpan = Math.Clamp(seconds, 0f, mCurDuanLevelExpCanClickTime);
        Tell(GameDataField.RankClock);
    }

    /// <summary>The rank clock's wait before a rank-up may be asked for.</summary>
    public int CurDuanLevelExpCanClickTime => mCurDuanLevelExpCanClickTime;

    /// <summary>The production a second above which the rank clock runs fast.</summary>
    public BigInteger CurRankUpDps => mCurRankUpDps;

    /// <summary>The board's "attack" is its production: coins a second, with the rank's output bonus.</summary>
    public BigInteger CurAllBattleMechaAk => Board.Income;

    /// <summary>What the board produces in five seconds, with the rank's output bonus.</summary>
    public BigInteger CurMasheDpsBy5 => WithRankOutput(Board.Payment) * 5 / Board.Interval;

    public bool CanUpDuan => mCurTimerSpan >= mCurDuanLevelExpCanClickTime;

    /// <summary>
    /// One second of play: each running boost counts down (to -1, its end), and the rank clock advances
    /// (by 6 while the board's attack beats the rank's, else by 1) until the wait is reached; at the last rank
    /// it stands at the full wait.
    /// </summary>
    public void PassOneSecond()
    {
        if (CurIncomeTimer >= 0) CurIncomeTimer--;
        if (CurMechaMergeTimer >= 0) CurMechaMergeTimer--;
        if (CurMechaSpeedTimer >= 0) CurMechaSpeedTimer--;

        if (mCurTimerSpan >= mCurDuanLevelExpCanClickTime) return;
        if (CurRankLevel < RankConfigC.GetCount())
            mCurTimerSpan += CurAllBattleMechaAk > mCurRankUpDps ? 6 : 1;
        else
            mCurTimerSpan = 192;
    }

    public int CurIncomeTimer
    {
        get => mIncomeTimer;
        set
        {
            var was = IsIncomeBoostRunning;
            mIncomeTimer = value < 0 ? -1 : value;
            if (was != IsIncomeBoostRunning) _board?.RefreshIncome();
        }
    }

    public int CurMechaMergeTimer
    {
        get => mMechaMergeimer;
        set => mMechaMergeimer = Math.Min(value < 0 ? -1 : value, mMaxAutoMergeBuffTimer);
    }

    public int CurMechaSpeedTimer
    {
        get => mMechaSpeedTimer;
        set
        {
            var was = IsSpeedUpRunning;
            mMechaSpeedTimer = Math.Min(value < 0 ? -1 : value, mMaxSpeedBuffTimer);
            // The income line shows the doubled rate while the boost runs.
            if (was != IsSpeedUpRunning) _board?.RefreshIncome();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        // The panels that pause the board count themselves here, and the coin bank's record and the analytics ask
        // here, through what they know of it.
        Host.State.Set(typeof(IPanelPauses), this);
        Host.State.Set(typeof(ICoinBankCapacity), this);
        Host.State.Set(typeof(Analytics.IAnalyticsLevel), this);
    }

    BigInteger ICoinBankCapacity.CoinBankCapacity => Idle.CoinBankCapacity.Of(CurAllBattleMechaAk, CurEnemyAllHp);

    protected override void OnDestroy()
    {
        Host.State.Remove(typeof(IPanelPauses), this);
        Host.State.Remove(typeof(ICoinBankCapacity), this);
        Host.State.Remove(typeof(Analytics.IAnalyticsLevel), this);
        base.OnDestroy();
        _fortuneLeverRewards = new Dictionary<int, bool>();
    }
}
