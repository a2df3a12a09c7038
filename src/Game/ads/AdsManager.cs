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

    private static AdsPlatformManager? Bridge => AdsPlatformManager.Instance is { IsDestroyed: false } b ? b : null;

    public static bool RewardReady() => Bridge?.RewardReady() ?? false;
    public static bool InterReady() => Bridge?.InterReady() ?? false;

    public static void RewardShow(Action<bool> callback)
    {
        if (RewardReady()) Bridge!.ShowRewarded(callback);
    }

    public static void InterShow(Action action)
    {
        if (InterReady()) Bridge!.ShowInterstitial(action);
    }

    /// <summary>1 when the last rewarded video was watched to its end.</summary>
    public static int RewardResult() => Bridge?.RewardResult() ?? 0;

    public static void RewardRequest()
    {
        if (!RewardReady()) Bridge?.LoadRewarded();
    }

    public static void InterRequest()
    {
        if (!InterReady()) Bridge?.LoadInterstitial();
    }

    public static void BannerRequest() => Bridge?.LoadBanner();
    public static void BannerShow() => Bridge?.ShowBanner(ETGAADType.native, EAdsSourceType.Non);

    /// <summary>Lets the wait spinner go for the ad flow.</summary>
    public static void CloseWaiting()
    {
        if (UIManager.Instance != null) pkUIWaittingPanel.Instance.RetrunSelf();
        if (Config.Instance is { mDebug: true }) Log.Info("ads 关闭 转圈----------");
    }

    // Forwarding forms of the names above.
    public static bool IsRewardVideoLoaded() => RewardReady();
    public static bool IsInterLoaded() => InterReady();
    public static void ShowRewardVideo(Action<bool> callback) => RewardShow(callback);

    public static bool ShowInterstitialAd(Action action)
    {
        InterShow(action);
        return true;
    }

    public static int IsGetReward() => RewardResult();
    public static void LoadRewardVideo() => RewardRequest();
    public static void LoadInterstitialAd() => InterRequest();
    public static void SwitchBanner() => BannerShow();
}
