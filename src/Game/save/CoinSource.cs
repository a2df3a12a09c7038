namespace FortuneMerge.Game.Save;

/// <summary>
/// Where coins that came in came from, for the statistics: named where they are credited. Other is what no
/// play earns (a balance set by a tool or a test).
/// </summary>
public enum CoinSource
{
    Other,
    Production,
    Sales,
    Offline,
    Videos,
    Activities,
}
