using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Game.UI.Art;

/// <summary>
/// The cartoon drawing style shared by every sprite: shapes with a dark outline drawn first and a
/// little larger, a shaded body, a soft highlight from the top left.
/// </summary>
internal static class Ink
{
    /// <summary>Light falls from the top left: highlights sit up-left, shade down-right.</summary>
    public static readonly Vector2 LightDir = Vector2.Normalize(new Vector2(-0.55f, -0.85f));

    public static Vector2 Polar(float radians, float radius) => new(MathF.Cos(radians) * radius, MathF.Sin(radians) * radius);

    public static Vector2 Deg(float degrees, float radius) => Polar(degrees * MathF.PI / 180f, radius);

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A dark outline colour that keeps a trace of the fill's hue.</summary>
    public static Color OutlineOf(Color fill) => Color.Lerp(fill, Color.Hex("#1a1030"), 0.78f);

    /// <summary>A rounded box in one colour with an outline outside it.</summary>
    public static void Box(ISpritePainter p, RectF rect, float radius, Color fill, Color outline, float width)
    {
        if (width > 0) p.FillRoundedRect(rect.Inflate(width, width), radius + width, outline);
        p.FillRoundedRect(rect, radius, fill);
    }

    /// <summary>
    /// A shaded rounded box: outline, a darker underside, the face in a top-to-bottom gradient and a gloss
    /// strip along the top.
    /// </summary>
    public static void ShadedBox(ISpritePainter p, RectF rect, float radius, Color top, Color bottom, Color outline, float width,
        float underside = 0.14f, float gloss = 0.3f)
    {
        if (width > 0) p.FillRoundedRect(rect.Inflate(width, width), radius + width, outline);
        p.FillRoundedRect(rect, radius, bottom.Darken(0.28f));
        var faceHeight = rect.Height * (1f - underside);
        p.VerticalGradient(new RectF(rect.X, rect.Y, rect.Width, faceHeight), top, bottom, MathF.Min(radius, faceHeight / 2f));
        if (gloss > 0)
        {
            var g = new RectF(rect.X + rect.Width * 0.1f, rect.Y + rect.Height * 0.07f, rect.Width * 0.8f, faceHeight * 0.32f);
            p.FillRoundedRect(g, MathF.Min(radius * 0.7f, g.Height / 2f), Color.White.WithAlpha(gloss));
        }
    }

    /// <summary>A shaded ball: outline, shade, the colour shifted towards the light, and a highlight.</summary>
    public static void Ball(ISpritePainter p, Vector2 c, float r, Color fill, Color outline, float width, float shine = 0.55f)
    {
        if (width > 0) p.FillCircle(c, r + width, outline);
        p.FillCircle(c, r, fill.Darken(0.3f));
        p.FillCircle(c + LightDir * (r * 0.1f), r * 0.88f, fill);
        p.RadialGradient(c + LightDir * (r * 0.3f), r * 0.6f, fill.Lighten(0.35f).WithAlpha(0.9f), fill.Lighten(0.35f).WithAlpha(0f));
        if (shine > 0)
            p.FillEllipse(c + new Vector2(-r * 0.38f, -r * 0.5f), new Vector2(r * 0.24f, r * 0.14f), Color.White.WithAlpha(shine));
    }

    /// <summary>An ellipse with an outline.</summary>
    public static void Oval(ISpritePainter p, Vector2 c, Vector2 radii, Color fill, Color outline, float width)
    {
        if (width > 0) p.FillEllipse(c, radii + new Vector2(width), outline);
        p.FillEllipse(c, radii, fill);
    }

    /// <summary>A convex polygon with an outline of even width (mitred corners, clamped when sharp).</summary>
    public static void Poly(ISpritePainter p, ReadOnlySpan<Vector2> points, Color fill, Color outline, float width)
    {
        if (width > 0)
        {
            Span<Vector2> grown = points.Length <= 32 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
            Grow(points, width, grown);
            p.FillPolygon(grown, outline);
        }
        p.FillPolygon(points, fill);
    }

