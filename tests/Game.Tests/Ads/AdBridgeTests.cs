/*
 * Checks the ad bridge directly, without the ad flow above it, on a scripted network that answers
 * each load at once. The tests queue failures per ad kind, let the bridge load, show and close
 * adverts, and count the loads to see when a replacement is fetched. A load without a queued
 * result succeeds, so the number of queued failures decides which attempt fills.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Ads;

public class AdBridgeTests
{
    [Fact]
    public void A_video_played_to_its_end_calls_back_false_keeps_the_result_and_loads_the_next()
    {
        using var run = new AdsRun();
        var loads = run.Network.LoadsOf(AdSlotKind.RewardedVideo);
        var calls = new List<bool>();

        run.Bridge.ShowRewarded(calls.Add);
        var video = run.Network.Last(AdSlotKind.RewardedVideo)!;
        video.Watch();

        // The callback gets false even for a video watched to its end. The outcome is read from
        // GetRewardResult instead: 1 here, 0 after the early close below.
        Assert.Equal([false], calls);
        Assert.Equal(1, run.Bridge.GetRewardResult());
        Assert.Equal(loads + 1, run.Network.LoadsOf(AdSlotKind.RewardedVideo));
        Assert.True(run.Bridge.IsRewardReady());
        Assert.NotSame(video, run.Network.Last(AdSlotKind.RewardedVideo));

        // Showing with nothing held does nothing, the callback included.
        run.Network.Queue(AdSlotKind.RewardedVideo, false, false, false);
        // The replacement from the first showing is still held, so this show works. The queued
        // failures meet the load that its close starts, which leaves the bridge empty for the
        // third call.
        run.Bridge.ShowRewarded(calls.Add);
        run.ShownVideo().CloseEarly();
        Assert.Equal(0, run.Bridge.GetRewardResult());
        Assert.False(run.Bridge.IsRewardReady());
        run.Bridge.ShowRewarded(calls.Add);
        Assert.Equal([false, false], calls);
        Assert.True(run.Log.Contains("请先加载广告"));
    }

    [Fact]
    public void Three_failed_video_loads_retry_twice_three_seconds_apart_then_stop_until_the_network_returns()
    {
        // The queue is filled before the bridge starts, so its very first load already fails.
        using var run = new AdsRun(n => n.Queue(AdSlotKind.RewardedVideo, false, false, false));
        Assert.Equal(1, run.Network.LoadsOf(AdSlotKind.RewardedVideo));
        // The loads fall at 0, 3 and 6 seconds. Stopping at 2.9 and again at 3.1 pins the first
        // gap; the 20 quiet seconds show that no fourth attempt follows.
        run.Host.RunSeconds(2.9f);
        Assert.Equal(1, run.Network.LoadsOf(AdSlotKind.RewardedVideo));
        run.Host.RunSeconds(0.2f);
        Assert.Equal(2, run.Network.LoadsOf(AdSlotKind.RewardedVideo));
        run.Host.RunSeconds(3f);
        Assert.Equal(3, run.Network.LoadsOf(AdSlotKind.RewardedVideo));
        run.Host.RunSeconds(20f);
        Assert.Equal(3, run.Network.LoadsOf(AdSlotKind.RewardedVideo));
        Assert.True(run.Bridge.Reward.GaveUp);

        // The re-login after an outage starts the loader again.
        EventListenerManager.Trigger(EGameEvet.ResetConnect, null);
        // The three queued failures are used up, so the fourth load fills.
        Assert.Equal(4, run.Network.LoadsOf(AdSlotKind.RewardedVideo));
        Assert.True(run.Bridge.IsRewardReady());
        // A loader that did not give up is left alone.
        EventListenerManager.Trigger(EGameEvet.ResetConnect, null);
        Assert.Equal(4, run.Network.LoadsOf(AdSlotKind.RewardedVideo));
    }

    [Fact]
    public void An_interstitial_is_no_longer_ready_once_shown_and_its_close_runs_the_end_action_once()
    {
        using var run = new AdsRun();
        Assert.True(run.Bridge.IsInterReady());
        var ends = 0;

        run.Bridge.ShowInterstitial(() => ends++);
        Assert.False(run.Bridge.IsInterReady());
        var shown = run.Network.Last(AdSlotKind.FullScreenVideo)!;
        shown.Watch();

        Assert.Equal(1, ends);
        // Ready again already, because the close loads a new advert and the network fills it at
        // once.
        Assert.True(run.Bridge.IsInterReady());
        Assert.NotSame(shown, run.Network.Last(AdSlotKind.FullScreenVideo));
    }

    [Fact]
    public void The_feed_card_reports_its_showing_even_without_an_ad_and_a_hide_loads_the_next()
    {
        using var run = new AdsRun(n => n.Queue(AdSlotKind.ExpressFeed, false));
        Assert.Null(run.Bridge.Banner.mExpressFeedad);

        run.Bridge.ShowBanner(ETGAADType.native, EAdsSourceType.ownPage);
        var events = run.Events().Where(e => e.GetProperty("service").GetString() == "tga").ToList();
        var names = events.Select(e => e.GetProperty("event").GetString()).ToList();
        // The && binds before the ||, so this keeps the ad_native names plus ad_start and drops
        // whatever else was written, in the order of writing.
        Assert.Equal(["ad_native_loadfailed", "ad_native_loadrequest", "ad_start"], names.Where(n => n != null && n.StartsWith("ad_native") || n == "ad_start").ToList());
        Assert.Equal((int)EAdsSourceType.ownPage, events.Last().GetProperty("properties").GetProperty("ad_res").GetInt32());
        Assert.True(run.Log.Contains("原生请先加载广告"));

        // No card was on screen, yet the hide still loads one; the single queued failure is spent,
        // so it fills.
        run.Bridge.HideBanner();
        var card = run.Network.Last(AdSlotKind.ExpressFeed)!;
        run.Bridge.ShowBanner(ETGAADType.native, EAdsSourceType.luckySpin);
        Assert.NotNull(card.Listener);
        run.Bridge.HideBanner();
        Assert.True(card.Destroyed);
        Assert.NotSame(card, run.Network.Last(AdSlotKind.ExpressFeed));

        // The player dismissing the card drops it.
        var next = run.Network.Last(AdSlotKind.ExpressFeed)!;
        run.Bridge.ShowBanner(ETGAADType.native, EAdsSourceType.Non);
        next.Listener!.OnDismissed("不感兴趣");
        Assert.True(next.Destroyed);
        // The network would fill a load at once, so null here means that a dismissal, unlike a
        // hide, leaves the slot empty.
        Assert.Null(run.Bridge.Banner.mExpressFeedad);
    }

    [Fact]
    public void A_run_without_an_ad_network_loads_nothing_and_logs_no_error()
    {
        using var run = new AdsRun(withNetwork: false);
        Assert.False(run.Bridge.IsRewardReady());
        // The scripted network exists but was not handed to the SDK object, so a load could only
        // appear here by mistake.
        Assert.Empty(run.Network.Loads);
        Assert.Empty(run.Log.Errors);
    }
}
