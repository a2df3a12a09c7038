/*
 * Runs the flying reward icon, the kit's buttons and panels, and the shared templates on a
 * UiFixture. Each test opens or builds its objects, moves time on with RunSeconds, and then looks
 * at position, scale, alpha or whether the object is back in the pool. Objects that the tested
 * call does not hand back are fetched through Arrived, with a lookup that finds them once they
 * exist. The waits are set slightly past the expected end of an animation, so changed durations
 * need changed waits here.
 */
using System.Numerics;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI;
using static FortuneMerge.Game.Tests.UI.UiFixture;

namespace FortuneMerge.Game.Tests.UI;

public class FlyIconAndKitTests
{
    /// <summary>
    /// Takes the cross product of the unit direction and the vector from a to p, which is the
    /// distance at right angles to the line. With a (0,0), b (10,0) and p (5,3) it gives 3. The
    /// points a and b must differ, as a zero vector cannot be normalized. The line has no ends, so
    /// a caller must check separately that p lies between them.
    /// </summary>
    private static float DistanceFromLine(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var v = p - a;
        return MathF.Abs(v.X * d.Y - v.Y * d.X);
    }

    [Fact]
    public void A_fly_icon_flies_straight_from_where_it_was_earned_to_its_counter_which_pulses_as_it_lands()
    {
        using var f = new UiFixture();
        var board = f.Open(Full, UiType.Full);
        var counter = UiKit.CoinCounter(board, ShowType.Coin, new Vector2(240, 64));
        // The counter has to be placed before its screen point is read, since the target is taken
        // from this layout.
        counter.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.TopLeft, new Vector2(240, 64), new Vector2(30, 40));
        var target = UiSpace.ScreenPoint(counter.Icon);
        var from = new Vector2(360, 900);

        pkUIFlyIcon.Fly(board, ShowType.Coin, from, counter.Icon);
        // The icon is found as a Cell child in the board's record, which is also where it must be
        // gone from after landing.
        var icon = f.Arrived(() => Record(board).mChilds.FirstOrDefault(c => c.mUiBase is pkUIFlyIcon)?.mUiPrefab, "fly icon");
        Assert.Equal(UiType.Cell, Record(icon).mUiType);
        Assert.True(Vector2.Distance(from, UiSpace.ScreenPoint(icon)) < 1f);
        Assert.Equal(Theme.Gold, icon.GetComponent<UIImage>()!.Color);

        f.Host.RunSeconds(0.5f);
        var middle = UiSpace.ScreenPoint(icon);
        Assert.True(DistanceFromLine(middle, from, target) < 1f, "the path bows out");
        // Being on the line is not enough, as both end points are on it too; the icon must also be
        // away from each.
        Assert.True(Vector2.Distance(middle, from) > 20f && Vector2.Distance(middle, target) > 20f, "the icon is not on its way");

