/*
 * Drives the floating tips and the waiting spinner through a headless host, stepping frames by
 * hand so that timing is exact. CreatTips either puts a tip panel into the current scene's list of
 * top panels or leaves its text in a waiting list, and stepping on lets one tip fade out and the
 * next one in. The spinner is a shared panel counted by its users: Show adds one, RetrunSelf takes
 * one off, and touches reach the buttons again at zero. Every test builds its own UiFixture and
 * disposes it at the end.
 */
using System.Numerics;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI;
using static FortuneMerge.Game.Tests.UI.UiFixture;

namespace FortuneMerge.Game.Tests.UI;

public class TipsAndSpinnerTests
{
    /// <summary>
    /// Searches the scene's list afresh on each call and gives null when no tip is there, so
    /// Arrived can poll it while frames are stepped.
    /// </summary>
    private static GameObject? OpenTip(UiFixture f) =>
        f.UI.mCurSceenUI.mAllTopUI.LastOrDefault(r => r.mUiBase is pkUITipsPanel)?.mUiPrefab;

    [Fact]
    public void A_tip_shows_its_text_above_what_is_open_long_enough_to_read_then_fades_and_goes_a_second_init_keeping_the_time()
    {
        using var f = new UiFixture();
        f.Open(Top, UiType.Top);
        pkUITipsManager.CreatTips(f.Host, "已经翻译好的文字");
        var tip = f.Arrived(() => OpenTip(f), "tip");
        var panel = tip.GetComponent<pkUITipsPanel>()!;
        Assert.Equal("已经翻译好的文字", panel.mShowTips.Text);
        // The pop-up opened first holds 20, so the tip takes the next step, 30, and is drawn over
        // it.
        Assert.Equal(30, Order(tip));
        // A touch at the middle of the text must hit nothing or something outside the tip, so a
        // tip never swallows input meant for what lies below.
        Assert.Null(UIEventSystem.Install(f.Host).RaycastUI(panel.mShowTips.Rect.ScreenCenter)?.GameObject.GetComponentInParent<pkUITipsPanel>());

        f.Host.RunSeconds(1.2f);
        // Init swaps the text but must not restart the clock. Counted from arrival, the pill is
        // opaque at 1.45 s, half faded at 1.65 s and pooled at 1.85 s; with a restarted clock it
        // would be only 0.65 s old at the end and still showing.
        panel.Init("第二句");
        Assert.Equal("第二句", panel.mShowTips.Text);
        var pill = panel.mShowTips.GameObject.Parent!;
        f.Host.RunSeconds(0.25f);
        Assert.Equal(1f, pill.Alpha);
        f.Host.RunSeconds(0.2f);
        Assert.False(Pooled(tip));
        Assert.InRange(pill.Alpha, 0.05f, 0.95f);
        f.Host.RunSeconds(0.2f);
        Assert.True(Pooled(tip));
        Assert.False(panel.RemovalPending);
    }

    [Fact]
    public void Tips_show_one_at_a_time_in_turn_a_repeat_is_not_queued_and_the_oldest_waiting_gives_way()
    {
        using var f = new UiFixture();
        // The first text goes straight to the screen and so is missing from the waiting list; its
        // repeat is dropped too, although it is showing and not waiting.
        foreach (var text in new[] { "一", "二", "一", "三", "二", "四" }) pkUITipsManager.CreatTips(f.Host, text);
        // "二" waited, its repeat was dropped, then "四" pushed it out: two wait at most.
        Assert.Equal(["三", "四"], pkUITipsManager.WaitingTips(f.Host));

        var seen = new List<string>();
        // 480 frames are 8 s, enough for three tips of less than 1.85 s each. Checking after every
        // frame catches even a one-frame overlap.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            f.Frame();
            var shown = f.UI.mCurSceenUI.mAllTopUI.Select(r => r.mUiBase).OfType<pkUITipsPanel>().ToList();
            Assert.True(shown.Count <= 1, "two tips on screen at once");
            // A tip stays up for many frames, so its text is noted only when it differs from the
            // last one noted.
            if (shown is [var tip] && (seen.Count == 0 || seen[^1] != tip.mShowTips.Text)) seen.Add(tip.mShowTips.Text);
        }
        Assert.Equal(["一", "三", "四"], seen);
        Assert.Empty(pkUITipsManager.WaitingTips(f.Host));

