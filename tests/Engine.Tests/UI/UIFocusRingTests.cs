/*
 * Exercises moving focus over UI buttons and pressing them without a pointer: UIFocusRing decides
 * which buttons can be stepped to, Move shifts the ring between them, and Press clicks the focused
 * one. The second test calls the event system's PressOn directly to show that a held pointer
 * blocks such a press. xUnit builds a new instance for each test, so each gets its own UIScene,
 * which Dispose tears down.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Engine.Tests.UI;

public class UIFocusRingTests : IDisposable
{
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_ring_walks_only_the_buttons_a_press_would_reach_and_presses_them_through_the_routing()
    {
        var panel = _ui.Layer("panel", 10);
        var clicks = new List<string>();
        var a = _ui.Button("A", 0, 0, 100, 60, panel, () => clicks.Add("A"));
        var off = _ui.Button("Off", 0, 100, 100, 60, panel, () => clicks.Add("Off"));
        off.Interactable = false;
        var c = _ui.Button("C", 0, 200, 100, 60, panel, () => clicks.Add("C"));
        _ui.Button("Hidden", 0, 300, 100, 60, panel, () => clicks.Add("Hidden"));
        // Same rectangle as Hidden and a later sibling, so it would take a press aimed there; that
        // alone keeps Hidden out of the list, as the button is still active and interactable.
        _ui.Box("Cover", 0, 300, 100, 60, panel);
        var outside = _ui.Button("Outside", 200, 0, 100, 60, onClick: () => clicks.Add("Outside"));
        var ring = new UIFocusRing(_ui.Host, Color.White);

        Assert.Equal([a.GameObject, c.GameObject], UIFocusRing.Pressable(_ui.Host, panel));
        Assert.True(ring.Move(panel, 1));
        Assert.Same(a.GameObject, ring.Focused);
        var drawn = a.GameObject.Find(UIFocusRing.RingName)!;
        Assert.False(drawn.GetComponent<UIImage>()!.RaycastTarget);
        // The ring takes no press from what it surrounds.
        Assert.Equal([a.GameObject, c.GameObject], UIFocusRing.Pressable(_ui.Host, panel));

        ring.Move(panel, 1);
        Assert.Same(c.GameObject, ring.Focused);
        Assert.Same(c.GameObject, ring.Focused!.Find(UIFocusRing.RingName)!.Parent);
        // With two stops the walk wraps both ways: forward from C returns to A, then back from A
        // returns to C.
        ring.Move(panel, 1);
        Assert.Same(a.GameObject, ring.Focused);
        ring.Move(panel, -1);
        Assert.Same(c.GameObject, ring.Focused);

        Assert.True(ring.Press());
        Assert.Equal(["C"], clicks);

        // Covered since it was focused: the press would land elsewhere, so nothing is pressed.
        var cover = _ui.Box("Late", 0, 200, 100, 60, panel);
        Assert.False(ring.Press());
        Assert.Equal(["C"], clicks);
        cover.GameObject.Destroy();
        _ui.Frame();

        // Another panel starts from its first button; a panel with none shows no ring.
        ring.Move(outside.GameObject, 1);
        Assert.Same(outside.GameObject, ring.Focused);
        Assert.Null(c.GameObject.Find(UIFocusRing.RingName));
        var empty = _ui.Layer("empty", 20);
        Assert.False(ring.Move(empty, 1));
        Assert.Null(ring.Focused);
        Assert.Null(outside.GameObject.Find(UIFocusRing.RingName));
    }

    [Fact]
    public void A_key_press_while_the_pointer_is_held_presses_nothing()
    {
        var clicks = 0;
        var b = _ui.Button("B", 0, 0, 100, 60, onClick: () => clicks++);
        _ui.Host.Input.PointerMove(new Vector2(500, 500));
        // (500, 500) misses the 100 by 60 button, so the refusal below comes from the pointer
        // being down, not from where it is.
        _ui.Host.Input.PointerDown(new Vector2(500, 500));
        _ui.Frame();
        Assert.False(_ui.Events.PressOn(b.GameObject));
        _ui.Host.Input.PointerUp(new Vector2(500, 500));
        _ui.Frame();
        Assert.True(_ui.Events.PressOn(b.GameObject));
        Assert.Equal(1, clicks);
    }
}
