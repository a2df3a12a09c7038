using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// A modal layer: it takes every touch inside its rectangle (it fills its parent when added), so nothing
/// below it is reached. Give it a colour to dim the screen behind a pop-up; it is invisible by default.
/// A <see cref="Hole"/> leaves a window open: touches there pass through to what lies below, and the dim
/// colour spares it (the guide points at one button this way).
/// </summary>
public sealed class UIBlocker : UIElement
{
    public UIBlocker() => Color = Color.Transparent;

    /// <summary>The open window in own units from the blocker's top-left corner, or none.</summary>
    public RectF? Hole { get; set; }

    /// <summary>How far (own units) the dim fades in around the window: a soft edge instead of a hard one.</summary>
    public float Feather { get; set; }

    private const int FeatherSteps = 6;

    protected override void Awake()
    {
        base.Awake();
        Rect.Stretch();
    }

    /// <summary>Opens the window over another element's rectangle, grown by padding on every side.</summary>
    public void SetHoleAround(UIRect target, float padding = 0f)
    {
        var s = target.ScreenRect;
        if (!Rect.TryScreenToLocal(s.Position, out var a) || !Rect.TryScreenToLocal(new Vector2(s.Right, s.Bottom), out var b))
        {
            Hole = null;
            return;
        }
        var edges = RectF.FromEdges(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y))
            .Inflate(padding, padding);
        var origin = Rect.LocalRect.Position;
        Hole = new RectF(edges.X - origin.X, edges.Y - origin.Y, edges.Width, edges.Height);
    }

    protected internal override bool HitTest(Vector2 screenPoint)
    {
        if (!base.HitTest(screenPoint)) return false;
        return Hole is not { } hole || !Rect.TryScreenToLocal(screenPoint, out var p)
            || !hole.Contains(p - Rect.LocalRect.Position);
    }

    protected internal override void Draw(UIDrawContext context)
    {
        if (Color.A == 0) return;
        var local = Rect.LocalRect;
        var colour = context.Apply(Color);
        if (Hole is not { } h)
        {
            Fill(context, local, colour);
            return;
        }
        var hole = new RectF(local.X + h.X, local.Y + h.Y, h.Width, h.Height);
        if (Feather <= 0f)
        {
            Frame(context, local, hole.Intersect(local), colour);
            return;
        }
        // Full dim beyond the feathered edge; inside it, rings growing fainter towards the window.
        var step = Feather / FeatherSteps;
        Frame(context, local, hole.Inflate(Feather, Feather).Intersect(local), colour);
        for (var i = 0; i < FeatherSteps; i++)
        {
            var inner = hole.Inflate(step * i, step * i).Intersect(local);
            var outer = hole.Inflate(step * (i + 1), step * (i + 1)).Intersect(local);
            Frame(context, outer, inner, colour.WithAlpha((i + 0.5f) / FeatherSteps));
        }
    }

    // Four bands between around's edges and the hole's.
    private void Frame(UIDrawContext context, RectF around, RectF hole, Color colour)
    {
        Fill(context, RectF.FromEdges(around.Left, around.Top, around.Right, hole.Top), colour);
        Fill(context, RectF.FromEdges(around.Left, hole.Bottom, around.Right, around.Bottom), colour);
        Fill(context, RectF.FromEdges(around.Left, hole.Top, hole.Left, hole.Bottom), colour);
        Fill(context, RectF.FromEdges(hole.Right, hole.Top, around.Right, hole.Bottom), colour);
    }

    private void Fill(UIDrawContext context, RectF local, Color colour)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        var r = Rect.ToScreen(local);
        if (r.Width > 0 && r.Height > 0) context.Renderer.FillRect(r, 0f, colour);
    }
}
