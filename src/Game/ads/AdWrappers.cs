using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Ads;

/// <summary>
/// What the three advert wrappers share: the run's network, loads whose answers always land on the main
/// thread, and a fresh start of the loaders when the network comes back after an outage.
/// </summary>
public abstract class AdWrapperBase : Component
{
    public const float RetryDelay = 3f;

    private int _loadRequest;
    private GameEventHandler? _onReconnect;

    /// <summary>A load was asked for and its answer has not come.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Loads asked of the network this run.</summary>
    public int LoadsRequested { get; private set; }

    /// <summary>The run's ad network; a run without one loads nothing.</summary>
    protected IAdNetwork? Network => SdkPlatform.For(Host).AdNetwork;

    protected ILogger Logger => Host.Logger(GetType());

    protected override void Start()
    {
        if (Network == null)
        {
            Logger.Info(GetType().Name + ": 没有广告网络，不加载广告");
            return;
        }
        _onReconnect = (_, _) => OnNetworkBack();
        EventListenerManager.Register(EGameEvet.ResetConnect, _onReconnect);
        FirstLoad();
    }

    protected override void OnDestroy()
    {
        if (_onReconnect != null) EventListenerManager.Remove(EGameEvet.ResetConnect, _onReconnect);
        _onReconnect = null;
    }

    protected abstract void FirstLoad();

    /// <summary>The network is back (a re-login went through): a loader that gave up starts again.</summary>
    protected abstract void OnNetworkBack();

    /// <summary>Asks the network once; a load already on its way is not doubled.</summary>
    protected void RequestLoad(AdSlot slot)
    {
        var network = Network;
        if (IsLoading || network == null) return;
        IsLoading = true;
        LoadsRequested++;
        var request = ++_loadRequest;
        network.Load(slot, new LoadAnswer(this, request));
    }

    protected abstract void Loaded(ILoadedAd ad);
    protected abstract void LoadFailed(int code, string message);

    /// <summary>Runs on the main thread: at once when already there, else at the start of the next frame.</summary>
    protected void OnMain(Action action)
    {
        if (IsDestroyed) return;
        if (Host.IsMainThread) Guard(action);
        else Host.Post(() => { if (!IsDestroyed) Guard(action); });
    }

    private void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Logger.Error("广告回调异常: " + e); }
    }

    private sealed class LoadAnswer(AdWrapperBase owner, int request) : IAdLoadListener
    {
        private int _answered;

        public void OnLoaded(ILoadedAd ad) => Answer(() => owner.Loaded(ad));
        public void OnFailed(int code, string message) => Answer(() => owner.LoadFailed(code, message));

        private void Answer(Action then)
        {
            if (Interlocked.Exchange(ref _answered, 1) != 0) return;
            owner.OnMain(() =>
            {
                if (request != owner._loadRequest) return;
                owner.IsLoading = false;
                then();
            });
        }
    }

    /// <summary>Turns a shown advert's notices into main-thread calls.</summary>
    protected sealed class ShowNotices(AdWrapperBase owner) : IAdShowListener
    {
        public Action? Shown, Clicked, PlayedToEnd, Skipped, Closed;
        public Action<string>? Dismissed;

        public void OnShown() => Run(Shown);
        public void OnClicked() => Run(Clicked);
        public void OnPlayedToEnd() => Run(PlayedToEnd);
        public void OnSkipped() => Run(Skipped);
        public void OnClosed() => Run(Closed);
        public void OnDismissed(string reason) => owner.OnMain(() => Dismissed?.Invoke(reason));

        private void Run(Action? a)
        {
            if (a != null) owner.OnMain(a);
        }
    }
}

/// <summary>
/// A wrapper that retries a failed load twice, 3 seconds apart, and then stops. Only a return of the network
/// (the re-login after an outage) starts it again: before, one short outage left the run without adverts.
/// </summary>
public abstract class RetryingAdWrapper : AdWrapperBase
{
    public int retryTimes;
    public int retryMaxTimes = 2;

    /// <summary>Two retries failed: no more loads until the network comes back.</summary>
    public bool GaveUp { get; private set; }

    protected abstract bool HasAd { get; }

    public abstract void Load();