    /// <summary>Moves each corner of a convex polygon outwards so every edge moves by the distance.</summary>
    public static void Grow(ReadOnlySpan<Vector2> points, float distance, Span<Vector2> result)
    {
        var n = points.Length;
        var centroid = Vector2.Zero;
        foreach (var v in points) centroid += v;
        centroid /= n;
        for (var i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            var n1 = Normal(prev, cur, centroid);
            var n2 = Normal(cur, next, centroid);
            var sum = n1 + n2;
            var denom = 1f + Vector2.Dot(n1, n2);
            var miter = denom < 0.35f || sum.LengthSquared() < 1e-6f
                ? (sum.LengthSquared() < 1e-6f ? n1 : Vector2.Normalize(sum)) * distance * 1.6f
                : sum * (distance / denom);
            result[i] = cur + miter;
        }
    }

    private static Vector2 Normal(Vector2 a, Vector2 b, Vector2 centroid)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-8f) return Vector2.Zero;
        var n = Vector2.Normalize(new Vector2(d.Y, -d.X));
        return Vector2.Dot(n, (a + b) / 2f - centroid) < 0 ? -n : n;
    }

    /// <summary>A thick stroke with an outline around it.</summary>
    public static void Stroke(ISpritePainter p, Vector2 a, Vector2 b, float thickness, Color fill, Color outline, float width)
    {
        if (width > 0) p.Line(a, b, thickness + 2 * width, outline);
        p.Line(a, b, thickness, fill);
    }

    /// <summary>Star corners, pointing up, outer and inner radius alternating.</summary>
    public static void StarPoints(Vector2 c, float outer, float inner, Span<Vector2> ten, float rotationDeg = -90f)
    {
        for (var i = 0; i < 10; i++)
            ten[i] = c + Deg(rotationDeg + i * 36f, i % 2 == 0 ? outer : inner);
    }

    /// <summary>A five-pointed star filled as a pentagon plus five points (the shape is not convex).</summary>
    public static void FillStar(ISpritePainter p, Vector2 c, float outer, float inner, Color color, float rotationDeg = -90f)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        StarPoints(c, outer, inner, pts, rotationDeg);
        Span<Vector2> pentagon = stackalloc Vector2[5];
        for (var i = 0; i < 5; i++) pentagon[i] = pts[i * 2 + 1];
        p.FillPolygon(pentagon, color);
        for (var i = 0; i < 5; i++) p.FillTriangle(pts[(i * 2 + 9) % 10], pts[i * 2], pts[i * 2 + 1], color);
    }

    /// <summary>A star with an outline, a lighter upper face and a highlight.</summary>
    public static void Star(ISpritePainter p, Vector2 c, float outer, Color fill, Color outline, float width)
    {
        var inner = outer * 0.48f;
        if (width > 0) FillStar(p, c, outer + width * 1.7f, inner + width * 1.2f, outline);
        FillStar(p, c, outer, inner, fill.Darken(0.12f));
        FillStar(p, c - new Vector2(0, outer * 0.05f), outer * 0.82f, inner * 0.82f, fill);
        p.FillEllipse(c + new Vector2(-outer * 0.18f, -outer * 0.28f), new Vector2(outer * 0.16f, outer * 0.1f), Color.White.WithAlpha(0.7f));
    }

    /// <summary>A stroked ellipse (or part of one) made of short segments.</summary>
    public static void Arc(ISpritePainter p, Vector2 c, Vector2 radii, float thickness, Color color,
        float startDeg = 0f, float endDeg = 360f, int segments = 40)
    {
        var prev = c + new Vector2(MathF.Cos(startDeg * MathF.PI / 180f) * radii.X, MathF.Sin(startDeg * MathF.PI / 180f) * radii.Y);
        for (var i = 1; i <= segments; i++)
        {
            var a = (startDeg + (endDeg - startDeg) * i / segments) * MathF.PI / 180f;
            var next = c + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
            p.Line(prev, next, thickness, color);
            prev = next;
        }
    }

    /// <summary>A soft shadow under a rounded shape: stacked faint copies, widest first.</summary>
    public static void Shadow(ISpritePainter p, RectF rect, float radius, float spread, float alpha)
    {
        const int steps = 5;
        for (var i = steps; i >= 1; i--)
        {
            var grow = spread * i / steps;
            p.FillRoundedRect(rect.Inflate(grow, grow), radius + grow, Color.Black.WithAlpha(alpha / steps));
        }
    }

    /// <summary>A soft round glow fading to nothing.</summary>
    public static void Glow(ISpritePainter p, Vector2 c, float r, Color color, float alpha = 1f) =>
        p.RadialGradient(c, r, color.WithAlpha(alpha), color.WithAlpha(0f));

    /// <summary>A four-pointed twinkle.</summary>
    public static void Twinkle(ISpritePainter p, Vector2 c, float size, Color color)
    {
        Span<Vector2> d = stackalloc Vector2[4];
        var thin = size * 0.2f;
        d[0] = c + new Vector2(0, -size); d[1] = c + new Vector2(thin, 0); d[2] = c + new Vector2(0, size); d[3] = c + new Vector2(-thin, 0);
        p.FillPolygon(d, color);
        d[0] = c + new Vector2(-size, 0); d[1] = c + new Vector2(0, -thin); d[2] = c + new Vector2(size, 0); d[3] = c + new Vector2(0, thin);
        p.FillPolygon(d, color);
    }

    /// <summary>A toothed gear: teeth as quads around a band.</summary>
    public static void Gear(ISpritePainter p, Vector2 c, float band, float tip, int teeth, Color color, float hole = 0f, Color holeColor = default)
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        var half = MathF.PI / teeth;
        for (var i = 0; i < teeth; i++)
        {
            var a = i * MathF.Tau / teeth;
            quad[0] = c + Polar(a - half * 0.62f, band - 2);
            quad[1] = c + Polar(a - half * 0.38f, tip);
            quad[2] = c + Polar(a + half * 0.38f, tip);
            quad[3] = c + Polar(a + half * 0.62f, band - 2);
            p.FillPolygon(quad, color);
        }
        p.FillCircle(c, band, color);
        if (hole > 0) p.FillCircle(c, hole, holeColor);
    }

    /// <summary>A gold coin face: deep rim, gold body, shine, and an embossed square (an old cash coin).</summary>
    public static void Coin(ISpritePainter p, Vector2 c, float r, bool outline = true)
    {
        if (outline) p.FillCircle(c, r, Theme.GoldDeep);
        var body = outline ? r - r * 0.07f : r;
        p.FillCircle(c, body, Theme.GoldRim);
        p.FillCircle(c + new Vector2(-r * 0.03f, -r * 0.05f), body * 0.86f, Theme.Gold);
        Glow(p, c + new Vector2(-r * 0.25f, -r * 0.3f), body * 0.7f, Theme.GoldShine, 0.85f);
        p.StrokeCircle(c, body * 0.7f, MathF.Max(1.5f, r * 0.06f), Theme.GoldRim);
        var sq = r * 0.3f;
        var square = RectF.FromCenter(c, new Vector2(sq * 2, sq * 2));
        p.StrokeRoundedRect(square.Inflate(r * 0.04f, r * 0.04f), r * 0.08f, MathF.Max(1.5f, r * 0.1f), Theme.GoldRim);
        p.FillRoundedRect(square.Inflate(-r * 0.08f, -r * 0.08f), r * 0.04f, Theme.GoldDeep.WithAlpha(0.55f));
        p.FillEllipse(c + new Vector2(-r * 0.42f, -r * 0.48f), new Vector2(r * 0.2f, r * 0.11f), Color.White.WithAlpha(0.6f));
    }

    /// <summary>A coin seen at a slant (for stacks and piles): rim band under an elliptic face.</summary>
    public static void CoinSlanted(ISpritePainter p, Vector2 c, float r, float squash = 0.42f)
    {
        var ry = r * squash;
        var thick = r * 0.18f;
        p.FillEllipse(c + new Vector2(0, thick), new Vector2(r + 3, ry + 3), Theme.GoldDeep.Darken(0.2f));
        p.FillRect(new RectF(c.X - r - 3, c.Y, 2 * r + 6, thick), Theme.GoldDeep.Darken(0.2f));
        p.FillEllipse(c + new Vector2(0, thick), new Vector2(r, ry), Theme.GoldDeep);
        p.FillRect(new RectF(c.X - r, c.Y, 2 * r, thick), Theme.GoldDeep);
        p.FillEllipse(c, new Vector2(r + 3, ry + 3), Theme.GoldDeep.Darken(0.2f));
        p.FillEllipse(c, new Vector2(r, ry), Theme.GoldRim);
        p.FillEllipse(c - new Vector2(0, ry * 0.08f), new Vector2(r * 0.82f, ry * 0.76f), Theme.Gold);
        p.FillEllipse(c - new Vector2(r * 0.25f, ry * 0.3f), new Vector2(r * 0.3f, ry * 0.25f), Theme.GoldShine.WithAlpha(0.8f));
    }
}
