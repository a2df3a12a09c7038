using System.Diagnostics;
using FortuneMerge.Desktop.Ads;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Desktop.Scripting;

/// <summary>
/// "ad watch" and "ad close": act on the advert on screen (waiting up to 10 s for one to come).
/// watch runs the count-down to its end and presses the close button, as a player who sat through it, and then waits
/// until the video's reward is settled (the server counts the advert's real length);
/// close presses the close button as soon as it can be pressed (a rewarded video closed early pays nothing;
/// an interstitial waits until it may be skipped). Both press through the real hit testing.
/// </summary>
internal static class AdVerbs
{
    public const double WaitSeconds = 10;

    public static void RegisterAll() => ScriptVerbs.Register("ad", Ad, "ad watch|close");

    private static void Ad(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 1, "ad watch|close")) return;
        var watch = args[0].Equals("watch", StringComparison.OrdinalIgnoreCase);
        if (!watch && !args[0].Equals("close", StringComparison.OrdinalIgnoreCase))
        {
            c.Fail($"ad 只认识 watch 和 close, 不是 '{args[0]}'");
            return;
        }
        var gameEnd = c.Host.Time.Time + WaitSeconds;
        var wall = Stopwatch.StartNew();

        void Poll(ScriptContext ctx)
        {
            var view = Shown(ctx.Host);
            if (view == null)
            {
                if (ctx.Host.Time.Time >= gameEnd && wall.Elapsed.TotalSeconds >= WaitSeconds) ctx.Fail($"{WaitSeconds:0} 秒内没有广告出现");
                else ctx.Then(Poll);
                return;
            }
            if (watch) view.FinishCountdown();
            else if (!view.CanClose) view.ReachSkip();
            // The button shows from the next frame drawn.
            ctx.Then(next => Press(next, view, watch));
        }
        Poll(c);
    }

    private static void Press(ScriptContext c, FullScreenAdView view, bool watch)
    {
        var close = view.GameObject.Find(FullScreenAdView.CloseButtonName);
        if (close == null || !UITestDriver.Click(c.Host, close))
        {
            c.Fail("广告的关闭按钮点不到");
            return;
        }
        c.Log.Info(watch ? "脚本: 广告看完并关闭" : "脚本: 广告提前关闭");
        if (!watch || !view.Rewarded)
        {
            c.WaitFrames(2);
            return;
        }
        // A watched video is over once the server has had the advert's real length: frames that outpace the wall
        // clock wait for it here, so the next line sees what the video paid.
        var wall = Stopwatch.StartNew();
        void Settled(ScriptContext ctx)
        {
            if (FortuneMerge.Game.Ads.AdsLogic.Instance?.IsAdPlaying != true) ctx.WaitFrames(2);
            else if (wall.Elapsed.TotalSeconds > view.Length + WaitSeconds) ctx.Fail("看完的视频没有结束");
            else ctx.Then(Settled);
        }
        c.Then(Settled);
    }

    private static FullScreenAdView? Shown(Host host) =>
        host.Find(FullScreenAdView.ObjectName) is { IsDestroyed: false } go && go.ActiveInHierarchy ? go.GetComponent<FullScreenAdView>() : null;
}
