/*
 * Checks the world side of the engine: point queries against colliders and the camera's mapping
 * between screen and world. Box builds objects with a box collider, and Physics2D then answers
 * which of them lie under a point, filtered by layer and sorted from the top. Each test case has
 * its own headless host, and later steps in a test rely on the orders and states set earlier.
 */
using System.Numerics;
using FortuneMerge.Engine.World;

namespace FortuneMerge.Engine.Tests.World;

public class WorldTests : IDisposable
{
    private const int CellLayer = 31, BubbleLayer = 30, EntityLayer = 13;
    private readonly Host _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    private GameObject Box(string name, GameObject? parent, int layer, Vector2 at, Vector2 size, int? order = null)
    {
        var go = _host.CreateObject(name, parent);
        go.Layer = layer;
        go.LocalPosition2 = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        // Without an order the collider's own is left unset instead of being written as 0, so a
        // renderer added later can lend its order.
        if (order != null) box.SortingOrder = order.Value;
        return go;
    }

    [Fact]
    public void A_point_hits_the_topmost_collider_on_the_chosen_layers()
    {
        var board = _host.CreateObject("board");
        var cell0 = Box("cell0", board, CellLayer, new(0, 0), new(100, 100));
        // Positions are centres: cell0 spans -50 to 50 and cell1 0 to 100, so x 40 lies in both
        // and x -40 in cell0 alone.
        var cell1 = Box("cell1", board, CellLayer, new(50, 0), new(100, 100));
        var bubble = _host.CreateObject("bubble", board);
        bubble.Layer = BubbleLayer;
        bubble.LocalPosition2 = new(60, 0);
        bubble.AddComponent<CircleCollider2D>().Radius = 20;

        var cells = LayerMask.Bit(CellLayer);
        Assert.Same(cell1, Physics2D.OverlapPoint(_host, new(40, 0), cells)!.GameObject);       // later in hierarchy
        Assert.Same(cell0, Physics2D.OverlapPoint(_host, new(-40, 0), cells)!.GameObject);
        Assert.Same(bubble, Physics2D.OverlapPoint(_host, new(60, 10), LayerMask.Bit(BubbleLayer))!.GameObject);
        Assert.Null(Physics2D.OverlapPoint(_host, new(60, 25), LayerMask.Bit(BubbleLayer)));   // outside the circle
        Assert.Null(Physics2D.OverlapPoint(_host, new(60, 10), LayerMask.Bit(EntityLayer)));

        // A higher sorting order beats hierarchy order; a renderer on the object lends its order.
        cell0.GetComponent<BoxCollider2D>()!.SortingOrder = 3;
        Assert.Same(cell0, Physics2D.OverlapPoint(_host, new(40, 0), cells)!.GameObject);
        // The point is exactly 20 from the bubble's centre at 60, and the rim counts as a hit.
        // cell0 leads with order 3; the other two follow, the later sibling first.
        var all = Physics2D.OverlapPointAll(_host, new(40, 0), cells | LayerMask.Bit(BubbleLayer));
        Assert.Equal(new[] { "cell0", "bubble", "cell1" }, all.Select(c => c.Name));
        // The renderer's 9 beats the 3 set on cell0, although cell1's collider has no order of its
        // own.
        cell1.AddComponent<SpriteRenderer>().SortingOrder = 9;
        Assert.Same(cell1, Physics2D.OverlapPoint(_host, new(40, 0), cells)!.GameObject);

        // Into a list of the caller's, a test that hits several colliders allocates nothing.
        var into = new List<Collider2D>();
        Physics2D.OverlapPointAll(_host, new(40, 0), cells, into);
        // The call before this one has already grown the list, so the measured call needs no new
        // storage. Counting per thread keeps out tests running in parallel.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Physics2D.OverlapPointAll(_host, new(40, 0), cells, into);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two names after two calls show that the list is cleared before it is filled.
        Assert.Equal(new[] { "cell1", "cell0" }, into.Select(c => c.Name));

        // Switched-off colliders and hidden objects take nothing.
        cell1.GetComponent<BoxCollider2D>()!.Enabled = false;
        cell0.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(_host, new(40, 0), cells));
    }

    [Fact]
    public void Colliders_move_scale_and_turn_with_their_object()
    {
        var parent = _host.CreateObject("p");
        parent.LocalPosition2 = new(1000, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var bar = Box("bar", parent, 0, new(0, 0), new(100, 10));
        // The offset moves the box to 0 to 100 in local x, which the parent's scale and position
        // turn into 1000 to 1200. Without the offset it would span 900 to 1100, and the miss at
        // 990 would be a hit.
        bar.GetComponent<BoxCollider2D>()!.Offset = new(50, 0);
        Assert.NotNull(Physics2D.OverlapPoint(_host, new(1190, 0)));
        Assert.Null(Physics2D.OverlapPoint(_host, new(990, 0)));
        // The quarter turn swings the bar around the object's origin, not around the box's centre,
        // so it now runs from y 0 to 200 at x 1000.
        bar.LocalRotation = 90;
        Assert.NotNull(Physics2D.OverlapPoint(_host, new(1000, 190)));
        Assert.Null(Physics2D.OverlapPoint(_host, new(1190, 0)));
    }

    [Fact]
    public void The_camera_maps_screen_and_world_both_ways_and_can_widen_its_view()
    {
        _host.ScreenSize = new Vector2(720, 1280);
        var cam = _host.CreateObject("Camera").AddComponent<Camera2D>();
        cam.Center = new Vector2(100, -50);
        cam.Zoom = 2;
        Assert.Equal(new Vector2(360, 640), cam.WorldToScreen(new Vector2(100, -50)));
        // The world point is (10, 20) away from the centre, which zoom 2 makes (20, 40) pixels.
        // Both axes keep their direction, so y is not flipped.
        Assert.Equal(new Vector2(360 + 20, 640 + 40), cam.WorldToScreen(new Vector2(110, -30)));

        foreach (var p in new[] { new Vector2(0, 0), new Vector2(720, 1280), new Vector2(123.5f, 987.25f) })
        {
            var back = cam.WorldToScreen(cam.ScreenToWorld(p));
            // Distance with a small tolerance, because the way there and back rounds in floating
            // point.
            Assert.True(Vector2.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }

        cam.Zoom = 1;
        cam.WidenView(1.075f);
        // At zoom 1 the view is as large as the screen, so the factor gives 1376 by 774 around an
        // unchanged centre.
        Assert.Equal(1280 * 1.075f, cam.VisibleWorld.Height, 2);
        Assert.Equal(720 * 1.075f, cam.VisibleWorld.Width, 2);
        Assert.Equal(new Vector2(100, -50), cam.VisibleWorld.Center);

        var topCam = _host.CreateObject("TopCamera").AddComponent<Camera2D>();
        topCam.Depth = 1;
        // A second camera with Depth 1 does not displace the first as the main one.
        Assert.Same(cam, Camera2D.Main(_host));
    }
}
