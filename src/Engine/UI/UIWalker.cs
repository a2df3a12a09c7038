using FortuneMerge.Engine.Effects;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>What a subtree hands down to its elements while it is walked.</summary>
internal struct UIWalkState
{
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Greyed;
    public bool HasClip;
    public RectF Clip;

    public static UIWalkState Default => new() { Alpha = 1f, BlocksRaycasts = true };
}

/// <summary>Receives the elements of the UI in drawing order (back to front).</summary>
internal interface IUIVisitor
{
    void Element(UIElement element, in UIWalkState state);
    void Particles(ParticleEmitter emitter, in UIWalkState state);
    void EnterClip(in UIWalkState state);
    void ExitClip();
}

/// <summary>
/// Walks the UI in drawing order: sorting canvases (root canvases and nested canvases that override
/// sorting) by sorting order, then hierarchy order; inside one canvas, its objects in hierarchy order,
/// leaving out nested sorting canvases (they come in their own turn). Allocation-free once warmed up.
/// </summary>
internal sealed class UIWalker
{
    private readonly List<Layer> _layers = new();
    private int _index;

    private readonly record struct Layer(Canvas Canvas, int Order, int Index);

    private sealed class LayerOrder : IComparer<Layer>
    {
        public static readonly LayerOrder Instance = new();
        // Sorting through an IComparer makes a new delegate on every call; this one is made once.
        public static readonly Comparison<Layer> Comparison = Instance.Compare;
        public int Compare(Layer a, Layer b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);
    }

    public void Walk(Host host, IUIVisitor visitor)
    {
        _layers.Clear();
        _index = 0;
        var roots = host.Roots;
        for (var i = 0; i < roots.Count; i++) CollectLayers(roots[i]);
        _layers.Sort(LayerOrder.Comparison);
        for (var i = 0; i < _layers.Count; i++)
        {
            var canvas = _layers[i].Canvas;
            var state = Inherited(canvas.GameObject, visitor, out var clipped);
            WalkObject(canvas.GameObject, state, visitor);
            if (clipped) visitor.ExitClip();
        }
    }

    private void CollectLayers(GameObject o)
    {
        if (!o.ActiveInHierarchy) return;
        _index++;
        var canvas = o.GetComponent<Canvas>();
        if (canvas is { Enabled: true } && canvas.IsSortingLayer) _layers.Add(new Layer(canvas, canvas.SortingOrder, _index));
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) CollectLayers(children[i]);
    }

    /// <summary>What the ancestors of a nested canvas give it: opacity, groups, greying and clips.</summary>
    private static UIWalkState Inherited(GameObject canvasObject, IUIVisitor visitor, out bool clipped)
    {
        var state = UIWalkState.Default;
        clipped = false;
        for (var p = canvasObject.Parent; p != null; p = p.Parent)
        {
            state.Alpha *= p.Alpha;
            if (p.GetComponent<UIRect>() != null) clipped |= Absorb(p.Components, ref state);
        }
        if (clipped) visitor.EnterClip(state);
        return state;
    }

    /// <summary>Takes in an object's groups, switched-off buttons and masks; true when it clips.</summary>
    private static bool Absorb(IReadOnlyList<Component> comps, ref UIWalkState state)
    {
        var clipped = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIGroup { Enabled: true, BlocksRaycasts: false }:
                    state.BlocksRaycasts = false;
                    break;
                case UIButton { Enabled: true, Interactable: false, GreyWhenDisabled: true }:
                    state.Greyed = true;
                    break;
                case UIMask { Enabled: true } m:
                    var rect = m.Rect.ScreenRect;
                    state.Clip = state.HasClip ? state.Clip.Intersect(rect) : rect;
                    state.HasClip = true;
                    clipped = true;
                    break;
            }
        }
        return clipped;
    }

    private static void WalkObject(GameObject o, UIWalkState state, IUIVisitor visitor)
    {
        if (!o.ActiveInHierarchy) return;
        state.Alpha *= o.Alpha;
        var comps = o.Components;
        var clipped = Absorb(comps, ref state);
        if (clipped) visitor.EnterClip(state);
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIElement { IsActiveAndEnabled: true } e) visitor.Element(e, state);
            else if (comps[i] is ParticleEmitter { Enabled: true, ParticleCount: > 0 } fx) visitor.Particles(fx, state);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A nested canvas that sorts on its own is drawn in its own turn.
            if (child.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true }) continue;
            WalkObject(child, state, visitor);
        }
        if (clipped) visitor.ExitClip();
    }
}