        // Nothing on screen: the next shows at once.
        pkUITipsManager.CreatTips(f.Host, "五");
        Assert.Equal("五", OpenTip(f)?.GetComponent<pkUITipsPanel>()!.mShowTips.Text);
    }

    [Theory]
    [InlineData(TipsState.NoMoney, "福气不足")]
    [InlineData(TipsState.NoPos, "格子满了，先合成或回收吧")]
    [InlineData(TipsState.NoStar, pkUITipsManager.NotEnoughStarFallback)]
    public void Not_enough_tips_show_the_text_of_their_reason(TipsState state, string text)
    {
        using var f = new UiFixture();
        // The tables must be read before CreatTips, which looks up the text of a reason. The
        // NoStar row gets a tip only because no GoToGetStar handler is set here.
        FormManager.ReadFroms(f.Host, ShippedContent.Assets);
        pkUITipsManager.CreatTips(f.Host, state);
        Assert.Equal(text, OpenTip(f)!.GetComponent<pkUITipsPanel>()!.mShowTips.Text);
    }

    [Fact]
    public void A_missing_star_opens_the_star_offer_instead_of_a_tip_once_the_shop_has_plugged_it_in()
    {
        using var f = new UiFixture();
        var asked = new List<PanelOpenType>();
        f.Host.Get<PanelPlugins>().GoToGetStar = asked.Add;
        try
        {
            pkUITipsManager.CreatTips(f.Host, TipsState.NoStar);
            Assert.Equal(new[] { PanelOpenType.SimpleScale }, asked);
            Assert.Null(OpenTip(f));
        }
        finally
        {
            // Runs even when an assertion above throws, so the handler never outlives the test.
            f.Host.Get<PanelPlugins>().GoToGetStar = null;
        }
    }

    [Fact]
    public void The_spinner_counts_its_users_and_blocks_touches_until_the_last_one_lets_go()
    {
        using var f = new UiFixture();
        var clicks = 0;
        UiKit.Button(f.UI.HeightCanvas, "按钮", UiButtonStyle.Primary, new Vector2(300, 100), () => clicks++);
        var button = f.UI.HeightCanvas.Find("Button")!;
        var spinner = pkUIWaittingPanel.Instance;

        Assert.Same(spinner, pkUIWaittingPanel.Instance);
        // The spinner sits on the other canvas than the button, so the blocking checked below has
        // to work across canvases.
        Assert.Same(f.UI.WidthCanvas, spinner.GameObject.Parent);
        // Idle means scaled to zero, and in that state the click below gets through.
        Assert.Equal(Vector3.Zero, spinner.GameObject.LocalScale);
        Assert.True(UITestDriver.Click(f.Host, button));

        // Two users ask for it, so a single RetrunSelf must leave it blocking with a count of 1.
        spinner.Show(true);
        spinner.Show(true);
        Assert.Equal(1000, spinner.mCanvas.SortingOrder);
        Assert.True(spinner.ImgWaitting.GameObject.ActiveSelf && spinner.ImgBG.GameObject.ActiveSelf);
        f.Host.RunSeconds(0.3f);
        Assert.NotEqual(0f, spinner.ImgWaitting.GameObject.LocalRotation);

        spinner.RetrunSelf();
        Assert.Equal(1, spinner.mReferenceCount);
        Assert.False(UITestDriver.Click(f.Host, button));
        spinner.RetrunSelf();
        Assert.Equal(Vector3.Zero, spinner.GameObject.LocalScale);
        Assert.True(UITestDriver.Click(f.Host, button));
        // One release too many stays at 0. A count of -1 would let the next Show end at 0 and
        // block nothing.
        spinner.RetrunSelf();
        Assert.Equal(0, spinner.mReferenceCount);

        // Without its picture and dimming it is an invisible blocker.
        spinner.Show(false);
        Assert.False(spinner.ImgWaitting.GameObject.ActiveSelf || spinner.ImgBG.GameObject.ActiveSelf);
        Assert.False(UITestDriver.Click(f.Host, button));
        // Of the four clicks tried, the two made while nobody held the spinner got through.
        Assert.Equal(2, clicks);
    }
}
