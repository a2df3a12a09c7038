/*
 * Checks the overlay that dims the screen except for a window over one button, with touches
 * passing only through that window. PointedAtButton opens a pop-up with two buttons and points the
 * overlay at one of them; the click list then tells which button a touch reached. The tests follow
 * the window as it shrinks onto the button, tracks it when it moves, and is taken away. GuideNext
 * closes the panel but leaves the guide flags up, and GuideEnd clears them.
 */
using System.Numerics;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Tests.UI;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Tests.Guide;

/// <summary>The overlay guide: a window onto one button that alone takes touches, and the flags it raises.</summary>
public class OverlayTests
{
    /// <summary>A pop-up with one button at a known place, and the overlay pointed at it.</summary>
    private static (UiFixture F, UIButton Button, List<string> Clicks) PointedAtButton()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        f.Register("pkButtonPanel", h =>
        {
            var root = UiKit.PopupRoot(h, "pkButtonPanel");
            // Both buttons are 100 high and their centres lie 400 apart, so a touch meant for one
            // cannot land on the other.
            UiKit.Button(root, "OK", UiButtonStyle.Primary, new Vector2(200, 100), () => clicks.Add("target"), "Target")
                .GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Center, new Vector2(200, 100), new Vector2(0, 200));
            UiKit.Button(root, "OK", UiButtonStyle.Primary, new Vector2(200, 100), () => clicks.Add("other"), "Other")
                .GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Center, new Vector2(200, 100), new Vector2(0, -200));
            return root;
        });
        var panel = f.Open("pkButtonPanel", UiType.Top);
        var target = panel.Find("Target")!.GetComponent<UIButton>()!;
        // The overlay takes the button's object, not a fixed rectangle, which is what allows it to
        // follow the button later.
        pkUIGuideManager.Of(f.Host).CreatRectGuide(GuideType.AutoCompose, target.GameObject, AniType.TopTap, TextShowType.None, "", FigerTower.Up);
        // A few frames let the panel and the overlay be laid out before a test reads any
        // rectangle.
        for (var i = 0; i < 3; i++) f.Frame();
        return (f, target, clicks);
    }

    [Fact]
    public void Only_the_exposed_button_takes_a_touch_and_one_pixel_outside_does_nothing()
    {
        var (f, target, clicks) = PointedAtButton();
        using var _ = f;
        Assert.True(f.Data.IsPlayerGuide);
        Assert.NotNull(pkUIGuideManager.Of(f.Host).mGuidePanel);
        var rect = target.GameObject.GetComponent<UIRect>()!.ScreenRect;

        // One pixel left of the button, one pixel below it, and then the other button: the mask
        // must swallow all three.
        UITestDriver.ClickAt(f.Host, new Vector2(rect.X - 1, rect.Y + rect.Height / 2));
        UITestDriver.ClickAt(f.Host, new Vector2(rect.X + rect.Width / 2, rect.Bottom + 1));
        UITestDriver.ClickAt(f.Host, UITestDriver.ScreenCenter(f.Host.AllObjects().First(o => o.Name == "Other")));
        f.Frame();
        Assert.Empty(clicks);

        // One pixel inside the corner already counts, so the open area matches the button's edge.
        UITestDriver.ClickAt(f.Host, new Vector2(rect.X + 1, rect.Y + 1));
        f.Frame();
        Assert.Equal(["target"], clicks);
    }

    [Fact]
    public void The_window_starts_larger_than_the_screen_and_settles_on_the_button()
    {
        var (f, target, _) = PointedAtButton();
        using var _f = f;
        var mask = pkUIGuideManager.Of(f.Host).mGuidePanel!.mRectController;
        var size = mask.Mask.Rect.Size;
        var start = mask.Window;
        // The first window covers the whole mask, so the dim closes in from outside the screen.
        Assert.True(start.Width >= size.X && start.Height >= size.Y, $"{start} against {size}");

        // Critically damped over 0.4 s: within a few pixels after two seconds.
        for (var i = 0; i < 120; i++) f.Frame();
        var settled = mask.Window;
        // Sizes may differ by 4 and the centre by 1, since a damped motion only approaches its
        // goal.
        Assert.Equal(200f, settled.Width, 4f);
        Assert.Equal(100f, settled.Height, 4f);
        var centre = target.GameObject.GetComponent<UIRect>()!.ScreenCenter;
        Assert.True(mask.Mask.Rect.TryScreenToLocal(centre, out var local));
        // The window is measured from the mask's corner and the local point from its origin, so
        // the corner's offset is subtracted. With a corner at -360, a local 0 is 360 in window
        // terms.
        Assert.Equal(local.X - mask.Mask.Rect.LocalRect.X, settled.X + settled.Width / 2, 1f);
    }

    [Fact]
    public void The_window_and_the_finger_follow_a_button_still_moving_into_place_and_the_edge_fades_in_softly()
    {
        var (f, target, clicks) = PointedAtButton();
        using var _f = f;
        var mask = pkUIGuideManager.Of(f.Host).mGuidePanel!.mRectController;
        // As a panel still opening would: the button grows and moves into place after the overlay was made.
        var rect = target.GameObject.GetComponent<UIRect>()!;
        // Grows the button from 200 by 100 to 300 by 140 and shifts it by 120 while the overlay is
        // already up.
        rect.SetAnchored(Anchor.Center, new Vector2(300, 140), new Vector2(0, 320));
        for (var i = 0; i < 120; i++) f.Frame();
        var settled = mask.Window;
        Assert.Equal(300f, settled.Width, 4f);
        Assert.Equal(140f, settled.Height, 4f);
        Assert.True(mask.Mask.Rect.TryScreenToLocal(rect.ScreenCenter, out var local));
        Assert.Equal(local.Y - mask.Mask.Rect.LocalRect.Y, settled.Y + settled.Height / 2, 1f);
        // The finger taps where the button stands now.
        var tip = pkUIGuideManager.Of(f.Host).mGuidePanel!.mFinger!.mFigerTip.GetComponent<UIRect>()!.PivotScreenPosition;
        Assert.True(rect.ScreenRect.Inflate(0, pkUIFigerTap.TapFrom).Contains(tip), $"the finger at {tip} is not on the button at {rect.ScreenRect}");
        // This corner lies outside the button's former width, so the click arrives only if the
        // touch area moved along with the drawing.
        UITestDriver.ClickAt(f.Host, new Vector2(rect.ScreenRect.X + 2, rect.ScreenRect.Y + 2));
        Assert.Equal(["target"], clicks);

        // Around the window the dim is drawn fainter the nearer it lies.
        var renderer = new RecordingRenderer();
        FortuneMerge.Engine.Rendering.SceneRenderer.Render(f.Host, renderer);
        var hole = rect.ScreenRect;
        // Picks the fills in the dim colour that end above the window and within two soft edges of
        // it. Alpha is left out of the match because it is what varies.
        var dims = renderer.Commands.Where(c => c.Kind == DrawKind.FillRect && c.Color.R == Theme.ScreenDim.R && c.Color.G == Theme.ScreenDim.G
            && c.Rect.Bottom <= hole.Y + 0.5f && c.Rect.Bottom > hole.Y - 2 * RectGuidanceController.SoftEdge).ToList();
        // At least three strengths make a gradient, and the faintest must be under half the full
        // dim.
        Assert.True(dims.Select(c => c.Color.A).Distinct().Count() >= 3, "the window's edge is hard");
        Assert.True(dims.Min(c => c.Color.A) < Theme.ScreenDim.A / 2);
    }

    [Fact]
    public void Ending_the_overlay_closes_its_panel_and_ending_without_one_only_clears_the_flags()
    {
        var (f, _, clicks) = PointedAtButton();
        using var _f = f;
        // Moving on removes the panel, but the guide still counts as running until it is ended.
        pkUIGuideManager.Of(f.Host).GuideNext();
        f.Frame();
        Assert.Null(pkUIGuideManager.Of(f.Host).mGuidePanel);
        Assert.True(f.Data.IsPlayerGuide);
        Assert.Equal(GuideType.AutoCompose, pkUIGuideManager.Of(f.Host).mGuideType);

        // No panel is left at this point, so ending must cope with a null panel and still reset
        // the flags.
        pkUIGuideManager.Of(f.Host).GuideEnd();
        Assert.False(f.Data.IsPlayerGuide);
        Assert.Equal(GuideType.None, pkUIGuideManager.Of(f.Host).mGuideType);
        Assert.Equal(0, f.Data.UiStopBattleCount);
        // The button that was blocked before takes touches again, so no invisible mask remains.
        UITestDriver.ClickAt(f.Host, UITestDriver.ScreenCenter(f.Host.AllObjects().First(o => o.Name == "Other")));
        f.Frame();
        Assert.Equal(["other"], clicks);
    }
}
