using FortuneMerge.Engine;
using System.Numerics;

namespace FortuneMerge.Game.Board.Idle;

/// <summary>
/// Offline income check after the board is restored. The offline-income feature is not built yet; the
/// flow hands it the restored board's production here.
/// </summary>
public static class OfflineRewardManager
{
    /// <summary>The production of the restored board, as last handed over (for the coming feature and tests).</summary>
    private static readonly RunSlot<BigInteger> LastBoardProductionSlot = new(() => default!);
    public static BigInteger LastBoardProduction { get => LastBoardProductionSlot.ValueOrInitial; private set => LastBoardProductionSlot.Value = value; }

    public static void CheckTimer(BigInteger boardProduction) => LastBoardProduction = boardProduction;
}