        // After 1.02 seconds in all the icon has landed and is pooled, and the counter is caught
        // in its pulse, which is over 0.3 seconds later.
        f.Host.RunSeconds(0.52f);
        Assert.True(Pooled(icon));
        Assert.DoesNotContain(Record(icon), Record(board).mChilds);
        Assert.True(counter.Icon.LocalScale.X > 1f);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, counter.Icon.LocalScale);
    }

    [Fact]
    public void With_reduced_motion_a_fly_icon_does_not_travel_but_fades_out_on_its_counter_which_does_not_pulse()
    {
        using var f = new UiFixture();
        FortuneMerge.Game.Flow.Tools.DisplaySettings.Of(f.Host).SetReducedMotion(true);
        var board = f.Open(Full, UiType.Full);
        var counter = UiKit.CoinCounter(board, ShowType.Coin, new Vector2(240, 64));
        counter.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.TopLeft, new Vector2(240, 64), new Vector2(30, 40));
        var target = UiSpace.ScreenPoint(counter.Icon);

        pkUIFlyIcon.Fly(board, ShowType.Coin, new Vector2(360, 900), counter.Icon);
        var icon = f.Arrived(() => Record(board).mChilds.FirstOrDefault(c => c.mUiBase is pkUIFlyIcon)?.mUiPrefab, "fly icon");
        var alpha = 1f;
        // Stops 0.05 seconds short of the full fade, so the icon is only checked while it is still
        // shown. Each pass compares the alpha with the one before, starting from 1.
        for (var t = 0f; t < FortuneMerge.Game.Flow.Tools.DisplaySettings.FadeSeconds - 0.05f; t += 0.05f)
        {
            Assert.True(Vector2.Distance(target, UiSpace.ScreenPoint(icon)) < 1f, "the icon left its counter");
            Assert.True(icon.Alpha <= alpha, "the icon does not fade");
            alpha = icon.Alpha;
            Assert.Equal(Vector3.One, counter.Icon.LocalScale);
            f.Host.RunSeconds(0.05f);
        }
        Assert.True(alpha < 0.5f, "the icon does not fade");
        // The loop ran for about FadeSeconds less 0.05, so another 0.1 goes past the end of the
        // fade.
        f.Host.RunSeconds(0.1f);
        Assert.True(Pooled(icon));
        Assert.Equal(1f, icon.Alpha); // seen again at its next use
        Assert.Equal(Vector3.One, counter.Icon.LocalScale);
    }

    [Fact]
    public void A_fly_icon_uses_the_common_atlas_sprite_at_its_own_size_and_can_grow_on_the_way()
    {
        using var f = new UiFixture();
        // The sprite must be registered before the icon asks for it; its 50 by 40 size is what the
        // icon's rectangle has to take on below.
        f.Host.Sprites.Register(SpriteNames.Star, 50, 40, _ => { }, SpriteAtlasNames.Common);
        var board = f.Open(Full, UiType.Full);
        GameObject? icon = null;
        // The object arrives through the callback, so icon may still be null right after this
        // call, and Arrived has to come before it is used.
        f.UI.AddUI(pkUIFlyIcon.TemplateName, board, board, UiType.Cell, (go, _) => icon = go, []);
        f.Arrived(() => icon, "fly icon");
        var fly = icon!.GetComponent<pkUIFlyIcon>()!;

        // These points are local to the board, while Fly takes its start as a screen point. With
        // HasEase the icon starts at half scale.
        fly.SimpleToShow(ShowType.Star, new Vector3(10, 20, 0), new Vector3(100, 100, 0), HasEase: true, IsRandomSpeed: false);
        Assert.Equal(SpriteNames.Star, fly.mShowIcon.SpriteName);
        Assert.Equal(new Vector2(50, 40), fly.mShowIcon.Rect.Size);
        Assert.Equal(new Vector3(0.5f), icon.LocalScale);
        Assert.Equal(new Vector2(10, 20), icon.LocalPosition2);
        f.Host.RunSeconds(1.05f);
        Assert.True(Pooled(icon));
    }

    [Fact]
    public void A_kit_panel_dims_and_blocks_the_screen_and_its_close_button_closes_it_through_the_panel_base()
    {
        using var f = new UiFixture();
        var below = 0;
        // Made before the panel, so the panel's backdrop lies over it and can take its clicks.
        var under = UiKit.Button(f.UI.HeightCanvas, "下面", UiButtonStyle.Primary, new Vector2(200, 80), () => below++, "Under");
        var panel = f.OpenAnimated(PanelOpenType.SimpleScale);
        f.Host.RunSeconds(0.3f);

        var backdrop = panel.Find("Backdrop")!.GetComponent<UIBlocker>()!;
        Assert.Equal(Theme.ScreenDim, backdrop.Color);
        // Click reports false when the press does not reach the given object; the counter confirms
        // that the action did not run.
        Assert.False(UITestDriver.Click(f.Host, under.GameObject));
        Assert.Equal(0, below);

        Assert.True(UITestDriver.Click(f.Host, panel.Find("Ga/BtnClose")!));
        // The panel is closing right after the click but goes back to the pool only when the
        // animation has ended.
        Assert.True(panel.GetComponent<TestAnimatedPanel>()!.IsClosing);
        f.Host.RunSeconds(0.3f);
        Assert.True(Pooled(panel));
        // The same button works once the panel is gone, which shows that the backdrop had blocked
        // it.
        Assert.True(UITestDriver.Click(f.Host, under.GameObject));
        Assert.Equal(1, below);
    }

    [Fact]
    public void Kit_buttons_sound_before_they_act_and_the_disabled_style_switches_them_off()
    {
        using var f = new UiFixture();
        var calls = new List<string>();
        f.Host.Get<PanelPlugins>().ClickSound = () => calls.Add("sound");
        try
        {
            var button = UiKit.Button(f.UI.HeightCanvas, "INFO_NOT_A_KEY", UiButtonStyle.Secondary, Theme.ButtonSize, () => calls.Add("act"));
            // The label is looked up as a language key, and an unknown key is shown as it stands.
            Assert.Equal("INFO_NOT_A_KEY", button.GameObject.Find("Label")!.GetComponent<UIText>()!.Text);
            Assert.Equal(Theme.ButtonPressScale, button.PressedScale);
            Assert.True(UITestDriver.Click(f.Host, button.GameObject));
            Assert.Equal(new[] { "sound", "act" }, calls);

            UiKit.SetStyle(button, UiButtonStyle.Disabled);
            UITestDriver.Click(f.Host, button.GameObject);
            // The count stays at 2, so a disabled button gives neither the sound nor the action.
            // Switched on again, one click adds both and makes 4.
            Assert.Equal(2, calls.Count);
            UiKit.SetStyle(button, UiButtonStyle.Primary);
            Assert.True(UITestDriver.Click(f.Host, button.GameObject));
            Assert.Equal(4, calls.Count);
        }
        finally
        {
            f.Host.Get<PanelPlugins>().ClickSound = null;
        }
    }

    [Fact]
    public void Every_shared_template_is_registered_under_its_folder()
    {
        using var f = new UiFixture();
        // The path is also the assertion message, so a failure names the missing template.
        foreach (var path in new[]
                 {
                     "Prefabs/UI/pkUITipsPanel", "Prefabs/UI/pkUIWaitting", "Prefabs/UI/pkUIFlyIcon",
                     "Prefabs/Effect/pk_shengjichenggong",
                 })
            Assert.True(f.Host.Templates.Contains(path), path);

        // The burst plays under its parent and gives itself back when its confetti has fallen.
        var board = f.Open(Full, UiType.Full);
        pkUITipsManager.CreatSaHuaEffect(f.Host, board);
        // The burst is recognised among the board's children by its template path, which is its
        // object name.
        var burst = f.Arrived(() => board.Children.FirstOrDefault(c => c.Name == "Prefabs/Effect/pk_shengjichenggong"), "burst");
        f.Host.RunSeconds(2.5f);
        Assert.True(Pooled(burst));
    }
}
