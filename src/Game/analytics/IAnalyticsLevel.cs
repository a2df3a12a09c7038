using FortuneMerge.Engine;

namespace FortuneMerge.Game.Analytics;

/// <summary>
/// The highest entity level, as every analytics event carries it: the economy centre implements it and registers
/// itself as its run's one when it wakes, so that the analytics read it without naming the board.
/// </summary>
public interface IAnalyticsLevel
{
    int CurMaxMechaLevel { get; }
}

/// <summary>Finds the run's highest level for the analytics.</summary>
public static class AnalyticsLevel
{
    /// <summary>That host's highest level; zero before the economy centre wakes or once it is gone.</summary>
    public static int Of(Host host) =>
        host.Role<IAnalyticsLevel>()?.CurMaxMechaLevel ?? 0;
}
