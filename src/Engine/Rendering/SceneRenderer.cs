using System.Numerics;
using FortuneMerge.Engine.Effects;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine.World;

namespace FortuneMerge.Engine.Rendering;

/// <summary>
/// Draws a host's scene into a renderer: first the world under each camera (lowest depth first; inside one
/// camera by sorting order, then hierarchy order, only the layers it shows, clipped to its viewport), then
/// the UI, then the cameras marked to draw above the UI, sorting canvas by sorting canvas (see <see cref="Canvas"/>), with opacity multiplied down the tree
/// and masked subtrees clipped. Particle effects draw where their object is: in the world (at the sorting
/// order of a renderer on the same object, else 0) or inside the UI. Main thread only; it allocates nothing once warmed up.
/// </summary>
public static class SceneRenderer
{
    /// <summary>The screen colour where no camera clears (the night-blue of the background). Fixed: a run
    /// that wants another colour gives its camera a clear colour.</summary>
    public static readonly Color DefaultClearColor = new(0x14, 0x1b, 0x3a);

    [ThreadStatic] private static Frame? _frame;

    public static void Render(Host host, IRenderer renderer)
    {
        var f = _frame ??= new Frame();
        try
        {
            f.Render(host, renderer);
        }
        finally
        {
            f.Reset();
        }
    }

    /// <summary>A world renderer or a world particle effect, with what sorting needs.</summary>
    private readonly record struct Drawable(Component Item, float Alpha, int Layer, int Order, int Index);

    private sealed class DrawableOrder : IComparer<Drawable>
    {
        public static readonly DrawableOrder Instance = new();
        // Sorting through an IComparer makes a new delegate on every call; this one is made once.
        public static readonly Comparison<Drawable> Comparison = Instance.Compare;
        public int Compare(Drawable a, Drawable b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);
    }

    private sealed class CameraOrder : IComparer<(Camera2D Camera, int Index)>
    {
        public static readonly CameraOrder Instance = new();
        public static readonly Comparison<(Camera2D Camera, int Index)> Comparison = Instance.Compare;
        public int Compare((Camera2D Camera, int Index) a, (Camera2D Camera, int Index) b) =>
            a.Camera.Depth != b.Camera.Depth ? a.Camera.Depth.CompareTo(b.Camera.Depth) : a.Index.CompareTo(b.Index);
    }

    private sealed class Frame : IUIVisitor
    {
        private readonly List<(Camera2D Camera, int Index)> _cameras = new();
        private readonly List<Drawable> _all = new();
        private readonly List<Drawable> _visible = new();
        private readonly UIWalker _walker = new();
        private readonly UIDrawContext _ui = new();
        private readonly WorldDrawContext _world = new();
        private readonly HashSet<Component> _reported = new();
        private IRenderer _renderer = null!;
        private int _index;

        public void Render(Host host, IRenderer renderer)
        {
            _renderer = renderer;
            _ui.Renderer = renderer;
            _world.Renderer = renderer;
            _index = 0;
            var roots = host.Roots;
            for (var i = 0; i < roots.Count; i++) Collect(roots[i], 1f, false);
            _cameras.Sort(CameraOrder.Comparison);

            var screen = host.ScreenSize;
            var clear = _cameras.Count > 0 && _cameras[0].Camera.ClearColor is { } c ? c : DefaultClearColor;
            renderer.Begin((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y), clear);
            foreach (var (camera, _) in _cameras)
                if (!camera.DrawAboveUI) DrawCamera(camera);
            _walker.Walk(host, this);
            foreach (var (camera, _) in _cameras)
                if (camera.DrawAboveUI) DrawCamera(camera);
            renderer.End();
        }

        public void Reset()
        {
            _cameras.Clear();
            _all.Clear();
            _visible.Clear();
            _renderer = null!;
            _ui.Renderer = null!;
            _world.Renderer = null!;
            _world.Camera = null!;
        }

