using FortuneMerge.Game.Analytics;

namespace FortuneMerge.Game.Board.Boost;

/// <summary>The boosts' free video offers: each reports its attribution event.</summary>
internal static class BoostVideo
{
    public static void Offer(EAfDottingType report, Action reward)
    {
        GameDotting.Instance?.SetAfDotting(report, null);
    }
}
