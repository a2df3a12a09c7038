/*
 * Drives the whole ad flow: ShowAds starts a state machine that leaves Idel, waits for or plays an
 * advert, reports through the callback and comes back to Idel. Each test steps frames, plays the
 * scripted advert by hand and then checks the callback values, the spinner count, the notices and
 * the analytics names. Preloading happens while AdsRun is built, so failures or held answers must
 * be set through its constructor. The spelling of states and event names is part of what is
 * compared.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Tables;
using EAdsState = FortuneMerge.Game.Ads.AdsLogic.EAdsState;
using EAdsType = FortuneMerge.Game.Ads.AdsLogic.EAdsType;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Ads.Panels;

namespace FortuneMerge.Game.Tests.Ads;

public class AdFlowTests
{
    /// <summary>
    /// Hands out a list together with its own Add as the callback, so a test compares the number of
    /// calls as well as their values; a second payment would show as an extra entry.
    /// </summary>
    private static (List<bool> Calls, Action<bool> Callback) Recorder()
    {
        var calls = new List<bool>();
        return (calls, calls.Add);
    }

    /// <summary>
    /// Waits until both the machine's parameter and its current value are Idel. With only one of
    /// them a test could go on while a state change is still pending.
    /// </summary>
    private static void UntilIdle(AdsRun run, int maxFrames = 400) =>
        Assert.True(run.Host.RunUntil(() => run.Ads.mAni.Parameter == (int)EAdsState.Idel && run.State == EAdsState.Idel, maxFrames),
            "the ad flow did not come back to Idle");

    [Fact]
    public void A_ready_video_is_shown_under_a_muted_music_and_its_end_pays_once()
    {
        using var run = new AdsRun();
        AudioManager.Instance!.PlayBGAudio(SoundClips.Bgm);
        run.Frames(2);
        var music = AudioManager.Instance.BGM!.GetComponent<LSoundClip>()!.mAudio;
        // The full volume is checked first, so that the 0 during the video proves a mute and the 1
        // afterwards a restore.
        Assert.Equal(1f, music.Volume);
        Assert.True(run.Bridge.IsRewardReady());
        var (calls, callback) = Recorder();

        run.Ads.ShowAds(EAdsSourceType.luckyGasReward, EAdsType.RV, callback);
        run.Frames(2);
        var video = run.Network.Last(AdSlotKind.RewardedVideo)!;
        Assert.NotNull(video.Listener);
        Assert.Equal(EAdsState.RvPlaying, run.Ads.CurAdsState);
        Assert.Equal(0f, music.Volume);
        // The spinner went up when Idle was left and down once the video was on screen.
        Assert.Equal(0, run.SpinnerCount);

        video.Watch();
        UntilIdle(run);
        run.Frames(2);
        Assert.Equal([true], calls);
        Assert.Equal(1f, music.Volume);
        Assert.Equal(EAdsType.RV, run.Ads.CurPlayAdsType);
        Assert.True(run.Bridge.IsRewardReady());
        // Extra frames give a late second callback the chance to show up.
        run.Frames(30);
        Assert.Equal([true], calls);

        var af = run.EventNames("af");
        Assert.Equal(["c_rv_requist", "c_rv_secceed"], af);
        var tga = run.EventNames("tga");
        // The preloads write tga events too, so everything before ad_start is skipped.
        // ad_video_loaded comes after the impression here.
        Assert.Equal(["ad_start", "ad_video_loadrequest", "ad_impression", "ad_video_loaded"], tga.Skip(tga.IndexOf("ad_start")).ToList());
        var impression = run.Events().Last(e => e.GetProperty("event").GetString() == "ad_impression").GetProperty("properties");
        Assert.Equal((int)ETGAADType.rv, impression.GetProperty("ad_type").GetInt32());
        Assert.Equal((int)EAdsSourceType.luckyGasReward, impression.GetProperty("ad_res").GetInt32());
    }

    [Fact]
    public void Without_a_video_an_interstitial_is_played_and_counts_as_success()
    {
        using var run = new AdsRun(n => n.Queue(AdSlotKind.RewardedVideo, false, false, false));
        // Seven seconds cover the failed loads at 0, 3 and 6 seconds. The loader has then stopped,
        // so no video can arrive and take the interstitial's place.
        run.Host.RunSeconds(7f);
        Assert.False(run.Bridge.IsRewardReady());
        Assert.True(run.Bridge.IsInterReady());
        var (calls, callback) = Recorder();

        run.Ads.ShowAds(EAdsSourceType.LevelUp, EAdsType.RV, callback);
        run.Frames(3);
        Assert.Equal(EAdsState.InterPlaying, run.Ads.CurAdsState);
        var inter = run.Network.Last(AdSlotKind.FullScreenVideo)!;
        Assert.NotNull(inter.Listener);
        Assert.False(run.Bridge.IsInterReady());
        Assert.Empty(calls);

        // This close comes without a played-to-end report, yet the callback gets true: an
        // interstitial standing in for a video need not be watched to its end.
        inter.CloseEarly();
        UntilIdle(run);
        Assert.Equal([true], calls);
        // The type of the advert that was played, not the RV that was asked for.
        Assert.Equal(EAdsType.Inter, run.Ads.CurPlayAdsType);
        Assert.Equal(["c_rv_requist", "c_interstitial_succeed_rv", "c_interstitial_succeed"], run.EventNames("af"));
        Assert.Contains("ad_inter_loaded", run.EventNames("tga"));
        Assert.Null(run.Find<pkUISimpleCommonTips>());
    }

    [Fact]
    public void Nothing_ready_within_five_seconds_fails_with_the_notice_after_checking_every_tenth_frame()
    {
        // Held loads neither fill nor fail, so neither a video nor an interstitial becomes ready
        // and the flow has to run into its time-out.
        using var run = new AdsRun(n => n.Hold = true);
        var (calls, callback) = Recorder();
        run.Ads.ShowAds(EAdsSourceType.coinBubble, EAdsType.RV, callback);
        run.Frames(2);
        Assert.Equal(EAdsState.LoadingRv, run.Ads.CurAdsState);
        Assert.Equal(1, run.SpinnerCount);
        var loading = (AdsFsmRvLoading)run.Ads.mAni.GetState((int)EAdsState.LoadingRv)!;

        // The entry frame counts as the first: checks on frames 10, 20, …, the time-out at 5 s.
        run.Frames(9);
        Assert.Equal(1, loading.Checks);
        // These 280 frames add 28 checks to the first, which makes 29. Five seconds are 300 frames
        // at 60 a second, so the wait is still just short of its end.
        run.Frames(280);
        Assert.Equal(29, loading.Checks);
        Assert.Empty(calls);
        // Only about ten frames of the wait remain, so a limit of 30 also catches a time-out that
        // comes too late.
        UntilIdle(run, 30);
        Assert.Equal([false], calls);
        Assert.Equal(0, run.SpinnerCount);
        run.Frames(2);
        Assert.Equal(FortuneMerge.Game.Flow.Core.StrUtil.GetText(pkUISimpleCommonTips.TextKey), run.Find<pkUISimpleCommonTips>()!.Text);
        Assert.Equal(["c_rv_requist", "c_rv_failed"], run.EventNames("af"));
        Assert.Contains("ad_video_loadfailed", run.EventNames("tga"));
    }

    [Fact]
    public void A_video_that_arrives_during_the_wait_is_shown()
    {
        using var run = new AdsRun(n => n.Hold = true);
        var (calls, callback) = Recorder();
        run.Ads.ShowAds(EAdsSourceType.lottery, EAdsType.RV, callback);
        run.Frames(30);
        // Only the video is answered; the interstitial stays held and cannot be what ends the
        // wait.
        run.Network.Answer(AdSlotKind.RewardedVideo);
        // Twelve frames span one full interval of the ten-frame check, whichever frame the answer
        // fell on.
        run.Frames(12);
        Assert.Equal(EAdsState.RvPlaying, run.Ads.CurAdsState);
        run.ShownVideo().Watch();
        UntilIdle(run);
        Assert.Equal([true], calls);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_says_the_reward_needs_it_watched()
    {
        using var run = new AdsRun();
        var (calls, callback) = Recorder();
        run.Ads.ShowAds(EAdsSourceType.luckyGasReward, EAdsType.RV, callback);
        run.Frames(2);
        run.ShownVideo().CloseEarly();
        UntilIdle(run);
        run.Frames(2);
        Assert.Equal([false], calls);
        // Not "the video is not ready": it was, and was closed.
        Assert.Null(run.Find<pkUISimpleCommonTips>());
        // An early close has its own panel, so the two failures can be told apart by which one is
        // found.
        Assert.NotNull(run.Find<FortuneMerge.Game.UI.pkUITipsPanel>());
        Assert.Equal(["c_rv_requist", "c_rv_failed"], run.EventNames("af"));
    }

    [Theory]
    [InlineData(90, 60)]
    [InlineData(30, 30)]
    public void The_interstitial_cooldown_is_the_tables_at_most_sixty_seconds_and_drops_requests_silently(int table, int cooldown)
    {
        using var run = new AdsRun();
        // The table is static and shared with other tests, so its value is kept here and put back
        // in the finally block.
        var saved = ConstConfigInfoC.mData.INTER_SHOW_CD;
        ConstConfigInfoC.mData.INTER_SHOW_CD = table;
        try
        {
            Assert.Equal(cooldown, run.Ads.showInterCD);
            run.Ads.ShowAds(EAdsSourceType.Non, EAdsType.Inter, null);
            run.Frames(2);
            run.Network.Last(AdSlotKind.FullScreenVideo)!.Watch();
            UntilIdle(run);
            // An interstitial asked for directly reports the _normal name, one that replaces a
            // video the _rv name; both add the common c_interstitial_succeed.
            Assert.Equal(["c_interstitial_request", "c_interstitial_succeed_normal", "c_interstitial_succeed"], run.EventNames("af"));

            // The cooldown runs on the device clock, so the test moves that clock instead of
            // stepping frames. With a table value of 90 this is 59 seconds, one short of the
            // limit.
            run.Device.Advance(TimeSpan.FromSeconds(cooldown - 1));
            run.Ads.ShowAds(EAdsSourceType.Non, EAdsType.Inter, null);
            run.Frames(3);
            Assert.Equal(EAdsState.Idel, run.State);
            // Still the three events of the first showing: a dropped request does not even write
            // c_interstitial_request.
            Assert.Equal(3, run.EventNames("af").Count);

            // The last second completes the cooldown, and the same request now goes through.
            run.Device.Advance(TimeSpan.FromSeconds(1));
            run.Ads.ShowAds(EAdsSourceType.Non, EAdsType.Inter, null);
            run.Frames(2);
            Assert.Equal(EAdsState.InterPlaying, run.Ads.CurAdsState);
        }
        finally
        {
            ConstConfigInfoC.mData.INTER_SHOW_CD = saved;
        }
    }

    [Fact]
    public void An_interstitial_with_nothing_loaded_fails_without_a_notice()
    {
        using var run = new AdsRun(n => n.Hold = true);
        run.Ads.ShowAds(EAdsSourceType.Non, EAdsType.Inter, null);
        UntilIdle(run);
        run.Frames(2);
        Assert.Null(run.Find<pkUISimpleCommonTips>());
        // With no callback and no notice, the failure is visible only in these events.
        Assert.Equal(["c_interstitial_request", "c_interstitial_failed"], run.EventNames("af"));
    }

    [Fact]
    public void Other_kinds_are_ignored_and_a_simulated_video_pays_at_once()
    {
        using var run = new AdsRun(withNetwork: false);
        var (calls, callback) = Recorder();
        run.Ads.ShowAds(EAdsSourceType.Non, EAdsType.NoAds, callback);
        run.Frames(3);
        Assert.Equal(EAdsState.Idel, run.State);

        // The test setting makes the flow succeed with no network present. The single true below
        // also proves that the NoAds request never called back.
        run.Config.mCurTestRvState = ETestAdsState.HaveRv;
        run.Ads.ShowAds(EAdsSourceType.Non, EAdsType.RV, callback);
        UntilIdle(run);
        Assert.Equal([true], calls);
        Assert.Equal(["c_rv_requist", "c_rv_secceed"], run.EventNames("af"));
    }

    [Fact]
    public void A_request_made_from_a_callback_is_not_lost()
    {
        using var run = new AdsRun();
        var calls = new List<bool>();
        // The second request is made while the first is still finishing, so the flow must not wipe
        // it when it cleans up. The inner callback only records, which ends the chain after two
        // videos.
        run.Ads.ShowAds(EAdsSourceType.Non, EAdsType.RV, ok =>
        {
            calls.Add(ok);
            if (!ok) run.Ads.ShowAds(EAdsSourceType.Non, EAdsType.RV, calls.Add);
        });
        run.Frames(2);
        run.ShownVideo().CloseEarly();
        // The first video was in RvPlaying as well; the count of 1 makes sure that this is the
        // second one.
        Assert.True(run.Host.RunUntil(() => run.Ads.CurAdsState == EAdsState.RvPlaying && calls.Count == 1, 30));
        run.Frames(2);
        // Checked in both rounds, because an unbalanced show and hide would leave the spinner
        // blocking the screen.
        Assert.Equal(0, run.SpinnerCount);
        run.ShownVideo().Watch();
        UntilIdle(run);
        Assert.Equal([false, true], calls);
        Assert.Equal(0, run.SpinnerCount);
    }

    [Fact]
    public void The_wake_up_during_an_advert_is_reported()
    {
        using var run = new AdsRun();
        run.Ads.ShowAds(EAdsSourceType.Non, EAdsType.RV, null);
        run.Frames(2);
        // Delivered by object and method name, the way the host platform calls in, while the video
        // is on screen.
        FortuneMerge.Engine.Platform.HostBridge.Deliver(run.Host, FortuneMerge.Game.Net.HostLifecycle.SdkObjectName, "AndroidOnNewIntent", "");
        Assert.Contains("background_awaken", run.EventNames("af"));
        // Pins the enum number, so a member inserted before this one breaks the test.
        Assert.Equal(14, (int)Analytics.EAfDottingType.background_awaken);
    }
}
