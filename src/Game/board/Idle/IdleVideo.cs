using System.Numerics;
using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Idle;

/// <summary>Where the idle pay-outs meet the rewarded videos and the reward-doubling panel.</summary>
internal static class IdleVideo
{
    public const int FlyCount = 5;
    public const float FlySpread = 60f;

    public enum Source
    {
        Offline,
        CoinBank,
        Bubble,
        SpeedUp,
        AutoMerge,
    }

    /// <summary>True when a rewarded video can be asked for.</summary>
    public static bool IsAvailable(Host host) => AdsLogic.Of(host) != null;

    /// <summary>Asks the ad flow for a rewarded video; done(true) once it was watched to the end, else done(false).</summary>
    public static void Show(Host host, Source source, Action<bool> done)
    {
        var ads = AdsLogic.Of(host);
        if (ads == null)
        {
            host.Logs.CreateLogger(typeof(IdleVideo).FullName!).Warning("没有广告模块，激励视频无法播放: " + source);
            done(false);
            return;
        }
        ads.ShowAds(source == Source.Offline ? EAdsSourceType.offlineReardDouble : EAdsSourceType.Non, AdsLogic.EAdsType.RV, done);
    }

    /// <summary>The doubling offer for stars the server has just paid for a bubble.</summary>
    public static void OfferDoubling(Host host, int stars) =>
        CommonPanelManager.OpenPanel(host, RewardType.GetCoin, stars, true, EAdsSourceType.coinBubble, AdsLogic.EAdsType.RV, ERVRewardGetType.bubble);

}
