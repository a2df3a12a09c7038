/*
 * Checks which UI element a pointer press reaches and what follows from it: clicks, toggles,
 * drags, or a press handed to the background. Tests that need the moments within a gesture set the
 * pointer on Host.Input and call Frame before asserting; the others let UITestDriver perform the
 * whole click or drag. Expected results are gathered by listeners and by the two probe classes at
 * the end, which record events in order. State that outlives a scene, namely the log sink and the
 * global click hook, is put back in a finally block.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Engine.Tests.UI;

public class UIRoutingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so no test sees objects, pointer state or walk counts
    /// left by another.
    /// </summary>
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_topmost_element_takes_the_pointer_by_canvas_order_then_later_sibling()
    {
        var back = _ui.Box("back", 0, 0, 400, 400);
        var front = _ui.Box("front", 100, 100, 400, 400);
        // (150, 150) lies in both boxes and the later sibling wins; (50, 50) lies only in the back
        // one.
        Assert.Same(front, _ui.Events.RaycastUI(new Vector2(150, 150)));
        Assert.Same(back, _ui.Events.RaycastUI(new Vector2(50, 50)));

        // A panel layer sorted above wins although it comes first in the hierarchy.
        var popup = _ui.Layer("popup", 20);
        popup.SetSiblingIndex(0);
        var card = _ui.Box("card", 120, 120, 100, 100, popup);
        Assert.Same(card, _ui.Events.RaycastUI(new Vector2(150, 150)));

        // Text does not take the pointer unless asked; hidden and zero-scaled objects do not either.
        var label = _ui.Host.CreateObject("label", card.GameObject).AddComponent<UIText>();
        label.Rect.Stretch();
        Assert.Same(card, _ui.Events.RaycastUI(new Vector2(150, 150)));
        // One zero axis is enough to take the card and the label inside it out of the hit test,
        // though both stay active.
        card.GameObject.LocalScale = new Vector3(0, 1, 0);
        Assert.Same(front, _ui.Events.RaycastUI(new Vector2(150, 150)));
        front.GameObject.SetActive(false);
        Assert.Same(back, _ui.Events.RaycastUI(new Vector2(150, 150)));

        var all = new List<UIElement>();
        front.GameObject.SetActive(true);
        // The list runs from topmost to lowest. The card is still scaled to zero here, so it is
        // missing from it.
        _ui.Events.RaycastAllUI(new Vector2(150, 150), all);
        Assert.Equal(new UIElement[] { front, back }, all);
    }

    [Fact]
    public void The_ui_is_walked_once_a_frame_and_again_only_after_what_takes_the_pointer_changed()
    {
        var button = _ui.Button("B", 0, 0, 100, 100);
        var cover = _ui.Box("Cover", 0, 0, 100, 100);
        _ui.Frame();
        // Taken after a frame has run, so the counts below are measured from a list that is
        // already built.
        var walks = _ui.Events.Walks;
        Assert.Same(cover, _ui.Events.RaycastUI(new Vector2(50, 50)));
        Assert.Same(cover, _ui.Events.RaycastUI(new Vector2(10, 10)));
        Assert.Equal(walks, _ui.Events.Walks);   // the routing's list serves the frame

        cover.RaycastTarget = false;
        // The hit is the button's image, not the UIButton component: raycasts return the element
        // that is drawn.
        Assert.Same(button.GameObject.GetComponent<UIImage>(), _ui.Events.RaycastUI(new Vector2(50, 50)));
        button.GameObject.SetActive(false);
        Assert.Null(_ui.Events.RaycastUI(new Vector2(50, 50)));
        // One walk for the RaycastTarget change and one for the deactivation; each was made by the
        // first raycast after the change.
        Assert.Equal(walks + 2, _ui.Events.Walks);

        _ui.Frame();
        _ui.Frame();
        // Two frames add one walk each, even though nothing changed between them.
        Assert.Equal(walks + 4, _ui.Events.Walks);
    }

    [Fact]
    public void By_name_the_driver_presses_the_button_on_top_when_two_share_a_name()
    {
        var clicks = new List<string>();
        _ui.Button("BtnClose", 500, 100, 80, 80, onClick: () => clicks.Add("under"));
        var popup = _ui.Layer("popup", 20);
        // The blocker fills the layer and so covers the lower BtnClose, which does not overlap its
        // namesake; only the popup's button can be reached.
        popup.AddComponent<UIBlocker>();
        // Made after the one below, so a walk of the tree meets it second.
        _ui.Button("BtnClose", 400, 300, 80, 80, popup, () => clicks.Add("top"));
        Assert.True(UITestDriver.Click(_ui.Host, "BtnClose"));
        Assert.Equal(["top"], clicks);
    }

    [Fact]
    public void A_blocker_swallows_every_touch_below_it_and_the_driver_reports_the_hidden_button()
    {
        var clicks = 0;
        var buy = _ui.Button("BuyButton", 260, 1100, 200, 100, onClick: () => clicks++);
        // A slash-separated path from the scene root works as well as a bare name.
        Assert.True(UITestDriver.Click(_ui.Host, "UIManager/HeightCanvas/BuyButton"));
        Assert.Equal(1, clicks);

        var modal = _ui.Layer("pkUITipsPanel", 20);
        var dim = modal.AddComponent<UIBlocker>();
        dim.Color = new Color(0, 0, 0, 153);
        var log = new MemoryLogSink();
        // The sink is registered on the static Log, so it has to be removed even when the
        // assertion throws.
        Log.AddLocalSink(log);
        try
        {
            Assert.False(UITestDriver.Click(_ui.Host, "BuyButton"));
        }
        finally { Log.RemoveLocalSink(log); }
        Assert.Equal(1, clicks);
        // The press was still taken by UI, namely the blocker, although no button was clicked.
        Assert.True(_ui.Host.Input.IsOverUI);
        Assert.Contains(log.Lines, l => l.Message.Contains("BuyButton") && l.Message.Contains("pkUITipsPanel"));

        // The guide's window: the button under it is reachable, the rest stays swallowed and dimmed.
        var other = _ui.Button("other", 0, 0, 100, 100, onClick: () => clicks += 100);
        other.GameObject.SetAsFirstSibling();
        dim.SetHoleAround(buy.Rect, padding: 8);
        Assert.True(UITestDriver.Click(_ui.Host, buy.GameObject));
        Assert.False(UITestDriver.Click(_ui.Host, other.GameObject));
        Assert.Equal(2, clicks);
        var bands = _ui.Render().Commands.Where(c => c.Kind == DrawKind.FillRect && c.Color.A == 153).ToList();
        // The dimmed area is drawn as four rectangles around the hole; alpha 153 picks them out
        // from the other fills. Touching edges are allowed, so the overlap check needs both width
        // and height above zero.
        Assert.Equal(4, bands.Count);
        Assert.DoesNotContain(bands, b => b.Rect.Intersect(buy.Rect.ScreenRect).Width > 0 && b.Rect.Intersect(buy.Rect.ScreenRect).Height > 0);
        // With the hole closed, only the group set up below can let the next click through.
        dim.Hole = null;

        // A panel fading out and marked non-interactive lets touches through again.
        var group = modal.AddComponent<UIGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        Assert.True(UITestDriver.Click(_ui.Host, buy.GameObject));
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_button_clicks_only_on_release_over_itself_and_not_while_switched_off()
    {
        var clicks = new List<string>();
        // The hook is static and would go on firing for buttons in other tests, hence the reset in
        // the finally block.
        UIButton.GlobalClickHook = b => clicks.Add("sound:" + b.Name);
        try
        {
            var ok = _ui.Button("ok", 100, 100, 200, 100, onClick: () => clicks.Add("ok"));
            // Strongly orange on purpose: red is 255 and blue 26, a gap of 229, so the later check
            // for a gap under 40 can only pass once the colour is greyed.
            ok.GameObject.GetComponent<UIImage>()!.Color = Color.Hex("#ff7a1a");
            var icon = _ui.Box("icon", 10, 10, 50, 50, ok.GameObject);
            var inside = new Vector2(200, 150);
            var outside = new Vector2(500, 500);

            // Press, and the button shrinks while held.
            _ui.Host.Input.PointerDown(inside);
            _ui.Frame();
            Assert.True(ok.IsHeld);
            Assert.Equal(0.92f, ok.Rect.FeedbackScale);
            // Slide off and release elsewhere: no click.
            _ui.Host.Input.PointerMove(outside);
            _ui.Frame();
            _ui.Host.Input.PointerUp(outside);
            _ui.Frame();
            Assert.Empty(clicks);
            Assert.Equal(1f, ok.Rect.FeedbackScale);

            // Pressed elsewhere, released over it: no click either.
            UITestDriver.Drag(_ui.Host, outside, inside, 2);
            Assert.Empty(clicks);

            // A press on the child icon reaches the button: the hook runs before the listeners.
            Assert.True(UITestDriver.Click(_ui.Host, icon.GameObject));
            Assert.Equal(new[] { "sound:ok", "ok" }, clicks);

            // Near the edge: the press shrinks the drawing, not the touch area.
            UITestDriver.ClickAt(_ui.Host, new Vector2(297, 197));
            Assert.Equal(4, clicks.Count);
            // Drops the hook and listener entries of this click, so the counts below start from 2
            // again.
            clicks.RemoveRange(2, 2);

            ok.Interactable = false;
            // True means the press reached the button, not that it clicked: the count stays at 2
            // and the button still takes the pointer from whatever lies below.
            Assert.True(UITestDriver.Click(_ui.Host, ok.GameObject));
            Assert.Equal(2, clicks.Count);
            Assert.True(_ui.Host.Input.IsOverUI);
            Assert.Equal(1f, ok.Rect.FeedbackScale);

            // Switched off, it draws grey.
            var fill = _ui.Render().Commands.First(c => c.Kind == DrawKind.FillRect);
            Assert.True(Math.Abs(fill.Color.R - fill.Color.B) < 40, fill.Color.ToString());

            // A group that forbids interaction silences it too.
            ok.Interactable = true;
            // The button's own flag is true again, so only the group on the same object can hold
            // the click back.
            ok.GameObject.AddComponent<UIGroup>().Interactable = false;
            UITestDriver.Click(_ui.Host, ok.GameObject);
            Assert.Equal(2, clicks.Count);
        }
        finally { UIButton.GlobalClickHook = null; }
    }

    [Fact]
    public void A_pop_up_shown_during_a_press_does_not_take_that_press_and_the_next_tap_is_its_own()
    {
        var clicks = new List<string>();
        _ui.Button("buy", 100, 100, 200, 100, onClick: () => clicks.Add("buy"));
        var at = new Vector2(200, 150);
        _ui.Host.Input.PointerDown(at);
        _ui.Frame();

        // The press opened a panel by itself, with its own button under the finger.
        var popup = Canvas.CreateRoot(_ui.Host, "Popup", CanvasScaleMode.MatchWidth, sortingOrder: 100).GameObject;
        var ad = popup.AddButton("ad", color: Color.White, onClick: () => clicks.Add("ad"));
        // Size comes first, then position: the button covers (50, 50) to (350, 250), which
        // includes the finger at (200, 150).
        ad.Rect.SetAnchored(Anchor.TopLeft, new Vector2(300, 200), new Vector2(50, 50));
        _ui.Host.Input.PointerUp(at);
        _ui.Frame();
        // Press and release met different buttons, so neither clicks and no click target is
        // recorded.
        Assert.Empty(clicks);
        Assert.Null(UIEventSystem.Of(_ui.Host)!.LastClick.Target);

        UITestDriver.ClickAt(_ui.Host, at);
        Assert.Equal(["ad"], clicks);
        Assert.Same(ad.GameObject, UIEventSystem.Of(_ui.Host)!.LastClick.Target);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var group = _ui.Host.CreateObject("tabs", _ui.Root).AddComponent<UIToggleGroup>();
        var toggles = new UIToggle[3];
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var box = _ui.Box("tab" + i, i * 200, 0, 180, 80);
            var check = _ui.Box("check", 0, 0, 20, 20, box.GameObject);
            var t = toggles[i] = box.GameObject.AddComponent<UIToggle>();
            t.Checkmark = check.GameObject;
            // A copy per pass: the listeners run after the loop and would all see the final value
            // of i if they captured it.
            var name = "tab" + i;
            t.OnValueChanged.AddListener(on => changes.Add(name + (on ? "+" : "-")));
            t.Group = group;
        }
        // Switches the first tab on without calling listeners, so the change list starts empty.
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Empty(changes);

        UITestDriver.Click(_ui.Host, toggles[2].GameObject);
        // The toggle being switched off reports before the one being switched on.
        Assert.Equal(new[] { "tab0-", "tab2+" }, changes);
        Assert.Same(toggles[2], group.ActiveToggle);
        Assert.False(toggles[0].Checkmark!.ActiveSelf);
        Assert.True(toggles[2].Checkmark!.ActiveSelf);

        // Clicking the one that is on keeps it on unless the group allows switching off.
        UITestDriver.Click(_ui.Host, toggles[2].GameObject);
        Assert.True(toggles[2].IsOn);
        group.AllowSwitchOff = true;
        UITestDriver.Click(_ui.Host, toggles[2].GameObject);
        Assert.Null(group.ActiveToggle);

        // A lone toggle just flips.
        var solo = _ui.Box("music", 0, 500, 100, 60).GameObject.AddComponent<UIToggle>();
        UITestDriver.Click(_ui.Host, solo.GameObject);
        UITestDriver.Click(_ui.Host, solo.GameObject);
        // It starts off, so an odd number of clicks leaves it on.
        UITestDriver.Click(_ui.Host, solo.GameObject);
        Assert.True(solo.IsOn);
    }

    [Fact]
    public void Drag_events_go_to_the_nearest_drag_handler_and_the_finder_knows_paths_and_names()
    {
        var pad = _ui.Box("pad", 0, 0, 720, 600);
        var handler = pad.GameObject.AddComponent<DragProbe>();
        UITestDriver.Drag(_ui.Host, new Vector2(100, 100), new Vector2(100, 300), 4);
        Assert.Equal("begin,drag,drag,drag,drag,end", string.Join(",", handler.Events));
        // Four steps of 50 add up to the full 200, so the step that starts the drag is delivered
        // as a delta too, not lost to the threshold.
        Assert.Equal(200f, handler.Travel.Y, 3);

        // A short wobble stays a press.
        handler.Events.Clear();
        // The offset (4, 3) is a distance of 5, too short to begin a drag.
        UITestDriver.Drag(_ui.Host, new Vector2(100, 100), new Vector2(104, 103), 2);
        Assert.Empty(handler.Events);

        Assert.Same(pad.GameObject, UITestDriver.Find(_ui.Host, "pad"));
        Assert.Same(pad.GameObject, UITestDriver.Find(_ui.Host, "UIManager/HeightCanvas/pad"));
        // The whole path has to match; a correct last name under the wrong canvas finds nothing.
        Assert.Null(UITestDriver.Find(_ui.Host, "UIManager/WidthCanvas/pad"));
        Assert.False(UITestDriver.Click(_ui.Host, "nothing-here"));
    }

    [Theory]
    [InlineData(false, 40, "down,move,move,up", 0)]     // nothing hit: the background has the press, every move, the release
    [InlineData(false, 150, "", 1)]                      // the button took it: the background hears nothing
    [InlineData(true, 150, "down,move,move,up", 1)]      // through the UI (the guide): both have it
    public void A_press_no_element_takes_goes_to_the_background_with_its_moves_and_release(bool through, float x, string heard, int clicks)
    {
        var clicked = 0;
        // Spans x from 100 to 200, so the case x = 40 misses it and x = 150 hits it.
        _ui.Button("B", 100, 100, 100, 100, onClick: () => clicked++);
        var board = new BackgroundProbe { PressesThroughUI = through };
        _ui.Events.Background = board;
        var input = _ui.Host.Input;
        var p = new Vector2(x, 150);
        input.PointerMove(p);
        input.PointerDown(p);
        _ui.Frame();
        // Moves under the drag threshold still reach the background, and the walks stay one a frame.
        var walks = _ui.Events.Walks;
        foreach (var dx in new[] { 2f, 4f })
        {
            input.PointerMove(p + new Vector2(0, dx));
            _ui.Frame();
        }
        // This move shares a frame with the release and the background hears only "up", which is
        // why two moves are expected and not three.
        input.PointerMove(p);
        input.PointerUp(p);
        _ui.Frame();
        // Three frames since the count was taken, two for the moves and one for the release.
        Assert.Equal(walks + 3, _ui.Events.Walks);

        Assert.Equal(heard, string.Join(",", board.Heard));
        Assert.Equal(clicks, clicked);
    }

    /// <summary>
    /// Records the order of background calls; PressesThroughUI is fixed at creation and selects
    /// whether presses that hit UI are heard as well.
    /// </summary>
    private sealed class BackgroundProbe : IBackgroundPointerHandler
    {
        public List<string> Heard { get; } = new();
        public bool PressesThroughUI { get; init; }
        public void OnBackgroundDown(PointerEventData e) => Heard.Add("down");
        public void OnBackgroundMove(PointerEventData e) => Heard.Add("move");
        public void OnBackgroundUp(PointerEventData e) => Heard.Add("up");
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();
        public Vector2 Travel { get; private set; }
        /// <summary>
        /// Resetting here makes Travel the sum of the OnDrag deltas of the latest drag alone.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) { Events.Add("begin"); Travel = Vector2.Zero; }
        public void OnDrag(PointerEventData e) { Events.Add("drag"); Travel += e.Delta; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
