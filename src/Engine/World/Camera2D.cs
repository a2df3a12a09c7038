using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.World;

/// <summary>
/// Looks at the 2D world (y-down) from its object's position: <see cref="ViewHeight"/> world units fill the
/// height of its viewport at zoom 1. Cameras draw by <see cref="Depth"/> (lowest first), each only the
/// objects whose layer is in its <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera2D : Component
{
    private float _viewHeight = 1280f;
    private float _zoom = 1f;

    /// <summary>World units across the viewport's height at zoom 1.</summary>
    public float ViewHeight
    {
        get => _viewHeight;
        set => _viewHeight = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "A view needs a height above 0.");
    }

    /// <summary>Magnification: 2 shows half as much of the world.</summary>
    public float Zoom
    {
        get => _zoom;
        set => _zoom = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Zoom must be above 0.");
    }

    public int Depth { get; set; }

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>The part of the screen it draws into, as fractions of the screen (0..1, y-down).</summary>
    public RectF Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draws after the UI instead of before it (for what is carried over the buttons).</summary>
    public bool DrawAboveUI { get; set; }

    /// <summary>Fills the viewport before drawing, when set.</summary>
    public Color? ClearColor { get; set; }

    /// <summary>The world point at the centre of the view: the object's world position.</summary>
    public Vector2 Center
    {
        get { var p = GameObject.WorldPosition; return new Vector2(p.X, p.Y); }
        set => GameObject.WorldPosition = new Vector3(value.X, value.Y, GameObject.WorldZ);
    }

    /// <summary>World units visible across the viewport's height.</summary>
    public float VisibleHeight => _viewHeight / _zoom;

    /// <summary>Shows more of the world by a factor (the view adapts to screens wider or narrower than the design).</summary>
    public void WidenView(float factor) => ViewHeight = _viewHeight * factor;

    /// <summary>The viewport on the logical screen.</summary>
    public RectF ScreenViewport
    {
        get
        {
            var s = Host.ScreenSize;
            return new RectF(Viewport.X * s.X, Viewport.Y * s.Y, Viewport.Width * s.X, Viewport.Height * s.Y);
        }
    }

    /// <summary>Screen units per world unit.</summary>
    public float PixelsPerUnit => ScreenViewport.Height / VisibleHeight;

    /// <summary>The world area this camera shows.</summary>
    public RectF VisibleWorld
    {
        get
        {
            var vp = ScreenViewport;
            var ppu = vp.Height / VisibleHeight;
            return RectF.FromCenter(Center, vp.Size / ppu);
        }
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var vp = ScreenViewport;
        return vp.Center + (world - Center) * (vp.Height / VisibleHeight);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var vp = ScreenViewport;
        return Center + (screen - vp.Center) / (vp.Height / VisibleHeight);
    }

    public bool Draws(int layer) => LayerMask.Contains(CullingMask, layer);

    /// <summary>The active camera of lowest depth (the main camera), or null.</summary>
    public static Camera2D? Main(Host host)
    {
        Camera2D? best = null;
        foreach (var o in host.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            var c = o.GetComponent<Camera2D>();
            if (c is { Enabled: true } && (best == null || c.Depth < best.Depth)) best = c;
        }
        return best;
    }
}
