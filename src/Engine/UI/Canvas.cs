using System.Numerics;

namespace FortuneMerge.Engine.UI;

/// <summary>How a root canvas maps its design resolution onto the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>scale = screen width / design width; the canvas is as tall as the screen allows.</summary>
    MatchWidth,
    /// <summary>scale = screen height / design height.</summary>
    MatchHeight,
    /// <summary>scale 1: one design unit is one screen unit.</summary>
    ConstantPixelSize,
}

/// <summary>
/// A surface UI elements draw on. A root canvas (no UI parent) covers the screen, scaled from its design
/// resolution; its rectangle is the screen divided by the scale. A nested canvas with
/// <see cref="OverrideSorting"/> draws its subtree at its own <see cref="SortingOrder"/>, the way panels are
/// layered; without it, it draws inline with its parent. All sorting canvases are ordered by sorting order,
/// then by hierarchy order; elements inside one draw in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DesignResolution = new(720f, 1280f);

    private CanvasScaleMode _scaleMode = CanvasScaleMode.MatchWidth;
    private Vector2 _referenceResolution = DesignResolution;

    public UIRect Rect { get; private set; } = null!;

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set { if (_scaleMode != value) { _scaleMode = value; Version++; } }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "A reference resolution needs a size.");
            if (_referenceResolution != value) { _referenceResolution = value; Version++; }
        }
    }

    /// <summary>A nested canvas sorts on its own (at <see cref="SortingOrder"/>) instead of inline.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value) return;
            _overrideSorting = value;
            // What takes the pointer changed: the frame's hit list is made again.
            GameObject?.Host.PointerTargetsChanged();
        }
    }

    private bool _overrideSorting;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            // What takes the pointer changed: the frame's hit list is made again.
            GameObject?.Host.PointerTargetsChanged();
        }
    }

    private int _sortingOrder;

    /// <summary>Changes whenever the scale settings change (root rectangles re-layout on it).</summary>
    internal int Version { get; private set; }

    /// <summary>True when this canvas has no UI parent and so covers the screen.</summary>
    public bool IsRoot => GameObject.Parent?.GetComponent<UIRect>() == null;

    /// <summary>True for canvases drawn as their own layer: roots and nested canvases that override sorting.</summary>
    public bool IsSortingLayer => IsRoot || OverrideSorting;

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = GameObject.Parent; o != null && o.GetComponent<UIRect>() != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    /// <summary>Screen units per design unit of the root canvas, for the host's current screen.</summary>
    public float ScaleFactor => RootCanvas.ComputeScaleFactor(Host.ScreenSize);

    /// <summary>The size of a root canvas's rectangle: the screen divided by the scale.</summary>
    internal Vector2 RootSize => Host.ScreenSize / ComputeScaleFactor(Host.ScreenSize);

    internal float ComputeScaleFactor(Vector2 screen)
    {
        var s = _scaleMode switch
        {
            CanvasScaleMode.MatchWidth => screen.X / _referenceResolution.X,
            CanvasScaleMode.MatchHeight => screen.Y / _referenceResolution.Y,
            _ => 1f,
        };
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }

    protected override void Awake() => Rect = GameObject.GetOrAddComponent<UIRect>();

    /// <summary>Makes a root canvas object (for example "HeightCanvas") under parent, or at the scene root.</summary>
    public static Canvas CreateRoot(Host host, string name, CanvasScaleMode mode, GameObject? parent = null, int sortingOrder = 0)
    {
        var go = host.CreateObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.ScaleMode = mode;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }
}
