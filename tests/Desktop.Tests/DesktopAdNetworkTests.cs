/*
 * Checks the desktop advert network on a headless host, where a test moves time forward itself and
 * so can look just before and just after a deadline. Start builds a host and a network from
 * settings given as JSON, Load asks for an advert and runs the host until the answer is due, and
 * the advert is then shown with the same recorder. That recorder keeps load and show notices in
 * one list, so a test compares the whole sequence, including what must be absent. Full-screen
 * adverts and the feed card are found by their object names and pressed through the UI test
 * driver.
 */
using FortuneMerge.Desktop.Ads;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Desktop.Tests;

public class DesktopAdNetworkTests
{
    /// <summary>What a load and a showing told the game, in order.</summary>
    private sealed class Recorder : IAdLoadListener, IAdShowListener
    {
        public readonly List<string> Notices = new();
        /// <summary>
        /// Stays null when the load fails, so only tests that expect a filled load may use it.
        /// </summary>
        public ILoadedAd? Ad;

        public void OnLoaded(ILoadedAd ad)
        {
            Ad = ad;
            Notices.Add("loaded");
        }

        /// <summary>
        /// Keeps the code and drops the message, so a failure can be compared with the network's
        /// constants whatever its wording.
        /// </summary>
        public void OnFailed(int code, string message) => Notices.Add("failed " + code);
        public void OnShown() => Notices.Add("shown");
        public void OnPlayedToEnd() => Notices.Add("end");
        public void OnSkipped() => Notices.Add("skipped");
        public void OnClosed() => Notices.Add("closed");
        public void OnDismissed(string reason) => Notices.Add("dismissed");
        public void OnClicked() => Notices.Add("clicked");
    }

    /// <summary>
    /// The kind decides what appears: the first two slots open the full-screen view under different
    /// closing rules, the third opens the feed card.
    /// </summary>
    private static readonly AdSlot Rewarded = new() { CodeId = "1", Kind = AdSlotKind.RewardedVideo };
    private static readonly AdSlot Interstitial = new() { CodeId = "2", Kind = AdSlotKind.FullScreenVideo };
    private static readonly AdSlot Feed = new() { CodeId = "3", Kind = AdSlotKind.ExpressFeed };

    /// <summary>
    /// The default "{}" names no setting, so the network runs on its defaults; a test overrides
    /// only the values it depends on. The caller owns the host and disposes it.
    /// </summary>
    private static (Host Host, DesktopAdNetwork Network) Start(AdsMode mode = AdsMode.Normal, string settings = "{}")
    {
        var host = HeadlessHost.Create();
        UIEventSystem.Install(host);
        var network = new DesktopAdNetwork(host, mode, AdNetworkSettings.Parse(settings), [AdCreative.Fallback]);
        return (host, network);
    }

    /// <summary>
    /// The seconds must exceed the load latency in force, or the recorder returns empty and its Ad
    /// is null. The default of 2 covers the default latency; tests with zero latency or instant
    /// mode pass a fraction of a second.
    /// </summary>
    private static Recorder Load(Host host, DesktopAdNetwork network, AdSlot slot, float seconds = 2f)
    {
        var r = new Recorder();
        network.Load(slot, r);
        host.RunSeconds(seconds);
        return r;
    }

    [Fact]
    public void The_shipped_settings_file_reads_and_a_broken_one_keeps_the_defaults()
    {
        var shipped = AdNetworkSettings.Parse(File.ReadAllText(RepoFiles.PathOf("content", "Config", "AdNetwork.json")));
        Assert.Equal(1f, shipped.FillRate);
        Assert.False(shipped.FailLoads);
        Assert.True(shipped.RewardedSeconds > shipped.InterstitialSkipSeconds);
        // Out-of-range values are pulled into range, not rejected: a fill rate of 7 becomes 1, a
        // skip time of 5 is cut to the advert's length of 2, and a latency of -1 becomes 0.
        var odd = AdNetworkSettings.Parse("""{ "fillRate": 7, "interstitialSeconds": 2, "interstitialSkipSeconds": 5, "loadLatencySeconds": -1 }""");
        Assert.Equal((1f, 2f, 0f), (odd.FillRate, odd.InterstitialSkipSeconds, odd.LoadLatencySeconds));
        var assets = new MemoryTextAssets();
        assets.Files[AdNetworkSettings.AssetPath] = "{ not json";
        // Text that is not JSON must not throw; one default value stands for the whole set here.
        Assert.Equal(new AdNetworkSettings().RewardedSeconds, AdNetworkSettings.Load(assets).RewardedSeconds);
        Assert.True(AdCreative.Load(new DirectoryTextAssets(RepoFiles.PathOf("content"))).Count >= 3);
    }

