using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using EAdsState = FortuneMerge.Game.Ads.AdsLogic.EAdsState;
using EAdsType = FortuneMerge.Game.Ads.AdsLogic.EAdsType;

namespace FortuneMerge.Game.Ads;

/// <summary>A state of the ad flow; it knows the flow it belongs to.</summary>
public abstract class AdsFsmState(AdsLogic ads) : IMachineState
{
    protected AdsLogic mAds => ads;

    public virtual void OnEnter() { }
    public virtual void OnUpdate() { }
    public virtual void OnExit() { }

    protected void Enter(EAdsState state, string debugFormat)
    {
        mAds.mCurAdsState = state;
        if (mAds.Debug) mAds.Logger.Info(string.Format(debugFormat, state));
    }
}

/// <summary>Nothing asked: the music plays; leaving it (a request) mutes the music and puts the spinner up.</summary>
public sealed class AdsFsmIdle(AdsLogic ads) : AdsFsmState(ads)
{
    // Entering Idle again keeps the state last entered: only the music comes back.
    public override void OnEnter() => mAds.MusicBack();

    public override void OnExit() => mAds.BeginWaiting();
}

/// <summary>A rewarded video was asked for: show the ready one, else fall back to an interstitial, else wait.</summary>
public sealed class AdsFsmRvPlaying(AdsLogic ads) : AdsFsmState(ads)
{
    public override void OnEnter()
    {
        Enter(EAdsState.RvPlaying, "Ads：进入Ads当前状态：{0}");
        switch (mAds.TestState)
        {
            case null:
                if (AdsManager.RewardReady(mAds.Host))
                {
                    mAds.mPlayAdsType = EAdsType.RV;
                    // The server's ad session first, so the advert's length counts from its start.
                    mAds.Sessions.Open(() =>
                    {
                        AdsManager.RewardShow(mAds.Host, mAds.RvCallback);
                        mAds.CloseWaiting();
                    });
                }
                else mAds.ChangeState(AdsManager.InterReady(mAds.Host) ? EAdsState.InterPlaying : EAdsState.LoadingRv);
                mAds.Logger.Error("广告处理。");
                break;
            // A video that is there, or arrives: it plays at once in a simulated run.
            case ETestAdsState.HaveRv or ETestAdsState.LoadRvSucceed:
                mAds.mPlayAdsType = EAdsType.RV;
                mAds.Sessions.Open(() =>
                {
                    mAds.RvCallback(true);
                    mAds.CloseWaiting();
                });
                break;
            case ETestAdsState.NoRvHaveInter or ETestAdsState.HaveInver:
                mAds.ChangeState(EAdsState.InterPlaying);
                break;
            default:
                mAds.ChangeState(EAdsState.LoadingRv);
                break;
        }
    }
}

/// <summary>Nothing was ready: check every 10th frame for a video or an interstitial, give up after 5 seconds.</summary>
public sealed class AdsFsmRvLoading(AdsLogic ads) : AdsFsmState(ads)
{
    public float mWaitTimer = 5.0f;
    public float mCurTimer;
    public int mCurFrame;

    /// <summary>Readiness checks made in this wait (the time-out's included).</summary>
    public int Checks { get; private set; }

    public override void OnEnter()
    {
        Checks = 0;
        Enter(EAdsState.LoadingRv, "Ads：进入：当前状态：{0}");
    }

    public override void OnUpdate()
    {
        mCurTimer += mAds.Host.Time.UnscaledDeltaTime;
        if (mCurTimer >= mWaitTimer)
        {
            Check(true);
            return;
        }
        mCurFrame++;
        if (mCurFrame < 10) return;
        mCurFrame = 0;
        Check(false);
    }

    private void Check(bool timeOut)
    {
        Checks++;
        EAdsState? next = null;
        switch (mAds.TestState)
        {
            case null:
                mAds.Logger.Error("广告处理。");
                if (AdsManager.RewardReady(mAds.Host)) next = EAdsState.RvPlaying;
                else if (AdsManager.InterReady(mAds.Host)) next = EAdsState.InterPlaying;
                break;
            case ETestAdsState.NoRvHaveInter or ETestAdsState.HaveInver:
                next = EAdsState.InterPlaying;
                break;
            case ETestAdsState.LoadRvSucceed or ETestAdsState.HaveRv:
                next = EAdsState.RvPlaying;
                break;
        }
        if (next is { } state)
        {
            mAds.ChangeState(state);
            return;
        }
        if (!timeOut) return;
        mAds.mPlayAdsSucceed = false;
        mAds.ChangeState(EAdsState.Over);
        mAds.mPlayAdsType = EAdsType.RV;
        mAds.CloseWaiting();
    }

    public override void OnExit()
    {
        mCurTimer = 0;
        mCurFrame = 0;
    }
}

/// <summary>An interstitial is shown (asked for, or in place of a missing video, which then counts as success).</summary>
public sealed class AdsFsmInterPlaying(AdsLogic ads) : AdsFsmState(ads)
{
    public override void OnEnter()
    {
        Enter(EAdsState.InterPlaying, "Ads：Ads当前状态：{0}");
        mAds.mPlayAdsType = EAdsType.Inter;
        if (mAds.TestState == null)
        {
            if (AdsManager.InterReady(mAds.Host))
            {
                mAds.mPlayAdsSucceed = true;
                AdsManager.InterShow(mAds.Host, () => mAds.ChangeState(EAdsState.Over));
            }
            else
            {
                mAds.mPlayAdsSucceed = false;
                mAds.ChangeState(EAdsState.Over);
            }
        }
        else
        {
            mAds.mPlayAdsSucceed = true;
            mAds.ChangeState(EAdsState.Over);
        }
        mAds.CloseWaiting();
    }
}

/// <summary>The end: call back, report, and back to Idle.</summary>
public sealed class AdsFsmOver(AdsLogic ads) : AdsFsmState(ads)
{
    public override void OnEnter()
    {
        mAds.mCurAdsState = EAdsState.Over;
        if (mAds.Debug)
            mAds.Logger.Info(string.Format("Ads：进入当前状态：{0}，广告播放是否成功{1}，请求广告类型{2}，实际播放广告类型{3}",
                EAdsState.Over, mAds.mPlayAdsSucceed, mAds.mCurRequestAdsType, mAds.mPlayAdsType));
        var requests = mAds.Requests;
        mAds.AdsOver();
        if (mAds.Requests == requests)
        {
            mAds.ChangeState(EAdsState.Idel);
            return;
        }
        // The callback asked for another advert: it goes on from here, with the spinner up again and the
        // music still quiet, instead of being lost to the way back to Idle.
        mAds.BeginWaiting();
    }
}
