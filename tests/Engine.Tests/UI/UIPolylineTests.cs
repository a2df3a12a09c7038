/*
 * Renders one UIPolyline on a screen twice the design size and checks how its points, thickness,
 * dots and alpha come out in the recorded draw commands.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Engine.Tests.UI;

public class UIPolylineTests
{
    [Fact]
    public void Points_are_shares_of_the_rectangle_drawn_as_segments_and_dots_at_the_screen_scale()
    {
        using var ui = new UIScene(screen: new Vector2(1440, 2560)); // twice the design size
        var box = ui.Box("plot", 100, 200, 200, 100);
        box.GameObject.Alpha = 0.5f;
        var line = ui.Host.CreateObject("line", box.GameObject).AddComponent<UIPolyline>();
        line.Rect.Stretch();
        line.Color = new Color(255, 0, 0);
        line.Thickness = 3f;
        line.DotSize = 4f;
        // Outside the rectangle is clamped into it; NaN is no point.
        line.SetPoints([new(0, 1), new(0.5f, 0), new(float.NaN, 0), new(1, 1), new(2, -1)]);

        var drawn = ui.Render().Commands;
        var segments = drawn.Where(c => c.Kind == DrawKind.Line).ToList();
        // The box lands at (200, 400) sized 400 by 200, so the point (0, 1) is its bottom-left
        // corner, (200, 600). The NaN point is dropped and its neighbours are joined; width and
        // height are signed steps to the next point.
        Assert.Equal([(200f, 600f, 200f, -200f), (400f, 400f, 200f, 200f), (600f, 600f, 0f, -200f)],
            segments.Select(s => (s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height)));
        // Thickness 3 at scale 2 gives 6, and the box's alpha of 0.5 turns 255 into 128.
        Assert.All(segments, s => Assert.Equal((6f, (byte)128), (s.Thickness, s.Color.A)));
        var dots = drawn.Where(c => c.Kind == DrawKind.FillRect && c.Rect.Width == 8f).ToList();
        Assert.Equal([new Vector2(200, 600), new Vector2(400, 400), new Vector2(600, 600), new Vector2(600, 400)], dots.Select(d => d.Rect.Center));
        Assert.False(line.RaycastTarget);
    }
}
