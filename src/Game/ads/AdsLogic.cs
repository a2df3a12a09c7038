using FortuneMerge.Engine;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Ads;

/// <summary>
/// The ad flow: every full-screen advert goes through its state machine. A request blocks the screen with
/// the wait spinner and mutes the music, shows what the ad network has ready (a rewarded video, else an
/// interstitial, else it waits up to 5 seconds for one), reports the request and its outcome, and calls the
/// requester back once. Interstitials are rate-limited by a cool-down.
/// </summary>
public sealed class AdsLogic : Singleton<AdsLogic>
{
    public const string StateParameter = "State";
    public const string FailureNotice = "pkUISimpleCommonTips";
    public const int MaxInterCooldown = 60;
    public const string WatchToEndKey = "AD_WATCH_TO_END";

    public enum EAdsState
    {
        Idel = 0,
        RvPlaying = 1,
        LoadingRv = 2,
        Over = 3,
        InterPlaying = 4,
    }

    public enum EAdsType
    {
        None = 0,
        RV = 1,
        Inter = 2,
        NoAds = 3,
        NoNet = 4,
    }

    public IntStateMachine mAni = null!;
    public EAdsState mCurAdsState = EAdsState.Idel;
    public EAdsType mCurRequestAdsType;
    public EAdsType mPlayAdsType;
    public bool mPlayAdsSucceed;

    /// <summary>The request's video was put on screen (so a failure is a video closed early, not one never ready).</summary>
    public EAdsSourceType mAdsSourceType;
    public Action<bool>? mShowAdsCall;
    public DateTime lastShowInterTimer = DateTime.MinValue;

    private bool _waiting;
    private bool _closedEarly;

    /// <summary>The server's ad sessions of this run's rewarded videos.</summary>
    public AdSessions Sessions => _sessions ??= new AdSessions(Host);

    private AdSessions? _sessions;

    /// <summary>Requests made this run; the end step uses it to notice a request made from a callback.</summary>
    public int Requests { get; private set; }

    public EAdsState CurAdsState => mCurAdsState;
    public EAdsType CurRequestAdsType => mCurRequestAdsType;
    public EAdsType CurPlayAdsType => mPlayAdsType;

    /// <summary>Seconds between two interstitials: the constants table's, at most 60.</summary>
    public int showInterCD => Math.Min(ConstConfigInfoC.mData?.INTER_SHOW_CD ?? MaxInterCooldown, MaxInterCooldown);

    /// <summary>True while an advert is on its way or on screen.</summary>
    public bool IsAdPlaying => mCurAdsState is EAdsState.RvPlaying or EAdsState.InterPlaying;

    /// <summary>
    /// The simulated network of a debug run, when the configuration sets one; null: the run's real network
    /// (the desktop has one of its own) decides.
    /// </summary>
    public ETestAdsState? TestState => Config.Of(Host) is { mCurTestRvState: not ETestAdsState.Non } c ? c.mCurTestRvState : null;

    internal bool Debug => Config.Of(Host) is { mDebug: true };

    internal ILogger Logger => Host.Logger<AdsLogic>();

    protected override void Awake()
    {
        base.Awake();
        mAni = new IntStateMachine(StateParameter, (int)EAdsState.Idel)
            .Add((int)EAdsState.Idel, new AdsFsmIdle(this))
            .Add((int)EAdsState.RvPlaying, new AdsFsmRvPlaying(this))
            .Add((int)EAdsState.LoadingRv, new AdsFsmRvLoading(this))
            .Add((int)EAdsState.Over, new AdsFsmOver(this))
            .Add((int)EAdsState.InterPlaying, new AdsFsmInterPlaying(this));
        GameObject.GetOrAddComponent<StateMachineRunner>().Machine = mAni;
    }