        private void Collect(GameObject o, float alpha, bool inUI)
        {
            if (!o.ActiveInHierarchy) return;
            alpha *= o.Alpha;
            _index++;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (!comp.Enabled) continue;
                switch (comp)
                {
                    case WorldRenderer w:
                        _all.Add(new Drawable(w, alpha, o.Layer, w.SortingOrder, _index));
                        break;
                    case Camera2D cam:
                        _cameras.Add((cam, _index));
                        break;
                    case UIRect:
                        inUI = true;
                        break;
                }
            }
            if (!inUI)
            {
                // Effects inside the UI are drawn by the UI walk instead.
                for (var i = 0; i < comps.Count; i++)
                    if (comps[i] is ParticleEmitter { Enabled: true, ParticleCount: > 0 } fx)
                        _all.Add(new Drawable(fx, alpha, o.Layer, o.GetComponent<WorldRenderer>()?.SortingOrder ?? 0, _index));
            }
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i], alpha, inUI);
        }

        private void DrawCamera(Camera2D camera)
        {
            var vp = camera.ScreenViewport;
            if (vp.Width <= 0 || vp.Height <= 0) return;
            if (camera.ClearColor is { } clear) _renderer.FillRect(vp, 0f, clear);

            _visible.Clear();
            foreach (var d in _all)
                if (camera.Draws(d.Layer)) _visible.Add(d);
            if (_visible.Count == 0) return;
            _visible.Sort(DrawableOrder.Comparison);

            _world.Camera = camera;
            _world.Viewport = vp;
            _world.PixelsPerUnit = camera.PixelsPerUnit;
            var toScreen = ParticleDrawing.CameraMatrix(camera);
            _renderer.PushClip(vp);
            foreach (var d in _visible)
            {
                if (d.Alpha <= 0f) continue;
                _world.Alpha = d.Alpha;
                try
                {
                    if (d.Item is WorldRenderer w) w.Draw(_world);
                    else if (d.Item is ParticleEmitter fx) ParticleDrawing.Draw(_renderer, fx, fx.GameObject.WorldMatrix * toScreen, d.Alpha);
                }
                catch (Exception e) { Report(d.Item, e); }
            }
            _renderer.PopClip();
        }

        public void Element(UIElement element, in UIWalkState state)
        {
            if (state.Alpha <= 0f) return;
            var r = element.Rect.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) return;
            if (state.HasClip)
            {
                var visible = r.Intersect(state.Clip);
                if (visible.Width <= 0 || visible.Height <= 0) return;
            }
            _ui.Alpha = state.Alpha;
            _ui.Greyed = state.Greyed;
            try { element.Draw(_ui); }
            catch (Exception e) { Report(element, e); }
        }

        public void Particles(ParticleEmitter emitter, in UIWalkState state)
        {
            if (state.Alpha <= 0f) return;
            try { ParticleDrawing.Draw(_renderer, emitter, UIScreenMatrix(emitter.GameObject), state.Alpha); }
            catch (Exception e) { Report(emitter, e); }
        }

        /// <summary>An object's own space on screen inside the UI, also for plain objects between UI ones.</summary>
        private static Matrix3x2 UIScreenMatrix(GameObject o)
        {
            var rect = o.GetComponent<UIRect>();
            if (rect != null) return rect.ScreenMatrix;
            return o.Parent == null ? o.LocalMatrix : o.LocalMatrix * UIScreenMatrix(o.Parent);
        }

        public void EnterClip(in UIWalkState state) => _renderer.PushClip(state.Clip);

        public void ExitClip() => _renderer.PopClip();

        // Once per component: a broken element must not flood the log sixty times a second.
        private void Report(Component c, Exception e)
        {
            if (_reported.Add(c)) c.Host.Logger(typeof(SceneRenderer)).Error($"绘制异常 {c.GetType().Name} ({c.GameObject.Path}): {e}");
        }
    }
}
