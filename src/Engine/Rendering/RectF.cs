/*
 * Stores the top-left corner and size, and computes edges and centre from them. Sizes are not
 * checked: IRenderer passes negative ones to mirror a sprite, and Right is then less than Left.
 */
using System.Numerics;

namespace FortuneMerge.Engine.Rendering;

/// <summary>An axis-aligned rectangle, y-down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    public Vector2 Position => new(X, Y);

    public static RectF FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);

    public static RectF FromEdges(float left, float top, float right, float bottom) =>
        new(left, top, right - left, bottom - top);

    /// <summary>
    /// All four edges count as inside, so a point on a shared edge belongs to both rectangles.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public RectF Intersect(RectF o)
    {
        var l = MathF.Max(Left, o.Left);
        var t = MathF.Max(Top, o.Top);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        // Rectangles that only touch, such as 0..10 and 10..20, give zero size, never a negative
        // one.
        return r <= l || b <= t ? new RectF(l, t, 0, 0) : FromEdges(l, t, r, b);
    }

    public RectF Inflate(float dx, float dy) => new(X - dx, Y - dy, Width + 2 * dx, Height + 2 * dy);
}