    /// <summary>
    /// Asks for a rewarded video (RV) or an interstitial (Inter); other kinds are ignored. The callback gets
    /// true when the reward was earned (or the interstitial shown), once; an interstitial inside the
    /// cool-down is dropped without a word.
    /// </summary>
    public void ShowAds(EAdsSourceType sourceType, EAdsType adsReuestType, Action<bool>? callback)
    {
        if (adsReuestType is not (EAdsType.RV or EAdsType.Inter)) return;
        Requests++;
        mAdsSourceType = sourceType;
        mShowAdsCall = callback;
        mCurRequestAdsType = adsReuestType;
        mPlayAdsType = EAdsType.None;
        mPlayAdsSucceed = false;

        var dotting = GameDotting.Of(Host);
        if (adsReuestType == EAdsType.Inter)
        {
            var now = Host.Device.Now;
            if ((now - lastShowInterTimer).TotalSeconds < showInterCD) return;
            lastShowInterTimer = now;
            dotting?.SetAfDotting(EAfDottingType.c_interstitial_request, null);
            ChangeState(EAdsState.InterPlaying);
            TGATrackManager.TGATrackADShow(Host, ETGAEvent.ad_start, (int)ETGAADType.inter, (int)sourceType);
            TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_inter_loadrequest);
            return;
        }
        dotting?.SetAfDotting(EAfDottingType.c_rv_requist, null);
        ChangeState(EAdsState.RvPlaying);
        TGATrackManager.TGATrackADShow(Host, ETGAEvent.ad_start, (int)ETGAADType.rv, (int)sourceType);
        TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_video_loadrequest);
    }

    /// <summary>Sets "State"; the machine moves on its next update.</summary>
    public void ChangeState(EAdsState state) => mAni.SetInteger((int)state);

    /// <summary>The video closed: its outcome is whether it played to the end, whatever the close says.</summary>
    public void RvCallback(bool isSecceed)
    {
        Logger.Info("Ads：Rv 播放完毕");
        // A simulated video has no count-down of its own: its session is finished at once.
        if (TestState != null) Sessions.Finish();
        if (TestState != null || AdsManager.RewardResult(Host) == 1) Watched();
        else if (!isSecceed)
        {
            Sessions.Drop();
            _closedEarly = true;
            mPlayAdsSucceed = false;
            mPlayAdsType = EAdsType.RV;
            ChangeState(EAdsState.Over);
        }
        if (TestState == null) Logger.Error("广告处理。");
    }

    /// <summary>Over once the server has answered the finish of the video's session, so its completion is there for the reward.</summary>
    private void Watched()
    {
        mPlayAdsSucceed = true;
        mPlayAdsType = EAdsType.RV;
        var request = Requests;
        Sessions.WhenSettled(() =>
        {
            if (request == Requests) ChangeState(EAdsState.Over);
        });
    }

    // ---- the spinner and the music ----

    internal void BeginWaiting()
    {
        AudioManager.Of(Host)?.SetAudioBGByADS(false);
        if (UIManager.Of(Host) == null || _waiting) return;
        _waiting = true;
        pkUIWaittingPanel.For(Host).Show(true);
    }

    /// <summary>Lets the spinner go, once per request.</summary>
    internal void CloseWaiting()
    {
        if (!_waiting) return;
        _waiting = false;
        AdsManager.CloseWaiting(Host);
    }

    internal void MusicBack() => AudioManager.Of(Host)?.SetAudioBGByADS(true);

    // ---- the end ----

    /// <summary>Calls the requester back, shows the failure notice when a video failed, reports the outcome.</summary>
    public void AdsOver()
    {
        var call = mShowAdsCall;
        mShowAdsCall = null;
        if (mPlayAdsSucceed) Save.PlayerStatistics.Of(Host)?.CountAdvertWatched();
        if (call != null)
        {
            try { call(mPlayAdsSucceed); }
            catch (Exception e) { Logger.Error("广告回调异常: " + e); }
        }

        // A video closed before its end was there: the reward needs it watched, not another try later.
        if (_closedEarly) pkUITipsManager.CreatTips(Host, WatchToEndKey);
        else if (!mPlayAdsSucceed && mPlayAdsType is EAdsType.RV or EAdsType.NoNet)
            UIManager.Of(Host)?.AddUI(FailureNotice, UIMatchType.Height, UiType.Top, null, null);
        _closedEarly = false;

        ReportOutcome();
    }

    private void ReportOutcome()
    {
        var dotting = GameDotting.Of(Host);
        void Af(EAfDottingType t) => dotting?.SetAfDotting(t, null);
        var source = mAdsSourceType;
        switch (mCurRequestAdsType, mPlayAdsSucceed, mPlayAdsType)
        {
            case (EAdsType.RV, true, EAdsType.Inter):
                Af(EAfDottingType.c_interstitial_succeed_rv);
                Af(EAfDottingType.c_interstitial_succeed);
                TGATrackManager.TGATrackADShow(Host, ETGAEvent.ad_impression, (int)ETGAADType.inter, (int)source);
                TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_inter_loaded);
                TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_video_loadfailed);
                break;
            case (EAdsType.RV, true, EAdsType.RV):
                Af(EAfDottingType.c_rv_secceed);
                TGATrackManager.TGATrackADShow(Host, ETGAEvent.ad_impression, (int)ETGAADType.rv, (int)source);
                TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_video_loaded);
                break;
            case (EAdsType.RV, false, _):
                Af(EAfDottingType.c_rv_failed);
                TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_video_loadfailed);
                break;
            case (EAdsType.Inter, true, EAdsType.Inter):
                Af(EAfDottingType.c_interstitial_succeed_normal);
                Af(EAfDottingType.c_interstitial_succeed);
                TGATrackManager.TGATrackADShow(Host, ETGAEvent.ad_impression, (int)ETGAADType.inter, (int)source);
                TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_inter_loaded);
                break;
            case (EAdsType.Inter, true, EAdsType.NoAds):
                Af(EAfDottingType.c_interstitial_succeed_noads);
                TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_inter_loaded);
                break;
            case (EAdsType.Inter, false, _):
                Af(EAfDottingType.c_interstitial_failed);
                TGATrackManager.TGATrackADEvent(Host, ETGAEvent.ad_inter_loadfailed);
                break;
        }
    }
}
