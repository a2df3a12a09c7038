using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Ads;

/// <summary>
/// The bridge to the ad network: the rewarded video, the interstitial and the feed card, each kept loaded
/// by its wrapper on this object.
/// </summary>
public sealed class AdsPlatformManager : Singleton<AdsPlatformManager>
{
    public RewardAdManager Reward { get; private set; } = null!;
    public InterAdManager Inter { get; private set; } = null!;
    public BannerAdManager Banner { get; private set; } = null!;

    protected override void Awake()
    {
        base.Awake();
        Inter = GameObject.GetOrAddComponent<InterAdManager>();
        Reward = GameObject.GetOrAddComponent<RewardAdManager>();
        Banner = GameObject.GetOrAddComponent<BannerAdManager>();
    }

    private ILogger Logger => Host.Logger<AdsPlatformManager>();

    public bool IsRewardReady() => Reward.rewardAd != null;
    public bool IsInterReady() => Inter.fullScreenVideoAd != null;

    public void LoadRewarded() => Reward.Load();

    public void LoadInterstitial()
    {
        Logger.Info("InterManagerId:" + SDKManager.adInterID);
        Inter.Load();
    }

    public void LoadBanner()
    {
        Logger.Info("BannerId:" + SDKManager.bannerID);
        Banner.Load();
    }

    public void ShowRewarded(Action<bool>? callback) => Reward.ShowRewarded(callback);
    public void ShowInterstitial(Action? action) => Inter.ShowInterstitial(action);
    public int GetRewardResult() => Reward.getRewardResult;

    /// <summary>Shows the feed card (the profile page, the turn table's reward and the doubling panel ask for it).</summary>
    public void ShowBanner(ETGAADType _adType, EAdsSourceType _adSource) => Banner.ShowBanner(_adType, _adSource);

    /// <summary>Takes the feed card away and loads the next.</summary>
    public void HideBanner()
    {
        Banner.HideBanner();
        LoadBanner();
    }

    public bool InterReady()
    {
        var ready = IsInterReady();
        Logger.Info("IsInterReady:" + ready);
        return ready;
    }

    public bool RewardReady()
    {
        var ready = IsRewardReady();
        Logger.Info("IsRewardReady:" + ready);
        return ready;
    }

    public int RewardResult()
    {
        var result = GetRewardResult();
        Logger.Info("GetRewardResult:" + result);
        return result;
    }

    // Developer checks: show what is there and log how it went.
    public void TestShowRewarded() => ShowRewarded(ok => Logger.Info("TestShowRewarded:" + GetRewardResult()));
    public void TestShowInterstitial() => ShowInterstitial(() => Logger.Info("TestShowInterstitial: closed"));
    public void TestForceInter() => Inter.ShowForce();
}
