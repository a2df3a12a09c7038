using System.Numerics;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Board;

public sealed partial class GameDataCenter
{
    /// <summary>What the speed-up multiplies every payment by.</summary>
    public const int SpeedUpFactor = 2;

    /// <summary>What the lucky wheel's income prize multiplies every payment by.</summary>
    public const int IncomeBoostFactor = 2;

    private BigInteger _clearEnemyCoinNumber;

    public bool IsSpeedUpRunning => mMechaSpeedTimer > 0;

    public bool IsAutoMergeRunning => mMechaMergeimer > 0;

    public bool IsIncomeBoostRunning => mIncomeTimer > 0;

    /// <summary>
    /// What a production payment is multiplied by: each running boost doubles it, so the speed-up and the
    /// wheel's income prize together pay four times.
    /// </summary>
    public int ProductionMultiplier => (IsSpeedUpRunning ? SpeedUpFactor : 1) * (IsIncomeBoostRunning ? IncomeBoostFactor : 1);

    // ---- what the board reads of the economy ----

    BigInteger IBoardRules.Output(BigInteger payment) => WithRankOutput(payment);

    BigInteger IBoardRules.Price(int level, int bought) => WithRankDiscount(MechaTool.PriceAt(level, bought));

    int IBoardRules.Multiplier => ProductionMultiplier;

    int IBoardRules.Interval => PosManager.ProductionInterval;

    bool IBoardRules.InGuide => GameFlow.Of(Host)?.CurGameStateType == EGameFSM_Condition.GameGuide;

    /// <summary>
    /// Coins for the coin bank: every write is stored in the bank (a tenth of each production payment, on
    /// top of the payment). Reads give the last amount stored.
    /// </summary>
    public BigInteger ClearEnemyCoinNumber
    {
        get => _clearEnemyCoinNumber;
        set
        {
            _clearEnemyCoinNumber = value;
            SaveManager.Of(Host)?.mCoinBankData?.StoreCoin(value);
        }
    }
}