    [Fact]
    public void A_load_is_answered_after_the_latency_and_the_failure_switch_and_the_fill_rate_fail_it()
    {
        var (host, network) = Start(settings: """{ "loadLatencySeconds": 1.0 }""");
        var r = new Recorder();
        network.Load(Rewarded, r);
        // With a latency of 1 second, nothing may arrive at 0.9; the next 0.2 brings the total to
        // 1.1, past the deadline.
        host.RunSeconds(0.9f);
        Assert.Empty(r.Notices);
        host.RunSeconds(0.2f);
        Assert.Equal(["loaded"], r.Notices);

        // The two causes report different codes, so the switch can be told from an empty fill. A
        // rate of 0 leaves no chance of a fill, which keeps the result certain.
        var (h2, failing) = Start(settings: """{ "failLoads": true }""");
        Assert.Equal(["failed " + DesktopAdNetwork.FailureSwitchCode], Load(h2, failing, Rewarded).Notices);
        var (h3, empty) = Start(settings: """{ "fillRate": 0 }""");
        Assert.Equal(["failed " + DesktopAdNetwork.NoFillCode], Load(h3, empty, Interstitial).Notices);
        host.Dispose();
        h2.Dispose();
        h3.Dispose();
    }

    [Fact]
    public void A_rewarded_video_pays_only_once_its_count_down_has_run_and_closing_earlier_is_a_cancel()
    {
        var (host, network) = Start(settings: """{ "rewardedSeconds": 4, "loadLatencySeconds": 0 }""");
        var early = Load(host, network, Rewarded, 0.1f);
        early.Ad!.Show(early);
        // One second of the four has run, so the close button already works but the list gets
        // "closed" without "end"; "end" is the notice that the video was watched through.
        host.RunSeconds(1f);
        Assert.True(UITestDriver.Click(host, FullScreenAdView.CloseButtonName));
        host.RunFrames(2);
        Assert.Equal(["loaded", "shown", "closed"], early.Notices);
        Assert.Null(host.Find(FullScreenAdView.ObjectName));

        var watched = Load(host, network, Rewarded, 0.1f);
        watched.Ad!.Show(watched);
        // The advert covers the game: nothing under it takes a press.
        host.RunSeconds(4.1f);
        // At 4.1 seconds the count-down is over, yet the advert stays open: "end" comes by itself
        // and "closed" only with the press.
        Assert.Equal(["loaded", "shown", "end"], watched.Notices);
        Assert.True(UITestDriver.Click(host, FullScreenAdView.CloseButtonName));
        Assert.Equal(["loaded", "shown", "end", "closed"], watched.Notices);
        // Shown once only.
        watched.Ad.Show(watched);
        Assert.Null(host.Find(FullScreenAdView.ObjectName));
        host.Dispose();
    }

    [Fact]
    public void An_interstitial_can_be_skipped_only_after_its_skip_time()
    {
        var (host, network) = Start(settings: """{ "interstitialSeconds": 6, "interstitialSkipSeconds": 2, "loadLatencySeconds": 0 }""");
        var r = Load(host, network, Interstitial, 0.1f);
        r.Ad!.Show(r);
        host.RunSeconds(1f);
        // The button exists from the start but is inactive until the skip time of 2 seconds, so it
        // is looked up once and checked at 1 second, then pressed at 2.1.
        var close = host.Find(FullScreenAdView.ObjectName)!.Find(FullScreenAdView.CloseButtonName)!;
        Assert.False(close.ActiveInHierarchy);
        host.RunSeconds(1.1f);
        Assert.True(UITestDriver.Click(host, close));
        // A skip sends two notices, "skipped" and then "closed", and no "end".
        Assert.Equal(["loaded", "shown", "skipped", "closed"], r.Notices);
        host.Dispose();
    }