    /// <summary>After a failure: schedules a retry while some are left; true when one was scheduled.</summary>
    protected bool Retry()
    {
        if (retryTimes < retryMaxTimes)
        {
            retryTimes++;
            Host.Scheduler.After(RetryDelay, () => { if (!IsDestroyed) Load(); });
            return true;
        }
        GaveUp = true;
        Logger.Warning(GetType().Name + ": 多次加载失败，网络恢复后再试");
        return false;
    }

    protected void LoadSucceeded()
    {
        retryTimes = 0;
        GaveUp = false;
    }

    protected override void OnNetworkBack()
    {
        if (!GaveUp || HasAd) return;
        GaveUp = false;
        retryTimes = 0;
        Logger.Info(GetType().Name + ": 网络恢复，重新加载");
        Load();
    }
}

/// <summary>Keeps one rewarded video loaded: loads at start and after each close, retries a failure twice.</summary>
public sealed class RewardAdManager : RetryingAdWrapper
{
    public ILoadedAd? rewardAd;
    public Action<bool>? rewardCall;
    public int getRewardResult;
    public string rewardedAdUnitId = "";

    protected override bool HasAd => rewardAd != null;

    public static AdSlot Slot => new()
    {
        CodeId = SDKManager.adRVID, Kind = AdSlotKind.RewardedVideo, SupportDeepLink = true, ImageWidth = 1080, ImageHeight = 1920,
        RewardName = "金币", RewardAmount = 3, UserId = "user123", MediaExtra = "media_extra", Vertical = true,
    };

    protected override void FirstLoad()
    {
        Logger.Info("初始化RV");
        Load();
    }

    public override void Load()
    {
        if (rewardAd != null)
        {
            Logger.Error("广告已经加载");
            return;
        }
        Logger.Info("请求RV");
        RequestLoad(Slot);
    }

    protected override void LoadFailed(int code, string message)
    {
        Logger.Error("激励视频获取失败: " + message);
        if (Retry()) getRewardResult = 0;
    }

    protected override void Loaded(ILoadedAd ad)
    {
        Logger.Info("激励视频AdLoad");
        rewardAd = ad;
        LoadSucceeded();
    }

    public void ShowRewarded(Action<bool>? callback)
    {
        Logger.Info("调用展示RV");
        rewardCall = callback;
        getRewardResult = 0;
        var ad = rewardAd;
        if (ad == null)
        {
            Logger.Error("请先加载广告");
            return;
        }
        Logger.Info("展示RV");
        ad.Show(new ShowNotices(this)
        {
            Shown = () => Logger.Info("激励视频 show"),
            Clicked = () => Logger.Info("激励视频 bar click"),
            PlayedToEnd = () =>
            {
                Logger.Info("激励视频 complete");
                getRewardResult = 1;
                // The end of the count-down finishes the server's ad session.
                AdsLogic.Of(Host)?.Sessions.Finish();
            },
            Closed = () => OnClosed(ad),
        });
    }

    private void OnClosed(ILoadedAd ad)
    {
        Logger.Info("激励视频 close");
        if (rewardAd == ad) rewardAd = null;
        Load();
        var call = rewardCall;
        rewardCall = null;
        if (call == null) return;
        Logger.Info(getRewardResult == 1 ? "获得RV奖励" : "RV关闭");
        // The outcome is read from getRewardResult, not from this value.
        call(false);
    }
}

/// <summary>Keeps one full-screen video loaded as the interstitial; it is no longer ready once shown.</summary>
public sealed class InterAdManager : RetryingAdWrapper
{
    public ILoadedAd? fullScreenVideoAd;
    public Action? interCall;

    public string interstitialAdUnitId => SDKManager.adInterID;

    protected override bool HasAd => fullScreenVideoAd != null;

    public static AdSlot Slot => new()
    {
        CodeId = SDKManager.adInterID, Kind = AdSlotKind.FullScreenVideo, SupportDeepLink = true, ImageWidth = 1080, ImageHeight = 1920,
        Vertical = true,
    };

    protected override void FirstLoad() => Load();

    public override void Load()
    {
        Logger.Info("加载插屏");
        RequestLoad(Slot);
    }

    protected override void LoadFailed(int code, string message)
    {
        Logger.Error("全屏广告 OnFullScreenError: " + message);
        Retry();
    }

