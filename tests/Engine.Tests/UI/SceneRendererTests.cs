/*
 * Checks what the scene renderer draws and in which order, using recorded draw commands instead of
 * pixels. A test fills the scene's host with canvases, sprites, cameras or particles, renders, and
 * reads texts, sprite names, rectangles, colours and clips from the recording. Position in the
 * command list stands for depth: later commands lie on top. One UIScene is shared by the helpers
 * of a test and disposed after it.
 */
using System.Numerics;
using FortuneMerge.Engine.Effects;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine.World;

namespace FortuneMerge.Engine.Tests.UI;

public class SceneRendererTests : IDisposable
{
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Renders afresh on every call, so changes made between two calls show up in the second list.
    /// </summary>
    private List<string> DrawnTexts() => _ui.Render().Texts.ToList();

    private static void Label(string text, GameObject parent) => parent.AddText(text, text);

    [Fact]
    public void Canvases_draw_by_sorting_order_with_nested_layers_interleaved_across_roots()
    {
        // HeightCanvas (from the scene): the board inline, pop-ups at 20 and 30, one with an inline sub-canvas.
        var height = _ui.Root;
        // Made a sibling of the first root canvas, so the test can mix the layers of two separate
        // roots.
        var width = Canvas.CreateRoot(_ui.Host, "WidthCanvas", CanvasScaleMode.MatchHeight, height.Parent).GameObject;
        Label("board", height);
        var shop = _ui.Layer("shop", 30, height);
        Label("shop", shop);
        var inline = _ui.Host.CreateObject("inline", shop);
        // With no sorting order set, this canvas does not become a layer of its own: it draws in
        // place, straight after its parent's text.
        inline.AddComponent<Canvas>().Rect.Stretch();
        Label("shop-inline", inline);
        var tip = _ui.Layer("tip", 20, height);
        Label("tip", tip);
        Label("login-bg", width);
        var login = _ui.Layer("login", 20, width);
        Label("login", login);
        var wait = _ui.Layer("wait", 1000, width);
        Label("wait", wait);
        // Added last but drawn second, because it belongs to the first root's own canvas and not
        // to a layer.
        Label("board-2", height);

        // Both roots' own content comes first, then layers by number. Tip and login tie at 20, and
        // the first root's layer goes first.
        Assert.Equal(
            new[] { "board", "board-2", "login-bg", "tip", "login", "shop", "shop-inline", "wait" },
            DrawnTexts());

        // Renumbering a layer moves it; hiding one removes it.
        tip.GetComponent<Canvas>()!.SortingOrder = 40;
        wait.SetActive(false);
        Assert.Equal(new[] { "board", "board-2", "login-bg", "login", "shop", "shop-inline", "tip" }, DrawnTexts());
    }

    [Fact]
    public void Opacity_multiplies_down_the_tree_and_sprite_bars_clip_to_their_fill()
    {
        // A 2:1 sprite, so that keeping its aspect in a square box visibly changes the rectangle.
        _ui.Host.Sprites.Register("coin", 64, 32, _ => { });
        var panel = _ui.Box("panel", 0, 0, 400, 400, color: new Color(255, 246, 229));
        panel.GameObject.Alpha = 0.5f;
        var bar = _ui.Host.CreateObject("bar", panel.GameObject).AddComponent<UIImage>();
        bar.SpriteName = "coin";
        bar.Rect.SetAnchored(Anchor.TopLeft, new Vector2(200, 50), new Vector2(10, 10));
        bar.Color = new Color(255, 255, 255, 128);
        bar.FillAmount = 0.25f;
        var icon = _ui.Host.CreateObject("icon", panel.GameObject).AddComponent<UIImage>();
        icon.SpriteName = "coin";
        icon.PreserveAspect = true;
        icon.Rect.SetAnchored(Anchor.TopLeft, new Vector2(100, 100), new Vector2(0, 100));

        var cmds = _ui.Render().Commands;
        // Half of 255 is 127.5, rounded to 128. The bar's own alpha of 128 is halved by its panel
        // to 64.
        Assert.Equal(128, cmds.First(c => c.Kind == DrawKind.FillRect).Color.A);
        var barDraw = cmds.First(c => c.Kind == DrawKind.Sprite);
        Assert.Equal(64, barDraw.Color.A);
        // A quarter fill of 200 is 50 wide. Only the clip shrinks; the sprite's rectangle keeps
        // its full size, so the picture is cut and not squeezed.
        Assert.Equal(new RectF(10, 10, 50, 50), barDraw.Clip);
        Assert.Equal(new RectF(10, 10, 200, 50), barDraw.Rect);
        // Kept at 2:1 inside a square box, centred.
        Assert.Equal(new RectF(0, 125, 100, 50), cmds.Last(c => c.Kind == DrawKind.Sprite).Rect);
    }

