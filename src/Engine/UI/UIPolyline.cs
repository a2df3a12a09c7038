using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// Straight segments joining points in turn (a chart's line), each point given as shares of the rectangle:
/// (0, 0) its top-left corner, (1, 1) its bottom-right. With a dot size, each point also gets a round dot,
/// so that a line of one point still shows.
/// </summary>
public sealed class UIPolyline : UIElement
{
    private readonly List<Vector2> _points = new();

    public UIPolyline() => RaycastTarget = false;

    /// <summary>Line thickness, own units.</summary>
    public float Thickness { get; set; } = 4f;

    /// <summary>Diameter of the dot drawn on each point, own units; 0 draws none.</summary>
    public float DotSize { get; set; }

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Replaces the points; values outside 0..1 are clamped into the rectangle, NaN ones dropped.</summary>
    public void SetPoints(IEnumerable<Vector2> points)
    {
        _points.Clear();
        foreach (var p in points)
            if (!float.IsNaN(p.X) && !float.IsNaN(p.Y)) _points.Add(Vector2.Clamp(p, Vector2.Zero, Vector2.One));
    }

    protected internal override void Draw(UIDrawContext context)
    {
        if (_points.Count == 0 || Color.A == 0) return;
        var local = Rect.LocalRect;
        if (local.Width <= 0 || local.Height <= 0) return;
        var scale = Rect.ScreenScale;
        var unit = MathF.Min(scale.X, scale.Y);
        var matrix = Rect.ScreenMatrix;
        var color = context.Apply(Color);
        var r = context.Renderer;
        Vector2 At(Vector2 share) => Vector2.Transform(new Vector2(local.X + share.X * local.Width, local.Y + share.Y * local.Height), matrix);

        var previous = At(_points[0]);
        for (var i = 1; i < _points.Count; i++)
        {
            var next = At(_points[i]);
            if (Thickness > 0) r.DrawLine(previous, next, Thickness * unit, color);
            previous = next;
        }
        if (DotSize <= 0) return;
        var dot = DotSize * unit;
        foreach (var p in _points) r.FillRect(RectF.FromCenter(At(p), new Vector2(dot)), dot / 2f, color);
    }
}
