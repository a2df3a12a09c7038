using FortuneMerge.Engine;
using FortuneMerge.Game.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Activities;

/// <summary>
/// The activities' names for spending stars through the server (<see cref="StarWallet"/>, which the boosts use
/// too): offline or short, nothing changes and the player is told; accepted, the balance becomes the server's.
/// </summary>
public static class StarSpending
{
    public const string WheelSpin = StarSpendItems.WheelSpin;
    public const string WheelLevelUp = StarSpendItems.WheelLevelUp;

    public static void Spend(Host host, string item, int cost, Action<bool> done) => StarWallet.Spend(host, item, cost, done);

    /// <summary>A purchase the server names by its request id (a wheel spin): the id, or null when refused.</summary>
    public static void Buy(Host host, string item, int cost, Action<string?> bought) => StarWallet.Buy(host, item, cost, bought);
}
