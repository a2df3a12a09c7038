using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>Common anchor points, y-down: (0,0) is the parent's top-left.</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

/// <summary>
/// Rectangle layout of a UI object inside its parent's rectangle. Anchors (0..1, y-down) pick a point or a
/// stretched area of the parent; the size is the anchored area's size plus <see cref="SizeDelta"/>; the
/// object's LocalPosition (x, y) is the offset of the pivot from the anchor reference point; LocalScale and
/// LocalRotation apply about the pivot. A root <see cref="Canvas"/> fills the screen instead.
/// Screen-space results are cached and recomputed only when this object's or an ancestor's layout changed.
/// </summary>
public sealed class UIRect : Component
{
    private static int _stampCounter;

    private Vector2 _anchorMin = Anchor.Center;
    private Vector2 _anchorMax = Anchor.Center;
    private Vector2 _pivot = Anchor.Center;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _feedbackScale = 1f;
    private int _version;

    // cache
    private int _stamp;
    private bool _valid;
    private int _seenVersion;
    private int _seenTransformVersion;
    private UIRect? _seenParent;
    private int _seenParentStamp;
    private Vector2 _seenScreen;
    private int _seenCanvasVersion;
    private Vector2 _size;
    private Matrix3x2 _world;
    // Touch and placement ignore press feedback, so a button pressed near its edge still clicks.
    private Matrix3x2 _touchWorld;
    private Matrix3x2 _inverse;
    private bool _invertible;
    private RectF _screenBounds;
    private Vector2 _screenScale;
    private float _screenRotation;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; _version++; } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; _version++; } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; _version++; } }
    }

    /// <summary>Size added to the anchored area (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; _version++; } }
    }

    /// <summary>Offset of the pivot from the anchor reference point: the object's LocalPosition x, y.</summary>
    public Vector2 AnchoredPosition
    {
        get => GameObject.LocalPosition2;
        set { if (GameObject.LocalPosition2 != value) GameObject.LocalPosition2 = value; }
    }

    /// <summary>Extra scale about the pivot that is not part of the transform (button press feedback).</summary>
    public float FeedbackScale
    {
        get => _feedbackScale;
        set { if (_feedbackScale != value) { _feedbackScale = value; _version++; } }
    }

    /// <summary>The rectangle this one is laid out in: the parent object's, or none for a root.</summary>
    public UIRect? ParentRect => GameObject.Parent?.GetComponent<UIRect>();

    /// <summary>Width and height in own units (before scale).</summary>
    public Vector2 Size
    {
        get { Validate(); return _size; }
        set
        {
            var parentSize = ParentSize();
            SizeDelta = value - parentSize * (_anchorMax - _anchorMin);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in own space: the pivot is the origin.</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Own space to screen space.</summary>
    public Matrix3x2 ScreenMatrix { get { Validate(); return _world; } }

    /// <summary>Axis-aligned screen bounds of the rectangle (empty when scaled to nothing).</summary>
    public RectF ScreenRect { get { Validate(); return _screenBounds; } }

    /// <summary>Screen pixels per own unit along x and y.</summary>
    public Vector2 ScreenScale { get { Validate(); return _screenScale; } }

    /// <summary>Accumulated rotation on screen, degrees clockwise.</summary>
    public float ScreenRotation { get { Validate(); return _screenRotation; } }

    /// <summary>Where the pivot is on screen.</summary>
    public Vector2 PivotScreenPosition => Vector2.Transform(Vector2.Zero, ScreenMatrix);

    /// <summary>The rectangle's centre on screen.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var r = LocalRect;
            return Vector2.Transform(r.Center, ScreenMatrix);
        }
    }

    /// <summary>True when the screen point lies inside the (possibly rotated or scaled) rectangle, press feedback aside.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Validate();
        if (!_invertible) return false;
        var local = Vector2.Transform(screenPoint, _inverse);
        var s = _size;
        var x = local.X + _pivot.X * s.X;
        var y = local.Y + _pivot.Y * s.Y;
        return x >= 0 && y >= 0 && x <= s.X && y <= s.Y;
    }

    /// <summary>A screen point in own space (pivot at the origin, press feedback aside); false when scaled to nothing.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        Validate();
        local = _invertible ? Vector2.Transform(screenPoint, _inverse) : Vector2.Zero;
        return _invertible;
    }

    /// <summary>The anchored position that puts this rectangle's pivot at a screen point (for fly-to moves).</summary>
    public Vector2 ScreenToAnchoredPosition(Vector2 screenPoint)
    {
        var parent = ParentRect;
        Vector2 inParent;
        Vector2 parentSize;
        Vector2 parentMin;
        if (parent == null)
        {
            inParent = screenPoint;
            parentSize = Host.ScreenSize;
            parentMin = Vector2.Zero;
        }
        else
        {
            parent.TryScreenToLocal(screenPoint, out inParent);
            parentSize = parent.Size;
            parentMin = -parent.Pivot * parentSize;
        }
        return inParent - ReferencePoint(parentMin, parentSize);
    }

    // ---- helpers for building panels in code ----

    /// <summary>Fills the parent, inset by the same margin on every side.</summary>
    public UIRect Stretch(float inset = 0f) => Stretch(inset, inset, inset, inset);

    /// <summary>Fills the parent with insets from its left, top, right and bottom edges.</summary>
    public UIRect Stretch(float left, float top, float right, float bottom) =>
        SetStretched(Anchor.TopLeft, Anchor.BottomRight, left, top, right, bottom);

    /// <summary>Fills the part of the parent between two anchors, with insets from that area's edges.</summary>
    public UIRect SetStretched(Vector2 anchorMin, Vector2 anchorMax, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(left - _pivot.X * (left + right), top - _pivot.Y * (top + bottom));
        return this;
    }

    /// <summary>
    /// A fixed size at an anchor point; the pivot goes to the same point of the rectangle (unless given), so
    /// offset (24, 32) at the top-left anchor puts the top-left corner 24 right and 32 down.
    /// </summary>
    public UIRect SetAnchored(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>A fixed height across the parent's full width at a vertical anchor (a bar or a row).</summary>
    public UIRect SetHorizontalBand(float anchorY, float height, float offsetY = 0f, float left = 0f, float right = 0f)
    {
        AnchorMin = new Vector2(0f, anchorY);
        AnchorMax = new Vector2(1f, anchorY);
        Pivot = new Vector2(0.5f, anchorY);
        SizeDelta = new Vector2(-(left + right), height);
        AnchoredPosition = new Vector2(left - 0.5f * (left + right), offsetY);
        return this;
    }

    // ---- layout ----

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        if (parent != null) return parent.Size;
        var canvas = GameObject.GetComponent<Canvas>();
        return canvas != null ? canvas.RootSize : Host.ScreenSize;
    }

    private Vector2 ReferencePoint(Vector2 parentMin, Vector2 parentSize) =>
        parentMin + parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    /// <summary>Brings the cached screen transform up to date (cheap when nothing changed).</summary>
    internal void Validate()
    {
        var parent = ParentRect;
        var parentStamp = 0;
        if (parent != null)
        {
            parent.Validate();
            parentStamp = parent._stamp;
        }
        Canvas? rootCanvas = null;
        var canvasVersion = 0;
        if (parent == null)
        {
            rootCanvas = GameObject.GetComponent<Canvas>();
            if (rootCanvas != null) canvasVersion = rootCanvas.Version;
        }
        var screen = Host.ScreenSize;
        var transformVersion = GameObject.TransformVersion;
        if (_valid && _seenVersion == _version && _seenTransformVersion == transformVersion && _seenParent == parent
            && _seenParentStamp == parentStamp && _seenCanvasVersion == canvasVersion && (parent != null || _seenScreen == screen))
            return;

        if (parent == null && rootCanvas != null)
        {
            // A root canvas covers the screen at its scale factor; its own transform is not used.
            var scale = rootCanvas.ComputeScaleFactor(screen);
            _size = screen / scale;
            _world = _touchWorld = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(_pivot * screen);
        }
        else
        {
            Vector2 parentSize, parentMin;
            Matrix3x2 parentWorld, parentTouch;
            if (parent != null)
            {
                parentSize = parent._size;
                parentMin = -parent._pivot * parentSize;
                parentWorld = parent._world;
                parentTouch = parent._touchWorld;
            }
            else
            {
                parentSize = screen;
                parentMin = Vector2.Zero;
                parentWorld = parentTouch = Matrix3x2.Identity;
            }
            _size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            var pivotPos = ReferencePoint(parentMin, parentSize) + GameObject.LocalPosition2;
            var s = GameObject.LocalScale;
            var turnAndPlace = Matrix3x2.CreateRotation(GameObject.LocalRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pivotPos);
            _world = Matrix3x2.CreateScale(s.X * _feedbackScale, s.Y * _feedbackScale) * turnAndPlace * parentWorld;
            _touchWorld = Matrix3x2.CreateScale(s.X, s.Y) * turnAndPlace * parentTouch;
        }

        _invertible = Matrix3x2.Invert(_touchWorld, out _inverse);
        _screenScale = new Vector2(
            MathF.Sqrt(_world.M11 * _world.M11 + _world.M12 * _world.M12),
            MathF.Sqrt(_world.M21 * _world.M21 + _world.M22 * _world.M22));
        _screenRotation = MathF.Atan2(_world.M12, _world.M11) * 180f / MathF.PI;
        _screenBounds = Matrix3x2.Invert(_world, out _) ? Bounds(_world, _size, _pivot) : new RectF(_world.M31, _world.M32, 0, 0);

        _valid = true;
        _seenVersion = _version;
        _seenTransformVersion = transformVersion;
        _seenParent = parent;
        _seenParentStamp = parentStamp;
        _seenCanvasVersion = canvasVersion;
        _seenScreen = screen;
        _stamp = Interlocked.Increment(ref _stampCounter);
        LayoutCount++;
    }

    /// <summary>How many times a rectangle was laid out on this thread (tests check that idle frames do none).</summary>
    [ThreadStatic] private static int _layoutCount;

    internal static int LayoutCount
    {
        get => _layoutCount;
        private set => _layoutCount = value;
    }

    private static RectF Bounds(Matrix3x2 m, Vector2 size, Vector2 pivot)
    {
        var min = -pivot * size;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(min + new Vector2(size.X, 0), m);
        var c = Vector2.Transform(min + new Vector2(0, size.Y), m);
        var d = Vector2.Transform(min + size, m);
        var l = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var t = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var r = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var btm = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return RectF.FromEdges(l, t, r, btm);
    }

    /// <summary>
    /// The unrotated screen rectangle of a part of this rectangle (own units, pivot at the origin), centred
    /// where that part lands; renderers rotate sprites about its centre by <see cref="ScreenRotation"/>.
    /// </summary>
    internal RectF ToScreen(RectF local)
    {
        Validate();
        var c = Vector2.Transform(local.Center, _world);
        return RectF.FromCenter(c, local.Size * _screenScale);
    }
}
