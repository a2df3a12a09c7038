using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Game.UI.Art;

/// <summary>
/// Paints a design drawn for one size onto a canvas of another: every point is scaled and moved, every
/// length scaled. Lets one drawing serve several sprite sizes and lets a mecha grow about its feet.
/// </summary>
internal sealed class ScaledPainter : ISpritePainter
{
    private readonly ISpritePainter _inner;
    private readonly float _scale;
    private readonly Vector2 _offset;

    /// <param name="inner">The real canvas.</param>
    /// <param name="scale">Design units to canvas pixels.</param>
    /// <param name="offset">Where the design's origin lands on the canvas.</param>
    /// <param name="designWidth">Width the drawing code sees.</param>
    /// <param name="designHeight">Height the drawing code sees.</param>
    public ScaledPainter(ISpritePainter inner, float scale, Vector2 offset, int designWidth, int designHeight)
    {
        _inner = inner;
        _scale = scale;
        _offset = offset;
        Width = designWidth;
        Height = designHeight;
    }

    /// <summary>A design of the given size fitted (centred, proportions kept) into the canvas.</summary>
    public static ISpritePainter Fit(ISpritePainter inner, int designWidth, int designHeight)
    {
        if (inner.Width == designWidth && inner.Height == designHeight) return inner;
        var scale = MathF.Min(inner.Width / (float)designWidth, inner.Height / (float)designHeight);
        var offset = new Vector2(inner.Width - designWidth * scale, inner.Height - designHeight * scale) / 2f;
        return new ScaledPainter(inner, scale, offset, designWidth, designHeight);
    }

    /// <summary>The same canvas, with the drawing scaled about a fixed point.</summary>
    public static ISpritePainter About(ISpritePainter inner, Vector2 pivot, float scale) =>
        MathF.Abs(scale - 1f) < 1e-4f ? inner : new ScaledPainter(inner, scale, pivot * (1f - scale), inner.Width, inner.Height);

    public int Width { get; }
    public int Height { get; }

    private Vector2 P(Vector2 v) => _offset + v * _scale;
    private RectF R(RectF r) => new(_offset.X + r.X * _scale, _offset.Y + r.Y * _scale, r.Width * _scale, r.Height * _scale);

    public void FillRect(RectF rect, Color color) => _inner.FillRect(R(rect), color);

    public void FillRoundedRect(RectF rect, float radius, Color color) => _inner.FillRoundedRect(R(rect), radius * _scale, color);

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) =>
        _inner.StrokeRoundedRect(R(rect), radius * _scale, thickness * _scale, color);

    public void VerticalGradient(RectF rect, Color top, Color bottom, float radius = 0) =>
        _inner.VerticalGradient(R(rect), top, bottom, radius * _scale);

    public void FillCircle(Vector2 center, float radius, Color color) => _inner.FillCircle(P(center), radius * _scale, color);

    public void RadialGradient(Vector2 center, float radius, Color inner, Color outer) =>
        _inner.RadialGradient(P(center), radius * _scale, inner, outer);

    public void FillEllipse(Vector2 center, Vector2 radii, Color color) => _inner.FillEllipse(P(center), radii * _scale, color);

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        _inner.StrokeCircle(P(center), radius * _scale, thickness * _scale, color);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => _inner.FillTriangle(P(a), P(b), P(c), color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        Span<Vector2> moved = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) moved[i] = P(points[i]);
        _inner.FillPolygon(moved, color);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => _inner.Line(P(a), P(b), thickness * _scale, color);

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) =>
        _inner.FillRing(P(center), innerRadius * _scale, outerRadius * _scale, startAngle, endAngle, color);
}