    [Fact]
    public void Instant_mode_finishes_a_shown_advert_at_once_and_the_feed_card_can_be_dismissed()
    {
        var (host, network) = Start(AdsMode.Instant);
        var r = Load(host, network, Rewarded, 0.05f);
        Assert.Equal(["loaded"], r.Notices);
        r.Ad!.Show(r);
        host.RunFrames(2);
        // Instant mode sends the same notices in the same order as a fully watched video, without
        // any press, so game code that waits for "end" still runs.
        Assert.Equal(["loaded", "shown", "end", "closed"], r.Notices);
        Assert.Null(host.Find(FullScreenAdView.ObjectName));

        var feed = Load(host, network, Feed, 0.05f);
        feed.Ad!.Show(feed);
        Assert.NotNull(host.Find(FeedCardView.ObjectName));
        Assert.True(UITestDriver.Click(host, FeedCardView.DismissButtonName));
        // The feed card reports "dismissed" where full-screen adverts report "closed". The object
        // is looked for only after another frame.
        Assert.Equal(["loaded", "shown", "dismissed"], feed.Notices);
        host.RunFrames(1);
        Assert.Null(host.Find(FeedCardView.ObjectName));

        var other = Load(host, network, Feed, 0.05f);
        other.Ad!.Show(other);
        // The owner can also take the card away by destroying the advert, with no press by the
        // player.
        other.Ad.Destroy();
        host.RunFrames(1);
        Assert.Null(host.Find(FeedCardView.ObjectName));
        host.Dispose();
    }

    [Fact]
    public void The_feed_card_covers_no_control_under_it_moves_off_one_that_comes_under_it_and_ignores_a_tap_in_its_first_moments()
    {
        var (host, network) = Start();
        var screen = Canvas.CreateRoot(host, "Screen", CanvasScaleMode.MatchWidth).GameObject;
        // Late controls join this list too, so the overlap check covers them without further code.
        var controls = new List<UIRect>();
        void Control(string name, RectF at)
        {
            var b = screen.AddButton(name, color: Color.White, onClick: () => { });
            b.Rect.SetAnchored(Anchor.TopLeft, at.Size, at.Position);
            controls.Add(b.Rect);
        }
        // The board screen's buy and sound buttons, and a pop-up's own button in the middle.
        Control("Buy", new RectF(180, 1060, 360, 170));
        Control("Sound", new RectF(632, 30, 68, 68));
        Control("PanelButton", new RectF(170, 860, 380, 110));
        var feed = Load(host, network, Feed);
        feed.Ad!.Show(feed);
        var card = host.Find(FeedCardView.ObjectName)!.FindDeep(FeedCardView.CardName)!;
        // Read anew on each call, because the card moves during the test.
        RectF Card() => card.GetComponent<UIRect>()!.ScreenRect;
        // Only an overlap with both width and height counts; edges that merely touch do not.
        bool Covers() => controls.Any(c => c.ScreenRect.Intersect(Card()) is { Width: > 0, Height: > 0 });
        Assert.False(Covers(), "the card covers a control at " + Card());

        // A button appearing under the card (a panel still opening) moves it away.
        var before = Card();
        // Placed 100 right and 40 down from the card's corner so that it lands under the card; the
        // frames that follow give the card time to notice and move.
        Control("Late", new RectF(before.X + 100, before.Y + 40, 200, 80));
        host.RunFrames(12);
        Assert.False(Covers(), "the card stays over a control that came under it");
        Assert.NotEqual(before, Card());

        // A tap at once after it moved was meant for what stood there; a later one opens the advert.
        Assert.True(UITestDriver.Click(host, card));
        Assert.DoesNotContain("clicked", feed.Notices);
        // Waiting out the whole grace time makes the next, identical tap count.
        host.RunSeconds(FeedCardView.TapGraceSeconds);
        Assert.True(UITestDriver.Click(host, card));
        Assert.Contains("clicked", feed.Notices);
        host.Dispose();
    }
}
