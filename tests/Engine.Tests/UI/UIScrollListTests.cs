using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Engine.Tests.UI;

public class UIScrollListTests : IDisposable
{
    private readonly UIScene _ui = new();
    private readonly UIScrollList _list;
    private readonly List<UIButton> _rows = new();
    private readonly List<int> _clicked = new();

    // A 400×300 viewport at (100, 200) holding ten rows of 100 with 10 between: content 1090 high.
    public UIScrollListTests()
    {
        _list = _ui.Host.CreateObject("list", _ui.Root).AddComponent<UIScrollList>();
        _list.Viewport.SetAnchored(Anchor.TopLeft, new Vector2(400, 300), new Vector2(100, 200));
        _list.Spacing = 10;
        _list.Inertia = false;
        for (var i = 0; i < 10; i++)
        {
            var n = i;
            _rows.Add(_ui.Button("row" + i, 0, 0, 400, 100, _list.Content.GameObject, () => _clicked.Add(n)));
        }
        // Something behind the list, to see where touches on hidden rows go.
        var floor = _ui.Box("floor", 0, 0, 720, 1280);
        floor.GameObject.SetAsFirstSibling();
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    private UIRect Row(int i) => _rows[i].Rect;

    [Fact]
    public void Rows_stack_and_those_outside_the_viewport_are_neither_drawn_nor_hit()
    {
        Assert.Equal(1090f, _list.ContentHeight);
        Assert.Equal(790f, _list.MaxOffset);
        UILayoutTests.AssertRect(new RectF(100, 200 + 110 * 3, 400, 100), Row(3).ScreenRect);

        var frame = _ui.Render();
        var fills = frame.Commands.Where(c => c.Kind == DrawKind.FillRect).ToList();
        // The floor, then rows 0..2 (row 2 is cut by the viewport's lower edge).
        Assert.Equal(4, fills.Count);
        Assert.All(fills.Skip(1), f => Assert.Equal(new RectF(100, 200, 400, 300), f.Clip));
        Assert.Equal(1, frame.Commands.Count(c => c.Kind == DrawKind.PushClip));

        // Row 3 lies at y 530..630, below the viewport: a touch there reaches the floor.
        Assert.Equal("floor", _ui.Events.RaycastUI(new Vector2(300, 580))!.Name);
        Assert.Equal("row2", _ui.Events.RaycastUI(new Vector2(300, 450))!.Name);

        // A hidden row takes no room.
        _rows[1].GameObject.SetActive(false);
        _ui.Frame();
        Assert.Equal(980f, _list.ContentHeight);
        Assert.Equal(310f, Row(2).ScreenRect.Y);
    }

    [Fact]
    public void The_wheel_and_drags_scroll_within_bounds()
    {
        var inside = new Vector2(300, 350);
        _ui.Host.Input.PointerMove(inside);
        _ui.Host.Input.Wheel(-1);
        _ui.Frame();
        Assert.Equal(80f, _list.ScrollOffset);
        Assert.Equal(200f - 80f, Row(0).ScreenRect.Y);

        _ui.Host.Input.Wheel(3);
        _ui.Frame();
        Assert.Equal(0f, _list.ScrollOffset);

        // Drag up by far more than the content: it stops at the end.
        UITestDriver.Drag(_ui.Host, new Vector2(300, 480), new Vector2(300, -3000), 6);
        _ui.Frame();
        Assert.Equal(790f, _list.ScrollOffset);
        UILayoutTests.AssertRect(new RectF(100, 400, 400, 100), Row(9).ScreenRect);

        // Dragging starting on a row scrolls and does not click it.
        UITestDriver.Drag(_ui.Host, new Vector2(300, 250), new Vector2(300, 400), 3);
        Assert.Equal(640f, _list.ScrollOffset, 3);
        Assert.Empty(_clicked);

        // A tap on a row that scrolled into view clicks it.
        Assert.True(UITestDriver.Click(_ui.Host, _rows[7].GameObject));
        Assert.Equal(new[] { 7 }, _clicked);
    }

    [Fact]
    public void A_released_fling_glides_on_slows_down_and_stays_in_bounds()
    {
        _list.Inertia = true;
        UITestDriver.Drag(_ui.Host, new Vector2(300, 480), new Vector2(300, 280), 4);
        var released = _list.ScrollOffset;
        Assert.True(released > 200f, released.ToString());
        _ui.Host.RunFrames(5);
        Assert.True(_list.ScrollOffset > released);
        _ui.Host.RunSeconds(5);
        Assert.False(_list.IsMoving);
        Assert.InRange(_list.ScrollOffset, released, _list.MaxOffset);
    }
}
