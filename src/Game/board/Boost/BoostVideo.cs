using FortuneMerge.Game.Analytics;

namespace FortuneMerge.Game.Board.Boost;

/// <summary>The boosts' free offers: the attribution event, then a rewarded video that gives the time once watched.</summary>
internal static class BoostVideo
{
    public static void Offer(Engine.Host host, EAfDottingType report, Action reward)
    {
        GameDotting.Of(host)?.SetAfDotting(report, null);
        Idle.IdleVideo.Show(host, report == EAfDottingType.rv_speed ? Idle.IdleVideo.Source.SpeedUp : Idle.IdleVideo.Source.AutoMerge, watched =>
        {
            if (watched) reward();
        });
    }
}