    [Fact]
    public void The_world_draws_under_each_camera_before_the_ui_and_particles_draw_where_they_live()
    {
        var host = _ui.Host;
        var main = host.CreateObject("Camera").AddComponent<Camera2D>();
        // The two masks split the world: layer 14 goes to the second camera alone and everything
        // else to this one. Depth 1 makes the second camera draw later.
        main.CullingMask = ~LayerMask.Bit(14);
        main.ClearColor = Color.Hex("#24305e");
        var top = host.CreateObject("TopCamera").AddComponent<Camera2D>();
        top.CullingMask = LayerMask.Bit(14);
        top.Depth = 1;

        var board = host.CreateObject("board");
        Sprite("picked", board, 14, 5);
        Sprite("front", board, 13, 2).FlipX = true;
        Sprite("back", board, 13, 1);
        Sprite("floor", board, 10, 0);
        // Same layer and order as "back", so the tie falls back to creation order. The negative X
        // scale must come out as a flip.
        Sprite("later", board, 13, 1).GameObject.LocalScale = new Vector3(-1, 1, 1);
        Label("ui", _ui.Root);

        var fx = host.CreateObject("burst", board).AddComponent<ParticleEmitter>();
        fx.GameObject.LocalPosition2 = new Vector2(100, 0);
        fx.SetSeed(1);
        // With no speed the particles stay where they were emitted, which makes their positions
        // predictable.
        fx.SpeedMin = fx.SpeedMax = 0;
        fx.StartSize = fx.EndSize = 10;
        fx.BurstCount = 1;
        fx.Play();
        var panel = _ui.Box("panel", 0, 0, 100, 100);
        panel.Rect.SetAnchored(Anchor.Top, new Vector2(100, 100), new Vector2(0, 50), pivot: Anchor.Center);
        var uiFx = host.CreateObject("sahua", panel.GameObject).AddComponent<ParticleEmitter>();
        uiFx.BurstCount = 2;
        uiFx.SpeedMin = uiFx.SpeedMax = 0;
        uiFx.Play();

        var r = _ui.Render();
        Assert.Equal(main.ClearColor, r.ClearColor);
        var order = r.Commands.Where(c => c.Kind is DrawKind.Sprite or DrawKind.Text).Select(c => c.Text ?? c.SpriteName).ToList();
        // "Picked" comes after the other sprites because its camera draws second; the text follows
        // both cameras.
        Assert.Equal(new[] { "floor", "back", "later", "front", "picked", "ui" }, order);
        // Mirrored by the flag or by a negative scale.
        Assert.Equal(new[] { "later", "front" }, r.Commands.Where(c => c.FlipX).Select(c => c.SpriteName));
        // The world particle sits 100 right of the centre of the screen; the UI ones at the panel's pivot.
        var dots = r.Commands.Where(c => c.Kind == DrawKind.FillRect && c.CornerRadius > 0).ToList();
        Assert.Equal(3, dots.Count);
        // The screen centre is (360, 640), and 100 to the right gives 460. The panel hangs from
        // the top middle with its centre pivot 50 down, hence (360, 50).
        Assert.Equal(new Vector2(460, 640), dots[0].Rect.Center);
        Assert.Equal(new Vector2(360, 50), dots[2].Rect.Center);
        var uiIndex = r.Commands.FindIndex(c => c.Text == "ui");
        Assert.True(r.Commands.IndexOf(dots[0]) < uiIndex);

        // A camera marked to draw above the UI brings what it shows over the buttons.
        top.DrawAboveUI = true;
        order = _ui.Render().Commands.Where(c => c.Kind is DrawKind.Sprite or DrawKind.Text).Select(c => c.Text ?? c.SpriteName).ToList();
        Assert.Equal(new[] { "floor", "back", "later", "front", "ui", "picked" }, order);
    }

    [Fact]
    public void A_steady_frame_with_layered_canvases_and_several_cameras_allocates_nothing()
    {
        // Each of these lists holds more than one entry, so every frame sorts it.
        var host = _ui.Host;
        host.CreateObject("Camera").AddComponent<Camera2D>();
        host.CreateObject("TopCamera").AddComponent<Camera2D>().Depth = 1;
        var board = host.CreateObject("board");
        // Created in the reverse of their drawing order, so the sort has to swap them.
        Sprite("a", board, 0, 2);
        Sprite("b", board, 0, 1);
        Label("ui", _ui.Root);
        Label("over", _ui.Layer("panel", 5));
        var renderer = new RecordingRenderer();
        // Warm-up frames, so that buffers reach their working size before allocation is measured.
        for (var i = 0; i < 3; i++)
        {
            _ui.Frame();
            SceneRenderer.Render(host, renderer);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        _ui.Frame();
        SceneRenderer.Render(host, renderer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The same recorder took several renders but holds these two texts once, so it shows the
        // last frame only and proves that the measured frame did draw.
        Assert.Equal(new[] { "ui", "over" }, renderer.Texts);
    }

    /// <summary>
    /// Registers a 100 × 100 sprite under the given name with an empty painter, since the tests
    /// look only at the recorded name. Returns the renderer so that callers can still flip or scale
    /// it.
    /// </summary>
    private SpriteRenderer Sprite(string name, GameObject parent, int layer, int order)
    {
        _ui.Host.Sprites.Register(name, 100, 100, _ => { });
        var go = _ui.Host.CreateObject(name, parent);
        go.Layer = layer;
        var s = go.AddComponent<SpriteRenderer>();
        s.SpriteName = name;
        s.SortingOrder = order;
        return s;
    }
}
