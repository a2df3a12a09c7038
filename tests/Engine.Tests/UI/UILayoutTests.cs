/*
 * Checks how anchors, pivots, scale, rotation and canvas scaling turn into screen rectangles, and
 * that idle frames neither redo layout nor allocate. A test builds a UIScene, places UIRects in it
 * and compares ScreenRect with figures worked out by hand. Unless a test sets another size, these
 * figures are for a 720 × 1280 screen with Y growing downwards. AssertRect absorbs rounding, and
 * the Rect extension at the end fetches a component's UIRect.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Pairs a case name with its expected screen rectangle. The names are matched as text by the
    /// switch in the test below, so both places have to change together.
    /// </summary>
    public static TheoryData<string, RectF> Placements => new()
    {
        { "top-left corner 24,32 in", new RectF(24, 32, 100, 50) },
        { "centre, moved right and up", new RectF(270, 570, 200, 100) },
        { "stretched with a 10 inset", new RectF(10, 10, 700, 1260) },
        { "bottom band 10 up", new RectF(0, 1150, 720, 120) },
        { "bottom-right corner", new RectF(616, 1168, 80, 80) },
        { "stretched across a middle strip", new RectF(20, 320, 680, 640) },
        { "pivot at the left edge, scaled 2", new RectF(100, 590, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_size_and_offset_place_the_rectangle(string placement, RectF expected)
    {
        using var ui = new UIScene();
        var r = ui.Host.CreateObject("e", ui.Root).AddComponent<UIRect>();
        switch (placement)
        {
            case "top-left corner 24,32 in": r.SetAnchored(Anchor.TopLeft, new(100, 50), new(24, 32)); break;
            // The pivot follows the anchor unless given, so the rectangle's centre goes to (370,
            // 620) and its corner to (270, 570). A negative Y offset moves up.
            case "centre, moved right and up": r.SetAnchored(Anchor.Center, new(200, 100), new(10, -20)); break;
            case "stretched with a 10 inset": r.Stretch(10); break;
            // Anchored to the bottom edge: 1280 - 10 - 120 puts the top at 1150.
            case "bottom band 10 up": r.SetHorizontalBand(1f, 120, -10); break;
            // Offsets point inwards with negative values here: 720 - 24 - 80 = 616 and 1280 - 32 -
            // 80 = 1168.
            case "bottom-right corner": r.SetAnchored(Anchor.BottomRight, new(80, 80), new(-24, -32)); break;
            // Anchors at 0.25 and 0.75 of the height span 320 to 960, and the insets of 20 at the
            // sides leave a width of 680.
            case "stretched across a middle strip": r.SetStretched(new(0, 0.25f), new(1, 0.75f), 20, 0, 20, 0); break;
            case "pivot at the left edge, scaled 2":
                // The pivot lies at (100, 640). Doubling the scale grows the box to 200 × 100
                // around that point, so the left edge stays at 100 and the top rises to 590.
                r.SetAnchored(Anchor.Center, new(100, 50), new(-260, 0), pivot: new Vector2(0, 0.5f));
                r.GameObject.LocalScale = new Vector3(2, 2, 1);
                break;
        }
        AssertRect(expected, r.ScreenRect);
    }

    [Fact]
    public void Children_follow_their_parent_s_scale_and_rotation_about_its_pivot()
    {
        using var ui = new UIScene();
        var parent = ui.Host.CreateObject("p", ui.Root).AddComponent<UIRect>();
        parent.SetAnchored(Anchor.Center, new(200, 200));
        parent.GameObject.LocalScale = new Vector3(2, 2, 1);
        // The inset of 10 is in the parent's units and is doubled with it: 20 on screen from each
        // edge, leaving 400 - 40 = 360.
        var child = ui.Host.CreateObject("c", parent.GameObject).AddComponent<UIRect>().Stretch(10);
        AssertRect(new RectF(160, 440, 400, 400), parent.ScreenRect);
        AssertRect(new RectF(180, 460, 360, 360), child.ScreenRect);

        // A bar lying across, turned a quarter: it now stands upright about the screen centre.
        var bar = ui.Host.CreateObject("bar", ui.Root).AddComponent<UIRect>().SetAnchored(Anchor.Center, new(200, 20));
        bar.GameObject.LocalRotation = 90;
        // After the turn the bar reaches 100 up and down but only 10 sideways. A point 80 below
        // the centre is therefore inside, and one 80 to the right is outside.
        Assert.True(bar.ContainsScreenPoint(new Vector2(360, 640 + 80)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(360 + 80, 640)));
        Assert.Equal(90f, bar.ScreenRotation, 3);
    }

    [Fact]
    public void A_pooled_panel_reset_to_origin_and_unit_scale_sits_where_its_anchors_say()
    {
        using var ui = new UIScene();
        var panel = ui.Host.CreateObject("panel", ui.Root).AddComponent<UIRect>();
        panel.SetAnchored(Anchor.Top, new(600, 400), Vector2.Zero);
        var placed = panel.ScreenRect;
        // Disturbs both position and scale, as reuse of a panel might; the zero X scale collapses
        // its width.
        panel.GameObject.LocalPosition = new Vector3(300, 900, 0);
        panel.GameObject.LocalScale = new Vector3(0, 1, 0);
        Assert.Equal(0f, panel.ScreenRect.Width);
        // Has to bring back the anchored place (60, 0) recorded above, not put the panel at the
        // screen's origin.
        panel.GameObject.ResetLocalTransform();
        AssertRect(placed, panel.ScreenRect);
        AssertRect(new RectF(60, 0, 600, 400), placed);
    }

    /// <summary>
    /// The design size is 720 × 1280. Matching width gives 1080 / 720 = 1.5 and a height of 1620 /
    /// 1.5 = 1080; matching height gives 1620 / 1280 = 1.265625 and a width of 1080 / 1.265625 =
    /// 853.333.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.MatchWidth, 1.5f, 720f, 1080f)]
    [InlineData(CanvasScaleMode.MatchHeight, 1.265625f, 853.333f, 1280f)]
    public void A_root_canvas_matches_width_or_height_on_a_screen_that_is_not_9_16(CanvasScaleMode mode, float scale, float w, float h)
    {
        using var ui = new UIScene(mode, new Vector2(1080, 1620));
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(w, ui.Canvas.Rect.Size.X, 2);
        Assert.Equal(h, ui.Canvas.Rect.Size.Y, 2);
        AssertRect(new RectF(0, 0, 1080, 1620), ui.Canvas.Rect.ScreenRect);

        // Corner-anchored pieces stay in their corners at the canvas's scale.
        var tr = ui.Host.CreateObject("tr", ui.Root).AddComponent<UIRect>().SetAnchored(Anchor.TopRight, new(100, 100));
        var bottom = ui.Host.CreateObject("b", ui.Root).AddComponent<UIRect>().SetAnchored(Anchor.Bottom, new(100, 100));
        AssertRect(new RectF(1080 - 100 * scale, 0, 100 * scale, 100 * scale), tr.ScreenRect);
        // Centred on 540 and resting on the bottom edge. At scale 1.5 the piece is 150 wide and
        // starts at (465, 1470).
        AssertRect(new RectF(540 - 50 * scale, 1620 - 100 * scale, 100 * scale, 100 * scale), bottom.ScreenRect);
    }

    [Fact]
    public void Layout_is_redone_only_after_a_change_and_follows_a_changed_screen()
    {
        using var ui = new UIScene();
        var parent = ui.Box("p", 100, 100, 300, 300);
        var child = ui.Box("c", 10, 10, 50, 50, parent.GameObject);
        // Settles the first layout before the counter is read; the idle frames that follow must
        // not raise it.
        ui.Render();
        ui.Frame();
        var before = UIRect.LayoutCount;
        for (var i = 0; i < 5; i++)
        {
            ui.Frame();
            ui.Render();
            _ = child.Rect.ScreenRect;
        }
        Assert.Equal(before, UIRect.LayoutCount);

        // No frame runs before the next read, so asking for ScreenRect must itself notice that the
        // parent moved and lay the child out again.
        parent.GameObject.LocalPosition2 = new Vector2(200, 100);
        AssertRect(new RectF(210, 110, 50, 50), child.Rect.ScreenRect);

        // Twice the design size doubles the canvas scale, so (210, 110, 50, 50) becomes (420, 220,
        // 100, 100).
        ui.Host.ScreenSize = new Vector2(1440, 2560);
        AssertRect(new RectF(420, 220, 100, 100), child.Rect.ScreenRect);
    }

    [Fact]
    public void An_idle_frame_of_drawing_and_hit_testing_allocates_nothing()
    {
        using var ui = new UIScene();
        var list = ui.Host.CreateObject("list", ui.Root).AddComponent<UIScrollList>();
        list.Rect().SetAnchored(Anchor.TopLeft, new(400, 300), new(0, 0));
        for (var i = 0; i < 5; i++)
        {
            var row = ui.Box("row" + i, 0, 0, 400, 100, list.Content.GameObject);
            var t = ui.Host.CreateObject("t", row.GameObject).AddComponent<UIText>();
            t.Rect.Stretch();
            t.Text = "行 " + i;
        }
        var renderer = new RecordingRenderer();
        // Draws and hit-tests a few times first, so that one-time allocations in either path fall
        // outside the measurement.
        for (var i = 0; i < 3; i++)
        {
            ui.Frame();
            SceneRenderer.Render(ui.Host, renderer);
            ui.Events.RaycastUI(new Vector2(50, 50));
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        SceneRenderer.Render(ui.Host, renderer);
        ui.Events.RaycastUI(new Vector2(50, 50));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the rows' text was really drawn, as an empty render would also allocate
        // nothing.
        Assert.Contains("行 2", renderer.Texts);
    }

    /// <summary>
    /// Allows 0.01 on each side, because scaled sizes such as 853.333 don't come out exactly in
    /// floats.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
                    && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

internal static class UIRectTestExtensions
{
    /// <summary>
    /// The "!" only quiets the compiler: for an object without a UIRect this returns null, and the
    /// caller fails on first use.
    /// </summary>
    public static UIRect Rect(this Component c) => c.GameObject.GetComponent<UIRect>()!;
}
