using System.Numerics;
using FortuneMerge.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>Drawing pieces shared by the sprite painter and the screen renderer.</summary>
internal static class RaylibDraw
{
    public static RlColor Rl(this Engine.Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    public static Rectangle Rl(this RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// "Over" for colour with alpha kept as coverage: drawing onto an opaque canvas leaves it opaque,
    /// and drawing onto a transparent target leaves premultiplied colour (the painter undoes that).
    /// </summary>
    public static void BeginOver()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA,
            Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Later shapes cut their coverage out of what is there (for rings and outlines).</summary>
    public static void BeginErase()
    {
        Rlgl.SetBlendFactorsSeparate(0 /* ZERO */, Rlgl.ONE_MINUS_SRC_ALPHA, 0, Rlgl.ONE_MINUS_SRC_ALPHA,
            Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Segments for a quarter or full arc: about one every two pixels of arc length.</summary>
    public static int Segments(float radius, float degrees, float pixelScale)
    {
        var arc = MathF.Abs(degrees) / 360f * MathF.Tau * radius * pixelScale;
        return Math.Clamp((int)MathF.Ceiling(arc / 2f), 4, 512);
    }

    /// <summary>Roundness as raylib wants it: a fraction of the shorter side.</summary>
    public static float Roundness(RectF rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    public static void FillRoundedRect(RectF rect, float radius, RlColor color, float pixelScale)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius <= 0.01f)
        {
            Raylib.DrawRectangleRec(rect.Rl(), color);
            return;
        }
        Raylib.DrawRectangleRounded(rect.Rl(), Roundness(rect, radius), Segments(radius, 90, pixelScale), color);
    }

    /// <summary>A filled ellipse arc (a pie when the angles span less than a turn), centre and rim coloured apart.</summary>
    public static void Fan(Vector2 center, Vector2 radii, RlColor inner, RlColor outer, float startDeg, float endDeg, float pixelScale)
    {
        if (radii.X <= 0 || radii.Y <= 0) return;
        var n = Segments(MathF.Max(radii.X, radii.Y), endDeg - startDeg, pixelScale);
        var step = (endDeg - startDeg) / n * MathF.PI / 180f;
        var a0 = startDeg * MathF.PI / 180f;
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var a = a0 + step * i;
            var b = a + step;
            Rlgl.Color4ub(inner.R, inner.G, inner.B, inner.A);
            Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.Color4ub(outer.R, outer.G, outer.B, outer.A);
            Rlgl.Vertex2f(center.X + MathF.Cos(b) * radii.X, center.Y + MathF.Sin(b) * radii.Y);
            Rlgl.Vertex2f(center.X + MathF.Cos(a) * radii.X, center.Y + MathF.Sin(a) * radii.Y);
        }
        Rlgl.End();
    }

    public static void ConvexPolygon(ReadOnlySpan<Vector2> points, RlColor color)
    {
        if (points.Length < 3) return;
        Rlgl.CheckRenderBatchLimit(3 * (points.Length - 2));
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i < points.Length - 1; i++)
        {
            Rlgl.Vertex2f(points[0].X, points[0].Y);
            Rlgl.Vertex2f(points[i + 1].X, points[i + 1].Y);
            Rlgl.Vertex2f(points[i].X, points[i].Y);
        }
        Rlgl.End();
    }
}
