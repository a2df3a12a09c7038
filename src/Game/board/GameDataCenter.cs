using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Board;

/// <summary>
/// Run-time state of the board economy that is not part of the saved player record: highest level,
/// offered level, boost timers, the play-pause counter, guide flags and the server's level-up reward table.
/// </summary>
public sealed partial class GameDataCenter : Singleton<GameDataCenter>, ISavedEconomy, IBoardRules, IPanelPauses
{
    private BoardModel? _board;

    /// <summary>The run's board: its cells, purchases, highest level and income. Made with the saved records at <see cref="Init"/>.</summary>
    public BoardModel Board => _board ??= NewBoard(null);

    /// <summary>The endless game mode, recorded when it sets up its board.</summary>
    public GameModelEndless? CurGamemodel { get; set; }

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

    /// <summary>The enemies' total health: no rule of the game feeds it.</summary>
    public BigInteger CurEnemyAllHp { get; set; } = BigInteger.Zero;

    /// <summary>The server's level-up rewards: level → claimed. Replaced whole by the login reply.</summary>
    private static readonly RunSlot<Dictionary<int, bool>> FortuneLeverRewardsSlot = new(() => new());
    public static Dictionary<int, bool> FortuneLeverRewards { get => FortuneLeverRewardsSlot.ValueOrInitial; set => FortuneLeverRewardsSlot.Value = value; }

    /// <summary>
    /// Start-up, right after the save manager has loaded: rank, air-drop level, shop levels, rank wait,
    /// highest level, boost bounds, then the offered level.
    /// </summary>
    public void Init()
    {
        var save = SaveManager.Instance;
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
        BoardReactions.Attach(board);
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
        if (SaveManager.Instance is { } save && value > save.CurMechaMaxLevel)
        {
            save.CurMechaMaxLevel = value;
            CurAirDropMechaLevel = value;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "当前机甲最高等级{0}", value));
        (GameFlow.Instance as IGameModeHolder)?.CurModelBase?.ChangeMaxMechaLevel();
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
        set => mCurBestMechaLevel = MechaTool.BestOfferedLevel(SaveManager.Instance?.CurMechaMaxLevel ?? 0);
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
            Log.Info("当前最大段位：" + text);
            SaveManager.Instance?.mSaveLevelDuanData?.SetPlayerLevelDuanMax(value);
            SaveManager.Reports.AttributionEvent("Max_Rank_Level", new Dictionary<string, string> { ["mCurMaxRankLevel"] = text });
        }
    }

    public int CurShopDiscountLevel
    {
        get => mCurShopDiscountLevel;
        set
        {
            mCurShopDiscountLevel = value;
            SaveManager.Instance?.SetShopDiscountPrivilege(value);
        }
    }

    public int CurShopAttackLevel
    {
        get => mCurShopAttackLevel;
        set
        {
            mCurShopAttackLevel = value;
            SaveManager.Instance?.SetShopStrengthenAttackPrivilege(value);
        }
    }

    /// <summary>Open pausing panels; above 0 the one-second clock stands still. Never below 0: a close
    /// without its open must not leave the next pause without effect.</summary>
    public int UiStopBattleCount
    {
        get => mUiStopBattle;
        set => mUiStopBattle = Math.Max(0, value);
    }

    public bool IsPlayerGuide
    {
        get => mIsPlayerGuide;
        set => mIsPlayerGuide = value;
    }

    public bool TutorailAutoMergeState
    {
        get => mTutorailAutoMergeState;
        set => mTutorailAutoMergeState = value;
    }

    public bool ShowSpeedUpEffect
    {
        get => mShowSpeedUpEffect;
        set => mShowSpeedUpEffect = value;
    }

    public int MaxAutoMergeBuffTimer
    {
        get => mMaxAutoMergeBuffTimer;
        set => mMaxAutoMergeBuffTimer = value;
    }

    public int MaxSpeedBuffTimer
    {
        get => mMaxSpeedBuffTimer;
        set => mMaxSpeedBuffTimer = value;
    }

    public float CurTimerSpan
    {
        get => mCurTimerSpan;
        set => mCurTimerSpan = value;
    }

    public int CurDuanLevelExpCanClickTime
    {
        get => mCurDuanLevelExpCanClickTime;
        set => mCurDuanLevelExpCanClickTime = value;
    }

    public BigInteger CurRankUpDps
    {
        get => mCurRankUpDps;
        set => mCurRankUpDps = value;
    }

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
        // The panels that pause the board count themselves here, through what they know of it.
        if (IsInstance) Host.State.Set(typeof(IPanelPauses), this);
    }

    protected override void OnDestroy()
    {
        Host.State.Remove(typeof(IPanelPauses), this);
        base.OnDestroy();
        if (Instance == null) FortuneLeverRewards = new Dictionary<int, bool>();
    }
}
