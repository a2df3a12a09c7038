using System.Numerics;

namespace FortuneMerge.Game.Board.Idle;

/// <summary>
/// How much the coin bank holds: ten minutes of the board's own income, never less than fifty payments of
/// the rank's recommended production. A board ahead of its rank fills a bank worth a video; a new board still
/// gets the rank's figure.
/// </summary>
public static class CoinBankCapacity
{
    public const int IncomeSeconds = 10 * 60;

    /// <summary>Payments of the rank's recommended production the bank holds at least.</summary>
    public const int RankPayments = 10 * 5;

    public static BigInteger Of(BigInteger incomePerSecond, BigInteger rankPayment) =>
        BigInteger.Max(BigInteger.Max(BigInteger.Zero, incomePerSecond) * IncomeSeconds, BigInteger.Max(BigInteger.Zero, rankPayment) * RankPayments);

    /// <summary>The capacity for the board as it stands.</summary>
    public static BigInteger Current(Engine.Host host) => GameDataCenter.Of(host) is { } data
        ? Of(data.CurAllBattleMechaAk, data.CurEnemyAllHp)
        : BigInteger.Zero;
}
