using System.Numerics;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Save;

/// <summary>The table values the saved records depend on.</summary>
internal static class SaveTables
{
    /// <summary>Coins of a new player.</summary>
    public static BigInteger InitialCoins => ConstConfigInfoC.mData.INIT_GAS;

    /// <summary>Number of fortune levels.</summary>
    public static int FortuneLevelCount => FortuneC.GetCount();
}
