using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Ads;

/// <summary>
/// The thin facade through which the ad flow reaches the bridge. When it starts it adds the bridge to its
/// own object. Without a bridge nothing is ever ready and a show does nothing.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    protected override void Awake()
    {
        base.Awake();
        GameObject.GetOrAddComponent<AdsPlatformManager>();
    }

    private static AdsPlatformManager? Bridge(Host host) => AdsPlatformManager.Of(host);

    public static bool RewardReady(Host host) => Bridge(host)?.RewardReady() ?? false;
    public static bool InterReady(Host host) => Bridge(host)?.InterReady() ?? false;

    public static void RewardShow(Host host, Action<bool> callback)
    {
        if (RewardReady(host)) Bridge(host)!.ShowRewarded(callback);
    }

    public static void InterShow(Host host, Action action)
    {
        if (InterReady(host)) Bridge(host)!.ShowInterstitial(action);
    }

    /// <summary>1 when the last rewarded video was watched to its end.</summary>
    public static int RewardResult(Host host) => Bridge(host)?.RewardResult() ?? 0;

    public static void RewardRequest(Host host)
    {
        if (!RewardReady(host)) Bridge(host)?.LoadRewarded();
    }

    public static void InterRequest(Host host)
    {
        if (!InterReady(host)) Bridge(host)?.LoadInterstitial();
    }

    public static void BannerRequest(Host host) => Bridge(host)?.LoadBanner();
    public static void BannerShow(Host host) => Bridge(host)?.ShowBanner(ETGAADType.native, EAdsSourceType.Non);

    /// <summary>Lets the wait spinner go for the ad flow.</summary>
    public static void CloseWaiting(Host host)
    {
        if (UIManager.Of(host) != null) pkUIWaittingPanel.For(host).RetrunSelf();
        if (Config.Of(host) is { mDebug: true }) host.Logger<AdsManager>().Info("ads 关闭 转圈----------");
    }

    // Forwarding forms of the names above.
    public static bool IsRewardVideoLoaded(Host host) => RewardReady(host);
    public static bool IsInterLoaded(Host host) => InterReady(host);
    public static void ShowRewardVideo(Host host, Action<bool> callback) => RewardShow(host, callback);

    public static bool ShowInterstitialAd(Host host, Action action)
    {
        InterShow(host, action);
        return true;
    }

    public static int IsGetReward(Host host) => RewardResult(host);
    public static void LoadRewardVideo(Host host) => RewardRequest(host);
    public static void LoadInterstitialAd(Host host) => InterRequest(host);
    public static void SwitchBanner(Host host) => BannerShow(host);
}