    protected override void Loaded(ILoadedAd ad)
    {
        Logger.Info("全屏广告OnFullScreenAdLoad");
        fullScreenVideoAd = ad;
        LoadSucceeded();
    }

    public void ShowInterstitial(Action? action)
    {
        interCall = action;
        var ad = fullScreenVideoAd;
        if (ad == null)
        {
            Logger.Error("请先加载广告");
            return;
        }
        fullScreenVideoAd = null;
        ad.Show(new ShowNotices(this)
        {
            Shown = () => Logger.Info("全屏广告fullScreenVideoAd show"),
            Clicked = () => Logger.Info("全屏广告fullScreenVideoAd bar click"),
            PlayedToEnd = () => Logger.Info("全屏广告fullScreenVideoAd complete"),
            Skipped = () => Logger.Info("全屏广告fullScreenVideoAd OnSkippedVideo"),
            Closed = OnClosed,
        });
    }

    public void ShowForce() => Logger.Info("强制弹出插屏");

    private void OnClosed()
    {
        Logger.Info("全屏广告fullScreenVideoAd close");
        var call = interCall;
        interCall = null;
        if (call != null) call();
        else Logger.Info("插屏关闭回调为空");
        Load();
    }
}

/// <summary>Keeps one express feed card for the panels that show it; no retry.</summary>
public sealed class BannerAdManager : AdWrapperBase
{
    public ILoadedAd? mExpressFeedad;
    public ETGAADType mAdType = ETGAADType.native;
    public EAdsSourceType mAdSource = EAdsSourceType.Non;

    /// <summary>The card held is on screen.</summary>
    public bool IsShowing { get; private set; }

    public static AdSlot Slot => new()
    {
        CodeId = SDKManager.feedID, Kind = AdSlotKind.ExpressFeed, ExpressWidth = 320, ExpressHeight = 0, SupportDeepLink = true,
        ImageWidth = 1080, ImageHeight = 1920, Vertical = false, AdCount = 1,
    };

    protected override void FirstLoad()
    {
        Logger.Info("原生初始化");
        Load();
    }

    public void Load()
    {
        if (mExpressFeedad != null) return;
        RequestLoad(Slot);
    }

    protected override void LoadFailed(int code, string message)
    {
        Logger.Error("原生onExpressAdError: " + message);
        TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_native_loadfailed);
    }

    protected override void Loaded(ILoadedAd ad)
    {
        Logger.Info("原生OnExpressAdLoad");
        TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_native_loaded);
        TGATrackManager.TGATrackADShow(Host, ETGAEvent.ad_impression, (int)mAdType, (int)mAdSource);
        mExpressFeedad = ad;
    }

    // The feed never retries on its own, so it simply asks again once the network is back.
    protected override void OnNetworkBack()
    {
        if (mExpressFeedad == null) Load();
    }

    public void ShowBanner(ETGAADType _adType, EAdsSourceType _adSource)
    {
        Logger.Info("原生代码调用展示");
        mAdType = _adType;
        mAdSource = _adSource;
        var ad = mExpressFeedad;
        if (ad == null) Logger.Error("原生请先加载广告");
        else if (!IsShowing)
        {
            IsShowing = true;
            ad.Show(new ShowNotices(this)
            {
                Clicked = () => Logger.Error("原生express OnAdClicked,type:" + 0),
                Shown = () => Logger.Error("原生express OnAdShow,type:" + 0),
                Closed = () => Logger.Error("原生express OnAdClose,type:" + 0),
                Dismissed = reason =>
                {
                    Logger.Error("原生express dislike OnSelected:" + reason);
                    Drop(ad);
                },
            });
        }
        TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_native_loadrequest);
        TGATrackManager.TGATrackADShow(Host, ETGAEvent.ad_start, (int)_adType, (int)_adSource);
    }

    public void HideBanner()
    {
        Logger.Info("原生代码调用隐藏");
        if (mExpressFeedad is { } ad) Drop(ad);
    }

    private void Drop(ILoadedAd ad)
    {
        ad.Destroy();
        if (mExpressFeedad == ad)
        {
            mExpressFeedad = null;
            IsShowing = false;
        }
    }
}
