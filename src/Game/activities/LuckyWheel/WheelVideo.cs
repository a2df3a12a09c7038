using FortuneMerge.Engine;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Analytics;

namespace FortuneMerge.Game.Activities.LuckyWheel;

/// <summary>The wheel's rewarded video, under its own ad source; the answer says whether it was watched.</summary>
internal static class WheelVideo
{
    public static void Show(Host host, Action<bool> watched)
    {
        GameDotting.Of(host)?.SetAfDotting(EAfDottingType.rv_spin, null);
        if (AdsLogic.Of(host) is not { } ads)
        {
            watched(false);
            return;
        }
        ads.ShowAds(EAdsSourceType.luckyWheel, AdsLogic.EAdsType.RV, watched);
    }
}
