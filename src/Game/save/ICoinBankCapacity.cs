using System.Numerics;
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Save;

/// <summary>
/// What the coin bank holds at most, by the board's rule: the economy centre implements it and registers itself
/// as its run's one when it wakes, so that the bank's record asks without naming the board.
/// </summary>
public interface ICoinBankCapacity
{
    BigInteger CoinBankCapacity { get; }
}

/// <summary>Finds the run's keeper of the coin bank's capacity.</summary>
public static class CoinBankCapacities
{
    /// <summary>That host's capacity now; zero before the economy centre wakes or once it is gone.</summary>
    public static BigInteger Of(Host host) =>
        host.Role<ICoinBankCapacity>()?.CoinBankCapacity ?? BigInteger.Zero;
}
