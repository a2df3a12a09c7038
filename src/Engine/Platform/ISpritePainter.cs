using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.Platform;

/// <summary>
/// Draws into a sprite's own canvas (pixels, y-down) when the sprite is first needed.
/// Sprites are described by code that calls these, so no binary art ships.
/// </summary>
public interface ISpritePainter
{
    int Width { get; }
    int Height { get; }
    void FillRect(RectF rect, Color color);
    void FillRoundedRect(RectF rect, float radius, Color color);
    void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color);
    void VerticalGradient(RectF rect, Color top, Color bottom, float radius = 0f);
    void FillCircle(Vector2 center, float radius, Color color);
    void RadialGradient(Vector2 center, float radius, Color inner, Color outer);
    void FillEllipse(Vector2 center, Vector2 radii, Color color);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A convex polygon, points in order.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    void Line(Vector2 a, Vector2 b, float thickness, Color color);
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);
}
