using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Game.Tests.Art;

/// <summary>
/// A canvas that keeps every call as a line of text and notes shapes that reach outside the canvas by
/// more than a margin, or that carry impossible numbers.
/// </summary>
public sealed class RecordingPainter(int width, int height) : ISpritePainter
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public List<string> Calls { get; } = [];
    public List<string> Problems { get; } = [];
    public List<Color> Colours { get; } = [];
    /// <summary>The bounds and colour of every shape, in canvas pixels.</summary>
    public List<(RectF Bounds, Color Colour)> Marks { get; } = [];
    /// <summary>Calls that leave a mark: a visible colour over a shape with area.</summary>
    public int VisibleMarks { get; private set; }

    /// <summary>How far outside the canvas a shape may reach (anti-aliasing, round caps, soft edges).</summary>
    public float Margin => 3f + 0.02f * MathF.Max(Width, Height);

    private void Note(string call, Color color, float minX, float minY, float maxX, float maxY, params float[] numbers)
    {
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"{call} {minX:0.#},{minY:0.#},{maxX:0.#},{maxY:0.#} {color}"));
        Colours.Add(color);
        Marks.Add((RectF.FromEdges(minX, minY, maxX, maxY), color));
        foreach (var n in numbers)
            if (!float.IsFinite(n) || n < 0) Problems.Add($"{call}: bad size {n}");
        if (!float.IsFinite(minX + minY + maxX + maxY)) { Problems.Add($"{call}: coordinate is not a number"); return; }
        var m = Margin;
        if (minX < -m || minY < -m || maxX > Width + m || maxY > Height + m)
            Problems.Add(Calls[^1] + $" reaches outside {Width}x{Height}");
        if (color.A > 0 && maxX > minX && maxY > minY) VisibleMarks++;
    }

    private void NoteRect(string call, RectF r, Color c, params float[] numbers) =>
        Note(call, c, r.Left, r.Top, r.Right, r.Bottom, [r.Width, r.Height, .. numbers]);

    private void NotePoints(string call, ReadOnlySpan<Vector2> pts, Color c, float pad = 0)
    {
        if (pts.Length < 3) Problems.Add($"{call}: fewer than three points");
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in pts)
        {
            minX = MathF.Min(minX, v.X); minY = MathF.Min(minY, v.Y);
            maxX = MathF.Max(maxX, v.X); maxY = MathF.Max(maxY, v.Y);
        }
        Note(call, c, minX - pad, minY - pad, maxX + pad, maxY + pad);
    }

    public void FillRect(RectF rect, Color color) => NoteRect("rect", rect, color);
    public void FillRoundedRect(RectF rect, float radius, Color color) => NoteRect("rrect", rect, color, radius);
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => NoteRect("srect", rect, color, radius, thickness);
    public void VerticalGradient(RectF rect, Color top, Color bottom, float radius = 0) => NoteRect("grad", rect, Color.Lerp(top, bottom, 0.5f), radius);

    public void FillCircle(Vector2 c, float r, Color color) => Note("circle", color, c.X - r, c.Y - r, c.X + r, c.Y + r, r);
    public void RadialGradient(Vector2 c, float r, Color inner, Color outer)
    {
        // A glow that fades to nothing may spill past the edge; its centre must still be on the canvas.
        if (outer.A == 0) Note("glow", inner, c.X, c.Y, c.X + 1, c.Y + 1, r);
        else Note("radial", inner.A >= outer.A ? inner : outer, c.X - r, c.Y - r, c.X + r, c.Y + r, r);
    }
    public void FillEllipse(Vector2 c, Vector2 radii, Color color) =>
        Note("ellipse", color, c.X - radii.X, c.Y - radii.Y, c.X + radii.X, c.Y + radii.Y, radii.X, radii.Y);
    public void StrokeCircle(Vector2 c, float r, float thickness, Color color) =>
        Note("scircle", color, c.X - r - thickness / 2, c.Y - r - thickness / 2, c.X + r + thickness / 2, c.Y + r + thickness / 2, r, thickness);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => NotePoints("tri", [a, b, c], color);
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => NotePoints("poly", points, color);
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var h = thickness / 2;
        Note("line", color, MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h, thickness);
    }

    public void FillRing(Vector2 c, float inner, float outer, float start, float end, Color color)
    {
        // The bounds of the arc actually drawn, not of the whole circle.
        float minX = c.X, minY = c.Y, maxX = c.X, maxY = c.Y;
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(end - start) / 5f));
        for (var i = 0; i <= steps; i++)
        {
            var a = (start + (end - start) * i / steps) * MathF.PI / 180f;
            var v = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            minX = MathF.Min(minX, v.X); minY = MathF.Min(minY, v.Y);
            maxX = MathF.Max(maxX, v.X); maxY = MathF.Max(maxY, v.Y);
        }
        Note("ring", color, minX, minY, maxX, maxY, inner, outer - inner, end - start);
    }

    /// <summary>Paints a sprite onto a fresh recorder of its size.</summary>
    public static RecordingPainter Paint(Sprite sprite)
    {
        var p = new RecordingPainter(sprite.Width, sprite.Height);
        sprite.Paint(p);
        return p;
    }
}
