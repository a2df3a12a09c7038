/*
 * Opens and closes TestAnimatedPanel in its opening styles and follows its content, its return to
 * the pool and UiStopBattleCount, the count that holds play paused. Opening adds one to the count;
 * ClosePanel takes it off at once, while the object stays until its closing animation has run. The
 * later tests send the back keys and check which pop-up closes. Key presses need a Frame to take
 * effect, and animations need RunSeconds.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.UI;
using static FortuneMerge.Game.Tests.UI.UiFixture;

namespace FortuneMerge.Game.Tests.UI;

public class PanelBaseTests
{
    private static TestAnimatedPanel Base(GameObject go) => go.GetComponent<TestAnimatedPanel>()!;
    /// <summary>
    /// The animation works on this child and not on the panel root, so scale, alpha and position
    /// are read here.
    /// </summary>
    private static GameObject Content(GameObject go) => go.Find("Ga")!;

    [Theory]
    [InlineData(PanelOpenType.SimpleScale, 0.2f)]
    [InlineData(PanelOpenType.FormMenu, 0.2f)]
    [InlineData(PanelOpenType.NoAction, 0f)]
    public void Opening_pauses_play_and_closing_resumes_it_at_once_before_the_animation_ends(PanelOpenType style, float closeSeconds)
    {
        using var f = new UiFixture();
        // The origin is needed for the FormMenu case, which would otherwise turn into SimpleScale.
        var origin = f.Host.CreateObject("Origin", f.UI.HeightCanvas).AddComponent<UIRect>();
        origin.SetAnchored(Anchor.BottomLeft, new Vector2(80, 80), new Vector2(40, -40));
        // Starting from 2 shows that opening adds to the count and closing takes off only its own
        // share: 2, 3, 2.
        f.Data.UiStopBattleCount = 2;

        var panel = f.OpenAnimated(style, origin.GameObject);
        Assert.Equal(3, f.Data.UiStopBattleCount);
        f.Host.RunSeconds(1f);
        Assert.Equal(Vector3.One, Content(panel).LocalScale);
        Assert.Equal(1f, Content(panel).Alpha);

        Base(panel).ClosePanel();
        Assert.Equal(2, f.Data.UiStopBattleCount);
        // Without an animation ClosePanel returns the panel to the pool within the call, so no
        // time passes in that case.
        if (closeSeconds > 0)
        {
            Assert.False(Pooled(panel));
            f.Host.RunSeconds(closeSeconds + 0.05f);
        }
        Assert.True(Pooled(panel));
        // The end of the animation must not release the pause a second time, nor report the
        // removal twice.
        Assert.Equal(2, f.Data.UiStopBattleCount);
        Assert.Equal(1, Base(panel).RemovedCalls);
    }

    [Fact]
    public void A_form_menu_opening_without_origin_is_a_simple_scale_and_closes_as_one()
    {
        using var f = new UiFixture();
        var panel = f.OpenAnimated(PanelOpenType.FormMenu);
        // The stored style itself is replaced, so closing also follows SimpleScale and does not
        // look for an origin.
        Assert.Equal(PanelOpenType.SimpleScale, Base(panel).mType);
        Assert.Equal(new Vector3(0.01f), Content(panel).LocalScale);
        // No UIGroup is added, as this style changes the scale and leaves the alpha alone.
        Assert.Null(Content(panel).GetComponent<UIGroup>());
        f.Host.RunSeconds(0.25f);
        Assert.Equal(Vector3.One, Content(panel).LocalScale);

        Base(panel).ClosePanel();
        f.Host.RunSeconds(0.1f);
        // 0.1 seconds is inside the 0.2 second closing, so the scale is between its ends; the next
        // 0.15 takes it past the end.
        Assert.InRange(Content(panel).LocalScale.X, 0.02f, 0.99f);
        f.Host.RunSeconds(0.15f);
        Assert.True(Pooled(panel));
    }

    [Fact]
    public void A_form_menu_opening_grows_out_of_its_origin_and_flies_back_to_it_on_closing()
    {
        using var f = new UiFixture();
        var origin = f.Host.CreateObject("ShopButton", f.UI.HeightCanvas).AddComponent<UIRect>();
        origin.SetAnchored(Anchor.BottomLeft, new Vector2(80, 80), new Vector2(40, -40), Anchor.Center);
        var panel = f.OpenAnimated(PanelOpenType.FormMenu, origin.GameObject);
        var content = Content(panel);
        var rect = content.GetComponent<UIRect>()!;

        // The content starts invisible with its pivot on the origin's pivot, and fades in while it
        // moves to its own place.
        Assert.Equal(0f, content.Alpha);
        Assert.NotNull(content.GetComponent<UIGroup>());
        Assert.True(Vector2.Distance(origin.PivotScreenPosition, rect.PivotScreenPosition) < 1f);

        f.Host.RunSeconds(0.35f);
        Assert.InRange(content.Alpha, 0.1f, 0.9f);
        f.Host.RunSeconds(0.4f);
        Assert.Equal((Vector3.One, 1f, Vector2.Zero), (content.LocalScale, content.Alpha, content.LocalPosition2));

        Base(panel).ClosePanel();
        f.Host.RunSeconds(0.1f);
        // Halfway through closing the content has not reached the origin yet.
        Assert.True(Vector2.Distance(origin.PivotScreenPosition, rect.PivotScreenPosition) > 1f);
        f.Host.RunSeconds(0.15f);
        Assert.True(Pooled(panel));
        // The flight moved the content, so its position must be reset before the pooled panel is
        // used again.
        Assert.Equal(Vector2.Zero, content.LocalPosition2);

        // Reused with no animation, the content shows whole again.
        var again = f.OpenAnimated(PanelOpenType.NoAction);
        // The pool hands back the same object. NoAction animates nothing, so the scale and alpha
        // left by the last closing have to be restored on opening.
        Assert.Same(panel, again);
        Assert.Equal((Vector3.One, 1f), (content.LocalScale, content.Alpha));
    }

    [Fact]
    public void With_reduced_motion_a_form_menu_opening_pops_up_in_place_instead_of_flying_out_of_its_origin()
    {
        using var f = new UiFixture();
        FortuneMerge.Game.Flow.Tools.DisplaySettings.Of(f.Host).SetReducedMotion(true);
        var origin = f.Host.CreateObject("ShopButton", f.UI.HeightCanvas).AddComponent<UIRect>();
        origin.SetAnchored(Anchor.BottomLeft, new Vector2(80, 80), new Vector2(40, -40), Anchor.Center);
        var panel = f.OpenAnimated(PanelOpenType.FormMenu, origin.GameObject);
        var content = Content(panel);
        // Reduced motion changes the style just as a missing origin does, so the alpha is 1 and
        // the position zero from the start.
        Assert.Equal(PanelOpenType.SimpleScale, Base(panel).mType);
        Assert.Equal((1f, Vector2.Zero), (content.Alpha, content.LocalPosition2));
        f.Host.RunSeconds(0.25f);
        Assert.Equal(Vector3.One, content.LocalScale);
    }

    [Fact]
    public void The_pause_is_held_once_per_open_panel_and_let_go_when_the_panel_leaves_with_its_parent()
    {
        using var f = new UiFixture();
        var board = f.Open(Full, UiType.Full);
        var panel = f.OpenAnimated(PanelOpenType.SimpleScale);
        // A second OpenPanel on an open panel must not add to the count, or one close would leave
        // play paused.
        Base(panel).OpenPanel(PanelOpenType.SimpleScale);
        Assert.Equal(1, f.Data.UiStopBattleCount);

        Base(panel).ClosePanel();
        // The second close finds the pause already released, so the count stays at 0 and does not
        // drop to -1.
        Base(panel).ClosePanel();
        Assert.Equal(0, f.Data.UiStopBattleCount);
        f.Host.RunSeconds(0.3f);
        Assert.True(Pooled(panel));

        f.OpenAnimated(PanelOpenType.SimpleScale);
        Assert.Equal(1, f.Data.UiStopBattleCount);
        // ClosePanel is not called for the panel here; being removed along with the board must
        // release its pause too.
        f.UI.RemoveUI(board);
        Assert.Equal(0, f.Data.UiStopBattleCount);
    }

    [Fact]
    public void Back_closes_nothing_under_a_pop_up_that_must_be_answered()
    {
        using var f = new UiFixture();
        f.Open(Full, UiType.Full);
        var under = f.Open(Top, UiType.Top);
        var answer = f.Open(UiFixture.Answer, UiType.Top);
        f.Host.Input.KeyPressed(Key.Escape);
        f.Frame();
        // The answer pop-up is the newest and refuses Back, and the key does not pass through to
        // the one below it. After it is removed the same key closes that one.
        Assert.False(Pooled(under));
        Assert.False(Pooled(answer));

        f.UI.RemoveUI(answer);
        f.Host.Input.KeyPressed(Key.Escape);
        f.Frame();
        Assert.True(Pooled(under));
    }

    [Fact]
    public void Back_closes_the_newest_pop_up_that_allows_it_and_does_nothing_without_one()
    {
        using var f = new UiFixture();
        var board = f.Open(Full, UiType.Full);
        // The key is only recorded by KeyPressed; the frame that follows acts on it.
        void Back(Key key)
        {
            f.Host.Input.KeyPressed(key);
            f.Frame();
        }

        Back(Key.Escape);
        // A Full board is not a pop-up, so Back leaves it open.
        Assert.False(Pooled(board));

        var animated = f.OpenAnimated(PanelOpenType.SimpleScale);
        var plain = f.Open(Top, UiType.Top);
        // The tip is opened last, yet Back must pass over it and close the plain pop-up.
        pkUITipsManager.CreatTips(f.Host, "提示");
        f.Frame();

        Back(Key.Escape);
        Assert.True(Pooled(plain));
        Assert.False(Pooled(animated));

        Back(Key.Back);
        // Back closes this panel through its animation: the pause ends at once and the pooling
        // follows later.
        Assert.True(Base(animated).IsClosing);
        Assert.Equal(0, f.Data.UiStopBattleCount);
        f.Host.RunSeconds(0.3f);
        Assert.True(Pooled(animated));
        Assert.False(Pooled(board));

        // While the wait spinner is up, nothing below it closes.
        var another = f.Open(Top, UiType.Top);
        // Without the spinner this pop-up would close on Escape, as the plain one did above.
        pkUIWaittingPanel.Instance.Show(false);
        Back(Key.Escape);
        Assert.False(Pooled(another));
    }
}
