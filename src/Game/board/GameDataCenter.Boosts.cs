using System.Numerics;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Board;

public sealed partial class GameDataCenter
{
    /// <summary>What a production payment is multiplied by: 2 while the speed-up runs.</summary>
    public const int SpeedUpFactor = 2;

    private BigInteger _clearEnemyCoinNumber;

    public bool IsSpeedUpRunning => mMechaSpeedTimer > 0;

    public bool IsAutoMergeRunning => mMechaMergeimer > 0;

    public int ProductionMultiplier => IsSpeedUpRunning ? SpeedUpFactor : 1;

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
            SaveManager.Instance?.mCoinBankData?.StoreCoin(value);
        }
    }
}
