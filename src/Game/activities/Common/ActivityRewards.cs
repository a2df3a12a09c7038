using System.Numerics;
using FortuneMerge.Game.Ads;
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Activities.Common;

/// <summary>
/// Where the activities hand a paid reward to the reward-doubling panel and ask for a rewarded video: the
/// ad flow's fronts, with the run's ad logic looked up once here.
/// </summary>
public static class ActivityRewards
{
    /// <summary>Offers a paid reward (already on the balance) with or without a doubling video, in host's run.</summary>
    public static void Offer(Host host, RewardType page, float amount, bool canDouble, EAdsSourceType source, ERVRewardGetType rvKind) =>
        CommonPanelManager.OpenPanel(host, page, amount, canDouble, source, canDouble ? AdsLogic.EAdsType.RV : AdsLogic.EAdsType.Inter, rvKind);

    /// <summary>The same for a board-coin amount.</summary>
    public static void OfferCoins(Host host, RewardType page, BigInteger amount, bool canDouble, EAdsSourceType source, ERVRewardGetType rvKind) =>
        CommonPanelManager.OpenPanel(host, page, amount, canDouble, source, canDouble ? AdsLogic.EAdsType.RV : AdsLogic.EAdsType.Inter, rvKind);

    /// <summary>Asks for a rewarded video; done gets true when the player earned the reward (false at once without the ad flow).</summary>
    public static void ShowVideo(Host host, EAdsSourceType source, Action<bool> done)
    {
        if (AdsLogic.Of(host) is not { } ads)
        {
            host.Logger(typeof(ActivityRewards)).Warning("视频广告不可用: " + source);
            done(false);
            return;
        }
        ads.ShowAds(source, AdsLogic.EAdsType.RV, done);
    }
}
