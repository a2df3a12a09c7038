using System.Numerics;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Board;

/// <summary>
/// The rank ladder's run-time side: the current rank (the saved record's <c>LevelDuan</c>), the bonuses of the
/// ranks reached and what the current rank expects of the board. The economy formulas stay as they are; the
/// bonuses are applied where payments and purchases are made (<see cref="WithRankOutput"/>, <see cref="WithRankDiscount"/>).
/// </summary>
public sealed partial class GameDataCenter
{
    /// <summary>A rank discount never takes more than half of a price.</summary>
    public const int MaxRankDiscount = 50;

    internal int mCurRankLevel = 1;
    // The bonuses of the ranks reached, recomputed by RefreshRank.
    internal int mMechaAttackBuff_Rank;
    internal int mMechaDiscountBuff_Rank;

    /// <summary>Raised after the current rank or the highest rank changed (badges, bars, shop bonus).</summary>
    public event Action? RankChanged;

    /// <summary>
    /// The current rank, 1 .. the number of ranks. A write stores it in the rank record; a rank above the highest
    /// reached raises that too; any change restarts the rank clock.
    /// </summary>
    public int CurRankLevel
    {
        get => mCurRankLevel;
        set
        {
            var count = Math.Max(1, RankConfigC.GetCount());
            var level = Math.Clamp(value, 1, count);
            // A new rank starts its clock at zero (a rank-down too: the full clock of the last rank must not rank up again at once).
            if (level != mCurRankLevel) mCurTimerSpan = 0f;
            mCurRankLevel = level;
            // Bonuses first: the record's refreshes (shop, buy button) show the new prices.
            RefreshRank();
            SaveManager.Of(Host)?.mSaveLevelDuanData?.SetPlayerLevelDuan(level);
            if (level > CurMaxRankLevel) CurMaxRankLevel = level;
        }
    }

    /// <summary>Output bonus in percent: the sum of <c>awardAtk</c> of every rank up to the highest reached.</summary>
    public int MechaAttackBuff_Rank => mMechaAttackBuff_Rank;

    /// <summary>Price discount in percent: the sum of <c>awardSale</c> of the ranks reached (the price is capped at half).</summary>
    public int MechaDiscountBuff_Rank => mMechaDiscountBuff_Rank;

    /// <summary>The last rank of the ladder is reached: no rank-up is left.</summary>
    public bool IsLastRank => mCurRankLevel >= RankConfigC.GetCount();

    /// <summary>Reads the saved rank (start-up, after the record loaded).</summary>
    private void InitRank()
    {
        var record = SaveManager.Of(Host)?.mSaveLevelDuanData;
        var count = Math.Max(1, RankConfigC.GetCount());
        mCurRankLevel = Math.Clamp(record?.LevelDuan ?? 1, 1, count);
        if (mCurRankLevel > mCurMaxRankLevel) CurMaxRankLevel = mCurRankLevel;
        RefreshRank();
    }

    /// <summary>Recomputes the bonuses and the expected production from the ranks.</summary>
    public void RefreshRank()
    {
        int atk = 0, sale = 0;
        foreach (var row in RankConfigC.mRankConfigs.Values)
        {
            if (row.level > Math.Max(mCurMaxRankLevel, mCurRankLevel)) continue;
            atk += row.awardAtk;
            sale += row.awardSale;
        }
        mMechaAttackBuff_Rank = Math.Max(0, atk);
        mMechaDiscountBuff_Rank = Math.Max(0, sale);
        SetRankOutput(RankConfigC.GetDataById(mCurRankLevel)?.RecommendOutput ?? BigInteger.Zero);
        // The income follows the new output bonus (a board still to load computes its own).
        if (CurGamemodel != null) _board?.RefreshIncome();
        RankChanged?.Invoke();
    }

    /// <summary>
    /// Rises one rank when the rank clock allows it: true and the new rank's row, and whether it was reached for
    /// the first time (only then do its stars pay).
    /// </summary>
    public bool TryRankUp(out RankConfigData? row, out bool firstTime)
    {
        row = null;
        firstTime = false;
        if (!CanUpDuan || IsLastRank) return false;
        var next = mCurRankLevel + 1;
        firstTime = next > mCurMaxRankLevel;
        CurRankLevel = next;
        row = RankConfigC.GetDataById(next);
        return true;
    }

    /// <summary>A production payment with the rank's output bonus.</summary>
    public BigInteger WithRankOutput(BigInteger payment) =>
        mMechaAttackBuff_Rank <= 0 ? payment : payment * (100 + mMechaAttackBuff_Rank) / 100;

    /// <summary>A purchase price with the rank's discount; never below half of it.</summary>
    public BigInteger WithRankDiscount(BigInteger price)
    {
        var percent = Math.Clamp(mMechaDiscountBuff_Rank, 0, MaxRankDiscount);
        return percent == 0 ? price : price - price * percent / 100;
    }

    /// <summary>The rank bonus of the running game applied to a payment (unchanged before start-up).</summary>
    public static BigInteger RankOutput(Host host, BigInteger payment) => Of(host)?.WithRankOutput(payment) ?? payment;

    /// <summary>The rank discount of the running game applied to a price (unchanged before start-up).</summary>
    public static BigInteger RankPrice(Host host, BigInteger price) => Of(host)?.WithRankDiscount(price) ?? price;
}
