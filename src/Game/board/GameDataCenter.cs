using System.Numerics;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Board;

/// <summary>
/// Run-time state of the board economy that is not part of the saved player record: highest level,
/// offered level, boost timers, the play-pause counter, guide flags and the server's level-up reward table.
/// </summary>
public sealed partial class GameDataCenter : Singleton<GameDataCenter>
{
    public int CurStageID;

    public int mCurMaxMechaLevel;
    public int mCurBestMechaLevel;
    public int mCurAirDropMechaLevel = 1;
    public int mCurMaxRankLevel;
    public int mCurShopDiscountLevel;
    public int mCurShopAttackLevel;
    public int mMechaAttackBuff_Rank;
    public int mMechaDiscountBuff_Rank;

    public int mIncomeTimer;
    public int mMechaMergeimer;
    public int mMechaSpeedTimer;
    public int mMaxAutoMergeBuffTimer = 1800;
    public int mMaxSpeedBuffTimer = 1080;

    public float mCurTimerSpan;
    public int mCurDuanLevelExpCanClickTime = 192;

    /// <summary>Open pausing panels; above 0 the one-second clock stands still.</summary>
    public int mUiStopBattle;

    public bool mIsPlayerGuide;
    public bool mTutorailAutoMergeState;
    public bool mShowSpeedUpEffect;

    public BigInteger CurEnemyAllHp = BigInteger.Zero;
    public BigInteger mCurRankUpDps = BigInteger.Zero;

    /// <summary>The server's level-up rewards: level → claimed. Replaced whole by the login reply.</summary>
    public static Dictionary<int, bool> FortuneLeverRewards { get; set; } = new();

    public int UiStopBattleCount
    {
        get => mUiStopBattle;
        set => mUiStopBattle = value;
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

    /// <summary>Always 0: no rule of the game gives the board's entities an attack.</summary>
    public BigInteger CurAllBattleMechaAk => BigInteger.Zero;

    public BigInteger CurMasheDpsBy5 => BigInteger.Zero;

    public bool CanUpDuan => mCurTimerSpan >= mCurDuanLevelExpCanClickTime;

    public int CurIncomeTimer
    {
        get => mIncomeTimer;
        set => mIncomeTimer = value < 0 ? -1 : value;
    }

    public int CurMechaMergeTimer
    {
        get => mMechaMergeimer;
        set => mMechaMergeimer = Math.Min(value < 0 ? -1 : value, mMaxAutoMergeBuffTimer);
    }

    public int CurMechaSpeedTimer
    {
        get => mMechaSpeedTimer;
        set => mMechaSpeedTimer = Math.Min(value < 0 ? -1 : value, mMaxSpeedBuffTimer);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == null) FortuneLeverRewards = new Dictionary<int, bool>();
    }
}
