using System.Numerics;
using FortuneMerge.Game.Ads;

namespace FortuneMerge.Game.Activities.Common;

/// <summary>
/// Where the activities hand a paid reward to the reward-doubling panel and ask for a rewarded video: the
/// ad flow's fronts, with the run's ad logic looked up once here.
/// </summary>
public static class ActivityRewards
{
    /// <summary>Offers a paid reward (already on the balance) with or without a doubling video.</summary>
    public static void Offer(RewardType page, float amount, bool canDouble, EAdsSourceType source, ERVRewardGetType rvKind) =>
        CommonPanelManager.OpenPanel(RunContext.For(nameof(CommonPanelManager)), page, amount, canDouble, source, canDouble ? AdsLogic.EAdsType.RV : AdsLogic.EAdsType.Inter, rvKind);

    /// <summary>The same for a board-coin amount.</summary>
    public static void OfferCoins(RewardType page, BigInteger amount, bool canDouble, EAdsSourceType source, ERVRewardGetType rvKind) =>
        CommonPanelManager.OpenPanel(RunContext.For(nameof(CommonPanelManager)), page, amount, canDouble, source, canDouble ? AdsLogic.EAdsType.RV : AdsLogic.EAdsType.Inter, rvKind);

    /// <summary>Asks for a rewarded video; done gets true when the player earned the reward (false at once without the ad flow).</summary>
    public static void ShowVideo(EAdsSourceType source, Action<bool> done)
    {
        if (AdsLogic.Instance is not { } ads)
        {
            Engine.Log.Warning("视频广告不可用: " + source);
            done(false);
            return;
        }
        ads.ShowAds(source, AdsLogic.EAdsType.RV, done);
    }
}
